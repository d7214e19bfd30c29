using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Logging;
using Main;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;

namespace TamselScript.ItemModule;

/// <summary>
/// The services of other subsystems that the item code calls, as settable slots, filled by each subsystem's
/// set-up at start-up (the start-up seam check names any left as its stand-in); the stand-ins keep the items
/// usable on their own in tests (no heroes, no equipment, forms opened by name, nothing created in the world).
/// </summary>
public static class ItemServices
{
    public static IHeroCollection Heroes { get; set; } = new NoHeroes();
    public static IRoleEquipService Equip { get; set; } = new NoEquipment();
    public static IGemService Gems { get; set; } = new NoGems();
    public static IEnchantService Enchants { get; set; } = new NoEnchants();
    public static IItemScreens Screens { get; set; } = new NamedFormScreens();
    public static IItemWorld World { get; set; } = new NoWorld();
    /// <summary>Ends the lease of a kind and item (the store's lease service).</summary>
    public static Action<int, int> Leases { get; set; } = NoLeases;
    public static IRedDotChecks RedDots { get; set; } = UI.RedDotCheckMgr.Instance;

    /// <summary>The common event bus the item events go to.</summary>
    public static Func<CommonEvent?> Events { get; set; } = static () => GameEntry.Event?.CommonEvent;

    /// <summary>Runs an action once on the main thread after real seconds (the bag's flush, which is never cancelled).</summary>
    public static Action<float, Action> Delay { get; set; } = static (seconds, action) => MainThread.After(seconds, action);

    /// <summary>The current frame number (the key of deferred notices).</summary>
    public static Func<int> FrameCount { get; set; } = static () => Engine.Timing.Time.FrameCount;

    /// <summary>The shared pool of plain objects (notice lists, drop batches).</summary>
    public static Func<ClassObjectPool> ObjectPool { get; set; } = static () => MainEntry.ClassObjectPool;

    /// <summary>No lease to end (the run's lease manager is gone).</summary>
    public static void ForgetLeases() => Leases = NoLeases;

    /// <summary>Back to the defaults (a new run in the same process: tests).</summary>
    public static void Reset()
    {
        Heroes = new NoHeroes();
        Equip = new NoEquipment();
        Gems = new NoGems();
        Enchants = new NoEnchants();
        Screens = new NamedFormScreens();
        World = new NoWorld();
        Leases = NoLeases;
        UI.RedDotCheckMgr.ResetInstance();
        UI.RedDotSystem.ResetInstance();
        RedDots = UI.RedDotCheckMgr.Instance;
        Events = static () => GameEntry.Event?.CommonEvent;
        Delay = static (seconds, action) => MainThread.After(seconds, action);
        FrameCount = static () => Engine.Timing.Time.FrameCount;
        ObjectPool = static () => MainEntry.ClassObjectPool;
    }

    [Main.StandIn]
    private sealed class NoHeroes : IHeroCollection
    {
        public int HeroCount => 0;

        public bool TryGetHeroByConfigId(int configId, out int heroUid)
        {
            heroUid = 0;
            return false;
        }

        public int GetOrCreateHero(int configId)
        {
            EngineLog.Warning($"No hero collection: the hero of config {configId} was not created.");
            return 0;
        }

        public void OnHeroLeftTeam(int heroUid) { }
        public void JoinOrLeaveTeam(int heroUid, bool join) { }
        public void SyncCreateHero(int heroUid) { }
        public void RefreshCanUpgrade(int heroUid) { }
        public void ShowNewHero(int heroUid) { }
        public void RaiseLeaderLevel(int level) { }
        public void RefreshWeaponStatuePool() { }
        public void RegisterAction(int id) { }
        public int TeamPower => 0;
        public Vector2 LeaderPosition => Vector2.Zero;
    }

    [Main.StandIn]
    private sealed class NoEquipment : IRoleEquipService
    {
        public IEquipRecord? GetEquip(int uid) => null;

        public IEquipRecord? CreateFromTemplate(int templateId)
        {
            EngineLog.Warning($"No equipment service: nothing made from template {templateId}.");
            return null;
        }

        public IEquipRecord? CreateRandomEquip(int createId, int quality, int type, int level)
        {
            EngineLog.Warning($"No equipment service: nothing made from creation row {createId}.");
            return null;
        }

