using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Main;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.ItemModule;

/// <summary>
/// Everything around items that is more than one grant: cost checks, the random numbers of every roll,
/// rolling a drop list and granting or collecting it, the drop animation with its deferred notices, the reward
/// part of a server answer, the drops of killed monsters and finished missions, item texts and info popups.
/// Main thread.
/// </summary>
public static class ItemTools
{
    public const string PopupFormat = "<size=170%><color=#0054FF>{0}</color></size><br><br>{1}{2}<br><br>{3}{4}";
    public const string EquipmentFormName = "FormEquipment_Equipped";
    public const string MissingItemError = "没有该物品id：";

    /// <summary>Next position in the true-random pool.</summary>
    public static int RandomIndex { get; set; }

    /// <summary>Item id → record created by the last silent grant made here.</summary>
    public static Dictionary<int, int>? LastCreatedIds { get; private set; }

    /// <summary>Draws until the true-random pool has arrived (tests give it a seed).</summary>
    public static Random LocalRandom { get; set; } = new();

    private static ItemFactory Factory => GameEntry.Item ?? throw new InvalidOperationException("The item facade is created by the framework root at start.");

    private static DataTableManager? Tables => DataTableManager.Instance;

    // ---- the columns the item code reads ----

    /// <summary>The bag capacity of a resource row (its initial-count column).</summary>
    public static int CapacityOf(Sys_ItemIdEntity row) => row.InitialCount;

    /// <summary>What the row stands for: the hero of a hero card, the resource of a slot item, a gem's family.</summary>
    public static int LinkIdOf(Sys_ItemIdEntity row) => row.TargetId;

    /// <summary>The star of an equipment or gem row: its level column (the table has no star column of its own).</summary>
    public static int StarOf(Sys_ItemIdEntity row) => row.Level;

    /// <summary>Experience needed to reach a level.</summary>
    public static int NeedExpOf(Sys_LvTableEntity row) => row.ExpThreshold;

    // ---- random numbers ----

    /// <summary>
    /// An int from 0 to 100: the next value of the true-random pool, which is asked for again when it has
    /// been read to its end (the old values are read again meanwhile). Until the pool has arrived the draws
    /// come from <see cref="LocalRandom"/>.
    /// </summary>
    public static int NextRandomPercent()
    {
        if (!TrueRandomPool.IsFilled) return LocalRandom.Next(0, 101);
        var pool = GameEntry.Pick0To100IntegerList;
        var n = pool.Length;
        if (n == 0) return 0;
        if (RandomIndex >= n || RandomIndex < 0) RandomIndex = 0;
        var v = pool[RandomIndex];
        RandomIndex++;
        if (RandomIndex >= n)
        {
            RandomIndex = 0;
            TrueRandomPool.Request();
        }
        return v;
    }

    public static float RandomRange(float min, float max) => min + (max - min) / 100f * NextRandomPercent();

    /// <summary>An index picked by weight; 0, with an error line, when the weights never cover the draw.</summary>
    public static int RandPick(IReadOnlyList<float> weights)
    {
        var sum = 0f;
        foreach (var w in weights) sum += w;
        var x = sum / 100f * NextRandomPercent();
        for (var i = 0; i < weights.Count; i++)
        {
            if (x <= weights[i]) return i;
            x -= weights[i];
        }
        GameEntry.LogError(LogCategory.Item, "RandPick(float[]) Error");
        return 0;
    }

    public static T RandPickKey<T>(IReadOnlyList<(T Key, float Weight)> list) => list[RandPick(list.Select(p => p.Weight).ToArray())].Key;

    // ---- counts and costs ----

    public static bool HasEnough(int itemId, int n) => Factory.GetItemCount(itemId) >= n;

    /// <summary>Spends n of the item when that many are held; false (nothing spent) otherwise.</summary>
    public static bool TryCostItem(int itemId, int n, ItemChangeReason reason = ItemChangeReason.MemberUpgrade)
    {
        var held = Factory.GetItemCount(itemId);
        if (held < n)
        {
            GameEntry.LogTrace(LogCategory.Item, "TryCostItem itemID >>{0} 扣除 {1}个 失败，当前只有 >>{2}个", itemId, n, held);
            return false;
        }
        Factory.CostItemPair((itemId, n), reason);
        return true;
    }

