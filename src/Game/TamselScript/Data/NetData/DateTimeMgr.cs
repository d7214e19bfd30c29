using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Data;

/// <summary>
/// The server's time in ticks (100 ns since 0001-01-01, UTC) for timers, production orders and cooldowns.
/// It asks the server once per run with "date/sync", as soon as the login data is in, and then moves on by
/// the real time passed. When the sync fails it follows the device's UTC clock. Main thread.
/// </summary>
public sealed class DateTimeMgr : IDisposable
{
    private static DateTimeMgr? s_instance;

    /// <summary>The app's instance, created on first use and kept for the run.</summary>
    public static DateTimeMgr Instance => s_instance ??= new DateTimeMgr();

    /// <summary>Forgets the app's instance (a new run in the same process: tests).</summary>
    internal static void ResetInstance()
    {
        s_instance?.Dispose();
        s_instance = null;
    }

    public const string Command = "date/sync";
    public const string NotReadyMessage = "TimeStamp: not ready";

    private static readonly long s_t1970 = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    private readonly NetDataManager _hub;
    private readonly NetClock _clock;
    private readonly ReactiveProperty<bool> _isReady = new(false);
    private readonly IDisposable _watch;
    private long _serverTicksAtSync;
    private double _realAtSync;

    public DateTimeMgr() : this(NetDataManager.Instance, NetClock.Default) { }

    public DateTimeMgr(NetDataManager hub, NetClock clock)
    {
        _hub = hub;
        _clock = clock;
        // True from the login on, never false again: one sync per run.
        _watch = hub.HasLoginData.Where(static has => has).Subscribe(_ => Sync());
    }

    /// <summary>False until the sync has answered or failed; false again while a sync runs.</summary>
    public ReadOnlyReactiveProperty<bool> IsReady => _isReady;

    /// <summary>Server time in UTC ticks. Before the sync: an error line and the device's UTC clock.</summary>
    public long ServerTicks()
    {
        if (!_isReady.Value)
        {
            GameEntry.LogError(LogCategory.Framework, NotReadyMessage);
            return _clock.UtcNow.Ticks;
        }
        return _serverTicksAtSync + (long)((_clock.RealSeconds() - _realAtSync) * TimeSpan.TicksPerSecond);
    }

    /// <summary>Server time in whole seconds since 1970-01-01 UTC.</summary>
    public long ServerTimestamp() => (ServerTicks() - s_t1970) / TimeSpan.TicksPerSecond;

    public static DateTime UtcFromTimestamp(long seconds) => new(s_t1970 + seconds * TimeSpan.TicksPerSecond, DateTimeKind.Utc);

    public void Sync()
    {
        _isReady.Value = false;
        _hub.Request(Command, null, OnSyncAnswer, OnSyncFailed, RetryPolicy.AutoRetry);
    }

    internal void OnSyncAnswer(string path, JsonObject? request, JsonObject? answer)
    {
        if (!NetDataManager.TryReadLong(answer?["svr_timestamp"], out var seconds))
        {
            // An answer without the time tells nothing: keep to the device's clock rather than the year 1.
            EngineLog.Warning("date/sync answered without \"svr_timestamp\"; the server clock follows the device's UTC clock.");
            FollowDevice();
            return;
        }
        _serverTicksAtSync = s_t1970 + seconds * TimeSpan.TicksPerSecond;
        _realAtSync = _clock.RealSeconds();
        _isReady.Value = true;
    }

    private void OnSyncFailed(string path, JsonObject? request, JsonObject? answer) => FollowDevice();

    private void FollowDevice()
    {
        _serverTicksAtSync = _clock.UtcNow.Ticks;
        _realAtSync = _clock.RealSeconds();
        _isReady.Value = true;
    }

    public void Dispose() => _watch.Dispose();
}
