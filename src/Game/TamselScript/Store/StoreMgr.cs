using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.ServerModule;
using PrefKey = TamselFramework.LocalPrefsDataMgr.PrefKey;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Store;

/// <summary>
/// The store service: how often each good was bought in its period, its buy limit, its price and how it is paid
/// (real money through the purchase service, items after a confirmation, a rewarded ad, or nothing), the VIP daily
/// rewards, the four-hour black market and the store's red dots. Every purchase not paid with money is one
/// "iap/confirm"; the goods come from the server's answer only. Counts of a daily or weekly good read 0 once its
/// last purchase lies before the current server day or week. Main thread.
/// </summary>
public sealed class StoreMgr : NetDataManager.INetDataRecovery, IPurchaseListener, IReddotSlot
{
    public const string ConfirmCommand = "iap/confirm";
    public const string RefreshHourlyCommand = "iap/refresh_hourly";
    public const string VipFetchCommand = "viprewards/fetch";
    public const string VipReceiveCommand = "viprewards/recv";
    public const string PaidListMember = "paid_iap_list";
    public const string NoReceipt = "-------";

    public const int CoinAdGood = 1011;
    public const int VipNoAd = 1101, VipDog = 1102, VipTools = 1103;
    public const int DailyPackRedDot = 1201, WeeklyPackRedDot = 1211;
    public const int BlackMarketGroup = 100;
    public const int BlackMarketPickCount = 6;
    public const int ExchangeHeroPickCount = 12;
    public const string HeroExchangeStore = "hero_exchange";
    public const int RefreshCostItem = 2, RefreshCostCount = 20;
    public const int VipClaimedCode = 4012;

    // Red-dot kinds of the store.
    public const int CheckStore = 109, CheckStorePack = 110, CheckStorePackDaily = 111, CheckStorePackWeekly = 112;
    public const int CheckStoreResource = 113, CheckStoreResourcesCoinAd = 114, CheckStoreVipDaily = 129, CheckStoreEnchantBox = 130;
    public static readonly int[] RedDotKinds =
        [CheckStorePackDaily, CheckStorePackWeekly, CheckStore, CheckStorePack, CheckStoreResource, CheckStoreResourcesCoinAd, CheckStoreVipDaily, CheckStoreEnchantBox];

    // Tips.
    public const int TipNotEnough = 104, TipLimit = 30105, TipBought = 30113, TipFailed = 30114;

    private readonly NetDataManager _hub;
    private readonly IStoreHost _host;
    private readonly Func<Mall_ShopResourcesDBModel?> _table;
    private readonly Dictionary<int, int> _bought = new();
    private readonly Dictionary<int, long> _lastTimes = new();
    private readonly Dictionary<int, long> _vipTimes = new();
    private readonly List<int> _blackMarketIds = new();
    private readonly HashSet<int> _blackMarketPicks = new();
    private readonly ReactiveProperty<int> _purchaseSucceeded = new(0);
    private readonly ReactiveProperty<bool> _isPurchasing = new(false);
    private readonly ReactiveProperty<bool> _purchaseFailed = new(false);
    private readonly ReactiveProperty<bool> _blackMarketRefreshed = new(false);
    private readonly ReactiveProperty<bool> _redDotChanged = new(false);
    private int _blackMarketSlot = -1;
    private readonly HashSet<int> _exchangeHeroPicks = new();
    private readonly ReactiveProperty<bool> _exchangeHeroRefreshed = new(false);
    private int _exchangeHeroSlot = -1, _exchangeHeroPool = -1;
    private readonly IPurchaseService _purchases;

    /// <param name="hasFreeEnchantDraw">Whether the enchantment draw has a free draw ready (the draw service answers it).</param>
    public StoreMgr(NetDataManager hub, IStoreHost host, Func<Mall_ShopResourcesDBModel?> table, IPurchaseService purchases, Func<bool> hasFreeEnchantDraw)
    {
        _hub = hub;
        _host = host;
        _table = table;
        _purchases = purchases;
        HasFreeEnchantDraw = hasFreeEnchantDraw;
    }

    /// <summary>The game's store, once the framework root made it.</summary>
    public static StoreMgr? Current { get; set; }