    /// <summary>For each pair of an item held at least once, appends (item, the lesser of held and wanted).</summary>
    public static void ClampToHeld(IEnumerable<(int ItemId, int Count)>? pairs, List<(int ItemId, int Count)> result)
    {
        if (pairs is null) return;
        foreach (var (id, n) in pairs)
        {
            var held = Factory.GetItemCount(id);
            if (held >= 1) result.Add((id, Math.Min(held, n)));
        }
    }

    public static int ResourceCap(int itemId) => Factory.Bag.Capacity(itemId);

    /// <summary>
    /// For an axe or pickaxe, the star of the tool worn for it, or -1 when none is worn or its star is below
    /// <paramref name="required"/>; for any other kind, -1 when something is required, else 0.
    /// </summary>
    public static int CollectToolLevel(int kind, int required)
    {
        if (kind is (int)ItemDefine.ItemType.Axe or (int)ItemDefine.ItemType.PickAxe)
        {
            var star = ItemServices.Equip.WornStar((ItemDefine.EquipSlot)(kind - 11));
            return star < required ? -1 : star;
        }
        return required > 0 ? -1 : 0;
    }

    public static int PlayerLevel => Factory.PlayerLevel;

    /// <summary>The share of the way from this level's threshold to the next one; 1 at the last level.</summary>
    public static float LevelProgress
    {
        get
        {
            var factory = Factory;
            // Level 0: nothing derived the level yet (no Experience loaded), so there is no progress to show.
            if (factory.PlayerLevel <= 0) return 0f;
            if (factory.PlayerLevel == factory.NextPlayerLevel) return 1f;
            var table = Tables?.Sys_LvTable;
            var here = table?.Get(factory.PlayerLevel, log: false) is { } a ? NeedExpOf(a) : 0;
            var next = table?.Get(factory.NextPlayerLevel, log: false) is { } b ? NeedExpOf(b) : here;
            if (next <= here) return 1f;
            var exp = factory.GetItemCount((int)ItemDefine.ResourceId.Experience);
            return Math.Clamp((float)(exp - here) / (next - here), 0f, 1f);
        }
    }

    public static List<int> ItemIdsOfKind(int kind) => Factory.ItemIdsOfKind(kind);

    // ---- texts and kinds ----

    /// <summary>The kind column; -1 after an error line when the id has no row.</summary>
    public static int ItemKind(int itemId)
    {
        var row = Tables?.Sys_ItemId?.Get(itemId, log: false);
        if (row is not null) return row.Kind;
        GameEntry.LogError(LogCategory.Item, MissingItemError + itemId.ToString(CultureInfo.InvariantCulture));
        return (int)ItemDefine.ItemType.None;
    }

    public static string ItemName(Sys_ItemIdEntity? row) => row is null ? "" : ItemServices.Screens.GetString(row.NameId);
    public static string ItemDescription(Sys_ItemIdEntity? row) => row is null ? "" : ItemServices.Screens.GetString(row.DescId);
    public static string ItemExtraText(Sys_ItemIdEntity? row) => row is null ? "" : ItemServices.Screens.GetString(row.ExtraTextId);

    /// <summary>Text 30040 to 30042 for qualities 2 to 4, else 30039, in the quality's colour.</summary>
    public static string QualityText(int quality)
    {
        var id = quality is >= 2 and <= 4 ? 30038 + quality : 30039;
        return "<color=" + ItemServices.Screens.QualityColor(quality) + ">" + ItemServices.Screens.GetString(id) + "</color>";
    }

    // ---- drops ----

    public static (Dictionary<int, int> Items, List<IEquipRecord> Equips, List<int> Boxes) RollDrops(IReadOnlyList<DropItemStruct>? list) =>
        DropHelper.RollDrops(list);

