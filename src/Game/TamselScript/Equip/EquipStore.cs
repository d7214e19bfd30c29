using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Main;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Equip;

/// <summary>
/// The smithing store: a queue of at most three orders, each paid when it starts, made in server time, then
/// turned into a random piece of equipment that the player collects (or remakes into another product for more
/// costs). The store's levels open with the player level; within a level the pieces made so far move the player
/// through its steps, each offering its own products. Orders and make counts are synced with the server; the store
/// is the local handler of the command head "equip_product". Main thread.
/// </summary>
public sealed class EquipStore : LocalStorageMgr.ILocalStorageHandler, IReddotSlot
{
    public const string LocalKey = "equip_store";
    public const string MakeCountKey = "equip_make_count";
    public const string Head = "equip_product";
    public const string CreateCommand = "equip_product/create";
    public const string UpdateCommand = "equip_product/update";
    public const string DeleteCommand = "equip_product/delete";
    public const int RedDotKind = 104;
    public const int FirstOpenGuide = 1011;
    public const int FinishSound = 201;

    private static EquipStore? s_instance;

    public static EquipStore Instance => s_instance ??= new EquipStore();

    internal static void ResetInstance() => s_instance = null;

    private readonly List<EquipProduct> _orders = new();
    private readonly Subject<Unit> _ordersChanged = new();
    private readonly CompositeDisposable _subscriptions = new();
    private readonly List<(string Key, OnActionHandler Handler)> _listeners = new();

    public EquipStore()
    {
        RoleEquipService.Instance.Loaded.Where(static loaded => loaded).Subscribe(_ =>
        {
            LoadFrom(EquipNet.Hub.LoginData.CurrentValue);
            SelectLevel(RefreshUnlockedLevel());
            RefreshRedDot();
        }).AddTo(_subscriptions);
        Listen(CommonEventDefine.LvUp, _ => RefreshUnlockedLevel());
        Listen(CommonEventDefine.GotItem, _ => RefreshRedDot());
    }

    /// <summary>The queue, in start order.</summary>
    public IReadOnlyList<EquipProduct> Orders => _orders;

    /// <summary>Raised whenever an order is added, removed or made.</summary>
    public Observable<Unit> OrdersChanged => _ordersChanged;

    public ReactiveProperty<bool> LevelChanging { get; } = new(false);
    public ReactiveProperty<int> Step { get; } = new(0);
    public ReactiveProperty<bool> AnyFinished { get; } = new(false);
    public ReactiveProperty<bool> RedDot { get; } = new(false);
    public ReactiveProperty<int> SelectedLevel { get; } = new(0);
    public ReactiveProperty<int> UnlockedLevel { get; } = new(0);
    public ReactiveDictionary<int, int> MakeCounts { get; } = new();
    public List<EquipProduct> Preview { get; } = new();
    public UidGenerator Pids { get; } = new(3);
    public int QueueCapacity { get; } = 3;

    /// <summary>The server time in ticks that orders are made in.</summary>
    public Func<long> ServerTicks { get; set; } = static () => DateTimeMgr.Instance.ServerTicks();

    private static IEquipWorld World => EquipWorld.Current;

    private static Equip_StoreProductEntity? ProductRow(int id, bool log = true) => DataTableManager.Instance?.Equip_StoreProduct?.Get(id, log);

    private static List<EquipStorePage> Pages => DataTableManager.Instance?.Equip_Store?.Pages ?? [];

    public EquipProduct? Find(int pid) => _orders.Find(o => o.Pid == pid);

    /// <summary>Whether an order holds the record (a made order's equipment is not in the bag yet).</summary>
    public bool HoldsRecord(int uid) => _orders.Exists(o => o.Record?.Uid == uid);

    // ---- loading ----