    /// <summary>A completed purchase: its config id, then 0.</summary>
    public ReadOnlyReactiveProperty<int> PurchaseSucceeded => _purchaseSucceeded;
    public ReadOnlyReactiveProperty<bool> IsPurchasing => _isPurchasing;
    public ReadOnlyReactiveProperty<bool> PurchaseFailed => _purchaseFailed;
    /// <summary>True after a re-roll of the black market went through, false after one failed.</summary>
    public ReadOnlyReactiveProperty<bool> BlackMarketRefreshed => _blackMarketRefreshed;

    public IReadOnlyCollection<int> BlackMarketPicks => _blackMarketPicks;
    /// <summary>The positions, among the hero exchange goods, picked for the current four-hour slot.</summary>
    public IReadOnlyCollection<int> ExchangeHeroPicks => _exchangeHeroPicks;
    public ReadOnlyReactiveProperty<bool> ExchangeHeroRefreshed => _exchangeHeroRefreshed;
    public IReadOnlyList<int> BlackMarketIds => _blackMarketIds;
    public IPurchaseService PurchaseService => _purchases;

    private Func<bool> HasFreeEnchantDraw { get; }

    private SyncTime Clock => _hub.SyncTime;

    public Mall_ShopResourcesEntity? Row(int id) => _table()?.Get(id, log: false);

    // ---- start ----

