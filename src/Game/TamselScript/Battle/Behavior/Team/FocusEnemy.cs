using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>
/// Picks the nearest enemy or resource (a tree or stone, within the leader's sight) within the leader's reach and puts
/// it on the board as the focus; the focused body is framed (the frame moves when the focus does and goes when nothing
/// is in reach).
/// </summary>
public sealed class FocusEnemy : ActionNode
{
    public const string LockEnemiesKey = "AI.AI_LockEnimes";
    /// <summary>The least reach of the leader's search, the battle tuning's (the shipped value until it is loaded).</summary>
    public static float LeaderAutoMoveDistance => BattleConstDefine.Instance?.Team_LeaderAutoMoveDistance ?? 3f;

    // Which body each leader framed (one leader per map; kept by uid so a new tree of the same leader finds it).
    // The body's generation too: a monster's body is worn again by the next monster of its creature.
    private static readonly Dictionary<int, (int Uid, IActorOutline Body, int Generation)> s_outlined = new();

    /// <summary>How far from the leader a tree or stone may be focused.</summary>
    public static float HeroSeeRadius => BattleConstDefine.Instance?.Hero_See_Radius ?? 6f;

    /// <summary>
    /// How far the actor looks for its focus: the longer of its chosen skill's range (unbounded while none is chosen)
    /// and its collect tools' reach; the leader looks at least as far as the tuning's least reach.
    /// </summary>
    public static float Reach(IBehaviorActor actor)
    {
        var c = FightNode.CreatureOf(actor);
        var r = c is null ? float.MaxValue : MathF.Max(c.World.Casting.GetAttackRange(c), c.World.Casting.GetMaxAttackRange(c));
        return actor.IsTeamLeader ? MathF.Max(r, LeaderAutoMoveDistance) : r;
    }

    protected override BehaviorTreeStatus OnUpdate()
    {
        var r = Reach(Actor);
        Board[LockEnemiesKey] = null;
        Actor.RegLastedNearLockedRadius = 0f;
        if (r <= 0f) return BehaviorTreeStatus.SUCCESS;
        var pos = Actor.Position;
        var enemy = World.FindNearestTarget(Actor, r);
        // Trees and stones are focused too, within the leader's sight, the nearer of the two winning: a focused
        // resource is framed, but the leader is not drawn to it (the player walks it there, or the collecting
        // branch takes it once it stands in reach with the tool in hand).
        var resource = World.FindNearestResource(Actor, MathF.Min(r, HeroSeeRadius));
        var enemyDistance = enemy is null ? float.MaxValue : System.Numerics.Vector2.Distance(pos, enemy.Position);
        if (resource is not null && System.Numerics.Vector2.Distance(pos, resource.Position) < enemyDistance)
        {
            if (World.ResourceOutline(resource.Uid) is { } frame) Outline(Actor.Uid, resource.Uid, frame);
            else CleanOutline(Actor.Uid);
            return BehaviorTreeStatus.SUCCESS;
        }
        if (enemy is null)
        {
            CleanOutline(Actor.Uid);
            return BehaviorTreeStatus.SUCCESS;
        }
        Actor.RegLastedNearLockedRadius = enemyDistance;
        Board[LockEnemiesKey] = enemy;
        if (FightNode.CreatureOf(enemy)?.Body is IActorOutline body) Outline(Actor.Uid, enemy.Uid, body);
        // A focus with no frame of its own still takes the frame off the last one.
        else if (OutlinedUid(Actor.Uid) != enemy.Uid) CleanOutline(Actor.Uid);
        return BehaviorTreeStatus.SUCCESS;
    }

    private static void Outline(int owner, int uid, IActorOutline body)
    {
        if (s_outlined.TryGetValue(owner, out var old))
        {
            var same = ReferenceEquals(old.Body, body);
            if (same && old.Uid == uid && old.Generation == body.Generation) return;
            // A body that has since become another one's lost the frame when it went; that one's own frame stays.
            if (!same && IsStill(old)) old.Body.SetOutline(false);
        }
        body.SetOutline(true);
        s_outlined[owner] = (uid, body, body.Generation);
    }

    /// <summary>The leader focuses nothing: the frame it put on goes.</summary>
    public static void CleanOutline(int owner)
    {
        if (s_outlined.Remove(owner, out var old) && IsStill(old)) old.Body.SetOutline(false);
    }

    private static bool IsStill((int Uid, IActorOutline Body, int Generation) framed) => framed.Body.Generation == framed.Generation;

    /// <summary>The body a leader has framed, if any.</summary>
    public static int OutlinedUid(int owner) => s_outlined.TryGetValue(owner, out var o) && IsStill(o) ? o.Uid : 0;
}
