using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>
/// What the smithing store shows, read from <see cref="EquipStore"/>: the selected page and its star progress,
/// the products of its current star, the making queue, the templates the star introduces, the next-page red dot
/// and the expedite cost. The rules stay in the store service; this only reads it and asks it to act.
/// </summary>
public sealed class FormEquipStoreVM : IDisposable
{
    /// <summary>One unit of the expedite item per started 30 seconds of making time left.</summary>
    public const double SecondsPerExpediteUnit = 30.0;

    private readonly CompositeDisposable _subscriptions = new();
    private bool _newLevelPending;

    public FormEquipStoreVM()
    {
        var store = Store;
        _subscriptions.Add(store.LevelChanging.Subscribe(busy => { if (!busy) Refresh(); }));
        _subscriptions.Add(store.OrdersChanged.Subscribe(_ => Refresh()));
        _subscriptions.Add(store.Step.Subscribe(_ => Refresh()));
        _subscriptions.Add(store.UnlockedLevel.Subscribe(OnUnlocked));
        _subscriptions.Add(store.SelectedLevel.Subscribe(OnSelected));
        _subscriptions.Add(store.MakeCounts.ObserveReplace().Subscribe(_ => Refresh()));
        _subscriptions.Add(store.MakeCounts.ObserveAdd().Subscribe(_ => Refresh()));
    }

    private static EquipStore Store => EquipStore.Instance;

    public List<EquipStoreSlotData> Products { get; } = new();
    public List<EquipStoreSlotData> MakingProducts { get; } = new();
    public List<StarProgress> StarRecords { get; } = new();
    public List<ItemDataObj> TemplateItems { get; } = new();
    public int PageLevel { get; private set; }
    public ReactiveProperty<bool> Refreshing { get; } = new(false);
    public ReactiveProperty<bool> NextLevelRedDot { get; } = new(false);
    public ReactiveProperty<int> SelectedLevel => Store.SelectedLevel;
    public ReactiveProperty<int> CurrentStar { get; } = new(0);
    public ReactiveProperty<float> StarProgressValue { get; } = new(0f);

    private static List<EquipStorePage> Pages => DataTableManager.Instance?.Equip_Store?.Pages ?? [];

    public void Refresh()
    {
        Refreshing.Value = true;
        Store.CheckFinishedProducts();
        RebuildLists();
        Refreshing.Value = false;
    }

    public void RebuildLists()
    {
        var store = Store;
        var pages = Pages;
        var page = store.SelectedLevel.Value >= 0 && store.SelectedLevel.Value < pages.Count ? pages[store.SelectedLevel.Value] : null;
        PageLevel = page?.Level ?? 0;
        CurrentStar.Value = store.Step.Value;
        var made = store.MakeCounts.TryGetValue(store.SelectedLevel.Value, out var n) ? n : 0;
        StarProgressValue.Value = page is null ? 0f : RebuildStarProgress(page.Tiers.Select(t => t.MakeCount).ToList(), made, StarRecords);

        Products.Clear();
        for (var i = 0; i < store.Preview.Count; i++)
            Products.Add(new EquipStoreSlotData(0, store.Preview[i].ConfigId, i, store.Step.Value, 0, store.Preview[i].Level));
        MakingProducts.Clear();
        for (var i = 0; i < store.Orders.Count; i++)
        {
            var o = store.Orders[i];
            MakingProducts.Add(new EquipStoreSlotData(o.Pid, o.ConfigId, i, o.Star, o.CreateTime, o.Level));
        }

        TemplateItems.Clear();
        var tier = page?.Tiers.ElementAtOrDefault(CurrentStar.Value)?.Tier ?? CurrentStar.Value;
        var row = DataTableManager.Instance?.Equip_Store?.FindByKeys(PageLevel, tier);
        var ids = row?.PreviewTemplateIdList ?? [];
        for (var i = 0; i < ids.Count; i++)
        {
            if (DataTableManager.Instance?.Equip_Template?.Get(ids[i]) is not { } template) continue;
            TemplateItems.Add(new ItemDataObj(template.ItemId, 0, 1, i) { EquipData = new EquipItemData(PageLevel, 4, 3, ids[i]) });
        }
    }

