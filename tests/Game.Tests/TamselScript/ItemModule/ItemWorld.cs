/*
 * Builds the isolated surroundings in which item code is tested: a clock moved by hand, recorded
 * server commands, fakes for the neighbouring services and a small set of data tables. ItemWorld
 * joins them by filling the static ItemServices, then creates the bag and the facade on top. Code
 * under test calls out through those statics, and the fakes write short text lines or the bus
 * listeners add to Events, which tests compare. Because the wiring is static, one world may live
 * at a time, and disposing it clears the services, the tables and the random state for the next
 * test.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Data;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace Game.Tests.TamselScript.ItemModule;

/// <summary>Delayed actions that run only when the test moves the clock.</summary>
internal sealed class SteppedScheduler
{
    /// <summary>
    /// Kept in the order of scheduling, not of due time; Advance sorts. A cancelled entry stays
    /// here until its time comes.
    /// </summary>
    private readonly List<(float Due, Action Action, Handle Handle)> _queue = new();

    public float Now { get; private set; }

    /// <summary>
    /// Cancelled entries are left out, though they may still be in the queue.
    /// </summary>
    public int Waiting => _queue.Count(q => !q.Handle.Cancelled);

    public IDisposable Schedule(float seconds, Action action)
    {
        var handle = new Handle();
        _queue.Add((Now + seconds, action, handle));
        return handle;
    }

    /// <summary>Moves the clock; every action that falls due runs, in the order of its due time.</summary>
    public void Advance(float seconds)
    {
        // The end is fixed before any action runs, because Now moves during the loop.
        var until = Now + seconds;
        while (true)
        {
            // The queue is searched afresh each round, so an action may schedule another that
            // still runs in this call: with Advance(5), one due at 2 that schedules 2 seconds more
            // runs again at 4. Entries due at the same time run in the order they were added,
            // since OrderBy is stable.
            var next = _queue.Where(q => q.Due <= until).OrderBy(q => q.Due).FirstOrDefault();
            // With nothing due, FirstOrDefault gives a default tuple, whose Action is null.
            if (next.Action is null) break;
            // Removed before it runs, so an action that advances the clock itself cannot meet its
            // own entry again.
            _queue.Remove(next);
            // The clock stands at the action's due time while it runs, so its own delays count
            // from there. Max keeps the clock from going back when an entry was scheduled with a
            // negative delay.
            Now = Math.Max(Now, next.Due);
            if (!next.Handle.Cancelled) next.Action();
        }
        Now = until;
    }

    private sealed class Handle : IDisposable
    {
        public bool Cancelled { get; private set; }
        public void Dispose() => Cancelled = true;
    }
}

/// <summary>One command the bag sent, with its callbacks so the test can answer it.</summary>
internal sealed record SentCommand(string Command, JsonObject Body, SyncDataAction? Success, SyncDataAction? Failure, RetryPolicy Policy)
{
    /// <summary>
    /// Holds just for commands whose body has an "items" array; for others the read fails or gives
    /// null.
    /// </summary>
    public JsonArray Items => (JsonArray)Body["items"]!;

    public void Answer(bool ok)
    {
        // The callback runs before Answer returns. A refusal brings a response with an error code,
        // while Lost passes null, which lets the failure handler tell the two apart.
        if (ok) Success?.Invoke("/usr/biz", Body, new JsonObject());
        else Failure?.Invoke("/usr/biz", Body, new JsonObject { ["errorCode"] = 4010 });
    }

    /// <summary>The request never got an answer (it could not be sent, or its reply was lost).</summary>
    public void Lost() => Failure?.Invoke("/usr/biz", Body, null);
}

/// <summary>
/// Keeps heroes by config id and records the calls made on them; calls other than GetOrCreateHero
/// leave the collection as it is.
/// </summary>
internal sealed class FakeHeroes : IHeroCollection
{
    public readonly Dictionary<int, int> ByConfig = new();
    public readonly List<string> Calls = new();
    private int _nextUid = 100;

    public int HeroCount => ByConfig.Count;
    public bool TryGetHeroByConfigId(int configId, out int heroUid) => ByConfig.TryGetValue(configId, out heroUid);

    public int GetOrCreateHero(int configId)
    {
        // New heroes get uids from 100 upwards and a known one keeps its uid. The create line is
        // recorded in both cases, so it does not prove that a hero was new.
        if (!ByConfig.TryGetValue(configId, out var uid)) ByConfig[configId] = uid = _nextUid++;
        Calls.Add($"create {configId}");
        return uid;
    }

    public void OnHeroLeftTeam(int heroUid) => Calls.Add($"out of team {heroUid}");
    public void JoinOrLeaveTeam(int heroUid, bool join) => Calls.Add($"join {heroUid} {join}");
    public void SyncCreateHero(int heroUid) => Calls.Add($"sync {heroUid}");
    public void RefreshCanUpgrade(int heroUid) => Calls.Add($"refresh {heroUid}");
    public void ShowNewHero(int heroUid) => Calls.Add($"new hero {heroUid}");
    public void RaiseLeaderLevel(int level) => Calls.Add($"leader level {level}");
    public void RefreshWeaponStatuePool() => Calls.Add("statue pool");
    public void RegisterAction(int id) => Calls.Add($"action {id}");
    public int TeamPower { get; set; }
    /// <summary>
    /// Differs from FakeWorld's (10, 20), so a position in a result shows which of the two was
    /// asked.
    /// </summary>
    public Vector2 LeaderPosition { get; set; } = new(3, 4);
}

/// <summary>
/// Hands out uids upwards from firstUid, so the first piece made in a default world is 1001.
/// </summary>
internal sealed class FakeEquip(int firstUid = 1001) : IRoleEquipService
{
    public sealed class Record : IEquipRecord
    {
        public int Uid { get; init; }
        public int ItemId { get; init; }
        public int TemplateId { get; init; }
        public int Level { get; set; }
        public int WearLevel { get; set; }
        public int Star { get; set; }
        public int Quality { get; set; }
    }

    private int _next = firstUid;
    public readonly Dictionary<int, Record> Records = new();
    public readonly List<string> Calls = new();
    public readonly Dictionary<ItemDefine.EquipSlot, int> Worn = new();

    public IEquipRecord? GetEquip(int uid) => Records.GetValueOrDefault(uid);

    public IEquipRecord? CreateFromTemplate(int templateId)
    {
        // The item id is fixed to ItemWorld.Sword whatever the template, and level, star and
        // quality stay 0 unless a test sets them.
        var r = new Record { Uid = _next++, ItemId = 30101, TemplateId = templateId };
        Records[r.Uid] = r;
        return r;
    }

    /// <summary>
    /// Quality, type and level are ignored; the create id alone is carried over into the template
    /// id, so 5 becomes 905.
    /// </summary>
    public IEquipRecord? CreateRandomEquip(int createId, int quality, int type, int level) => CreateFromTemplate(900 + createId);
    /// <summary>
    /// Only records the call: pieces passed here are not put into Records, so GetEquip finds just
    /// those made by CreateFromTemplate.
    /// </summary>
    public void AddEquips(IReadOnlyList<IEquipRecord> records) => Calls.Add("add " + string.Join(",", records.Select(r => r.Uid)));
    public void DeleteEquip(int uid, bool notifyServer) => Calls.Add($"delete {uid} {notifyServer}");
    public void AutoWearIfBetter(int uid) => Calls.Add($"auto wear {uid}");
    /// <summary>
    /// Kept apart from Calls, so tests that compare Calls exactly are not disturbed by guide
    /// notices.
    /// </summary>
    public readonly List<string> Guided = new();
    public void NotifyGuideOfNewItems(IReadOnlyDictionary<int, int>? items, IReadOnlyList<IEquipRecord>? equips) =>
        Guided.Add(string.Join(",", (items ?? new Dictionary<int, int>()).Select(i => $"{i.Key}x{i.Value}").Concat((equips ?? []).Select(e => "equip" + e.Uid))));
    /// <summary>
    /// An empty slot gives -1, which differs from a worn piece with star 0.
    /// </summary>
    public int WornStar(ItemDefine.EquipSlot slot) => Worn.TryGetValue(slot, out var star) ? star : -1;

    /// <summary>
    /// Entries must be objects with integer eid and templateId; anything else throws. Uids come
    /// from the data and leave the counter untouched.
    /// </summary>
    public List<IEquipRecord>? ParseEquips(JsonArray equips) =>
        equips.Select(e => (IEquipRecord)new Record { Uid = e!["eid"]!.GetValue<int>(), ItemId = 30101, TemplateId = e["templateId"]!.GetValue<int>() }).ToList();
}

internal sealed class FakeGems : IGemService
{
    private int _next = 3001;
    public readonly List<int> Made = new();

    public int CreateGem(int itemId)
    {
        Made.Add(itemId);
        return _next++;
    }
}

internal sealed class FakeEnchants : IEnchantService
{
    public readonly Dictionary<int, int> Copies = new();
    public bool HasEnchant(int enchantId) => Copies.ContainsKey(enchantId);
    /// <summary>
    /// Requires AddEnchant first: the += reads the old count, and a missing key throws.
    /// </summary>
    public void AddCopies(int enchantId, int count) => Copies[enchantId] += count;
    /// <summary>
    /// Sets the count instead of adding, so a second call for the same id replaces the first.
    /// </summary>
    public void AddEnchant(int enchantId, int count) => Copies[enchantId] = count;
}

internal sealed class FakeScreens : IItemScreens
{
    public readonly List<string> Calls = new();
    public void OpenLevelUpForm() => Calls.Add("FormLvUp");
    public void ShowItemTips(int itemId, int count) => Calls.Add($"tip {itemId} {count}");
    /// <summary>
    /// Marks text by its id, so an expected string shows which text was asked for: 30039 becomes
    /// T30039.
    /// </summary>
    public string GetString(int textId) => "T" + textId;
    public string QualityColor(int quality) => "#q" + quality;
    public void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin) => Calls.Add("rewards " + string.Join(",", items.Select(i => $"{i.Key}x{i.Value}")));
    public void ShowPopupText(string text, Vector2 position, int layout, int side) => Calls.Add("popup " + text);
    public void ShowHeroInfo(int heroConfigId) => Calls.Add($"hero {heroConfigId}");
    public void ShowEnchantPreview(int enchantId) => Calls.Add($"enchant {enchantId}");
    public void ShowEquipment(EquipItemData data) => Calls.Add($"equipment {data.Level}/{data.Quality}/{data.Star}/{data.TemplateId}");
}

internal sealed class FakeWorld : IItemWorld
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, int> Deaths = new();
    /// <summary>
    /// A test sets this to false to have box creation reported as failed.
    /// </summary>
    public bool BoxesCreated = true;

    public void CreateTreasureBox(int boxConfigId, Vector2 position, Action<bool, int>? done)
    {
        Calls.Add($"box {boxConfigId} at {position.X},{position.Y}");
        // Answers within the call, so whatever the caller does once a box is made has happened
        // when CreateTreasureBox returns.
        done?.Invoke(BoxesCreated, 77);
    }

    /// <summary>
    /// A role without an entry has 0 deaths, so a test must set 1 for a first death.
    /// </summary>
    public int RoleDeathCount(int roleId) => Deaths.GetValueOrDefault(roleId);
    public Vector2 LeaderPosition => new(10, 20);
    public int CurrentMapId => 331;
    public void AddUnclaimedTreasureBox(int treasureId, int mapId, Vector2 position) => Calls.Add($"unclaimed {treasureId} map {mapId} at {position.X},{position.Y}");
    public void EndLease(int leaseKind, int itemId) => Calls.Add($"end lease {leaseKind} {itemId}");
}

/// <summary>
/// The item code on its own: a small item table, a bag whose commands are recorded and whose flushes wait
/// for the test's clock, the facade, recording stand-ins for the neighbouring services and an event bus
/// whose events are recorded.
/// </summary>
internal sealed class ItemWorld : IDisposable
{
    /// <summary>
    /// Ids shared by the tests and the rows in Tables; a new item needs both. HeroConfig is no item
    /// but the target of the HeroCard row.
    /// </summary>
    public const int Gold = 1, Diamond = 2, Meat = 3, Wood = 5, Exp = 7, StatueExp = 25, SelectBox = 503, WoodSlot = 401,
        HeroCard = 20005, HeroConfig = 1002201, Sword = 30101, Axe = 201, Enchant = 40001, Gem = 50001, Key3 = 21;

    public readonly SteppedScheduler Clock = new();
    public readonly List<SentCommand> Sent = new();
    public readonly CommonEvent Bus = new();
    public readonly List<(string Key, object? Arg)> Events = new();
    public readonly FakeHeroes Heroes = new();
    public readonly FakeEquip Equip = new();
    public readonly FakeGems Gems = new();
    public readonly FakeEnchants Enchants = new();
    public readonly FakeScreens Screens = new();
    public readonly FakeWorld World = new();
    public readonly ItemServices.LocalRedDots RedDots = new();
    public readonly BagMgr Bag;
    public readonly ItemFactory Items;
    public int Frame = 42;

    /// <summary>
    /// Events outside this list are not recorded, so an empty result from Of proves something only
    /// for the keys named here.
    /// </summary>
    public static readonly string[] RecordedKeys =
    [
        CommonEventDefine.GotItem, CommonEventDefine.CostItem, CommonEventDefine.LvUp, CommonEventDefine.WeaponStatueAddExp,
        CommonEventDefine.ShowAnimDrops, CommonEventDefine.ShowDropsFinished, CommonEventDefine.DropChange,
        ItemEventDefine.UpdateBar, ItemEventDefine.UpdateInteractUI, ItemEventDefine.UpdateTileUI, ItemEventDefine.UpdateHeroUpgrade,
        ItemEventDefine.UpdateDrawCard, ItemEventDefine.UpdateReport, ItemEventDefine.UpdateDungeonMat, ItemEventDefine.UpdateExchangeItem,
        ItemEventDefine.UpdateGiftSelectBox,
    ];

    public ItemWorld(string bag = "[]", DataTableEntityBase[]? extraItems = null, params (Type Table, DataTableEntityBase[] Rows)[] extraTables)
    {
        // Tables and services are set before the bag and the facade are built, so whatever those
        // reach through the statics while loading is already this world's own.
        Tables(extraItems, extraTables);
        ItemServices.Heroes = Heroes;
        ItemServices.Equip = Equip;
        ItemServices.Gems = Gems;
        ItemServices.Enchants = Enchants;
        ItemServices.Screens = Screens;
        ItemServices.World = World;
        ItemServices.RedDots = RedDots;
        ItemServices.Events = () => Bus;
        // The same clock drives these delays and the bag's flush, so one Advance moves both.
        ItemServices.Delay = (seconds, action) => Clock.Schedule(seconds, action);
        ItemServices.FrameCount = () => Frame;
        // An item pair is lent for the call, as the bus's values are: a copy is kept.
        foreach (var key in RecordedKeys) Bus.AddListener(key, arg => Events.Add((key, arg is ValueTuple<int, int> pair ? pair : arg)));
        new ItemEventHandle().Init();

        // Commands are stored unanswered; a test must call Answer or Lost on the entry in Sent for
        // the bag to hear back.
        Bag = new BagMgr((cmd, body, ok, fail, policy) => Sent.Add(new SentCommand(cmd, body, ok, fail, policy)), Clock.Schedule);
        // The bag text has to be a JSON array of entries with item_id, item_uid and num; the
        // default "[]" starts with nothing held.
        Bag.Recover(new JsonObject { ["bag"] = JsonNode.Parse(bag), ["equip_list_pre_ids"] = "[2,4,6]" });
        Items = new ItemFactory(Bag);
        GameEntry.Item = Items;
        DropHelper.Mode = DropMode.Normal;
        ItemTools.RandomIndex = 0;
    }

    private static void Tables(DataTableEntityBase[]? extraItems, (Type Table, DataTableEntityBase[] Rows)[] extraTables)
    {
        // The capacity goes into InitialCount, and the text ids are offsets of the item id: Wood,
        // 5, gets 100005, 200005 and 300005.
        Sys_ItemIdEntity Item(int id, int kind, int capacity, int target = 0, int level = 0, int quality = 1, int icon = 0) =>
            new() { Id = id, Kind = kind, InitialCount = capacity, TargetId = target, Level = level, Quality = quality, IconId = icon, NameId = id + 100000, DescId = id + 200000, ExtraTextId = id + 300000 };

        var items = new List<DataTableEntityBase>
        {
            Item(Gold, 1, 1000, icon: 1000), Item(Diamond, 1, 1000, icon: 1000), Item(Meat, 1, 100, icon: 1000), Item(Wood, 1, 100, icon: 1000),
            Item(Exp, 1, 100000, icon: 1006), Item(StatueExp, 1, 100000), Item(Key3, 1, 10), Item(SelectBox, 3, 10, icon: 1000),
            Item(WoodSlot, 400, 10, target: Wood, quality: 5), Item(HeroCard, 200, 99, target: HeroConfig, icon: 1000),
            Item(Sword, 100, 0, level: 3, quality: 2, icon: 1000), Item(Axe, 20, 0, level: 1), Item(Enchant, 300, 0), Item(Gem, 500, 0),
        };
        if (extraItems is not null) items.AddRange(extraItems);
        // Icon 1006, used by Experience, has no world sprite, which is why Experience does not
        // fall as a drop while items with icon 1000 do. The level and stage thresholds here are
        // the numbers the threshold tests are built on.
        TableFixture.Manager([
            (typeof(Sys_ItemIdDBModel), items.ToArray()),
            (typeof(Sys_IconDBModel), [new Sys_IconEntity { Id = 1000, WorldSprite = "coin" }, new Sys_IconEntity { Id = 1006 }]),
            (typeof(Sys_LvTableDBModel), [new Sys_LvTableEntity { Id = 1, ExpThreshold = 0 }, new Sys_LvTableEntity { Id = 2, ExpThreshold = 100 },
                new Sys_LvTableEntity { Id = 3, ExpThreshold = 250 }, new Sys_LvTableEntity { Id = 4, ExpThreshold = 450 }]),
            (typeof(WeaponStatue_MainDBModel), [new WeaponStatue_MainEntity { Id = 1, Stage = 1, ExpNeeded = 100 }, new WeaponStatue_MainEntity { Id = 2, Stage = 2, ExpNeeded = 300 }]),
            (typeof(Equip_TemplateDBModel), [new Equip_TemplateEntity { Id = 7, ItemId = Sword }]),
            .. extraTables]);
    }

    /// <summary>The recorded events of one key, their arguments in order.</summary>
    public List<object?> Of(string key) => Events.Where(e => e.Key == key).Select(e => e.Arg).ToList();

    /// <summary>
    /// Asks the facade, not the bag, so it gives the count that game code would see.
    /// </summary>
    public int Count(int itemId) => Items.GetItemCount(itemId);

    public void Dispose()
    {
        // Undoes the static state set up or used by this world. Without it the next test could
        // reach this world's fakes, tables or fixed random numbers, so every world belongs in a
        // using.
        ItemServices.Reset();
        GameEntry.Item = null;
        TrueRandomPool.Clear();
        DropHelper.Mode = DropMode.Normal;
        ItemTools.RandomIndex = 0;
        ItemTools.LocalRandom = new Random();
        DataTableManager.Instance = null;
    }
}
