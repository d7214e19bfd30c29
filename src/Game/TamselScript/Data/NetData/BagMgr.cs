using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using R3;
using TamselFramework;
using TamselScript.ItemModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// The player's bag as the server keeps it: every stack of a countable item and every piece of equipment,
/// keyed by uid, and the capacity of each resource. It loads from the login data ("bag"), keeps a JSON copy
/// for the local road, and reports changes with "bag/add" (the count after the change, absolute) and
/// "bag/del". Count changes are merged per entry and sent together 3 seconds after the first one, at most
/// 14 entries per request; what is left, or changed while a request is out, goes 3 seconds after its answer.
/// Grants and costs come through the item facade, equipment entries through the equipment service.
/// Main thread only.
/// </summary>
public sealed class BagMgr : NetDataManager.INetDataRecovery, LocalStorageMgr.ILocalStorageHandler, IReddotSlot
{
    public const string CmdAdd = "bag/add";
    public const string CmdDel = "bag/del";
    /// <summary>Head of the bag's commands; also its local handler's name and its preference key.</summary>
    public const string Head = "bag";
    public const string LocalKey = "bag";
    public const string BagMember = "bag";
    public const string PreEquipIdsMember = "equip_list_pre_ids";
    public const int MaxEntriesPerRequest = 14;
    public const float FlushDelaySeconds = 3f;
    /// <summary>Red-dot kind of the select boxes in the bag screen (SettingTotalBagGift).</summary>
    public const int GiftRedDotKind = 132;

    /// <summary>The select boxes whose count lights the bag's red dot.</summary>
    public static readonly int[] GiftBoxIds = [503, 504, 513, 514];

    private static readonly int[] s_dungeonItems = [15, 16, 301, 302, 303, 321, 322, 323, 324, 30002];

    /// <summary>Sends one command; the hub's <see cref="NetDataManager.Request"/> unless a test gives another.</summary>
    public delegate void CommandSender(string command, JsonObject body, SyncDataAction? success, SyncDataAction? failure, RetryPolicy policy);

    /// <summary>One change not yet sent: the entry's count after it and the summed signed change.</summary>
    public sealed class Mutation
    {
        public int Uid;
        public int ItemId;
        public int Count;
        public int Delta;
        public ItemChangeReason Reason;

        public JsonObject ToJson() => new()
        {
            ["item_uid"] = Uid,
            ["item_id"] = ItemId,
            ["num"] = Count,
            ["delta"] = Delta,
            ["reason"] = (int)Reason,
        };

        /// <summary>The bytes of <see cref="ToJson"/>, written straight.</summary>
        public void WriteTo(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WriteNumber("item_uid", Uid);
            writer.WriteNumber("item_id", ItemId);
            writer.WriteNumber("num", Count);
            writer.WriteNumber("delta", Delta);
            writer.WriteNumber("reason", (int)Reason);
            writer.WriteEndObject();
        }
    }

    private readonly CommandSender _send;
    // The game's hub: the delayed batch is written straight into its request, no tree made (one every few seconds of play).
    private readonly NetDataManager? _hub;
    // None: the game's main-thread delay (ItemServices), whose handle the flush never needs.
    private readonly Func<float, Action, IDisposable>? _delay;
    // Room for a full batch from the start: a kill's drops of more kinds than any before grow nothing.
    private readonly OrderedDictionary<int, Mutation> _pending = new(MaxEntriesPerRequest);
    private readonly List<Mutation> _sending = new(MaxEntriesPerRequest);
    private readonly ReactiveProperty<bool> _giftRedDot = new(false);
    private ReactiveDictionary<int, ItemDataObj>? _items;
    private Dictionary<int, int>? _capacities;
    private bool _listeningToGiftBoxes;

    /// <summary>The game's bag: requests through <paramref name="hub"/>, flushes on the main-thread scheduler.</summary>
    public BagMgr(NetDataManager hub) : this(hub.Request, null)
    {
        NetData = hub;
        _hub = hub;
    }

    /// <summary>A bag with its own sender and scheduler (tests, tools).</summary>
    public BagMgr(CommandSender send, Func<float, Action, IDisposable>? delay)
    {
        _send = send ?? throw new ArgumentNullException(nameof(send));
        _delay = delay;
        // Made with the bag: made at its first batch, they were made in play (the run's first loot and its send).
        _flushPending = FlushPending;
        _onFlushStored = OnFlushStored;
        _onFlushFailed = OnFlushFailed;
        for (var i = 0; i < MaxEntriesPerRequest; i++) _spareMutations.Push(new Mutation());
        NetDataManager.PrepareWritten<List<Mutation>>();
    }