    /// <summary>Rolls a list and grants it (or, in a dungeon, collects it into the run). Boxes are not used.</summary>
    public static (Dictionary<int, int>? Items, List<IEquipRecord>? Equips) RollAndGrantDrops(IReadOnlyList<DropItemStruct>? list)
    {
        if (list is null) return (null, null);
        var (items, equips, _) = DropHelper.RollDrops(list);
        if (DropHelper.Mode == DropMode.Dungeon)
        {
            CollectRunDrops(items, equips);
        }
        else
        {
            Factory.AddItems(items);
            ItemServices.Equip.AddEquips(equips);
        }
        return (items, equips);
    }

    public static Dictionary<int, int>? RollAndGrantItems(IReadOnlyList<DropItemStruct>? list) => RollAndGrantDrops(list).Items;

    /// <summary>Adds to the run collection; when anything was added, "CommonEventDefine.ShowDropsFinished" is raised.</summary>
    public static void CollectRunDrops(IReadOnlyDictionary<int, int>? items, IReadOnlyList<IEquipRecord>? equips)
    {
        var any = false;
        if (items is { Count: > 0 })
        {
            Factory.CollectRunItems(items);
            any = true;
        }
        if (equips is { Count: > 0 })
        {
            Factory.CollectRunEquips(equips);
            any = true;
        }
        if (any) ItemServices.Events()?.DispatchNoParam(CommonEventDefine.ShowDropsFinished);
    }

    /// <summary>A dungeon kill: the roll joins the run collection and is shown once, without callback.</summary>
    public static void ShowRunDrops(IReadOnlyList<DropItemStruct>? list, Vector2 position)
    {
        // Every kill in a run rolls here: its results are copied into the run and the batch, then kept for the next.
        var roll = DropHelper.RentRoll(list);
        try
        {
            var batch = BuildDropShow(roll.Items, roll.Equips, position);
            CollectRunDrops(roll.Items, roll.Equips);
            if (batch is null) return;
            batch.OnComplete = null;
            batch.Count = 1;
            ItemServices.Events()?.Dispatch(CommonEventDefine.ShowAnimDrops, batch);
        }
        finally { DropHelper.ReturnRoll(roll); }
    }

    /// <summary>Rolls a list, grants and shows it, then creates each rolled treasure box at the position.</summary>
    public static void GrantDropsWithBoxes(IReadOnlyList<DropItemStruct>? list, Vector2 position)
    {
        // Every kill on the map rolls here: nothing below keeps the results past the call.
        var roll = DropHelper.RentRoll(list);
        try
        {
            GrantAndShowDrops(roll.Items, roll.Equips, position, false, null);
            foreach (var box in roll.Boxes) ItemServices.World.CreateTreasureBox(box, position, null);
        }
        finally { DropHelper.ReturnRoll(roll); }
    }

    /// <summary>
    /// Grants items (silently) and equipment at once and shows them falling at the position; their follow-up
    /// effects and got-item notices run when the animation ends, then <paramref name="done"/>. When there is
    /// nothing to animate the items are granted with their notices at once and <paramref name="done"/> runs.
    /// </summary>
    public static void GrantAndShowDrops(IReadOnlyDictionary<int, int>? items, IReadOnlyList<IEquipRecord>? equips, Vector2 position,
        bool equipsGranted, Action? done)
    {
        var factory = Factory;
        var key = ItemServices.FrameCount();
        var batch = BuildDropShow(items, equips, position);
        if (batch is null)
        {
            factory.AddItems(items);
            done?.Invoke();
            return;
        }
        if (items is { Count: > 0 })
        {
            LastCreatedIds = factory.AddItemsSilently(items);
            foreach (var (id, count) in new ItemCounts(items))
            {
                factory.QueueDeferredNotice(ItemFactory.NoticeFollowUp, id, LastCreatedIds?.GetValueOrDefault(id) ?? 0, key);
                factory.QueueDeferredNotice(ItemFactory.NoticeGotItem, id, count, key);
            }
        }
        if (equips is { Count: > 0 } && !equipsGranted)
        {
            ItemServices.Equip.AddEquips(equips);
            foreach (var record in equips)
            {
                factory.QueueDeferredNotice(ItemFactory.NoticeGotItem, record.ItemId, 1, key);
                ItemServices.Equip.AutoWearIfBetter(record.Uid);
            }
        }
        ItemServices.Equip.NotifyGuideOfNewItems(items, equips);
        if (done is null)
        {
            batch.Notices = factory;
            batch.NoticeKey = key;
        }
        else batch.OnComplete = FlushThen(factory, key, done);
        ItemServices.Events()?.Dispatch(CommonEventDefine.ShowAnimDrops, batch);
    }

