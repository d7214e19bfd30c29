using Main;

namespace TamselScript.AdModule;

/// <summary>
/// A rewarded ad unit: keeps its ad-unit ids loaded, shows a loaded ad for a placement, tells the availability
/// and reward listeners, reloads after a failed load with an exponential back-off, and reports every step of an
/// ad's life to the analytics SDK's ad reports. One cycle (load begin to the next load begin) shares one Seq.
/// </summary>
public class RewardedAdUnit
{
    private static Action<bool>? s_availabilityListeners;
    private static Action<string>? s_rewardListeners;

    protected Action<string>? showCallback;
    protected string[] unitIds = Array.Empty<string>();
    protected bool showPending;
    protected string pendingPlacement = "";
    protected AdMeta current;
    protected long loadStart;

    public bool ShowPending => showPending;
    public AdMeta Current => current;
    public IReadOnlyList<string> UnitIds => unitIds;

    public static void AddAvailabilityListener(Action<bool> listener) => Swap(ref s_availabilityListeners, l => (Action<bool>?)Delegate.Combine(l, listener));
    public static void RemoveAvailabilityListener(Action<bool> listener) => Swap(ref s_availabilityListeners, l => (Action<bool>?)Delegate.Remove(l, listener));
    public static void AddRewardListener(Action<string> listener) => Swap(ref s_rewardListeners, l => (Action<string>?)Delegate.Combine(l, listener));
    public static void RemoveRewardListener(Action<string> listener) => Swap(ref s_rewardListeners, l => (Action<string>?)Delegate.Remove(l, listener));

    // Listeners may be added and removed from any thread.
    private static void Swap<T>(ref T? field, Func<T?, T?> change) where T : Delegate
    {
        while (true)
        {
            var seen = Volatile.Read(ref field);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, change(seen), seen), seen)) return;
        }
    }

    public virtual void Load(string unitId) { }
    public virtual bool IsReady(string unitId) => false;
    public virtual void Show(string unitId) { }

    public void LoadAll()
    {
        NotifyAvailability();
        foreach (var id in unitIds)
        {
            if (IsReady(id)) continue;
            ReportLoadBegin(id);
            Load(id);
        }
    }

    public void NotifyAvailability()
    {
        var listeners = Volatile.Read(ref s_availabilityListeners);
        listeners?.Invoke(IsAnyReady());
    }

    public bool IsAnyReady()
    {
        foreach (var id in unitIds)
            if (IsReady(id)) return true;
        return false;
    }

    protected void ReportLoadBegin(string unitId)
    {
        current = new AdMeta { Seq = NewSeq() };
        loadStart = NowMs();
        Report(new AdReport { Kind = AdReportKind.LoadBegin, UnitId = unitId, AdType = AdUtils.RewardedVideo, Network = 0, Seq = current.Seq ?? "" });
    }

    private const string SeqAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>20 characters drawn at random from A-Z and 0-9 (AESEncryption.RandomString of the network layer).</summary>
    public static string NewSeq() => System.Security.Cryptography.RandomNumberGenerator.GetString(SeqAlphabet, 20);

    public void ShowForPlacement(string placement, Action<string>? callback)
    {
        if (callback is not null) showCallback = callback;
        foreach (var id in unitIds)
        {
            if (!IsReady(id)) continue;
            Show(id);
            current.UnitId = id;
            current.PlacementId = placement;
            return;
        }
        // Kept apart from Current, which the next load begin clears, so the pending show keeps its placement.
        showPending = true;
        pendingPlacement = placement ?? "";
    }

    public void ReportToShow(string placement)
    {
        current.PlacementId = placement ?? "";
        current.Seq ??= "";
        current.UnitId ??= "";
        Report(new AdReport
        {
            Kind = AdReportKind.ToShow,
            UnitId = current.UnitId,
            AdType = AdUtils.RewardedVideo,
            Network = 0,
            Placement = current.PlacementId,
            Seq = current.Seq,
        });
    }

    protected void NotifyRewarded(string placement)
    {
        Volatile.Read(ref s_rewardListeners)?.Invoke(placement);
        showCallback?.Invoke(placement);
    }

    protected static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    protected static void Report(AdReport report)
    {
        try { PlatformServices.AdReports?.Report(report); }
        catch (Exception e) { Engine.Logging.EngineLog.Warning("An ad report failed: " + e.Message); }
    }

    /// <summary>Forgets every listener; for a fresh run.</summary>
    internal static void ClearListeners()
    {
        s_availabilityListeners = null;
        s_rewardListeners = null;
    }
}