    /// <summary>The owning hub.</summary>
    public NetDataManager? NetData { get; set; }

    /// <summary>The bag by uid; none until the login data has been applied. Screens subscribe to it.</summary>
    public ReactiveDictionary<int, ItemDataObj>? Items => _items;

    /// <summary>Capacity of each resource id; none until loaded.</summary>
    public IReadOnlyDictionary<int, int>? Capacities => _capacities;

    /// <summary>Item ids the bag keeps as resource entries (kinds Resources, RoleCardSelect, RoleCard, ExtendSlot).</summary>
    public HashSet<int> ResourceIds { get; } = new();

    /// <summary>The ids of "equip_list_pre_ids" of the last login data.</summary>
    public HashSet<int> PreEquipIds { get; } = new();

    /// <summary>Changes not yet sent, by uid, in the order they were first made.</summary>
    public IReadOnlyDictionary<int, Mutation> Pending => _pending;

    /// <summary>The batch of the last flush.</summary>
    public IReadOnlyList<Mutation> Sending => _sending;

    /// <summary>True while a flush is scheduled or its request is out.</summary>
    public bool FlushScheduled { get; private set; }

    /// <summary>The flag the red-dot system watches for the select boxes.</summary>
    public ReadOnlyReactiveProperty<bool> GiftRedDot => _giftRedDot;

    /// <summary>True once the bag screen has shown the select boxes.</summary>
    public bool GiftBoxesSeen { get; private set; }

    public bool IsLoaded => _items is not null;

    // ---- login data and the local copy ----

    void NetDataManager.INetDataRecovery.Recover(ref JsonObject data) => Recover(data);

    /// <summary>Loads the bag from login-shaped data. A malformed "bag" loads as empty, with an error line; nothing is thrown.</summary>
    public void Recover(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var capacities = new Dictionary<int, int>();
        ResourceIds.Clear();
        foreach (var row in DataTableManager.Instance?.Sys_ItemId?.GetList() ?? [])
        {
            if (!IsResourceKind(row.Kind)) continue;
            ResourceIds.Add(row.Id);
            capacities[row.Id] = ItemTools.CapacityOf(row);
        }

        var entries = new OrderedDictionary<int, ItemDataObj>();
        foreach (var entry in ReadEntries(data[BagMember], "login data"))
        {
            // A later element with the same uid replaces an earlier one.
            entries[entry.Uid] = entry;
        }

        PreEquipIds.Clear();
        try
        {
            foreach (var node in ItemJson.ArrayOrText(data[PreEquipIdsMember]) ?? [])
                if (ItemJson.TryInt(node, out var id)) PreEquipIds.Add(id);
        }
        catch (JsonException e)
        {
            GameEntry.LogError(LogCategory.NetWork, "BagMgr: \"{0}\" is not a list of ids: {1}", PreEquipIdsMember, e.Message);
        }

        _capacities = capacities;
        CapacityLoads++;
        if (_items is null) _items = new ReactiveDictionary<int, ItemDataObj>(entries);
        else _items.ResetTo(entries);

        // Slot items held in the bag raise their targets' capacities on every load.
        foreach (var entry in entries.Values)
            if (IsExtendSlot(entry.ItemId)) AddCapacityFromItem(entry.ItemId, entry.Count);

        GameEntry.LogInfo(LogCategory.NetWork, "BagMgr: " + string.Join(",", entries.Values.Select(e => $"  ID: {e.ItemId} : {e.Count}")));
        TradeRetiredFragments();
    }

    /// <summary>
    /// The fragment items three heroes had before a hero's fragments were its own cards, each with its hero. Bags
    /// saved then still hold them, and only the cards raise a level now.
    /// </summary>
    public static readonly (int ItemId, int HeroId)[] RetiredFragments = [(21002, 1002201), (21004, 1004201), (21005, 1005201)];