    // A method of its own: captured in GrantAndShowDrops, its holder would be made on every call, each kill's too.
    private static Action FlushThen(ItemFactory factory, int key, Action done) => () =>
    {
        factory.FlushDeferredNotices(key);
        done();
    };

    /// <summary>
    /// The drop batch of items and equipment at a position, or none when nothing in it falls: treasure boxes
    /// are created instead, hero cards fly to the top bar, items without a world sprite are shown by the
    /// overlay's own drop change.
    /// </summary>
    public static DropChangeItemData? BuildDropShow(IReadOnlyDictionary<int, int>? items, IReadOnlyList<IEquipRecord>? equips, Vector2 position)
    {
        DropChangeItemData? batch = null;
        DropChangeItemData Batch()
        {
            if (batch is not null) return batch;
            batch = ItemServices.ObjectPool().Dequeue<DropChangeItemData>();
            batch.Reset(position);
            return batch;
        }

        if (items is not null)
        {
            Dictionary<int, int>? cards = null;
            var table = Tables?.Sys_ItemId;
            foreach (var (id, count) in new ItemCounts(items))
            {
                var row = table?.Get(id);
                if (id is >= 1001 and <= 1999)
                {
                    ItemServices.World.CreateTreasureBox(id, position, null);
                    continue;
                }
                if (row is null) continue;
                if (row.Kind == (int)ItemDefine.ItemType.RoleCard)
                {
                    cards ??= new Dictionary<int, int>();
                    cards[id] = cards.GetValueOrDefault(id) + count;
                }
                else if (!HasWorldSprite(row))
                {
                    TellDropChange(position, id, count);
                }
                else
                {
                    Batch().AddItem(id, count);
                }
            }
            if (cards is not null) ItemServices.Screens.ShowRewards(cards, Vector2.Zero);
        }
        if (equips is { Count: > 0 })
            foreach (var record in equips) Batch().AddItem(record.ItemId, 1);
        return batch;
    }

    // One per thread: the drop overlay copies what it shows during the call.
    [ThreadStatic] private static DropChangeTeller? t_dropChanges;

    /// <summary>
    /// Makes at a scene's load what a kill's drops make the first time: the kept rolls, the notice lists of the
    /// shows that may fly at once and the teller of drop changes (and this class's random source), so the first
    /// kill of a scene makes none of it.
    /// </summary>
    public static void KeepDropsReady(int shows)
    {
        DropHelper.KeepRollsReady();
        t_dropChanges ??= new DropChangeTeller();
        GameEntry.Item?.KeepNoticesReady(shows);
    }

    private static void TellDropChange(Vector2 position, int id, int count) =>
        (t_dropChanges ??= new DropChangeTeller()).Tell(ItemServices.Events(), CommonEventDefine.DropChange, position, 1 << (id % 32), count, id);

    private static bool HasWorldSprite(Sys_ItemIdEntity row) =>
        Tables?.Sys_Icon?.Get(row.IconId, log: false) is { } icon && !string.IsNullOrEmpty(icon.WorldSprite);

    /// <summary>Shows items falling; when they land, each item's callback runs with (id, count). Nothing is granted.</summary>
    public static void ShowDropsWithCallbacks(IReadOnlyDictionary<int, int> items, Vector2 position, IReadOnlyDictionary<int, Action<int, int>>? callbacks)
    {
        var batch = BuildDropShow(items, null, position);
        if (batch is null) return;
        if (callbacks is not null)
        {
            batch.OnComplete = () =>
            {
                foreach (var (id, count) in items)
                    if (callbacks.TryGetValue(id, out var callback)) callback(id, count);
            };
        }
        ItemServices.Events()?.Dispatch(CommonEventDefine.ShowAnimDrops, batch);
    }

