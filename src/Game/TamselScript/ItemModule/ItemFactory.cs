using System.Numerics;
using TamselScript.AnalyticsModule;
using TamselScript.Data;

namespace TamselScript.ItemModule;

/// <summary>
/// The one door through which the game counts, grants and spends items, each grant and cost with a reason.
/// The framework root holds it as <c>GameEntry.Item</c> for the whole run. Grants shown by the drop animation
/// are added silently at once; their follow-up effects and got-item notices wait under the frame number of
/// the grant until the animation ends (<see cref="QueueDeferredNotice"/>, <see cref="FlushDeferredNotices"/>).
/// Main thread, except the deferred notices, which are guarded by a lock.
/// </summary>
public sealed class ItemFactory : IRewardGrants
{
    /// <summary>Slots the bag screen lays out.</summary>
    public const int BagSlotCountValue = 90;

    /// <summary>Kinds of deferred notices: the follow-up effects of an added item, and its got-item notice.</summary>
    public const int NoticeFollowUp = 1;
    public const int NoticeGotItem = 2;

    private readonly BagMgr _bag;
    private readonly List<ItemDataObj> _runItemList = new();
    // The map is also the lock of the notice lists.
    private readonly Dictionary<int, List<(int Kind, int ItemId, int Value)>> _deferred = new();

    /// <summary>A facade over a bag; the resource events go through <paramref name="events"/> (their map is shared).</summary>
    public ItemFactory(BagMgr bag, ItemEventHandle? events = null)
    {
        _bag = bag;
        Model = new ItemModel(bag, events ?? new ItemEventHandle());
    }

    public ItemModel Model { get; }

    public BagMgr Bag => _bag;

    public int BagSlotCount => BagSlotCountValue;

    // ---- counts ----

    /// <summary>The one way to read an item count.</summary>
    public int GetItemCount(int itemId) => Model.CountOf(itemId);

    public int PlayerLevel => Model.Level;
    public int NextPlayerLevel => Model.NextLevel;
    public WeaponStatueState WeaponStatueStage => Model.WeaponStatue;

    /// <summary>True when the item is a resource and the bag has an entry under its id.</summary>
    public bool HasResourceEntry(int itemId) =>
        Model.ItemKind(itemId) == (int)ItemDefine.ItemType.Resources && _bag.Items?.ContainsKey(itemId) == true;

    public bool RemoveByUid(int uid) => _bag.RemoveItem(uid);

    public List<int> ItemIdsOfKind(int kind) => Model.ItemIdsOfKind(kind);

    // ---- grants and costs ----

    public void ChangeItem(int itemId, int count, ItemChangeReason reason, bool add)
    {
        if (add) Model.Add(itemId, count, reason, silent: false);
        else Model.Remove(itemId, count, reason, silent: false);
    }

    /// <summary>The same without follow-up effects or events; answers the record an add created (0 for a removal).</summary>
    public int ChangeItemSilently(int itemId, int count, ItemChangeReason reason, bool add)
    {
        if (add) return Model.Add(itemId, count, reason, silent: true).CreatedId;
        Model.Remove(itemId, count, reason, silent: true);
        return 0;
    }

    public void AddItem(int itemId, int count, ItemChangeReason reason) => ChangeItem(itemId, count, reason, true);

    public void CostItem(int itemId, int count, ItemChangeReason reason) => ChangeItem(itemId, count, reason, false);

    public void CostItemPair((int ItemId, int Count) pair, ItemChangeReason reason) => CostItem(pair.ItemId, pair.Count, reason);

    public void CostItems(IEnumerable<(int ItemId, int Count)>? pairs, ItemChangeReason reason)
    {
        if (pairs is null) return;
        // A list by index: a delivery's costs come as one, and its enumerator as an interface would be a box.
        if (pairs is IReadOnlyList<(int ItemId, int Count)> list)
        {
            for (var i = 0; i < list.Count; i++) CostItemPair(list[i], reason);
            return;
        }
        foreach (var pair in pairs) CostItemPair(pair, reason);
    }

    /// <summary>Grants every entry with reason Drops; nothing for no map.</summary>
    public void AddItems(IReadOnlyDictionary<int, int>? items)
    {
        if (items is null || items.Count == 0) return;
        foreach (var (id, count) in new ItemCounts(items)) ChangeItem(id, count, ItemChangeReason.Drops, true);
    }