    /// <summary>
    /// Fills one record per star (makes counted toward it, its threshold) and answers the slider's value: the whole
    /// stars completed (those with a threshold) plus the fraction of the star in progress, at most the last star.
    /// </summary>
    public static float RebuildStarProgress(IReadOnlyList<int> thresholds, int makes, List<StarProgress> records)
    {
        records.Clear();
        var remaining = makes;
        var completed = 0f;
        var currentTarget = 0;
        var i = 0;
        for (; i < thresholds.Count; i++)
        {
            var threshold = thresholds[i];
            if (remaining <= threshold)
            {
                records.Add(new StarProgress(remaining, threshold));
                currentTarget = threshold;
                i++;
                break;
            }
            remaining -= threshold;
            records.Add(new StarProgress(threshold, threshold));
            if (threshold != 0) completed += 1;
        }
        for (; i < thresholds.Count; i++) records.Add(new StarProgress(0, thresholds[i]));
        var d = Math.Max(currentTarget, remaining);
        if (d != 0) completed += remaining / (float)d;
        return Math.Min(completed, thresholds.Count - 1);
    }

    public bool CanMoveLevel(int delta)
    {
        var target = Store.SelectedLevel.Value + delta;
        return delta < 0 ? target >= 0 : target <= Store.UnlockedLevel.Value;
    }

    public void MoveLevel(int delta)
    {
        Refreshing.Value = true;
        Store.ChangeLevelBy(delta);
        Refresh();
    }

    public static int PageLevelAt(int pageIndex) => pageIndex >= 0 && pageIndex < Pages.Count ? Pages[pageIndex].Level : -1;

    private void OnUnlocked(int level)
    {
        if (!CanMoveLevel(1)) return;
        _newLevelPending = true;
        if (level == Store.SelectedLevel.Value + 1) NextLevelRedDot.Value = true;
    }

    private void OnSelected(int selected)
    {
        if (!_newLevelPending || selected != Store.UnlockedLevel.Value) return;
        _newLevelPending = false;
        NextLevelRedDot.Value = false;
    }

    public void OpenEquipPreview(int index)
    {
        if (index < 0 || index >= Products.Count) return;
        GameEntry.UI?.OpenFormOfType<FormEquipStorePreview>()?.SetProduct(Products[index]);
    }

    /// <summary>
    /// A finished order opens its popup (collect, or remake); without the form system it goes straight into the
    /// bag. An order still in making does nothing.
    /// </summary>
    public bool OpenFinishedOrder(int index)
    {
        if (index < 0 || index >= MakingProducts.Count) return false;
        if (Store.Find(MakingProducts[index].OrderId) is not { IsDone: true } order) return false;
        if (GameEntry.UI?.OpenFormOfType<FormEquipRemake>() is { } popup)
        {
            popup.SetOrder(order);
            return true;
        }
        return Store.CollectProduct(order.Pid);
    }

    /// <summary>The expedite cost of an order: a unit per started 30 s left, never below 0 (an order past its time costs nothing).</summary>
    public static int ExpediteCost(long finishTicks, long nowTicks)
    {
        var remaining = (finishTicks - nowTicks) / (double)TimeSpan.TicksPerSecond;
        return Math.Max(0, (int)MathF.Ceiling((float)(remaining / SecondsPerExpediteUnit)));
    }

    public int ExpediteCost(int index)
    {
        if (index < 0 || index >= MakingProducts.Count) return 0;
        if (Store.Find(MakingProducts[index].OrderId) is not { IsDone: false } order) return 0;
        var seconds = DataTableManager.Instance?.Equip_StoreProduct?.Get(order.ConfigId, log: false)?.MakeSeconds ?? 0;
        return ExpediteCost(order.CreateTime + seconds * TimeSpan.TicksPerSecond, Store.ServerTicks());
    }

    /// <summary>
    /// Finishes an order now for count of the item. A finished order answers Success and pays nothing; so does one
    /// whose time has passed (cost 0): the store's check completes it.
    /// </summary>
    public OperationResult Expedite(int index, int itemId, int count)
    {
        if (index < 0 || index >= MakingProducts.Count) return OperationResult.Unkown;
        var order = Store.Find(MakingProducts[index].OrderId);
        if (order is null) return OperationResult.Unkown;
        if (order.IsDone) return OperationResult.Success;
        if (count <= 0)
        {
            Store.CheckFinishedProducts();
            return OperationResult.Success;
        }
        return Store.FinishNow(order.Pid, [(itemId, count)]);
    }

    public void Dispose() => _subscriptions.Dispose();
}
