using System.Numerics;

namespace TamselScript.Battle;

/// <summary>A leaf: it gets its name, the tree's boards, its creature and the world once, when the tree is built.</summary>
public abstract class BehaviorLeaf : BehaviorNode
{
    // The tree's boards come in Init; a leaf made alone (no tree) gets boards of its own on first use.
    private Dictionary<string, object?>? _board;
    private Dictionary<string, Vector3>? _positions;

    protected Dictionary<string, object?> Board => _board ??= new();
    protected Dictionary<string, Vector3> Positions => _positions ??= new();
    protected IBehaviorActor Actor { get; private set; } = null!;
    protected IBehaviorWorld World { get; private set; } = null!;

    public void Init(string name, Dictionary<string, object?> board, Dictionary<string, Vector3> positions, IBehaviorActor actor, IBehaviorWorld world)
    {
        Name = name;
        _board = board;
        _positions = positions;
        Actor = actor;
        World = world;
    }

    /// <summary>The creature and world a kept tree's leaf serves next (the tree's boards stay its own); null ones free the old.</summary>
    internal void Bind(IBehaviorActor actor, IBehaviorWorld world)
    {
        Actor = actor;
        World = world;
    }

    // Board flags are stored boxed once, so a tick writes them without allocating.
    protected static readonly object BoxedTrue = true;
    protected static readonly object BoxedFalse = false;

    // Declared, so the boxes are made with the first leaf a tree's build makes; left to the runtime they came with the
    // process's first flag, a tick in play (a member's first walk back to the leader).
    static BehaviorLeaf() { }

    protected void SetFlag(string key, bool value) => Board[key] = value ? BoxedTrue : BoxedFalse;

    /// <summary>A board flag: true only when present and true.</summary>
    protected bool Flag(string key) => Board.TryGetValue(key, out var v) && v is true;

    protected static Vector2 DirectionTo(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var len = d.Length();
        return len <= 0.00001f ? Vector2.Zero : d / len;
    }

    protected static Vector2 Normalized(Vector2 v)
    {
        var len = v.Length();
        return len <= 0.00001f ? Vector2.Zero : v / len;
    }

    /// <summary>
    /// A point to walk to, kept on open land: one in locked land is pulled back along the way from the creature to
    /// where that way enters it; a creature that itself stands in locked land stays where it is.
    /// </summary>
    protected Vector2 OnOpenLand(Vector2 point)
    {
        if (World.IsOpenLand(point)) return point;
        var from = Actor.Position;
        if (!World.IsOpenLand(from)) return from;
        return EdgeOfOpenLand(World, from, point);
    }

    // Apart, so the lambda's captured world is made only for a point in locked land, not on each call.
    private static Vector2 EdgeOfOpenLand(IBehaviorWorld world, Vector2 from, Vector2 to) =>
        CreatureAIActor.EdgeBefore(p => !world.IsOpenLand(p), from, to);

    /// <summary>Turn toward the point and walk there.</summary>
    /// <summary>How far past the open field's edge a creature may stand before it walks back in (a walk ends a hair off its point).</summary>
    public const float FieldSlack = 0.1f;

    /// <summary>Whether the creature stands past the field the HUD's side columns leave open beside the leader on the screen.</summary>
    protected bool PastTheOpenField()
    {
        var offset = Actor.Position - World.LeaderPosition;
        var (left, right) = World.FieldSpan(offset.Y);
        return offset.X < -left - FieldSlack || offset.X > right + FieldSlack;
    }

    /// <summary>
    /// A member fighting beside the leader from past the open field (the camera leaned to the fight and a side column came
    /// over it) closes in on its target, up to this near, before it strikes.
    /// </summary>
    public const float CloseInReach = 0.6f;

    /// <summary>Whether this member, in reach of its target at this distance, should still close in on it to come out from under the HUD.</summary>
    protected bool ClosesIn(float distance) =>
        distance > CloseInReach && !Actor.IsTeamLeader && World.Team?.IsMember(Actor.Uid) == true && PastTheOpenField();

    protected void WalkTo(Vector2 point, float speed, bool enterMoveState = true)
    {
        Actor.AimTo(DirectionTo(Actor.Position, point));
        Actor.FollowToPos(point, speed, enterMoveState);
    }
}
