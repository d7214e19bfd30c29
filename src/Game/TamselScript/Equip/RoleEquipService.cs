using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Main;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Equip;

/// <summary>
/// The player's equipment: the bag of records, what the leader of the hero team wears per slot, and the flags
/// screens follow (loaded, new unseen pieces). It makes records (from templates, random creation rows, server
/// answers), wears and takes off pieces on the leader, wears rented pieces, deletes and upgrades records, dresses
/// creatures, and keeps the effects of equipment, enchantments and gems applied to the team. Every change goes to
/// the game server as an "equip/..." command; it is also the local handler of the command head "equip". Main thread.
/// </summary>
public sealed partial class RoleEquipService : LocalStorageMgr.ILocalStorageHandler, IRoleEquipService
{
    public const int UpgradeLevelStep = EquipUpgradeRule.LevelStep;
    public const string LocalKey = "equip_list";
    public const string Head = "equip";
    public const string CreateCommand = "equip/create";
    public const string DeleteCommand = "equip/delete";
    public const string UpdateCommand = "equip/update";
    public const string UpgradeCommand = "equip/upgrade";
    public const int UidBaseOffset = 1000;
    public const float UpgradeWaitSeconds = 5f;

    public static readonly int[] QualityFrameIcons = [90020, 90021, 90022, 90023, 90030];
    public static readonly int[] WeaponQualityFrameIcons = [90025, 90026, 90027, 90028, 90029];
    public static readonly int[] ActiveEnchantQualityIcons = [38, 39, 40, 41];
    public static readonly int[] PassiveEnchantQualityIcons = [80, 81, 82, 83];

    /// <summary>The starter set: these templates, worn by default.</summary>
    public static readonly int[] DefaultTemplates = [900, 901, 902, 904, 905];
    public const int DefaultRandomCreateId = 3016;

    private static RoleEquipService? s_instance;

    public static RoleEquipService Instance => s_instance ??= new RoleEquipService();

    /// <summary>The service when it has been made, without making it.</summary>
    public static RoleEquipService? Current => s_instance;

    internal static void ResetInstance() => s_instance = null;

    private readonly HashSet<int> _upgrading = new();
    private OnActionHandler? _recountHandler;

    public RoleEquipService()
    {
        Bag.Uids.BaseOffset = UidBaseOffset;
        MainThread.NextFrame(() =>
        {
            if (GameEntry.Event?.CommonEvent is not { } bus) return;
            _recountHandler = _ => RecountNewEquips();
            bus.AddListener(CommonEventDefine.EquipHaveBeenShow, _recountHandler);
        });
    }

    public RoleEquipFactory Bag { get; } = new();

    /// <summary>What the leader wears, one record per slot.</summary>
    public ReactiveDictionary<ItemDefine.EquipSlot, RoleEquipData> Worn { get; } = new();

    public ReactiveProperty<int> NewEquipCount { get; } = new(0);

    /// <summary>The highest uid among the unseen pieces of the last recount; the top bar reads it once and resets it.</summary>
    public int NewestUnseenUid { get; set; }

    /// <summary>True once the equipment has been put on a creature after login.</summary>
    public ReactiveProperty<bool> Loaded { get; } = new(false);

    private static IEquipWorld World => EquipWorld.Current;

    // ---- queries ----

    public RoleEquipData? GetEquip(int uid) => Bag.Find(uid);

    /// <summary>The record exists and is the one worn in its slot.</summary>
    public bool IsEquipped(int uid) =>
        GetEquip(uid) is { } record && Worn.TryGetValue(record.Slot, out var worn) && ReferenceEquals(worn, record);

    /// <summary>For a tool kind the worn tool of that kind with the highest star (above 0, the first wins a tie); else the piece worn in the slot.</summary>
    public RoleEquipData? GetWorn(ItemDefine.ItemType kind, ItemDefine.EquipSlot slot)
    {
        if (kind is ItemDefine.ItemType.Axe or ItemDefine.ItemType.PickAxe)
        {
            RoleEquipData? best = null;
            foreach (var r in Bag.Records)
                if (r.ItemKind == kind && r.IsWear && r.Star > 0 && (best is null || r.Star > best.Star)) best = r;
            return best;
        }
        return Worn.TryGetValue(slot, out var worn) ? worn : null;
    }

