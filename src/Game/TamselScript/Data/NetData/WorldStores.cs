using R3;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// The world-side synced stores of one request hub: missions, the world map, treasure boxes, timer events,
/// dungeons, kill-enemy tasks and teleport doors, created in that order. <see cref="Register"/> gives each its
/// slot in the login data (and its command head for the local copies); the features reach them here.
/// </summary>
public sealed class WorldStores
{
    private static WorldStores? s_instance;
    private bool _registered;

    /// <summary>The stores of the app's hub, created on first use and kept for the run (a new hub of a new run gets new stores).</summary>
    public static WorldStores Instance
    {
        get
        {
            var hub = NetDataManager.Instance;
            if (s_instance is null || !ReferenceEquals(s_instance.Hub, hub)) s_instance = new WorldStores(hub);
            return s_instance;
        }
    }

    /// <summary>Forgets the app's stores (a new run in the same process: tests).</summary>
    internal static void ResetInstance() => s_instance = null;

    public WorldStores(NetDataManager hub, Func<long>? serverTicks = null, SyncTime? calendar = null)
    {
        Hub = hub;
        TaskMgr = new TaskMgr(hub);
        MapDataMgr = new MapDataMgr(hub);
        TreasureBoxNetData = new TreasureBoxNetData(hub);
        TimerEventMgr = new TimerEventMgr(hub, serverTicks);
        DungeonMgr = new DungeonMgr(hub, calendar);
        NetDataTaskKillEnemy = new NetDataTaskKillEnemy(hub);
        NetDataTeleport = new NetDataTeleport(hub);
    }

    public NetDataManager Hub { get; }
    public TaskMgr TaskMgr { get; }
    public MapDataMgr MapDataMgr { get; }
    public TreasureBoxNetData TreasureBoxNetData { get; }
    public TimerEventMgr TimerEventMgr { get; }
    public DungeonMgr DungeonMgr { get; }
    public NetDataTaskKillEnemy NetDataTaskKillEnemy { get; }
    public NetDataTeleport NetDataTeleport { get; }

    /// <summary>
    /// Registers every store with the hub and the local copies (once); after the login the Game procedure loads
    /// the scene group of the player's current map.
    /// </summary>
    public void Register(LocalStorageMgr? local = null)
    {
        if (_registered) return;
        _registered = true;
        local ??= LocalStorageMgr.Instance;
        TaskMgr.Register(local);
        TimerEventMgr.Register();
        MapDataMgr.Register(local);
        DungeonMgr.Register();
        NetDataTaskKillEnemy.Register();
        NetDataTeleport.Register();
        TreasureBoxNetData.Register(local);
        // Once the login data has named the player's map, the Game procedure loads that map's scene group.
        if (ReferenceEquals(Hub, GameEntry.NetData))
            MapDataMgr.Reloaded.Where(static loaded => loaded).Take(1).Subscribe(_ => ProcedureGame.CurrentSceneGroup = () => MapDataMgr.SceneGroup);
    }
}
