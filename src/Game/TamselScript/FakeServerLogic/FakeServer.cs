using TamselScript.Data;
using TamselScript.ServerModule;

namespace TamselScript.FakeServerLogic;

/// <summary>
/// The client-side server logic: the objects that turn game actions into generic saves, and the waiting form
/// shown while the player waits for an answer. The card-draw and daily-task logic join here with their
/// features. Created on first use and kept for the app's life.
/// </summary>
public sealed class FakeServer
{
    private static FakeServer? s_instance;
    private readonly UIAdaptor _ui;
    private bool _waitShown;

    public FakeServer(NetDataManager hub)
    {
        _ui = hub.UI;
        TaskKillEnemy = new FakeServerTaskKillEnemy(hub);
        Teleport = new FakeServerTeleport(hub);
        AD = new FakeServerAD(hub);
        DailyTask = new FakeServerDailyTask(hub);
    }

    public static FakeServer Instance => s_instance ??= new FakeServer(NetDataManager.Instance);

    /// <summary>Forgets the app's instance (a new run in the same process: tests).</summary>
    internal static void ResetInstance() => s_instance = null;

    public FakeServerTaskKillEnemy TaskKillEnemy { get; }
    public FakeServerTeleport Teleport { get; }
    public FakeServerAD AD { get; }
    public FakeServerDailyTask DailyTask { get; }

    /// <summary>Whether the waiting form is shown.</summary>
    public bool IsWaiting => _waitShown;

    /// <summary>False shows the waiting form (once, however often asked); true hides it again.</summary>
    public void SetWaitNetwork(bool done)
    {
        if (!done)
        {
            if (_waitShown) return;
            _waitShown = true;
            _ui.ShowWaiting(true);
            return;
        }
        if (!_waitShown) return;
        _waitShown = false;
        _ui.ShowWaiting(false);
    }
}