    // Each retired fragment becomes one of its hero's cards, sent as any change of counts is; what the card's
    // capacity has no room for stays where it was, so nothing is lost. Once traded, none are left to trade again.
    private void TradeRetiredFragments()
    {
        if (_items is null) return;
        foreach (var (itemId, heroId) in RetiredFragments)
        {
            if (!_items.TryGetValue(itemId, out var old) || old.Count <= 0 || !ResourceIds.Contains(itemId)) continue;
            var card = HeroData.FragmentItemId(heroId);
            if (card <= 0 || card == itemId || !ResourceIds.Contains(card)) continue;
            var held = _items.TryGetValue(card, out var cards) ? cards.Count : 0;
            var moved = Math.Min(old.Count, Math.Max(0, Capacity(card) - held));
            if (moved == 0) continue;
            ChangeResource(itemId, -moved, ItemChangeReason.ItemExchange);
            ChangeResource(card, moved, ItemChangeReason.ItemExchange);
            GameEntry.LogInfo(LogCategory.NetWork, "BagMgr: {0} of the retired fragment item {1} are now cards {2} of hero {3}", moved, itemId, card, heroId);
        }
    }

    private static IEnumerable<ItemDataObj> ReadEntries(JsonNode? node, string source)
    {
        JsonArray? array;
        try { array = ItemJson.ArrayOrText(node); }
        catch (JsonException e)
        {
            GameEntry.LogError(LogCategory.NetWork, "BagMgr: the bag of the {0} is not a list and loads as empty: {1}", source, e.Message);
            yield break;
        }
        if (array is null) yield break;
        foreach (var element in array)
        {
            if (element is JsonObject o && ItemJson.TryInt(o["item_id"], out var itemId) && ItemJson.TryInt(o["item_uid"], out var uid)
                && ItemJson.TryInt(o["num"], out var num))
            {
                yield return new ItemDataObj(itemId, uid, num, 0);
                continue;
            }
            GameEntry.LogError(LogCategory.NetWork, "BagMgr: a bag entry of the {0} is not {{item_id, item_uid, num}} and is left out: {1}",
                source, element?.ToJsonString() ?? "null");
        }
    }

