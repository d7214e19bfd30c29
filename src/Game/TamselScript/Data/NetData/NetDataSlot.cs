namespace TamselScript.Data;

/// <summary>
/// The modules that load their state from the login data, in the order the login data is handed to them.
/// Each module registers itself in its slot when it is built (<see cref="NetDataManager.RegisterRecovery"/>);
/// the order stays the same however late a module is added.
/// </summary>
public enum NetDataSlot
{
    GuideDataMgr,
    GameProgressDataMgr,
    TaskMgr,
    TimerEventMgr,
    // The enchantment and gem services join while the hub prepares the login, right after the timer events.
    EnchantService,
    GemService,
    MapDataMgr,
    UserMgr,
    BagMgr,
    DungeonMgr,
    NetDataDrawCard,
    NetDataTaskKillEnemy,
    NetDataTeleport,
    StoreMgr,
    PrivilegeMgr,
    CheckInMgr,
    TreasureBoxNetData,
    NetDataFund,
}

/// <summary>
/// The steps that read the login data after every module of <see cref="NetDataSlot"/> has recovered, in order.
/// The steps before <see cref="DailyTasks"/> run before the login data is published; the rest after it.
/// </summary>
public enum LoginDataStep
{
    /// <summary>The store asks for its VIP rewards ("viprewards/fetch").</summary>
    StoreVipRewards,
    /// <summary>The ad exchange reads its cumulative counters.</summary>
    AdExchange,
    /// <summary>The world rebuilds the reborn points of the current map.</summary>
    RebornPoints,
    /// <summary>The daily tasks are fetched ("daily_task/get").</summary>
    DailyTasks,
    /// <summary>The enchantment upgrade and gem merge flags are worked out.</summary>
    UpgradeFlags,
    /// <summary>The treasure boxes of the world are read from "treasure_box".</summary>
    TreasureBoxes,
    /// <summary>The hero levels are lowered to what the fragments in the bag cover.</summary>
    HeroLevels,
    /// <summary>The equipment reads its records and worn pieces from "equip_list".</summary>
    Equipment,
}