    public int WornStar(ItemDefine.ItemType kind, ItemDefine.EquipSlot slot) => GetWorn(kind, slot)?.Star ?? -1;

    public Sys_ItemIdEntity? WornItemRow(ItemDefine.ItemType kind, ItemDefine.EquipSlot slot) => GetWorn(kind, slot)?.ItemRow;

    /// <summary>What a hero wears: the worn map for the leader, none for anyone else.</summary>
    public IReadOnlyDictionary<ItemDefine.EquipSlot, RoleEquipData>? EquippedSlotsOf(int heroUid) =>
        heroUid != 0 && heroUid == World.LeaderUid ? Worn : null;

    /// <summary>The skills of the worn axe, then of the worn pickaxe.</summary>
    public List<int> ToolSkillIds
    {
        get
        {
            var ids = new List<int>();
            foreach (var kind in new[] { ItemDefine.ItemType.Axe, ItemDefine.ItemType.PickAxe })
                if (GetWorn(kind, ItemDefine.EquipSlot.None) is { } tool)
                    foreach (var (id, _) in tool.SkillIds) ids.Add(id);
            return ids;
        }
    }

    /// <summary>Whether an enchantment suits the worn weapon: types 0 and 1 suit every weapon; with no weapon worn none fits.</summary>
    public static bool EnchantFitsWeapon(int enchantId)
    {
        var weapon = Instance.GetWorn(ItemDefine.ItemType.Equip, ItemDefine.EquipSlot.Weapon);
        if (weapon?.TemplateRow is not { } template) return false;
        var row = DataTableManager.Instance?.Equip_Enchantment?.Get(enchantId, log: false);
        if (row is null) return false;
        return row.WeaponType is 0 or 1 || row.WeaponType == template.WeaponType;
    }

    // ---- creation and removal ----

    /// <summary>A record of the template (a starter template's record is worn by default); none when every uid is taken.</summary>
    public RoleEquipData? CreateFromTemplate(int templateId)
    {
        RoleEquipData? record;
        try { record = Bag.CreateFromTemplate(templateId); }
        catch (InvalidOperationException e) when (e.Message == UidGenerator.OverflowMessage)
        {
            EngineLog.Error($"equipment of template {templateId} not made: {e.Message}");
            return null;
        }
        if (record is not null && templateId is >= RoleEquipFactory.FixedUidMin and <= RoleEquipFactory.FixedUidMax) record.IsWear = true;
        return record;
    }

    /// <summary>
    /// A random piece of an Equip_Create row: type and quality by weight, then a template of that type and quality
    /// by weight, with the given star and the row's levels. It has no bag entry yet. None (with an error line) for
    /// a row that is missing or names a type or template lists it does not have.
    /// </summary>
    public RoleEquipData? CreateRandomEquip(int rowId, int ignored, int star, bool send)
    {
        var row = DataTableManager.Instance?.Equip_Create?.Get(rowId);
        if (row is null) return null;
        var type = row.TypeWeightList is { Count: > 0 } types ? EquipItems.RandPickKey(types) : 0;
        var quality = row.QualityWeightList is { Count: > 0 } qualities ? EquipItems.RandPickKey(qualities) : 0;
        var map = type switch
        {
            5 => row.Type5TemplateMap,
            4 => row.Type4TemplateMap,
            1 => row.Type1TemplateMap,
            _ => null,
        };
        if (map is null)
        {
            EngineLog.Error($"Invalid equip type. (Equip_Create {rowId}, type {type})");
            return null;
        }
        if (!map.TryGetValue(quality, out var templates))
        {
            EngineLog.Error("武器配置错误,dropEventId = " + rowId);
            if (map.Count == 0) return null;
            (quality, templates) = map.First();
        }
        if (templates.Count == 0)
        {
            EngineLog.Error("武器配置错误,dropEventId = " + rowId);
            return null;
        }
        var record = CreateFromTemplate(EquipItems.RandPickKey(templates));
        if (record is null) return null;
        record.OwnStar = star;
        record.Quality = quality;
        record.Level = row.Level;
        record.WearLevel = row.WearLevel;
        record.ResetNumbers();
        if (send)
        {
            // The create goes next frame: what is said about the piece before then waits for it.
            EquipNet.MarkCreating(record.Uid);
            MainThread.NextFrame(() => SendCreate(record));
        }
        return record;
    }