    /// <summary>The make counts and the orders of a login-shaped object; orders already queued stay.</summary>
    public void LoadFrom(JsonObject? data)
    {
        if (data is null) return;
        if (data.ContainsKey(MakeCountKey))
        {
            MakeCounts.Clear();
            var text = EquipJson.Text(data[MakeCountKey]);
            if (text.Length > 0)
            {
                try
                {
                    if (JsonNode.Parse(text) is JsonObject counts)
                        foreach (var (key, value) in counts)
                            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var page)) MakeCounts[page] = EquipJson.Int(value);
                }
                catch (JsonException e)
                {
                    EngineLog.Info("Deserialization failed: " + e.Message);
                }
            }
        }
        if (data[LocalKey] is JsonArray orders)
        {
            foreach (var element in orders)
            {
                if (element is not JsonObject obj) continue;
                var order = EquipProduct.FromJson(obj);
                if (Find(order.Pid) is not null) continue;
                _orders.Add(order);
                Pids.MarkUsed(order.Pid);
            }
            _ordersChanged.OnNext(Unit.Default);
        }
    }

    // ---- levels and steps ----

    /// <summary>The highest store level the player level opens; unchanged when none does.</summary>
    public int RefreshUnlockedLevel()
    {
        var level = EquipItems.Source.PlayerLevel;
        var pages = Pages;
        for (var i = pages.Count - 1; i >= 0; i--)
        {
            if (pages[i].Level > level) continue;
            UnlockedLevel.Value = i;
            break;
        }
        return UnlockedLevel.Value;
    }

    public void SelectLevel(int level)
    {
        LevelChanging.Value = true;
        if (UnlockedLevel.Value >= level)
        {
            SelectedLevel.Value = level;
            RefreshStep();
        }
        LevelChanging.Value = false;
    }

    public void ChangeLevelBy(int delta)
    {
        var target = Math.Max(0, SelectedLevel.Value + delta);
        Preview.Clear();
        SelectLevel(target);
    }

    /// <summary>Step i is reached once the pieces made at the level reach the pieces-to-pass of steps 0 to i.</summary>
    public void RefreshStep()
    {
        var pages = Pages;
        if (SelectedLevel.Value < 0 || SelectedLevel.Value >= pages.Count) return;
        var page = pages[SelectedLevel.Value];
        if (page.Tiers.Count == 0) return;
        var made = MakeCounts.TryGetValue(SelectedLevel.Value, out var c) ? c : 0;
        var step = 0;
        for (var i = 0; i < page.Tiers.Count; i++)
        {
            if (made < page.Tiers[i].MakeCount) break;
            made -= page.Tiers[i].MakeCount;
            step = i;
        }
        step = Math.Min(step, page.Tiers.Count - 1);
        var old = Step.Value;
        Step.Value = step;
        if (step == old && Preview.Count > 0) return;
        Preview.Clear();
        foreach (var id in page.Tiers[step].ProductIdList ?? [])
            Preview.Add(new EquipProduct { ConfigId = id, Level = page.Level });
    }

    // ---- orders ----

    public OperationResult StartProduct(int productId, int star, int level)
    {
        if (_orders.Count >= QueueCapacity) return OperationResult.UplineLimit;
        var row = ProductRow(productId);
        if (row is null) return OperationResult.DataInvalid;
        if (!EquipItems.HasAll(row.MakeCostList)) return OperationResult.LackRes;
        EquipItems.Source.CostItems(row.MakeCostList, ItemChangeReason.EquipMake);

        var order = new EquipProduct { Pid = Pids.Allocate(), ConfigId = productId, CreateTime = ServerTicks(), Star = star, Level = level };
        _orders.Add(order);
        _ordersChanged.OnNext(Unit.Default);
        EquipNet.Send(CreateCommand, order.ToJsonObject());

        // The count goes to the selected level, whatever level the product belongs to.
        MakeCounts[SelectedLevel.Value] = (MakeCounts.TryGetValue(SelectedLevel.Value, out var n) ? n : 0) + 1;
        EquipNet.SaveString(MakeCountKey, () => MakeCountText());
        RefreshStep();
        MainThread.NextFrame(() =>
        {
            CheckFinishedProducts();
            RefreshRedDot();
        });

        if (World.Analytics is { } analytics)
        {
            analytics.SetParam(AnalyticsProperty.EQUIP_CREATE_REF_IDS, row.CreateId);
            analytics.SetParam(AnalyticsProperty.UI_ID, productId);
            analytics.SendEvent(AnalyticsEvent.SMITH_CREATE);
        }
        return OperationResult.Success;
    }

    /// <summary>The make counts as the game writes them: indented JSON, one member per page index.</summary>
    private string MakeCountText() => JsonHelper.ToJson(MakeCounts.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value));

    /// <summary>Makes every order whose time has passed (exactly at its start plus its duration, in server ticks).</summary>
    public void CheckFinishedProducts()
    {
        AnyFinished.Value = false;
        foreach (var order in _orders)
        {
            if (order.IsDone)
            {
                AnyFinished.Value = true;
                continue;
            }
            var row = ProductRow(order.ConfigId);
            if (row is null || ServerTicks() < order.CreateTime + row.MakeSeconds * TimeSpan.TicksPerSecond) continue;
            if (!Produce(order, row)) continue;
            AnyFinished.Value = true;
            RefreshRedDot();
            GameEntry.Audio?.PlayUIAudio((UIAudioId)FinishSound);
        }
    }

    /// <summary>Finishes a running order at once, for the given costs or free; Unkown when no running order has the pid.</summary>
    public OperationResult FinishNow(int pid, IReadOnlyList<(int ItemId, int Count)>? costs)
    {
        var order = Find(pid);
        if (order is null || order.IsDone) return OperationResult.Unkown;
        var row = ProductRow(order.ConfigId);
        if (row is null) return OperationResult.DataInvalid;
        if (costs is not null)
        {
            if (!EquipItems.HasAll(costs)) return OperationResult.LackRes;
            EquipItems.Source.CostItems(costs, ItemChangeReason.DEFAULT);
        }
        Produce(order, row);
        return OperationResult.Success;
    }

    private bool Produce(EquipProduct order, Equip_StoreProductEntity row)
    {
        var record = RoleEquipService.Instance.CreateRandomEquip(row.CreateId, 0, order.Star, true);
        if (record is null)
        {
            EngineLog.Error($"smithing order {order.Pid}: product {order.ConfigId} made no equipment (Equip_Create {row.CreateId})");
            return false;
        }
        order.Record = record;
        EquipNet.Send(UpdateCommand, new JsonObject { ["pid"] = order.Pid, ["eid"] = record.Uid });
        _ordersChanged.OnNext(Unit.Default);
        return true;
    }

    /// <summary>Puts a made order's equipment into the bag and ends the order; false when there is no such order or it is not made yet.</summary>
    public bool CollectProduct(int pid)
    {
        var order = Find(pid);
        if (order?.Record is not { } record) return false;
        RoleEquipService.Instance.AddEquips([record]);
        _orders.Remove(order);
        Pids.Release(pid);
        _ordersChanged.OnNext(Unit.Default);
        EquipNet.Send(DeleteCommand, new JsonObject { ["pid"] = pid });
        MainThread.NextFrame(() =>
        {
            CheckFinishedProducts();
            RefreshRedDot();
        });
        World.ShowEquipTips(record.ItemId);
        World.Analytics?.SetParam(AnalyticsProperty.EQUIP_INFO, record.ToJson().ToJsonString());
        return true;
    }

    /// <summary>A made order whose product has remake costs.</summary>
    public bool CanRemake(int pid) =>
        Find(pid) is { IsDone: true } order && ProductRow(order.ConfigId, log: false)?.RemakeCostList is { Count: > 0 };

    /// <summary>
    /// Remakes a made order into its product's remake product: its equipment goes, the remake costs are paid, a
    /// new piece is made with the order's star, and the server is told the order's new product and piece.
    /// Unkown for an order that is missing or not made yet (remaking cannot skip the making time).
    /// </summary>
    public OperationResult RemakeProduct(int pid, out RoleEquipData? record)
    {
        record = null;
        var order = Find(pid);
        if (order is null || !order.IsDone) return OperationResult.Unkown;
        var row = ProductRow(order.ConfigId);
        var target = row is null || row.RemakeProductId == 0 ? null : ProductRow(row.RemakeProductId);
        if (row is null || target is null) return OperationResult.DataInvalid;
        var analytics = World.Analytics;
        if (row.RemakeCostList is { } costs)
        {
            foreach (var (itemId, count) in costs)
            {
                analytics?.SetParam(AnalyticsProperty.SMITH_RECREATE_COST, string.Format(CultureInfo.InvariantCulture, "({0},{1})", itemId, count));
                if (!EquipItems.HasEnough(itemId, count)) return OperationResult.LackRes;
            }
        }

        string? before = null;
        if (order.Record is { } old)
        {
            before = old.ToJson().ToJsonString();
            RoleEquipService.Instance.DeleteEquip(old.Uid, true);
            order.Record = null;
        }
        EquipItems.Source.CostItems(row.RemakeCostList, ItemChangeReason.EquipMake);
        order.ConfigId = row.RemakeProductId;
        order.Record = RoleEquipService.Instance.CreateRandomEquip(target.CreateId, 0, order.Star, true);
        // The changed order is saved, so that after a restart it still names its product and its piece.
        var update = new JsonObject { ["pid"] = order.Pid, ["config_id"] = order.ConfigId };
        if (order.Record is not null) update["eid"] = order.Record.Uid;
        EquipNet.Send(UpdateCommand, update);
        _ordersChanged.OnNext(Unit.Default);

        if (analytics is not null)
        {
            analytics.SetParam(AnalyticsProperty.UI_ID, order.ConfigId);
            analytics.SetParam(AnalyticsProperty.EQUIP_CREATE_REF_IDS, target.CreateId);
            if (before is not null) analytics.SetParam(AnalyticsProperty.EQUIP_INFO_BEFORE, before);
            if (order.Record is not null) analytics.SetParam(AnalyticsProperty.EQUIP_INFO_AFTER, order.Record.ToJson().ToJsonString());
            analytics.SetParam(AnalyticsProperty.SMITH_RECREATE_TIMES, 1);
            analytics.SendEvent(AnalyticsEvent.SMITH_RECREATE);
        }
        record = order.Record;
        return record is null ? OperationResult.DataInvalid : OperationResult.Success;
    }

    public bool CanAffordMake(int productId) => ProductRow(productId) is { } row && EquipItems.HasAll(row.MakeCostList);

    /// <summary>Before the guide makes the player start (or remake) a piece: every cost item held short is granted in full.</summary>
    public void EnsureGuideMaterials(int productId, bool remake)
    {
        var row = ProductRow(productId);
        if (row is null) return;
        var costs = remake ? (row.RemakeProductId != 0 ? row.RemakeCostList : null) : row.MakeCostList;
        if (costs is null) return;
        foreach (var (itemId, count) in costs)
            if (EquipItems.Source.GetItemCount(itemId) < count) EquipItems.Source.AddItem(itemId, count, ItemChangeReason.Guide);
    }

    // ---- red dot ----

    /// <summary>On once the first-open guide is done and an order is made or a product of the current step is affordable.</summary>
    public void RefreshRedDot()
    {
        // Before the first smithing guide the dot stays off, even if it was lit earlier.
        if (!World.IsGuideFinished(FirstOpenGuide))
        {
            RedDot.Value = false;
            return;
        }
        if (AnyFinished.Value)
        {
            RedDot.Value = true;
            return;
        }
        var pages = Pages;
        var level = SelectedLevel.Value;
        if (level >= 0 && level < pages.Count && Step.Value < pages[level].Tiers.Count)
        {
            foreach (var id in pages[level].Tiers[Step.Value].ProductIdList ?? [])
            {
                if (!CanAffordMake(id)) continue;
                RedDot.Value = true;
                return;
            }
        }
        RedDot.Value = false;
    }

    string? IReddotSlot.RefreshEventName(int kind) => null;
    bool IReddotSlot.HasRedDot(int kind) => RedDot.Value;
    Observable<bool>? IReddotSlot.RedDotChanged(int kind) => RedDot;

    // ---- local copy ----

    public void SaveLocal()
    {
        var array = new JsonArray();
        foreach (var order in _orders) array.Add(order.ToJson());
        Prefs.SetString(LocalKey, array.ToJsonString());
    }

    public void FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(LocalKey);
        if (string.IsNullOrEmpty(text)) return;
        if (EquipJson.ArrayOf(text) is { } array) data[LocalKey] = array.DeepClone();
    }

    public void ApplyServerData(JsonObject data)
    {
        LoadFrom(data);
        SaveLocal();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) => SaveLocal();

    private void Listen(string key, OnActionHandler handler)
    {
        if (GameEntry.Event?.CommonEvent is not { } bus) return;
        bus.AddListener(key, handler);
        _listeners.Add((key, handler));
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        foreach (var (key, handler) in _listeners) GameEntry.Event?.CommonEvent.RemoveListener(key, handler);
        _listeners.Clear();
    }
}