        public void AddEquips(IReadOnlyList<IEquipRecord> records)
        {
            if (records.Count > 0) EngineLog.Warning($"No equipment service: {records.Count} pieces were not added.");
        }

        public void DeleteEquip(int uid, bool notifyServer) { }
        public void AutoWearIfBetter(int uid) { }
        public void NotifyGuideOfNewItems(IReadOnlyDictionary<int, int>? items, IReadOnlyList<IEquipRecord>? equips) { }
        public int WornStar(ItemDefine.EquipSlot slot) => -1;

        public List<IEquipRecord>? ParseEquips(JsonArray equips)
        {
            if (equips.Count > 0) EngineLog.Warning($"No equipment service: {equips.Count} pieces of an answer were not read.");
            return null;
        }
    }

    [Main.StandIn]
    private sealed class NoGems : IGemService
    {
        public int CreateGem(int itemId)
        {
            EngineLog.Warning($"No gem service: gem {itemId} was not made.");
            return 0;
        }
    }

    [Main.StandIn]
    private sealed class NoEnchants : IEnchantService
    {
        public bool HasEnchant(int enchantId) => false;
        public void AddCopies(int enchantId, int count) => Lost(enchantId, count);
        public void AddEnchant(int enchantId, int count) => Lost(enchantId, count);

        private static void Lost(int id, int count) => EngineLog.Warning($"No enchantment service: {count} of enchantment {id} were not granted.");
    }

    /// <summary>Texts from the string table; forms opened by name through the game's form hook; the rest logged.</summary>
    [Main.StandIn]
    private sealed class NamedFormScreens : IItemScreens
    {
        private static readonly string[] s_qualityColors = ["#000000", "#cbdbfc", "#cbdbfc", "#b900ff", "#ff6700", "#000000", "#000000", "#000000"];

        public void OpenLevelUpForm() => GameServices.OpenFormByName("FormLvUp");
        public void ShowItemTips(int itemId, int count) { }
        public string GetString(int textId) => Sys_StringIdDBModel.GetString(textId);
        public string QualityColor(int quality) => (uint)quality < (uint)s_qualityColors.Length ? s_qualityColors[quality] : s_qualityColors[0];
        public void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin) { }
        public void ShowPopupText(string text, Vector2 position, int layout, int side) => EngineLog.Info("item popup: " + text);
        public void ShowHeroInfo(int heroConfigId) => GameServices.OpenFormByName("FormHeroInfo");
        public void ShowEnchantPreview(int enchantId) => GameServices.OpenFormByName("FormEnchantPreview");
        public void ShowEquipment(EquipItemData data) => GameServices.OpenFormByName(ItemTools.EquipmentFormName);
    }

    [Main.StandIn]
    private static void NoLeases(int leaseKind, int itemId) => EngineLog.Info($"No leases: lease {leaseKind}/{itemId} was not ended.");

    [Main.StandIn]
    private sealed class NoWorld : IItemWorld
    {
        public void CreateTreasureBox(int boxConfigId, Vector2 position, Action<bool, int>? done)
        {
            EngineLog.Warning($"No world: treasure box {boxConfigId} was not created.");
            done?.Invoke(false, 0);
        }

        public int RoleDeathCount(int roleId) => 0;
        public Vector2 LeaderPosition => Vector2.Zero;
        public int CurrentMapId => 0;
        public void AddUnclaimedTreasureBox(int treasureId, int mapId, Vector2 position) { }
        public void EndLease(int leaseKind, int itemId) { }
    }

    /// <summary>The checkers by kind (first wins) and the last answer of each, kept in memory (tools and tests that want no tree).</summary>
    [Main.StandIn]
    public sealed class LocalRedDots : IRedDotChecks
    {
        private readonly Dictionary<int, IReddotSlot> _checkers = new();

        public Dictionary<int, bool> Last { get; } = new();

        public void RegisterChecker(int kind, IReddotSlot checker) => _checkers.TryAdd(kind, checker);

        public void CheckAndUpdate(int kind)
        {
            if (_checkers.TryGetValue(kind, out var checker)) Last[kind] = checker.HasRedDot(kind);
        }
    }
}