    void LocalStorageMgr.ILocalStorageHandler.FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(LocalKey);
        if (text.Length == 0) return;
        try
        {
            data[BagMember] = JsonNode.Parse(text) as JsonArray ?? throw new JsonException("not a JSON array");
        }
        catch (JsonException e)
        {
            // The copy stays as it is, so nothing is lost; the bag starts from the other data.
            GameEntry.LogError(LogCategory.NetWork, "BagMgr: the local copy \"{0}\" is unreadable and is not used: {1}", LocalKey, e.Message);
        }
    }

    void LocalStorageMgr.ILocalStorageHandler.ApplyServerData(JsonObject data)
    {
        Recover(data);
        SaveLocalCopy();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure)
    {
        SaveLocalCopy();
        success?.Invoke(command, new JsonObject { ["cmd"] = command, ["body"] = body?.DeepClone() }, null);
    }

    /// <summary>Writes the bag as the preference "bag": one {"item_id", "item_uid", "num"} per entry, in the bag's order.</summary>
    public void SaveLocalCopy()
    {
        var array = new JsonArray();
        foreach (var entry in _items?.Values ?? [])
            array.Add(new JsonObject { ["item_id"] = entry.ItemId, ["item_uid"] = entry.Uid, ["num"] = entry.Count });
        Prefs.SetString(LocalKey, array.ToJsonString());
    }

    // ---- counts ----

    /// <summary>
    /// Changes a resource count by <paramref name="delta"/>, kept within 0 and the capacity; the change is
    /// reported with what it really did. Answers the new count, 0 for an id that is not a resource (or before
    /// the bag has loaded).
    /// </summary>
    public int ChangeResource(int itemId, int delta, ItemChangeReason reason)
    {
        if (_items is null || _capacities is null || !ResourceIds.Contains(itemId)) return 0;
        if (!_items.TryGetValue(itemId, out var entry))
        {
            if (!_readyEntries.Remove(itemId, out entry)) entry = new ItemDataObj(itemId, itemId, 0, 0);
            _items.Add(itemId, entry);
        }
        var old = entry.Count;
        var cap = _capacities.GetValueOrDefault(itemId, 1);
        var wanted = (long)old + delta;
        int count, change;
        if (wanted < 0)
        {
            count = 0;
            change = -old;
        }
        else if (wanted > cap)
        {
            count = cap;
            change = (int)Math.Clamp((long)cap - old, int.MinValue, int.MaxValue);
        }
        else
        {
            count = (int)wanted;
            change = delta;
        }
        entry.Count = count;
        RecordMutation(itemId, itemId, count, change, reason, false);
        // Stored again so that subscribers see the change.
        _items[itemId] = entry;
        return count;
    }

    // Entries made ahead for resource kinds not in the bag yet, each taken by its kind's first grant.
    private readonly Dictionary<int, ItemDataObj> _readyEntries = new();

    /// <summary>
    /// An entry and room in the bag made ahead for each resource of the list the bag holds none of yet (what a map's
    /// monsters drop): the first grant of such a kind makes nothing. The bag itself is unchanged until then.
    /// </summary>
    public void KeepRoomFor(IReadOnlyList<int> itemIds)
    {
        if (_items is null) return;
        for (var i = 0; i < itemIds.Count; i++)
        {
            var id = itemIds[i];
            if (ResourceIds.Contains(id) && !_items.ContainsKey(id)) _readyEntries.TryAdd(id, new ItemDataObj(id, id, 0, 0));
        }
        _items.EnsureCapacity(_items.Count + _readyEntries.Count);
    }

    /// <summary>The count of the first entry of an item id (in the bag's order), 0 without one.</summary>
    public int CountOfItem(int itemId)
    {
        if (_items is null) return 0;
        foreach (var (_, entry) in _items)
            if (entry.ItemId == itemId) return entry.Count;
        return 0;
    }

    /// <summary>Queues one change for the next batch, or sends it at once.</summary>
    public void RecordMutation(int uid, int itemId, int count, int delta, ItemChangeReason reason, bool sendNow)
    {
        if (sendNow)
        {
            var one = new Mutation { Uid = uid, ItemId = itemId, Count = count, Delta = delta, Reason = reason };
            Send(CmdAdd, new JsonObject { ["items"] = new JsonArray(one.ToJson()) });
            return;
        }
        if (_pending.TryGetValue(uid, out var pending))
        {
            // The count is the latest; the item and the reason stay those of the first change.
            pending.Count = count;
            pending.Delta = (int)Math.Clamp((long)pending.Delta + delta, int.MinValue, int.MaxValue);
        }
        else
        {
            var change = _spareMutations.TryPop(out var spare) ? spare : new Mutation();
            change.Uid = uid;
            change.ItemId = itemId;
            change.Count = count;
            change.Delta = delta;
            change.Reason = reason;
            _pending.Add(uid, change);
        }
        ScheduleFlush();
    }

    // Changes whose batch has had its answer: made over for later ones, so the drops of every kill make none.
    private readonly Stack<Mutation> _spareMutations = new(MaxEntriesPerRequest);
    private readonly Action _flushPending;

    // A batch whose outcome is told: nothing reads its changes any more.
    private void SpareSent()
    {
        foreach (var m in _sending)
            if (_spareMutations.Count < MaxEntriesPerRequest) _spareMutations.Push(m);
        _sending.Clear();
    }

    /// <summary>Schedules a flush 3 seconds from now unless one is scheduled or out, or nothing is pending.</summary>
    public void ScheduleFlush()
    {
        if (_pending.Count == 0 || FlushScheduled) return;
        FlushScheduled = true;
        if (_delay is null) ItemServices.Delay(FlushDelaySeconds, _flushPending);
        else _delay(FlushDelaySeconds, _flushPending);
    }

    /// <summary>
    /// Sends up to 14 pending changes as one "bag/add". They stay in <see cref="Sending"/> until the answer: the
    /// server stores the good ones and names the ones it refuses (those are dropped, logged); a batch that got no
    /// answer goes back to the pending changes. Either way the answer lets the next batch be scheduled.
    /// </summary>
    public void FlushPending()
    {
        _sending.Clear();
        var count = Math.Min(_pending.Count, MaxEntriesPerRequest);
        for (var i = 0; i < count; i++) _sending.Add(_pending.GetAt(i).Value);
        foreach (var m in _sending) _pending.Remove(m.Uid);
        if (_sending.Count == 0)
        {
            FlushScheduled = false;
            return;
        }

        // The batch stays in _sending until its outcome, so a failure's log line writes the same body again.
        if (_hub is not null) _hub.Request(CmdAdd, _sending, s_writeBatch, _onFlushStored, _onFlushFailed, RetryPolicy.AutoRetry);
        else _send(CmdAdd, BatchBody(_sending), OnFlushStored, OnFlushFailed, RetryPolicy.AutoRetry);
    }

    private readonly SyncDataAction _onFlushStored;
    private readonly SyncDataAction _onFlushFailed;

    /// <summary>A "bag/add" body as a tree: {"items": [each change]}, what goes out.</summary>
    public static JsonObject BatchBody(IReadOnlyList<Mutation> batch)
    {
        var items = new JsonArray();
        foreach (var m in batch) items.Add(m.ToJson());
        return new JsonObject { ["items"] = items };
    }

    private static readonly NetDataManager.BodyWriter<List<Mutation>> s_writeBatch = static (writer, batch) =>
    {
        writer.WriteStartObject();
        writer.WriteStartArray("items");
        foreach (var m in batch) m.WriteTo(writer);
        writer.WriteEndArray();
        writer.WriteEndObject();
    };

    /// <summary>
    /// Sends every pending change at once, 14 to a request, without the 3-second wait (the app is pausing or
    /// quitting: the wait only merges changes, and none may be left behind).
    /// </summary>
    public void FlushNow()
    {
        while (_pending.Count > 0)
        {
            var items = new JsonArray();
            foreach (var m in _pending.Values.Take(MaxEntriesPerRequest).ToList())
            {
                items.Add(m.ToJson());
                _pending.Remove(m.Uid);
            }
            Send(CmdAdd, new JsonObject { ["items"] = items });
        }
    }

    private void OnFlushStored(string path, JsonObject? request, JsonObject? answer)
    {
        // Every entry not named under "refused" is stored; a refused one would be refused again, so it goes.
        if (answer?["refused"] is JsonArray refused)
        {
            // By index: the list's enumerator is an object (an empty list comes with every answer).
            for (var i = 0; i < refused.Count; i++)
            {
                if (refused[i] is not JsonObject r) continue;
                GameEntry.LogError(LogCategory.NetWork, "bag entry {0} was refused by the server: {1} {2}",
                    r["item_uid"]?.ToJsonString() ?? "?", r["code"]?.ToJsonString() ?? "?", r["message"]?.ToString() ?? "");
            }
        }
        SpareSent();
        FlushScheduled = false;
        ScheduleFlush();
    }

    private void OnFlushFailed(string path, JsonObject? request, JsonObject? answer)
    {
        // No answer (not sent, or lost): the batch waits for the next flush, merged under the changes made since.
        // A whole call the server refused (a code in its answer) would be refused again: it is dropped, logged by the hub.
        if (answer is null)
        {
            for (var i = _sending.Count - 1; i >= 0; i--) Requeue(_sending[i]);
            _sending.Clear();
        }
        else SpareSent();
        FlushScheduled = false;
        ScheduleFlush();
    }

    /// <summary>A sent change back at the front of the pending ones; a later change of the same entry keeps its count and adds its delta.</summary>
    private void Requeue(Mutation sent)
    {
        if (_pending.TryGetValue(sent.Uid, out var later))
        {
            _pending.Remove(sent.Uid);
            sent.Count = later.Count;
            sent.Delta = (int)Math.Clamp((long)sent.Delta + later.Delta, int.MinValue, int.MaxValue);
        }
        _pending.Insert(0, sent.Uid, sent);
    }

    /// <summary>One command at once, without callbacks, under automatic retry.</summary>
    public void Send(string command, JsonObject body) => _send(command, body, null, null, RetryPolicy.AutoRetry);

    // ---- equipment entries ----

    /// <summary>
    /// Adds the entry of an equipment record (the record of <paramref name="uid"/>, or a new one of the template
    /// when the uid is 0) and sends it at once. Answers its uid, 0 when nothing was added.
    /// </summary>
    public int AddEquipEntry(int templateId, int uid)
    {
        if (_items is null) return 0;
        var record = uid != 0 ? ItemServices.Equip.GetEquip(uid) : ItemServices.Equip.CreateFromTemplate(templateId);
        if (record is null || _items.ContainsKey(record.Uid)) return 0;
        _items.Add(record.Uid, new ItemDataObj(record.ItemId, record.Uid, 1, 0));
        RecordMutation(record.Uid, record.ItemId, 1, 1, ItemChangeReason.EquipGet, true);
        return record.Uid;
    }

    /// <summary>Removes an entry and tells the server; equipment records are deleted with it. False when the uid is not in the bag.</summary>
    public bool RemoveItem(int uid)
    {
        if (_items is null || !_items.TryGetValue(uid, out var entry)) return false;
        _items.Remove(uid);
        if (IsEquip(entry.ItemId)) ItemServices.Equip.DeleteEquip(uid, true);
        Send(CmdDel, new JsonObject { ["items"] = new JsonArray(new JsonObject { ["item_uid"] = uid }) });
        return true;
    }

    // ---- capacities ----

    /// <summary>How many times the capacities were loaded from the table (each login data).</summary>
    public int CapacityLoads { get; private set; }

    /// <summary>The capacity of a resource; 1 for an id without one.</summary>
    public int Capacity(int itemId) => _capacities is not null && _capacities.TryGetValue(itemId, out var cap) ? cap : 1;

    public bool HasCapacity(int itemId, int n) => n >= 0 && _capacities is not null && _capacities.TryGetValue(itemId, out var cap) && cap >= n;

    /// <summary>Raises an existing capacity and tells the top bar; an id without a capacity is ignored.</summary>
    public void AddCapacity(int itemId, int amount)
    {
        if (_capacities is null || !_capacities.TryGetValue(itemId, out var cap)) return;
        _capacities[itemId] = (int)Math.Clamp((long)cap + amount, 0, int.MaxValue);
        ItemServices.Events()?.Dispatch(ItemEventDefine.UpdateBar, itemId);
    }

    /// <summary>The capacity a slot item adds: count times its per-item amount, to the resource it names.</summary>
    public void AddCapacityFromItem(int itemId, int count)
    {
        var row = DataTableManager.Instance?.Sys_ItemId?.Get(itemId);
        if (row is null) return;
        AddCapacity(ItemTools.LinkIdOf(row), (int)Math.Clamp((long)count * row.Quality, int.MinValue, int.MaxValue));
    }

    // ---- kind tests ----

    public static bool IsResourceKind(int kind) => kind is (int)ItemDefine.ItemType.Resources or (int)ItemDefine.ItemType.RoleCardSelect
        or (int)ItemDefine.ItemType.RoleCard or (int)ItemDefine.ItemType.ExtendSlot;

    public static bool IsRoleCard(int itemId) => KindOf(itemId) == (int)ItemDefine.ItemType.RoleCard;
    public static bool IsEnchant(int itemId) => KindOf(itemId) == (int)ItemDefine.ItemType.Enchant;

    public static bool IsEquip(int itemId) => KindOf(itemId) is (int)ItemDefine.ItemType.Axe or (int)ItemDefine.ItemType.PickAxe
        or (int)ItemDefine.ItemType.Equip;

    public static bool IsExtendSlot(int itemId) => KindOf(itemId) == (int)ItemDefine.ItemType.ExtendSlot;
    public static bool IsDungeonItem(int itemId) => Array.IndexOf(s_dungeonItems, itemId) >= 0;

    private static int? KindOf(int itemId) => DataTableManager.Instance?.Sys_ItemId?.Get(itemId, log: false)?.Kind;

    // ---- red dot of the select boxes ----

    /// <summary>The bag becomes the checker of the select boxes' red dot; called once when the world starts.</summary>
    public void RegisterGiftRedDot()
    {
        ItemServices.RedDots.RegisterChecker(GiftRedDotKind, this);
        ItemServices.RedDots.CheckAndUpdate(GiftRedDotKind);
        _giftRedDot.Value = true;
        if (_listeningToGiftBoxes) return;
        _listeningToGiftBoxes = true;
        ItemServices.Events()?.AddListener(ItemEventDefine.UpdateGiftSelectBox, OnGiftBoxChanged);
    }

    public string? RefreshEventName(int kind) => ItemEventDefine.UpdateGiftSelectBox;

    public bool HasRedDot(int kind)
    {
        if (kind != GiftRedDotKind || GiftBoxesSeen) return false;
        long held = 0;
        foreach (var id in GiftBoxIds) held += CountOfItem(id);
        return held > 0;
    }

    public Observable<bool>? RedDotChanged(int kind) => kind == GiftRedDotKind ? _giftRedDot : null;

    /// <summary>A select box changed: when it was gained, the boxes count as unseen again.</summary>
    public void OnGiftBoxChanged(object? argument)
    {
        if (argument is not int id || id <= 0) return;
        GiftBoxesSeen = false;
        ItemServices.RedDots.CheckAndUpdate(GiftRedDotKind);
    }

    /// <summary>The bag screen showed the select boxes.</summary>
    public void MarkGiftBoxesSeen()
    {
        GiftBoxesSeen = true;
        // Told even when the flag is already set.
        _giftRedDot.OnNext(true);
    }
}