    /// <summary>What a killed role drops: its first list on its first counted death, else its second.</summary>
    public static void DropOnKill(int roleId, Vector2 position)
    {
        var roles = Tables?.Proto_Role;
        List<DropItemStruct>? list = null;
        if (ItemServices.World.RoleDeathCount(roleId) == 1) list = roles?.GetDrops(roleId, Proto_RoleDBModel.FirstDeathDrops);
        list ??= roles?.GetDrops(roleId, 2);
        if (list is null) return;
        if (DropHelper.Mode == DropMode.Dungeon) ShowRunDrops(list, position);
        else GrantDropsWithBoxes(list, position);
    }

    /// <summary>
    /// The reward of a finished scene mission: its drop list (rolled here, or the server's answer), or its
    /// treasure box. Pay-box missions give only their box.
    /// </summary>
    public static void CheckSceneMissionDrops(int missionId, JsonObject? answer)
    {
        var row = Tables?.Sys_SceneMission?.Get(missionId);
        if (row is null) return;
        if (row.RewardList is { Count: > 0 } drops && row.MissionType != MissionType.PayBox)
        {
            var position = ItemServices.Heroes.LeaderPosition;
            if (answer is null)
            {
                GrantDropsWithBoxes(drops, position);
                return;
            }
            // The answer's items read into a kept table: the grant and its show keep nothing of it.
            var items = TakeRewardTable();
            try { GrantAndShowDrops(ReadItemDict(answer, items) ? items : null, ReadEquips(answer), position, false, null); }
            finally { GiveBackRewardTable(items); }
            return;
        }
        if (row.DropTreasureId >= 1)
        {
            var position = ItemServices.World.LeaderPosition - new Vector2(0f, 0.5f);
            GameEntry.LogTrace(LogCategory.Item, "CheckSceneMissionDrops DropTreasureId >>>" + row.DropTreasureId);
            var treasure = row.DropTreasureId;
            ItemServices.World.CreateTreasureBox(treasure, position, (created, _) =>
            {
                if (created) ItemServices.World.AddUnclaimedTreasureBox(treasure, ItemServices.World.CurrentMapId, position);
            });
        }
    }

    /// <summary>The reward of a main-line mission: rolled, flown to the top bar and granted. Equipment and boxes are not used.</summary>
    public static void GrantMainlineMissionReward(int missionId)
    {
        var row = Tables?.Sys_MainlineMission?.Get(missionId);
        if (row?.RewardList is not { Count: > 0 } drops) return;
        var (items, _, _) = DropHelper.RollDrops(drops);
        ItemServices.Screens.ShowRewards(items, Vector2.Zero);
        Factory.AddItems(items);
    }

    // ---- server answers ----

    /// <summary>"item_dict" and "equips_dict" of an answer, read without granting anything.</summary>
    public static (Dictionary<int, int>? Items, List<IEquipRecord>? Equips) ParseItemsAndEquips(JsonObject? answer)
    {
        if (answer is null) return (null, null);
        return (ReadItemDict(answer), ReadEquips(answer));
    }

    private static Dictionary<int, int>? ReadItemDict(JsonObject answer)
    {
        var items = new Dictionary<int, int>();
        return ReadItemDict(answer, items) ? items : null;
    }

    // Tables a mission's reward answer is read into, given back once granted (a grant inside a grant takes another).
    private static readonly Stack<Dictionary<int, int>> s_rewardTables = new();
    // More items than a mission's reward names.
    internal const int RewardRoom = 16;

    /// <summary>
    /// Makes the table a mission's reward answer is read into, with room for a reward's items, at the start: a run's
    /// first answered mission would make it (and grow it) in play.
    /// </summary>
    public static void KeepRewardTableReady()
    {
        if (s_rewardTables.Count == 0) s_rewardTables.Push(new Dictionary<int, int>(RewardRoom));
        else s_rewardTables.Peek().EnsureCapacity(RewardRoom);
    }

    internal static Dictionary<int, int> TakeRewardTable() => s_rewardTables.Count > 0 ? s_rewardTables.Pop() : new Dictionary<int, int>(RewardRoom);

