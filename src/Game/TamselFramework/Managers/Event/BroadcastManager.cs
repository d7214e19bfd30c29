using Main;

namespace TamselFramework;

/// <summary>
/// Feeds the main screen's broadcast ticker with (icon id, text id) pairs: on demand through the
/// Broadcast_Begin event and, once started, on two periods read from the game constants: the red-dot kinds that
/// wait, and upgrade bubbles over the team's members.
/// </summary>
public sealed class BroadcastManager
{
    private readonly EventManager _events;
    private readonly OnActionHandler _onBroadcastBegin;

    public BroadcastManager(EventManager events)
    {
        _events = events;
        _onBroadcastBegin = OnBroadcastBegin;
    }

    public bool IsStarted { get; private set; }
    public Queue<(int X, int Y)>? BroadcastQueue { get; private set; }
    /// <summary>How often the ticker shows each text before it takes the next.</summary>
    public int RepeatCount { get; set; } = 2;
    public IDisposable? WaitingHandle { get; private set; }
    public IDisposable? TeamUpgradeHandle { get; private set; }

    public void StartBroadcast()
    {
        if (IsStarted) return;
        BroadcastQueue = new Queue<(int, int)>();
        IsStarted = true;
        _events.AddListener(GameEventId.Broadcast_Begin, _onBroadcastBegin);
        ScheduleWaiting();
        ScheduleTeamUpgrade();
    }

    public void EnqueueBroadcast((int X, int Y) pair) => BroadcastQueue?.Enqueue(pair);

    public (int X, int Y) DequeueBroadcast() =>
        BroadcastQueue is { Count: > 0 } q ? q.Dequeue() : (0, 0);

    public bool HasBroadcast => BroadcastQueue is { Count: > 0 };
    public int BroadcastCount => BroadcastQueue?.Count ?? 0;

    private void OnBroadcastBegin(object? userData)
    {
        if (userData is ValueTuple<int, int> pair) EnqueueBroadcast(pair);
    }

    public void Dispose()
    {
        BroadcastQueue?.Clear();
        IsStarted = false;
        _events.RemoveListener(GameEventId.Broadcast_Begin, _onBroadcastBegin);
        WaitingHandle?.Dispose();
        WaitingHandle = null;
        TeamUpgradeHandle?.Dispose();
        TeamUpgradeHandle = null;
    }

    /// <summary>Runs an action once after some seconds of game time (the main-thread scheduler; tests give their own).</summary>
    public Func<float, Action, IDisposable> After { get; set; } = static (seconds, action) => TamselScript.Data.MainThread.After(seconds, action);

    /// <summary>The text over a team member that can be upgraded.</summary>
    public const int TeamUpgradeTextId = 139;

    // A period read as 0 (constants missing or mistyped) would run every frame: a minute is the least.
    private static float Seconds(int minutes) => Math.Max(1, minutes) * 60f;

    private void ScheduleWaiting()
    {
        WaitingHandle?.Dispose();
        WaitingHandle = After(Seconds(TamselScript.Data.ParameterConstDefine.Instance?.BroadcastWaitingInterval ?? 0), OnWaitingElapsed);
    }

    private void ScheduleTeamUpgrade()
    {
        TeamUpgradeHandle?.Dispose();
        TeamUpgradeHandle = After(Seconds(TamselScript.Data.ParameterConstDefine.Instance?.BroadcastTeamUpgradeInterval ?? 0), OnTeamUpgradeElapsed);
    }

    /// <summary>
    /// Each red-dot kind marked for the ticker that has something waiting queues its icon and text, in table order;
    /// the tasks say nothing while their entry is locked.
    /// </summary>
    public void OnWaitingElapsed()
    {
        if (!IsStarted) return;
        if (DataTableManager.Instance?.RedDot_Check?.GetList() is { } rows)
        {
            foreach (var row in rows)
            {
                var kind = (TamselScript.UI.RedDotCheckKind)row.Id;
                if (row.Broadcast && EntryOpen(kind) && TamselScript.UI.RedDotSystem.Instance.GetCountOfKind(kind) > 0)
                    EnqueueBroadcast((row.BroadcastIconId, row.BroadcastTextId));
            }
        }
        ScheduleWaiting();
    }

    // Tasks count their progress before their entry shows: "rewards are ready" would name a reward no press can reach.
    private static bool EntryOpen(TamselScript.UI.RedDotCheckKind kind) =>
        kind != TamselScript.UI.RedDotCheckKind.CheckDailyTask
        || TamselScript.Data.GameProgressDataMgr.Instance.IsFeatureUnlocked(TamselScript.Data.FeatureSwitch.EnableDailyTask);

    /// <summary>Once the team stands on an entered map, a bubble over every member but the leader that can be upgraded.</summary>
    public void OnTeamUpgradeElapsed()
    {
        if (!IsStarted) return;
        if (!GameEntry.IsQuiet && GameEntry.NetData is not null
            && TamselScript.WorldModule.WorldManager.Current is { MapEntered.CurrentValue: true } world
            && world.Comps.Find<TamselScript.Role.TeamEntry>() is { } team)
        {
            var users = TamselScript.Data.UserMgr.Instance;
            foreach (var member in team.Members.ToList())
            {
                if (member.IsLeader || !users.TryGetHeroByConfigId(member.ConfigId, out var hero) || !hero.CanUpgrade) continue;
                TamselScript.UI.UIExtension.ShowPopupText(member.Uid, member.Creature.TopPosition, TamselScript.UI.UIExtension.GetString(TeamUpgradeTextId));
            }
        }
        ScheduleTeamUpgrade();
    }
}
