using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// A creature on the map as its AI sees it: its numbers and state from the <see cref="Creature"/>, its walking
/// through its <see cref="ActorNavAgent"/>. The creature's position follows the agent each frame.
/// </summary>
public sealed class CreatureAIActor : ICreatureActor
{
    /// <summary>The walking speed of a creature whose numbers name none.</summary>
    public const float DefaultMoveSpeed = 3f;

    private readonly Func<Vector2> _leader;
    private bool _hurt;

    public CreatureAIActor(Creature creature, ActorNavAgent agent, bool isLeader, Func<Vector2> leader)
    {
        Creature = creature;
        Agent = agent;
        IsTeamLeader = isLeader;
        _leader = leader;
        creature.Hurt += OnHurt;
    }

    public Creature Creature { get; }
    public ActorNavAgent Agent { get; }
    public int Uid => Creature.Uid;
    public Vector2 Position => Agent.Position;
    public float MoveSpeed { get { var s = Creature.GetMoveSpeed(); return s > 0.01f ? s : DefaultMoveSpeed; } }
    public bool IsInStun => Creature.IsInStun;
    public bool IsInSkillState => Creature.State is ActionState.Skill or ActionState.CanHandle;
    public bool IsDead => !Creature.IsAlive;
    public bool IsInHitState => Creature.State == ActionState.Hit;
    public bool IsTeamLeader { get; set; }
    public bool HasPath => Agent.HasPath;
    public float RegLastedNearLockedRadius { get; set; }
    public Vector2 MovieMovePos { get; set; }
    /// <summary>A monster's home, reaches and area; null for the team.</summary>
    public MonsterProfile? Monster { get; set; }

    public Dictionary<string, object?> SharedData { get; } = new();
    /// <summary>How far a team member looks for enemies (its role's sight).</summary>
    public float SightRadius { get; set; } = 6f;
    /// <summary>The last direction it faced (x decides the flip of its body).</summary>
    public Vector2 Facing { get; private set; } = Vector2.UnitX;

    private void OnHurt(Creature c, int amount, int displayId, HurtFlag flag)
    {
        if (amount > 0) _hurt = true;
    }

    public void ReleasePendingHandSkill() => Creature.World.Casting.ReleasePendingHandSkill(Creature);

    public bool TakeHurtReport()
    {
        var h = _hurt;
        _hurt = false;
        return h;
    }

    public void AimTo(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        Facing = direction;
        Creature.Body?.FaceTo(direction, true);
    }

    public void FollowToPos(Vector2 point, float speed, bool enterMoveState)
    {
        if (enterMoveState && Creature.State != ActionState.Move) Creature.ChangeState(ActionState.Move);
        Agent.MoveTo(point, speed);
    }

    public void StopMove()
    {
        Agent.StopMove();
        if (Creature.State == ActionState.Move) Creature.ChangeState(ActionState.Idle);
    }

    public void BackToTeam(bool teleport, Vector2 point)
    {
        var to = point.LengthSquared() < 1e-10f ? _leader() : point;
        if (teleport) Warp(to);
        else FollowToPos(to, MoveSpeed, true);
    }

    public void Warp(Vector2 point)
    {
        Agent.Warp(point);
        Creature.Position = Agent.Position;
    }

    public bool Raycast(Vector2 target, out Vector2 hit, out Vector2 normal) => Agent.Raycast(target, out hit, out normal);

    public void SetPriority(int priority) => Agent.SetPriority(priority);

    /// <summary>After the navigation step: the creature stands where its agent is; an idle walker goes back to idle.</summary>
    public void SyncFromAgent()
    {
        // A forced move leads the agent, not the other way round.
        if (Creature.CantHandle.IsMoving)
        {
            Agent.Warp(Creature.Position);
            Creature.Position = Agent.Position;
            return;
        }
        Creature.Position = Agent.Position;
        if (!Agent.HasPath && Creature.State == ActionState.Move) Creature.ChangeState(ActionState.Idle);
    }
}
