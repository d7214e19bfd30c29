using System.Numerics;
using TamselScript.Battle;

namespace TamselScript.Role;

/// <summary>
/// A hero (or the pet dog) on the map: its creature in the map battle, its navigation agent, its tree for its
/// role's AI type and its drawn body. The team ticks it: the tree, then (after the navigation step) its place.
/// </summary>
public sealed class HeroEntity : UI.IToolPoseLeader
{
    public HeroEntity(Creature creature, CreatureAIActor actor, HeroFigure figure, int aiType, Func<BehaviorTree?> buildTree)
    {
        Creature = creature;
        Actor = actor;
        Figure = figure;
        AIType = aiType;
        Start = new CreatureStartRoutine(creature, () => Tree = buildTree());
    }

    public Creature Creature { get; }
    public CreatureAIActor Actor { get; }
    public BehaviorTree? Tree { get; private set; }
    public CreatureStartRoutine Start { get; }
    public HeroFigure Figure { get; }
    public int AIType { get; }
    public int Uid => Creature.Uid;
    public int ConfigId => Creature.Data.ProtoRoleId;
    public bool IsLeader => Actor.IsTeamLeader;
    public Vector2 Position => Actor.Position;

    /// <summary>The start routine's step until it is done, then the tree.</summary>
    public void TickAI(bool paused)
    {
        if (!Start.IsDone) Start.Tick();
        else if (!paused && Creature.IsAlive) Tree?.Tick();
    }

    public void LateTick(float dt)
    {
        Actor.SyncFromAgent();
        Figure.Tick(dt, Actor.Facing, Actor.Agent.Agent.Velocity.LengthSquared() > 0.04f, Position.Y);
    }

    public void SetPosition(Vector2 point) => Actor.Warp(point);

    public void StopCast() => Creature.World.Casting.StopCast(Uid);

    public void PlayToolPose()
    {
        Figure.ShowTools(false);
        Creature.Body?.PlayAnim(UI.UIExtension.ToolPoseClip, true, null, null, AnimSpeedMode.None);
    }

    public void BackToIdle()
    {
        Figure.ShowTools(true);
        Creature.ChangeState(ActionState.Idle);
    }
}
