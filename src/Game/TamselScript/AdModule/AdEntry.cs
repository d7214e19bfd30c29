using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.AdModule;

/// <summary>
/// The ad-exchange service: the server's watch record of every rewarded-ad offer ("ad/get_exchange_item"),
/// cached once fetched, and the record of a watched ad ("ad/update_exchange_item") with its analytics event.
/// Main thread.
/// </summary>
public sealed class AdEntry : IAdExchange
{
    public const string GetCommand = "ad/get_exchange_item";
    public const string UpdateCommand = "ad/update_exchange_item";
    public const string OfferFormName = "FormADIncreaseResources";

    private readonly NetDataManager _hub;
    private readonly Dictionary<int, AdExchangeRecord> _records = new();
    private readonly Dictionary<int, List<Action<AdExchangeRecord?>>> _waiting = new();
    private readonly Dictionary<int, int> _cumulativeCurrent = new();
    private readonly Dictionary<int, int> _cumulativeMax = new();
    private readonly FakeServerAD? _saves;
    private readonly Func<int, int> _rowCumulativeMax;

    /// <summary>The only offer whose cumulative counters the login carries.</summary>
    public const int CumulativeLoginOffer = 3001;

    /// <param name="saves">Where the cumulative counters are saved; none keeps them in memory only.</param>
    /// <param name="rowCumulativeMax">The CumulativeMax column of the offer's Ad_GetItem row (1 when missing).</param>
    public AdEntry(NetDataManager hub, FakeServerAD? saves = null, Func<int, int>? rowCumulativeMax = null)
    {
        _hub = hub;
        _saves = saves;
        _rowCumulativeMax = rowCumulativeMax ?? (static _ => 1);
    }