    /// <summary>Sends each record and adds its bag entry; then recounts the new pieces.</summary>
    public void AddEquips(IReadOnlyList<RoleEquipData>? records)
    {
        if (records is not { Count: > 0 }) return;
        foreach (var record in records)
        {
            SendCreate(record);
            EquipItems.Source.AddEquipEntry(record.TemplateId, record.Uid);
        }
        RecountNewEquips();
    }

    public void SendCreate(RoleEquipData record)
    {
        EquipNet.SendCreate(CreateCommand, record.Uid, record.ToJsonObject());
        ReportEquipProperties();
    }

    /// <summary>The records of an answer's equipment objects (an existing uid keeps its record); none for anything but an array.</summary>
    public List<RoleEquipData>? ParseRewardEquips(JsonNode? token)
    {
        if (token is not JsonArray array) return null;
        var list = new List<RoleEquipData>();
        foreach (var element in array)
            if (element is JsonObject obj && Bag.AddFromJson(obj) is { } record) list.Add(record);
        RecountNewEquips();
        return list;
    }

    /// <summary>Deletes an unworn record (a worn one is never deleted); its uid is free again 20 seconds later.</summary>
    public bool DeleteEquip(int uid, bool send)
    {
        if (IsEquipped(uid)) return false;
        MainThread.NextFrame(() =>
        {
            RecountNewEquips();
            ReportEquipProperties();
        });
        if (send) EquipNet.SendAbout(uid, DeleteCommand, new JsonObject { ["eid"] = uid });
        return Bag.Remove(uid);
    }

    /// <summary>The starter set on the leader (a roguelike run starts with it) when fewer than five pieces are worn.</summary>
    public void EnsureDefaultEquips()
    {
        InitCreatureEquips(World.LeaderUid, null);
        if (Worn.Count >= 5) return;
        var records = new List<RoleEquipData>();
        foreach (var id in DefaultTemplates)
        {
            if (CreateFromTemplate(id) is not { } record) continue;
            var item = record.ItemRow;
            record.Level = record.WearLevel = Math.Max(1, item?.Level ?? 0);
            record.OwnStar = ItemRowFacts.Star(item);
            record.Quality = item?.Quality ?? 0;
            record.ResetNumbers();
            records.Add(record);
        }
        if (CreateRandomEquip(DefaultRandomCreateId, 0, 0, true) is { } random) records.Add(random);
        AddEquips(records);
        foreach (var record in records) AutoWearIfBetter(record.Uid);
    }

    public void NotifyGuideOfNewItems(IReadOnlyDictionary<int, int>? items, IReadOnlyList<RoleEquipData>? records) =>
        NotifyGuide(items, records is { Count: > 0 } ? records[0] : null);

    // Every kill's drops come here: the first piece is found in place and a table's ids walked without an enumerator object.
    private void NotifyGuide(IReadOnlyDictionary<int, int>? items, RoleEquipData? first)
    {
        if (first is not null) World.QueueFirstGet(first.Uid, first.ItemId, 1);
        if (items is null) return;
        var table = DataTableManager.Instance?.Sys_ItemId;
        if (items is Dictionary<int, int> map)
        {
            foreach (var (id, _) in map) NotifyGuide(table, id);
            return;
        }
        foreach (var id in items.Keys) NotifyGuide(table, id);
    }

