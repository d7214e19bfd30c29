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

    private Func<Vector2> _leader;
    private bool _hurt;
    private readonly Action<Creature, int, int, HurtFlag> _onHurt;
    // The creature's life this actor serves.
    private int _life;

    public CreatureAIActor(Creature creature, ActorNavAgent agent, bool isLeader, Func<Vector2> leader)
    {
        Creature = creature;
        Agent = agent;
        IsTeamLeader = isLeader;
        _leader = leader;
        _life = creature.Life;
        _onHurt = OnHurt;
        creature.Hurt += _onHurt;
    }

    /// <summary>
    /// The actor of a creature made to come back (<see cref="BattleWorld.Spawn"/>'s reusable ones): in a new life the
    /// one of its life before, on its new host and in every other way a new actor; else a new one it keeps.
    /// </summary>
    public static CreatureAIActor Of(Creature creature, float radius, int basePriority, Func<Vector2> leader)
    {
        var host = creature.Object ?? throw new InvalidOperationException("the creature is not placed");
        if (creature.KeptActor is { } kept && kept._life != creature.Life)
        {
            kept.Agent.Rebind(host, radius, basePriority);
            kept.Renew(leader);
            return kept;
        }
        var actor = new CreatureAIActor(creature, new ActorNavAgent(host, radius, basePriority), false, leader);
        creature.KeptActor = actor;
        return actor;
    }

    /// <summary>An actor made ahead for a creature still to come (see <see cref="BattleWorld.KeepCreaturesReady"/>), its agent bound when it is placed.</summary>
    internal static void KeepReady(Creature creature) => creature.KeptActor ??= new CreatureAIActor(creature, new ActorNavAgent(), false, static () => Vector2.Zero);

    private void Renew(Func<Vector2> leader)
    {
        _leader = leader;
        _hurt = false;
        _life = Creature.Life;
        IsTeamLeader = false;
        RegLastedNearLockedRadius = 0f;
        MovieMovePos = default;
        Monster = null;
        SharedData.Clear();
        SightRadius = 6f;
        Facing = Vector2.UnitX;
        LockedLand = null;
        LockedEdge = null;
        LastOutside = null;
        _forcedBeforeStep = false;
        Creature.Hurt += _onHurt;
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

    public void SteerToPos(Vector2 point, float speed)
    {
        if (Creature.State != ActionState.Move) Creature.ChangeState(ActionState.Move);
        Agent.MoveTo(point, speed, stopShort: false);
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
        // A placement starts afresh (another map, a reborn point): the old way out of locked land no longer leads out.
        LastOutside = null;
    }

    /// <summary>
    /// The world puts the creature down at a point: its agent back on, a little off the point so a team set down at
    /// one spot does not stack (a summon goes to the point itself).
    /// </summary>
    public void PutDown(Vector2 point)
    {
        Agent.SetAgentEnabled(true);
        if (Creature is Summon) Agent.Warp(point);
        else Agent.WarpNear(point, ItemModule.ItemTools.RandomRange);
        Creature.Position = Agent.Position;
        LastOutside = null;
    }

    public bool Raycast(Vector2 target, out Vector2 hit, out Vector2 normal) => Agent.Raycast(target, out hit, out normal);

    public void SetPriority(int priority) => Agent.SetPriority(priority);

    /// <summary>
    /// Whether a point lies in land the creature may not enter (a team member and the locked tiles); null: anywhere.
    /// Walking keeps out by itself; a forced move that carries the creature in is undone.
    /// </summary>
    public Func<Vector2, bool>? LockedLand { get; set; }

    /// <summary>Where the way from outside into locked land first meets it, when that can be asked of the land; null: found by halving.</summary>
    public Func<Vector2, Vector2, Vector2?>? LockedEdge { get; set; }

    /// <summary>The last point where the creature stood outside locked land; where a forced move in puts it back.</summary>
    public Vector2? LastOutside { get; private set; }

    /// <summary>How far a put-back point is pulled back from the edge of the locked land, toward where it came from.</summary>
    public const float PutBackPull = 0.03f;

    /// <summary>After the navigation step: the creature stands where its agent is; an idle walker goes back to idle.</summary>
    public void SyncFromAgent()
    {
        // A forced move leads the agent, not the other way round.
        if (Creature.CantHandle.IsMoving)
        {
            Agent.Warp(Creature.Position);
            Creature.Position = Agent.Position;
            PutBack();
            return;
        }
        Creature.Position = Agent.Position;
        NoteOutside();
        if (!Agent.HasPath && Creature.State == ActionState.Move) Creature.ChangeState(ActionState.Idle);
    }

    /// <summary>
    /// After a step of the battle (where forced moves run): a creature carried into locked land goes back to where it
    /// left open land; one outside notes where it stands.
    /// </summary>
    public void PutBack()
    {
        if (LockedLand is not { } locked) return;
        // Walking keeps out by itself (and may cut a locked tile's corner); only a forced move is undone.
        var forced = _forcedBeforeStep || Creature.CantHandle.IsMoving;
        _forcedBeforeStep = false;
        if (!forced) return;
        var at = Creature.Position;
        if (!locked(at))
        {
            LastOutside = at;
            return;
        }
        if (LastOutside is not { } outside) return;
        // A dash or a knock-back does not stop at walls. The walkable ground may end before the edge (a cloud's
        // wall); then the last point it stood on is the place.
        var edge = LockedEdge?.Invoke(outside, at) is { } met && !locked(met) ? met : EdgeBefore(locked, outside, at);
        Agent.Warp(edge);
        if (locked(Agent.Position)) Agent.Warp(outside);
        Creature.Position = Agent.Position;
    }

    private bool _forcedBeforeStep;

    /// <summary>Before a step of the battle: whether a forced move runs, since it may end within the step.</summary>
    public void BeforeStep() => _forcedBeforeStep = Creature.CantHandle.IsMoving;

    private void NoteOutside()
    {
        if (LockedLand is { } locked && !locked(Creature.Position)) LastOutside = Creature.Position;
    }

    /// <summary>The point where the way from outside to inside enters the locked land, pulled back a little; outside itself when that is all there is.</summary>
    public static Vector2 EdgeBefore(Func<Vector2, bool> locked, Vector2 outside, Vector2 inside)
    {
        var from = outside;
        var to = inside;
        // Halving the way keeps one end outside and one inside; twelve halvings narrow it below a thousandth of a dash.
        for (var i = 0; i < 12; i++)
        {
            var mid = (from + to) * 0.5f;
            if (locked(mid)) to = mid;
            else from = mid;
        }
        var way = inside - outside;
        if (way.LengthSquared() < 1e-10f) return outside;
        var pulled = from - Vector2.Normalize(way) * PutBackPull;
        return Vector2.Dot(pulled - outside, way) > 0f && !locked(pulled) ? pulled : from;
    }
}