    public void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord)
    {
        ArgumentNullException.ThrowIfNull(onRecord);
        if (_records.TryGetValue(configId, out var cached))
        {
            MainThread.NextFrame(() => onRecord(cached));
            return;
        }
        if (_waiting.TryGetValue(configId, out var list))
        {
            list.Add(onRecord);
            return;
        }
        _waiting[configId] = [onRecord];
        // A refused or failed fetch answers the waiting offers with none, so a later ask sends again.
        _hub.Request(GetCommand, new JsonObject { ["items"] = new JsonArray(configId) }, (_, _, answer) => OnRecords(configId, answer),
            (_, _, _) => OnRecords(configId, null), RetryPolicy.AutoRetry);
    }

    private void OnRecords(int asked, JsonObject? answer)
    {
        if (answer?["items"] is JsonArray items)
            foreach (var node in items)
                if (node is JsonObject o && NetDataManager.TryReadLong(o["config_id"], out var id))
                {
                    NetDataManager.TryReadLong(o["showed_count"], out var count);
                    NetDataManager.TryReadLong(o["last_time"], out var lastMs);
                    _records[(int)id] = new AdExchangeRecord((int)id, (int)count, o["enable"]?.GetValueKind() != System.Text.Json.JsonValueKind.False, lastMs / 1000, lastMs);
                }
        // The offer asked for gets its answer (none when the server does not know it), and so does any other waiting
        // offer the answer carries; an offer whose own request is still out waits for it.
        foreach (var (id, callbacks) in _waiting.ToArray())
        {
            if (id != asked && !_records.ContainsKey(id)) continue;
            _waiting.Remove(id);
            var record = _records.TryGetValue(id, out var r) ? r : null;
            foreach (var callback in callbacks) callback(record);
        }
    }

    public void RecordAdShown(int configId, Action<int> onCount)
    {
        if (configId == 0) return;
        if (_records.TryGetValue(configId, out var record))
        {
            var next = record with { ShowedCount = record.ShowedCount + 1, LastTime = ServerNow(), LastMs = ServerNowMs() };
            _records[configId] = next;
            _hub.Request(UpdateCommand, new JsonObject { ["config_id"] = configId, ["showed_count"] = next.ShowedCount },
                (_, _, answer) => OnUpdated(configId, answer), null, RetryPolicy.AutoRetry);
            onCount(next.ShowedCount);
            _lastShown.OnNext(configId);
        }
        else
        {
            // A form that never fetched the offer's record still counts the watch: fetch it, then count.
            GetExchangeItem(configId, fetched =>
            {
                if (fetched is not null && _records.ContainsKey(configId)) RecordAdShown(configId, onCount);
            });
            return;
        }
        ReportWatch(configId);
    }

    private static void ReportWatch(int configId)
    {
        var analytics = GameEntry.Analytics;
        if (analytics is null) return;
        analytics.SetParam(AnalyticsProperty.AD_GETITEM_ID, configId);
        analytics.SetParam(AnalyticsProperty.AD_COMPLETE, 1);
        analytics.SetEventTrigger(AnalyticsEvent.WATCH_AD_GETITEM, "AdEntry/ShowAdOneTime");
        analytics.SendEvent(AnalyticsEvent.WATCH_AD_GETITEM);
    }

    // Nothing is counted locally ahead of the answer: a refused watch leaves the record as the server has it.
    public void RecordAdWatch(int configId, Action<int> onCounted, Action<int> onRefused)
    {
        ArgumentNullException.ThrowIfNull(onCounted);
        ArgumentNullException.ThrowIfNull(onRefused);
        if (configId == 0)
        {
            onRefused(NetDataManager.NoResponseCode);
            return;
        }
        if (!_records.TryGetValue(configId, out var record))
        {
            GetExchangeItem(configId, fetched =>
            {
                if (fetched is not null && _records.ContainsKey(configId)) RecordAdWatch(configId, onCounted, onRefused);
                else onRefused(NetDataManager.NoResponseCode);
            });
            return;
        }
        _hub.Request(UpdateCommand, new JsonObject { ["config_id"] = configId, ["showed_count"] = record.ShowedCount + 1 },
            (_, _, answer) =>
            {
                if (!OnUpdated(configId, answer)) onRefused(NetDataManager.NoResponseCode);
                else onCounted(_records[configId].ShowedCount);
            },
            (_, _, answer) => onRefused(answer is null ? NetDataManager.NoResponseCode : NetDataManager.ErrorCodeOf(answer)),
            RetryPolicy.AutoRetry);
        ReportWatch(configId);
    }

    // The server keeps the count; its answer wins over the local guess.
    private bool OnUpdated(int configId, JsonObject? answer)
    {
        if (answer is null || !NetDataManager.TryReadLong(answer["showed_count"], out var count)) return false;
        if (!_records.TryGetValue(configId, out var record)) return false;
        NetDataManager.TryReadLong(answer["last_time"], out var lastMs);
        _records[configId] = lastMs > 0
            ? record with { ShowedCount = (int)count, LastTime = lastMs / 1000, LastMs = lastMs }
            : record with { ShowedCount = (int)count };
        _lastShown.OnNext(configId);
        return true;
    }

    /// <summary>Server now, unix seconds.</summary>
    public static Func<long> ServerNow { get; set; } = static () => (long)(NetDataManager.Instance.SyncTime.NowUtc() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Server now, unix milliseconds: the clock an ad's wait is tested by, as the server tests it.</summary>
    public static Func<long> ServerNowMs { get; set; } = static () => (long)(NetDataManager.Instance.SyncTime.NowUtc() - DateTime.UnixEpoch).TotalMilliseconds;

    private readonly R3.Subject<int> _lastShown = new();

    /// <summary>The offer whose watch was just counted (every count publishes, the same id twice too).</summary>
    public R3.Observable<int> LastShownId => _lastShown;

    public void ShowOfferForm(int offerId) => GameEntry.UI?.OpenFormByName(OfferFormName, offerId);

    public int GetCumulativeCurrent(int id) => _cumulativeCurrent.TryGetValue(id, out var v) ? v : 0;
    public int GetCumulativeMax(int id) => _cumulativeMax.TryGetValue(id, out var v) ? v : 1;
    public bool HasCumulativeMax(int id) => _cumulativeMax.ContainsKey(id);

    public void SetCumulativeCurrent(int id, int value)
    {
        _cumulativeCurrent[id] = value;
        _saves?.SaveCumulativeCurrent(id, value);
    }

    public void SetCumulativeMax(int id, int value)
    {
        _cumulativeMax[id] = value;
        _saves?.SaveCumulativeMax(id, value);
    }

    public void ResetCumulativeCount(int id)
    {
        SetCumulativeMax(id, _rowCumulativeMax(id));
        SetCumulativeCurrent(id, 0);
    }

    /// <summary>Reads the saved cumulative counters of the login's dictionaries; nothing is saved back.</summary>
    public void OnNetDataRecovery(JsonObject data)
    {
        if (data[NetDataConst.DictData] is not JsonObject dicts) return;
        var key = CumulativeLoginOffer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (SavedCount(dicts, FakeServerAD.CumulativeCurrentDict, key) is { } current) _cumulativeCurrent[CumulativeLoginOffer] = current;
        if (SavedCount(dicts, FakeServerAD.CumulativeMaxDict, key) is { } max) _cumulativeMax[CumulativeLoginOffer] = max;
    }

    // The dictionaries keep their values as text; a number is taken too, anything else is ignored.
    private static int? SavedCount(JsonObject dicts, string dict, string key)
    {
        if (dicts[dict] is not JsonObject entries || entries[key] is not JsonValue value) return null;
        if (value.TryGetValue<string>(out var text))
            return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
        return NetDataManager.TryReadLong(value, out var number) && number is >= int.MinValue and <= int.MaxValue ? (int)number : null;
    }
}