    /// <summary>Grants every entry silently (reason Drops); the record created per item, for items that made one, or none.</summary>
    public Dictionary<int, int>? AddItemsSilently(IReadOnlyDictionary<int, int>? items)
    {
        if (items is null) return null;
        Dictionary<int, int>? created = null;
        foreach (var (id, count) in new ItemCounts(items))
        {
            var record = ChangeItemSilently(id, count, ItemChangeReason.Drops, true);
            if (record < 1) continue;
            created ??= new Dictionary<int, int>();
            created[id] = record;
        }
        return created;
    }

    /// <summary>The follow-up effects of an item that was added (the record it created is not needed for them).</summary>
    public void OnItemAdded(int itemId, int created, int count) => Model.OnItemAdded(itemId, true, count);

    // ---- deferred notices ----

    /// <summary>Queues a notice under a key (the frame number of the grant).</summary>
    public void QueueDeferredNotice(int kind, int itemId, int value, int key)
    {
        lock (_deferred)
        {
            if (!_deferred.TryGetValue(key, out var list))
            {
                list = ItemServices.ObjectPool().Dequeue<List<(int Kind, int ItemId, int Value)>>();
                list.Clear();
                _deferred.Add(key, list);
            }
            list.Add((kind, itemId, value));
        }
    }

    /// <summary>Notices a grant queues before its lists grow: a kill's loot has fewer.</summary>
    public const int NoticesRoom = 16;

    /// <summary>
    /// Has the plain-object pool hold the notice lists of the shows that may run at once, each with room for a grant's
    /// notices, and the waiting keys their room: the first kills' grants queue on them.
    /// </summary>
    public void KeepNoticesReady(int shows)
    {
        ItemServices.ObjectPool().KeepReady(shows, static () => new List<(int Kind, int ItemId, int Value)>(NoticesRoom));
        lock (_deferred) _deferred.EnsureCapacity(shows);
    }

    /// <summary>Runs the notices of a key in order, once: follow-up effects as if added, then got-item notices.</summary>
    public void FlushDeferredNotices(int key)
    {
        List<(int Kind, int ItemId, int Value)>? list;
        lock (_deferred)
        {
            if (_deferred.Count == 0 || !_deferred.Remove(key, out list)) return;
        }
        try
        {
            foreach (var (kind, itemId, value) in list)
            {
                if (kind == NoticeFollowUp) Model.OnItemAdded(itemId, true, value);
                else if (kind == NoticeGotItem) Model.NotifyGot(itemId, value, true);
            }
        }
        finally
        {
            list.Clear();
            ItemServices.ObjectPool().Enqueue(list);
        }
    }

    /// <summary>Keys that still have notices waiting.</summary>
    public int DeferredKeyCount
    {
        get { lock (_deferred) return _deferred.Count; }
    }

    // ---- dungeon run ----

    public void CollectRunItems(IReadOnlyDictionary<int, int> items) => Model.CollectRunItems(items);

    public void CollectRunEquips(IEnumerable<IEquipRecord> equips) => Model.CollectRunEquips(equips);

    public IReadOnlyDictionary<int, int> RunCollectedItems => Model.RunItems;

    public void ClearRunCollected()
    {
        Model.RunItems.Clear();
        Model.RunEquips.Clear();
    }

    /// <summary>Grants what the run collected; the collection stays until it is cleared.</summary>
    public void GrantRunCollected()
    {
        AddItems(Model.RunItems);
        ItemServices.Equip.AddEquips(Model.RunEquips.ToList());
    }

    /// <summary>The run collection as display entries: items first, then one per piece of equipment (the same list every call).</summary>
    public List<ItemDataObj> RunCollectedItemList()
    {
        _runItemList.Clear();
        foreach (var (id, count) in Model.RunItems) _runItemList.Add(new ItemDataObj(id, id, count, 0));
        foreach (var equip in Model.RunEquips) _runItemList.Add(new ItemDataObj(equip.ItemId, equip.Uid, 1, 0));
        return _runItemList;
    }

    // ---- derived state ----

    /// <summary>Level and statue stage from the loaded counts; once, when the game starts after the login data is in.</summary>
    public void RefreshDerivedState()
    {
        foreach (var id in _bag.ResourceIds.ToList()) Model.ApplyLoadedResource(new ResourceItemObj(id, 0));
    }

    // ---- IRewardGrants (rewards granted by other subsystems) ----

    IReadOnlyDictionary<int, int> IRewardGrants.AddItemsSilently(IReadOnlyDictionary<int, int> items) =>
        AddItemsSilently(items) ?? new Dictionary<int, int>();

    void IRewardGrants.ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin) => ItemServices.Screens.ShowRewards(items, origin);
}