    internal static void GiveBackRewardTable(Dictionary<int, int> items)
    {
        items.Clear();
        s_rewardTables.Push(items);
    }

    /// <summary>
    /// "item_dict" of an answer into <paramref name="items"/> (cleared first), as <see cref="ParseItemsAndEquips"/>
    /// reads it; false when the answer has none (or not an object): nothing to grant.
    /// </summary>
    internal static bool ReadItemDict(JsonObject answer, Dictionary<int, int> items)
    {
        items.Clear();
        JsonObject? dict;
        try { dict = ItemJson.ObjectOrText(answer["item_dict"]); }
        catch (JsonException e)
        {
            GameEntry.LogError(LogCategory.Item, "reward answer: \"item_dict\" is not an object, nothing granted: {0}", e.Message);
            return false;
        }
        if (dict is null) return false;
        // By index, in the answer's order: the object's own enumerator is a box.
        for (var i = 0; i < dict.Count; i++)
        {
            var (key, value) = dict.GetAt(i);
            if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || !ItemJson.TryInt(value, out var count))
            {
                GameEntry.LogError(LogCategory.Item, "reward answer: \"item_dict\" entry {0}: {1} is not an item id and a count; left out", key, value?.ToJsonString() ?? "null");
                continue;
            }
            items[id] = items.GetValueOrDefault(id) + count;
        }
        return true;
    }

    private static List<IEquipRecord>? ReadEquips(JsonObject answer)
    {
        JsonObject? dict;
        try { dict = ItemJson.ObjectOrText(answer["equips_dict"]); }
        catch (JsonException e)
        {
            GameEntry.LogError(LogCategory.Item, "reward answer: \"equips_dict\" is not an object, no equipment granted: {0}", e.Message);
            return null;
        }
        if (dict is null || dict.Count == 0) return null;
        var array = new JsonArray();
        foreach (var (_, value) in dict)
        {
            try { array.Add(value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? JsonNode.Parse(v.GetValue<string>()) : value?.DeepClone()); }
            catch (JsonException e) { GameEntry.LogError(LogCategory.Item, "reward answer: an equipment entry is not JSON and is left out: {0}", e.Message); }
        }
        return ItemServices.Equip.ParseEquips(array);
    }

    /// <summary>
    /// Grants the reward part of a server answer at once: items (with their follow-up effects and notices
    /// flushed in the same call), equipment, and privileges. Answers the item map, or none.
    /// </summary>
    public static Dictionary<int, int>? GrantServerReward(JsonObject? answer)
    {
        if (answer is null) return null;
        var factory = Factory;
        var items = ReadItemDict(answer);
        var equips = ReadEquips(answer);
        GrantPrivileges(answer);

        var key = ItemServices.FrameCount();
        if (items is { Count: > 0 })
        {
            LastCreatedIds = factory.AddItemsSilently(items);
            foreach (var (id, count) in items)
            {
                factory.QueueDeferredNotice(ItemFactory.NoticeFollowUp, id, LastCreatedIds?.GetValueOrDefault(id) ?? 0, key);
                factory.QueueDeferredNotice(ItemFactory.NoticeGotItem, id, count, key);
            }
        }
        if (equips is { Count: > 0 })
        {
            ItemServices.Equip.AddEquips(equips);
            foreach (var record in equips)
            {
                factory.QueueDeferredNotice(ItemFactory.NoticeGotItem, record.ItemId, 1, key);
                ItemServices.Equip.AutoWearIfBetter(record.Uid);
            }
        }
        ItemServices.Equip.NotifyGuideOfNewItems(items, equips);
        if (items is not null) ItemServices.Screens.ShowRewards(items, Vector2.Zero);
        factory.FlushDeferredNotices(key);
        return items;
    }

    private static void GrantPrivileges(JsonObject answer)
    {
        JsonObject? dict;
        try { dict = ItemJson.ObjectOrText(answer["privileges_dict"]); }
        catch (JsonException e)
        {
            GameEntry.LogError(LogCategory.Item, "reward answer: \"privileges_dict\" is not an object: {0}", e.Message);
            return;
        }
        if (dict is null) return;
        if (dict["privileges"] is not JsonArray list)
        {
            GameEntry.LogError(LogCategory.Item, "reward answer: \"privileges_dict\" holds no \"privileges\" list");
            return;
        }
        var privileges = PrivilegeMgr.Instance;
        foreach (var node in list)
        {
            if (!ItemJson.TryInt(node, out var number))
            {
                GameEntry.LogError(LogCategory.Item, "reward answer: privilege {0} is not a number", node?.ToJsonString() ?? "null");
                continue;
            }
            var privilege = (PrivilegeMgr.PrivilegeType)number;
            GameEntry.LogTrace(LogCategory.Item, "privileges_dict privilege >>{0}", privilege);
            EndPrivilegeLease(privilege);
            if (!privileges.HasPrivilege(privilege)) privileges.AddPrivilege(privilege);
        }
    }

    /// <summary>A privilege that makes a rented thing permanent ends its lease.</summary>
    public static void EndPrivilegeLease(PrivilegeMgr.PrivilegeType privilege)
    {
        var world = ItemServices.World;
        switch (privilege)
        {
            case PrivilegeMgr.PrivilegeType.HAVE_DOG_FOREVER:
                world.EndLease((int)LeaseKind.Pet, PrivilegeMgr.DogHeroCard);
                break;
            case PrivilegeMgr.PrivilegeType.HAVE_GOLD_AXE_FOREVER:
                world.EndLease((int)LeaseKind.CollectTools, PrivilegeMgr.GoldAxe);
                break;
            case PrivilegeMgr.PrivilegeType.HAVE_GOLD_PICKAXE_FOREVER:
                world.EndLease((int)LeaseKind.CollectTools, PrivilegeMgr.GoldPickaxe);
                break;
            case PrivilegeMgr.PrivilegeType.HAVE_GOLD_AXE_AND_PICKAXE:
                world.EndLease((int)LeaseKind.CollectTools, PrivilegeMgr.GoldAxe);
                world.EndLease((int)LeaseKind.CollectTools, PrivilegeMgr.GoldPickaxe);
                break;
        }
    }

    // ---- info popups ----

    /// <summary>The info of an item: hero, enchantment and equipment have their forms; anything else a text popup.</summary>
    public static void ShowItemInfo(int itemId, Vector2 position, int side)
    {
        var row = Tables?.Sys_ItemId?.Get(itemId);
        var screens = ItemServices.Screens;
        if (BagMgr.IsRoleCard(itemId))
        {
            screens.ShowHeroInfo(row is null ? 0 : LinkIdOf(row));
            return;
        }
        if (BagMgr.IsEnchant(itemId))
        {
            screens.ShowEnchantPreview(itemId);
            return;
        }
        if (BagMgr.IsEquip(itemId))
        {
            var template = Tables?.Equip_Template?.GetList().Find(t => t.ItemId == itemId);
            screens.ShowEquipment(new EquipItemData(row?.Level ?? 0, row?.Quality ?? 0, row is null ? 0 : StarOf(row), template?.Id ?? 0));
            return;
        }
        ShowPopupText(TipText(row), position, 0, side);
    }

    /// <summary>An item's tip: its name, its description and, only when it has one, its note.</summary>
    public static string TipText(Sys_ItemIdEntity? row)
    {
        var screens = ItemServices.Screens;
        var extra = row is { ExtraTextId: not 0 } ? ItemExtraText(row) : "";
        var text = string.Format(CultureInfo.InvariantCulture, PopupFormat,
            ItemName(row), screens.GetString(30106), ItemDescription(row), screens.GetString(30107), extra);
        // No note: no empty "Note:" line under the description.
        return string.IsNullOrWhiteSpace(extra) ? text[..text.LastIndexOf("<br><br>", StringComparison.Ordinal)] : text;
    }

    public static void ShowItemInfoByRow(Sys_ItemIdEntity row, Vector2 position, int side) => ShowItemInfo(row.Id, position, side);

    public static void ShowPopupText(string text, Vector2 position, int layout, int side) => ItemServices.Screens.ShowPopupText(text, position, layout, side);
}
