namespace TamselScript.ServerModule;

/// <summary>
/// Sends a heartbeat every interval on a timer thread and breaks the connection when nothing (no data, no
/// heartbeat) has arrived for more than twice the interval.
/// </summary>
public sealed class HeartBeatService
{
    private readonly Protocol _protocol;
    private readonly int _interval;
    private Timer? _timer;
    private long _lastAlive;

    internal HeartBeatService(Protocol protocol, int intervalMs)
    {
        _protocol = protocol;
        _interval = intervalMs;
    }

    public int interval => _interval;
    public bool IsRunning => Volatile.Read(ref _timer) is not null;

    /// <summary>An interval under one second starts nothing.</summary>
    public void start()
    {
        if (_interval < 1000) return;
        Volatile.Write(ref _lastAlive, Environment.TickCount64);
        var timer = new Timer(_ => onTick(), null, Timeout.Infinite, Timeout.Infinite);
        Volatile.Write(ref _timer, timer);
        timer.Change(_interval, _interval);
    }

    /// <summary>Anything received resets the silence; without a running timer nothing measures it, so nothing is stamped.</summary>
    public void markAlive()
    {
        if (IsRunning) Volatile.Write(ref _lastAlive, Environment.TickCount64);
    }

    internal void onTick()
    {
        if (!IsRunning) return;
        // One stamp read per tick: the receive thread only ever moves it forward, so no lock is needed.
        var silence = (int)Math.Min(int.MaxValue, Environment.TickCount64 - Volatile.Read(ref _lastAlive));
        if (silence > 2 * _interval)
        {
            _protocol.client.disconnectFrom(_protocol, CloseReason.HeatbeatBroken);
            stop();
            return;
        }
        _protocol.send(PackageType.PKG_HEARTBEAT);
    }

    public void stop() => Interlocked.Exchange(ref _timer, null)?.Dispose();
}