    private void NotifyGuide(Sys_ItemIdDBModel? table, int id)
    {
        if (table?.Get(id, log: false) is { GuideFlag: true }) World.QueueFirstGet(id, id, 1);
    }

    // ---- new pieces ----

    /// <summary>Counts the bag's equipment entries that are not worn, not seen and not tools (an entry without a record counts too).</summary>
    public void RecountNewEquips()
    {
        var items = DataTableManager.Instance?.Sys_ItemId;
        var count = 0;
        foreach (var (uid, itemId) in EquipItems.Source.BagEntries)
        {
            if (items?.Get(itemId, log: false) is not { } row || ItemRowFacts.Kind(row) != ItemDefine.ItemType.Equip) continue;
            var record = GetEquip(uid);
            if (record is null)
            {
                count++;
                continue;
            }
            if (IsEquipped(uid) || record.HaveBeenShow.Value || record.IsTool) continue;
            count++;
            if (uid > NewestUnseenUid) NewestUnseenUid = uid;
        }
        NewEquipCount.Value = count;
    }

    private void ReportEquipProperties() => World.Analytics?.ReportEquipProperties(Bag.Records);

    // ---- local copy ----

    /// <summary>The records that are not rented, as stored under "equip_list"; axes and pickaxes always as worn.</summary>
    public void SaveLocal()
    {
        var array = new JsonArray();
        foreach (var record in Bag.Records)
        {
            if (record.IsRented) continue;
            if (record.IsTool) record.IsWear = true;
            array.Add(record.ToJson());
        }
        Prefs.SetString(LocalKey, array.ToJsonString());
    }

    public void FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(LocalKey);
        if (string.IsNullOrEmpty(text)) return;
        if (EquipJson.ArrayOf(text) is { } array) data[LocalKey] = array.DeepClone();
    }

    /// <summary>Replaces the bag with the object's "equip_list" and saves the copy; the worn map is not touched.</summary>
    public void ApplyServerData(JsonObject data)
    {
        Bag.Clear();
        if (data[LocalKey] is JsonArray array)
            foreach (var element in array)
                if (element is JsonObject obj) Bag.AddFromJson(obj);
        SaveLocal();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) => SaveLocal();

    // ---- the item code's view ----

    IEquipRecord? IRoleEquipService.GetEquip(int uid) => GetEquip(uid);
    IEquipRecord? IRoleEquipService.CreateFromTemplate(int templateId) => CreateFromTemplate(templateId);

    // The drop roller passes (creation row, 0, star, send flag).
    IEquipRecord? IRoleEquipService.CreateRandomEquip(int createId, int ignored, int star, int send) => CreateRandomEquip(createId, ignored, star, send != 0);

    void IRoleEquipService.AddEquips(IReadOnlyList<IEquipRecord> records) => AddEquips(records.OfType<RoleEquipData>().ToList());
    void IRoleEquipService.DeleteEquip(int uid, bool notifyServer) => DeleteEquip(uid, notifyServer);

    void IRoleEquipService.NotifyGuideOfNewItems(IReadOnlyDictionary<int, int>? items, IReadOnlyList<IEquipRecord>? equips)
    {
        RoleEquipData? first = null;
        for (var i = 0; equips is not null && i < equips.Count && first is null; i++) first = equips[i] as RoleEquipData;
        NotifyGuide(items, first);
    }

    int IRoleEquipService.WornStar(ItemDefine.EquipSlot slot) => slot switch
    {
        ItemDefine.EquipSlot.TreeCut => WornStar(ItemDefine.ItemType.Axe, slot),
        ItemDefine.EquipSlot.StoneCut => WornStar(ItemDefine.ItemType.PickAxe, slot),
        _ => WornStar(ItemDefine.ItemType.Equip, slot),
    };

    List<IEquipRecord>? IRoleEquipService.ParseEquips(JsonArray equips) => ParseRewardEquips(equips)?.Cast<IEquipRecord>().ToList();

    public void Dispose()
    {
        if (_recountHandler is not null) GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.EquipHaveBeenShow, _recountHandler);
    }
}