    /// <summary>Reads "paid_iap_list": the object form {config id: counts} or the older list form.</summary>
    public void Recover(ref JsonObject data)
    {
        if (!data.TryGetPropertyValue(PaidListMember, out var node) || node is null) return;
        _bought.Clear();
        if (node is JsonArray list)
        {
            foreach (var element in list)
            {
                if (element is not JsonObject o) continue;
                var id = (int)Long(o["product_id"]);
                if (o["lasted_purchase_time"] is { } time) _lastTimes[id] = Long(time);
                _bought[id] = (int)Long(o["paid_count"]);
            }
            return;
        }
        if (node is not JsonObject byId)
        {
            GameEntry.LogError(LogCategory.Store, "login data \"{0}\" is neither a list nor an object", PaidListMember);
            return;
        }
        foreach (var (key, value) in byId)
        {
            if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || value is not JsonObject o) continue;
            if (o["last_purchase_time"] is { } time) _lastTimes[id] = Long(time);
            var period = Row(id)?.LimitType ?? 0;
            _bought[id] = period switch
            {
                1 => (int)Long(o["daily_purchase"]),
                2 => (int)Long(o["weekly_purchase"]),
                0 or 3 => (int)Long(o["paid_count"]),
                _ => 0,
            };
        }
    }

    /// <summary>Starts the purchase service, the result tips and the red dots, and rolls the black market.</summary>
    public void Init(IRedDotChecks? redDots)
    {
        _purchases.Initialise(this);
        foreach (var kind in RedDotKinds) redDots?.RegisterChecker(kind, this);
        _blackMarketIds.Clear();
        if (_table() is { } table)
            foreach (var row in table.GetList())
                if (row.Id is >= 900 and <= 999) _blackMarketIds.Add(row.Id);
        if (_blackMarketIds.Count < BlackMarketPickCount)
            GameEntry.LogError(LogCategory.Store, "the black market has {0} goods, fewer than the {1} it shows", _blackMarketIds.Count, BlackMarketPickCount);
        _blackMarketSlot = -1;
        RollBlackMarketPicks();
    }

    /// <summary>Asks the server when each VIP reward was last received.</summary>
    public void FetchVipRewards() =>
        _hub.Request(VipFetchCommand, new JsonObject(), (_, _, answer) => ReadVipTimes(answer), null, RetryPolicy.AutoRetry);

    private void ReadVipTimes(JsonObject? answer)
    {
        if (answer?["vip_rewards"] is not JsonArray list) return;
        foreach (var element in list)
            if (element is JsonObject o && o["privilege"] is { } p) _vipTimes[(int)Long(p)] = Long(o["recv_time"]);
    }

    // ---- counts and limits ----

    /// <summary>Purchases of the current period of the good (its server day, its week, or for ever).</summary>
    public int GetBoughtCount(int id)
    {
        if (!_bought.TryGetValue(id, out var count)) return 0;
        var last = GetLastPurchaseTime(id);
        if (last <= 0) return count;
        var period = Row(id)?.LimitType ?? 0;
        var then = Clock.FromUnixSeconds(last);
        var now = Clock.Now();
        if (id is >= 900 and <= 999) return then.Date == now.Date && then.Hour / 4 == now.Hour / 4 ? count : 0;
        return period switch
        {
            1 when then.Date != now.Date => 0,
            2 when !SyncTime.IsSameWeek(then, now) => 0,
            _ => count,
        };
    }

    public long GetLastPurchaseTime(int id) => _lastTimes.GetValueOrDefault(id);

    public StoreBuyResult CheckBuyLimit(int id)
    {
        var row = Row(id);
        if (row is null) return StoreBuyResult.None;
        if (row.BuyLimit < 1 || GetBoughtCount(id) < row.BuyLimit) return StoreBuyResult.Success;
        return row.LimitType switch
        {
            1 => StoreBuyResult.DailyLimit,
            2 => StoreBuyResult.WeeklyLimit,
            _ => StoreBuyResult.ForeverLimit,
        };
    }

    public bool IsSoldOut(int id) => CheckBuyLimit(id) != StoreBuyResult.Success;

    public bool HasItems(int itemId, int num) => _host.ItemCount(itemId) >= num;

    // ---- buying ----

    /// <summary>The entry point of every buy button.</summary>
    public void TryPurchase(int id)
    {
        var result = CheckBuyLimit(id);
        if (result == StoreBuyResult.Success)
        {
            Purchase(Row(id)!);
            return;
        }
        // A refusal leaves a purchase in flight alone: its own answer ends it.
        if (result is StoreBuyResult.DailyLimit or StoreBuyResult.WeeklyLimit) _host.ShowTip(TipLimit);
    }

    public void Purchase(Mall_ShopResourcesEntity row)
    {
        if (_isPurchasing.Value)
        {
            GameEntry.LogInfo(LogCategory.Store, "购买中，请等待！");
            return;
        }
        switch (row.PayType)
        {
            case 0:
                SetPurchasing();
                BuyProduct(row);
                break;
            case 1:
                ConfirmItemPurchase(row);
                break;
            case 2:
                SetPurchasing();
                PurchaseByAd(row);
                break;
            case 3:
                SetPurchasing();
                Confirm(row, null, "PurchaseFree req >>{0}");
                break;
        }
    }

    public void ConfirmItemPurchase(Mall_ShopResourcesEntity row)
    {
        var (item, num) = GameEntry.ParseIntPair(row.Cost);
        if (HasItems(item, num)) _host.OpenConfirmation(row, PurchaseByItem);
        else
        {
            _host.ShowTip(TipNotEnough);
            ClearPurchasing();
        }
    }

    public void PurchaseByItem(Mall_ShopResourcesEntity row)
    {
        if (_isPurchasing.Value) return;
        SetPurchasing();
        Confirm(row, "itemid_" + row.Id.ToString(CultureInfo.InvariantCulture), "PurchaseByItem req >>{0}");
    }

    private void PurchaseByAd(Mall_ShopResourcesEntity row)
    {
        var adId = GameEntry.ParseIntPair(row.Cost).Item1;
        _host.ShowAd(adId, rewarded =>
        {
            if (!rewarded)
            {
                ClearPurchasing();
                return;
            }
            GameEntry.Log(LogCategory.Store, "ad success, get your game reward now ! ad reason >>{0}", adId);
            Confirm(row, "ad_" + row.Id.ToString(CultureInfo.InvariantCulture), "OnAdWatch req >>{0}");
        }, () =>
        {
            GameEntry.LogInfo(LogCategory.World, "ad not ready !");
            ClearPurchasing();
        });
    }

    /// <summary>"iap/confirm" of a good not paid with money; the answer's goods are granted, the price taken after.</summary>
    private void Confirm(Mall_ShopResourcesEntity row, string? orderId, string logFormat)
    {
        var body = new JsonObject
        {
            ["trader_uid"] = _hub.Login.AccountId ?? "",
            ["deviceId"] = _hub.Login.DeviceId(),
            ["transactionID"] = AESEncryption.RandomString(16),
            ["product_id"] = row.Id,
            ["purchase_token"] = NoReceipt,
        };
        if (orderId is not null) body["order_id"] = orderId;
        GameEntry.Log(LogCategory.Store, logFormat, body.ToJsonString());
        var id = row.Id;
        _hub.Request(ConfirmCommand, body, (_, _, answer) =>
        {
            _host.GrantReward(answer);
            OnProductBought(id);
            if (Row(id) is not { } bought)
            {
                GameEntry.LogError(LogCategory.Store, "PurchaseFree Store server check response success, but productID error , productID >>{0}", id);
                return;
            }
            RecordBundleContents(bought);
            if (bought.PayType == 1)
            {
                var (item, num) = GameEntry.ParseIntPair(bought.Cost);
                if (num > 0) _host.CostItem(item, num);
            }
            _host.ReportPurchase(id);
            _redDotChanged.OnNext(true);
            Pulse(id);
        }, (_, _, answer) =>
        {
            ClearPurchasing();
            GameEntry.LogError(LogCategory.Store, "PurchaseFree purchase fail, response >>{0}", answer?.ToJsonString() ?? "none");
            _host.ShowTip(TipFailed);
        }, RetryPolicy.AutoRetry);
    }

    /// <summary>A real-money good: the purchase service takes it from here and reports back.</summary>
    private void BuyProduct(Mall_ShopResourcesEntity row)
    {
        var orderId = MakeOrderId(_hub.Login.AccountId ?? "");
        GameEntry.Log(LogCategory.Store, "productID >>>{0}, payvalue >>>0, itemname >>>, ", row.ProductId);
        var payload = new JsonObject { ["product_id"] = row.ProductId, ["config_id"] = row.Id, ["pay_value"] = 0, ["order_id"] = orderId }.ToJsonString();
        if (!_purchases.Buy(row.ProductId, payload))
        {
            _purchaseFailed.OnNext(true);
            _purchaseFailed.Value = false;
            ClearPurchasing();
            _host.ShowTip(TipFailed);
        }
    }

    public static string MakeOrderId(string accountId) => accountId + "-" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);

    void IPurchaseListener.OnPurchaseCompleted(string productId, JsonObject answer)
    {
        var row = _table()?.GetByProductId(productId);
        if (row is null)
        {
            GameEntry.LogError(LogCategory.Store, "iap 找不到商品>>>{0}", productId);
            ClearPurchasing();
            return;
        }
        _host.ReportPurchase(row.Id);
        OnProductBought(row.Id);
        RecordBundleContents(row);
        _host.GrantReward(answer);
        _redDotChanged.OnNext(true);
        Pulse(row.Id);
    }

    void IPurchaseListener.OnPurchaseEnded(string productId, bool cancelled)
    {
        ClearPurchasing();
        _host.ShowTip(TipFailed);
    }

    private void Pulse(int id)
    {
        _purchaseSucceeded.OnNext(id);
        _purchaseSucceeded.Value = 0;
        ClearPurchasing();
        _host.ShowTip(TipBought);
    }

    public void OnProductBought(int id)
    {
        // A count from a period already over starts again.
        _bought[id] = GetBoughtCount(id) + 1;
        GameEntry.Log(LogCategory.Store, "AddBuyTimes, configID >>{0}", id);
        SetLastPurchaseTime(id, (long)(Clock.NowUtc() - DateTime.UnixEpoch).TotalSeconds);
        ClearPurchasing();
        if (Row(id) is { Category: 2, ToolId: > 0 } tool) _host.ShowToolTip(tool.ToolId);
    }

    public void SetLastPurchaseTime(int id, long unixSeconds)
    {
        _lastTimes[id] = unixSeconds;
        if (Row(id) is { CheckInKey.Length: > 0 } row) CheckIn.CheckInMgr.Current?.AddStartCheckInTime(row.CheckInKey, unixSeconds);
    }

    public void RecordBundleContents(Mall_ShopResourcesEntity row)
    {
        foreach (var id in ParseIdList(row.IncludedProductIds))
            if (id != row.Id) OnProductBought(id);
    }

    public void SetPurchasing() => _isPurchasing.Value = true;

    public void ClearPurchasing() => _isPurchasing.Value = false;

    /// <summary>The ids between the first "(" and the first ")", split at commas; an unreadable piece reads 0.</summary>
    public static List<int> ParseIdList(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        var open = text.IndexOf('(', StringComparison.Ordinal);
        var close = text.IndexOf(')', StringComparison.Ordinal);
        if (open < 0 || close < open) return list;
        var inner = text[(open + 1)..close];
        if (inner.Trim().Length == 0) return list;
        foreach (var part in inner.Split(','))
            list.Add(int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0);
        return list;
    }

    // ---- prices ----

    public string GetLocalizedPrice(Mall_ShopResourcesEntity row)
    {
        if (_purchases is not { IsInitialised: true } service) return "";
        if (service.ProductMetadata.TryGetValue(row.ProductId, out var meta)) return meta.LocalizedPriceString;
        GameEntry.LogError(LogCategory.Store, "iap 找不到商品>>>{0}", row.ProductId);
        return "";
    }

    /// <summary>The summed prices of a bundle's goods (the crossed-out price); empty for a good that is no bundle.</summary>
    public string GetBundleOriginalPrice(Mall_ShopResourcesEntity row)
    {
        var ids = ParseIdList(row.IncludedProductIds);
        if (ids.Count == 0 || _purchases is not { IsInitialised: true } service) return "";
        decimal sum = 0;
        foreach (var id in ids)
            if (Row(id) is { } part && service.ProductMetadata.TryGetValue(part.ProductId, out var meta)) sum += meta.LocalizedPrice;
        return sum.ToString("0.00", CultureInfo.CurrentCulture);
    }

    // ---- VIP ----

    /// <summary>Whether the card's daily reward waits: never received, or last received on an earlier server day.</summary>
    public bool CanClaimVipReward(int id)
    {
        var privilege = Row(id)?.PrivilegeId ?? 0;
        if (privilege == 0) return false;
        if (!_vipTimes.TryGetValue(privilege, out var time)) return true;
        return Clock.FromUnixSeconds(time).Date != Clock.Now().Date;
    }

    public bool HasVipRewardToClaim() =>
        (_host.HasPrivilege(PrivilegeMgr.PrivilegeType.NO_AD) && CanClaimVipReward(VipNoAd))
        || (_host.HasPrivilege(PrivilegeMgr.PrivilegeType.HAVE_GOLD_AXE_AND_PICKAXE) && CanClaimVipReward(VipTools))
        || (_host.HasPrivilege(PrivilegeMgr.PrivilegeType.HAVE_DOG_FOREVER) && CanClaimVipReward(VipDog));

    public void ClaimVipReward(int id, Action? onSuccess, Action? onFail)
    {
        var row = Row(id);
        if (row is null || row.PrivilegeId == 0)
        {
            onFail?.Invoke();
            return;
        }
        _host.SetWaiting(true);
        var body = new JsonObject { ["privilege"] = row.PrivilegeId, ["mall_shopid"] = id };
        _hub.Request(VipReceiveCommand, body, (_, _, answer) =>
        {
            if (answer?["vip_rewards"] is JsonArray) ReadVipTimes(answer);
            else _vipTimes[row.PrivilegeId] = (long)(Clock.NowUtc() - DateTime.UnixEpoch).TotalSeconds;
            _host.GrantReward(answer);
            _redDotChanged.OnNext(true);
            onSuccess?.Invoke();
            _host.SetWaiting(false);
        }, (_, request, answer) =>
        {
            if (answer?["errorCode"] is { } code && Long(code) == VipClaimedCode)
                GameEntry.LogError(LogCategory.NetWork, "{0}, {1}, 重复领取!", VipReceiveCommand, request?.ToJsonString() ?? "");
            onFail?.Invoke();
            _host.SetWaiting(false);
        }, RetryPolicy.AutoRetry);
    }

    // ---- the four-hour black market ----

    /// <summary>The slot the black market was last rolled for; -1 before.</summary>
    public int PickedSlot => _blackMarketSlot;

    /// <summary>The four-hour slot of the server's day, 0 to 5.</summary>
    public int CurrentSlot() => Clock.Now().Hour / 4;

    /// <summary>Rolls the six goods of the black market once per four-hour slot and token (the same slot and token give the same goods).</summary>
    public void RollBlackMarketPicks()
    {
        var slot = CurrentSlot();
        if (slot == _blackMarketSlot && _blackMarketSlot >= 0) return;
        _blackMarketSlot = slot;
        var now = Clock.Now();
        var token = _host.GetPrefInt(PrefKey.BlackMarketToken);
        var seed = NetworkUtil.HashToInt(string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", token, now.Year, now.DayOfYear, slot));
        var random = new Random(seed);
        _blackMarketPicks.Clear();
        // Fewer goods than places: every good is shown once.
        var want = Math.Min(BlackMarketPickCount, _blackMarketIds.Count);
        while (_blackMarketPicks.Count < want) _blackMarketPicks.Add(_blackMarketIds[random.Next(_blackMarketIds.Count)]);
    }

    /// <summary>Seconds from the server's now to the next four-hour boundary.</summary>
    public double SecondsToNextPickSlot()
    {
        var now = Clock.Now();
        var next = now.Date.AddHours(now.Hour / 4 * 4 + 4);
        return (next - now).TotalSeconds;
    }

    /// <summary>
    /// Picks twelve of the hero exchange goods (positions 0 to count - 1) once per four-hour slot and token; fewer goods
    /// than places shows them all.
    /// </summary>
    public void RollExchangeHeroPicks(int count)
    {
        var slot = CurrentSlot();
        if (slot == _exchangeHeroSlot && count == _exchangeHeroPool) return;
        _exchangeHeroSlot = slot;
        _exchangeHeroPool = count;
        var now = Clock.Now();
        var token = _host.GetPrefInt(PrefKey.ExchangeHeroToken);
        var random = new Random(NetworkUtil.HashToInt(string.Format(CultureInfo.InvariantCulture, "hero_{0}_{1}_{2}_{3}", token, now.Year, now.DayOfYear, slot)));
        var order = Enumerable.Range(0, Math.Max(0, count)).OrderBy(_ => random.Next()).ToList();
        _exchangeHeroPicks.Clear();
        foreach (var i in order.Take(ExchangeHeroPickCount)) _exchangeHeroPicks.Add(i);
    }

    /// <summary>A re-roll of the hero exchange picks: paid (20 diamonds) or free at a new slot (-1, 0).</summary>
    public void RefreshHourlyStore(int costId, int costNum, PrefKey token)
    {
        if (token != PrefKey.ExchangeHeroToken)
        {
            RefreshHourlyStore(costId, costNum);
            return;
        }
        _host.SetWaiting(true);
        _hub.Request(RefreshHourlyCommand, new JsonObject { ["cost_id"] = costId, ["cost_num"] = costNum, ["store"] = HeroExchangeStore }, (_, _, _) =>
        {
            _exchangeHeroSlot = -1;
            if (costNum > 0)
            {
                _host.AddPrefInt(PrefKey.ExchangeHeroToken);
                _host.CostItem(costId, costNum);
            }
            _exchangeHeroRefreshed.OnNext(true);
            _host.SetWaiting(false);
        }, (_, _, _) =>
        {
            _exchangeHeroRefreshed.OnNext(false);
            _host.SetWaiting(false);
        }, RetryPolicy.AutoRetry);
    }

    /// <summary>A re-roll: paid (20 diamonds) or free at a new slot (-1, 0). The black market's goods become buyable again.</summary>
    public void RefreshHourlyStore(int costId, int costNum)
    {
        _host.SetWaiting(true);
        _hub.Request(RefreshHourlyCommand, new JsonObject { ["cost_id"] = costId, ["cost_num"] = costNum }, (_, _, _) =>
        {
            _blackMarketSlot = -1;
            if (costNum > 0) _host.AddPrefInt(PrefKey.BlackMarketToken);
            foreach (var id in _blackMarketIds) _bought.Remove(id);
            // A free re-roll costs nothing: no cost step.
            if (costNum > 0) _host.CostItem(costId, costNum);
            RollBlackMarketPicks();
            _blackMarketRefreshed.OnNext(true);
            _host.SetWaiting(false);
        }, (_, _, _) =>
        {
            _blackMarketRefreshed.OnNext(false);
            _host.SetWaiting(false);
        }, RetryPolicy.AutoRetry);
    }

    // ---- red dots ----

    public string? RefreshEventName(int kind) => null;

    public Observable<bool>? RedDotChanged(int kind) => _redDotChanged;

    /// <summary>Tells the red dots bound to the store's checks to look again (also when nothing changed).</summary>
    public void NotifyRedDotChanged() => _redDotChanged.OnNext(true);

    public bool HasRedDot(int kind)
    {
        bool Buyable(int id) => CheckBuyLimit(id) == StoreBuyResult.Success;
        return kind switch
        {
            CheckStore => Buyable(CoinAdGood) || Buyable(DailyPackRedDot) || Buyable(WeeklyPackRedDot) || HasFreeEnchantDraw(),
            CheckStorePack => Buyable(DailyPackRedDot) || Buyable(WeeklyPackRedDot),
            CheckStorePackDaily => Buyable(DailyPackRedDot),
            CheckStorePackWeekly => Buyable(WeeklyPackRedDot),
            CheckStoreResource or CheckStoreResourcesCoinAd => Buyable(CoinAdGood),
            CheckStoreVipDaily => HasVipRewardToClaim(),
            CheckStoreEnchantBox => HasFreeEnchantDraw(),
            _ => false,
        };
    }

    private static long Long(JsonNode? node) => NetDataManager.TryReadLong(node, out var v) ? v : 0;
}
