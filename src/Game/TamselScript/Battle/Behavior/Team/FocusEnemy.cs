namespace TamselScript.Battle.Team;

/// <summary>
/// Picks the nearest enemy or resource within the leader's reach and puts it on the board as the focus; the focused
/// body is framed (the frame moves when the focus does and goes when nothing is in reach).
/// </summary>
public sealed class FocusEnemy : ActionNode
{
    public const string LockEnemiesKey = "AI.AI_LockEnimes";
    /// <summary>The least reach of the leader's search.</summary>
    public static float LeaderAutoMoveDistance { get; set; } = 3f;

    // Which body each leader framed (one leader per map; kept by uid so a new tree of the same leader finds it).
    private static readonly Dictionary<int, (int Uid, IActorOutline Body)> s_outlined = new();

    protected override BehaviorTreeStatus OnUpdate()
    {
        var r = Actor.IsTeamLeader ? LeaderAutoMoveDistance : 0f;
        Board[LockEnemiesKey] = null;
        Actor.RegLastedNearLockedRadius = 0f;
        if (r <= 0f) return BehaviorTreeStatus.SUCCESS;
        if (World.FindNearestTarget(Actor, r) is not { } target)
        {
            CleanOutline(Actor.Uid);
            return BehaviorTreeStatus.SUCCESS;
        }
        Actor.RegLastedNearLockedRadius = System.Numerics.Vector2.Distance(Actor.Position, target.Position);
        Board[LockEnemiesKey] = target;
        if (FightNode.CreatureOf(target)?.Body is IActorOutline body) Outline(Actor.Uid, target.Uid, body);
        return BehaviorTreeStatus.SUCCESS;
    }

    private static void Outline(int owner, int uid, IActorOutline body)
    {
        if (s_outlined.TryGetValue(owner, out var old))
        {
            if (old.Uid == uid && ReferenceEquals(old.Body, body)) return;
            old.Body.SetOutline(false);
        }
        body.SetOutline(true);
        s_outlined[owner] = (uid, body);
    }

    /// <summary>The leader focuses nothing: the frame it put on goes.</summary>
    public static void CleanOutline(int owner)
    {
        if (s_outlined.Remove(owner, out var old)) old.Body.SetOutline(false);
    }

    /// <summary>The body a leader has framed, if any.</summary>
    public static int OutlinedUid(int owner) => s_outlined.TryGetValue(owner, out var o) ? o.Uid : 0;
}
