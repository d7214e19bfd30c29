using System.Net.NetworkInformation;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// Reachability on a desktop: reachable through the local network while any network interface is up. The
/// loopback interface counts, since the game's server may run on this machine. The interfaces are read at most
/// once a second, on a pool thread: the reading takes most of a millisecond and tens of kilobytes, too much for a
/// frame. Until the first reading the network counts as reachable. <see cref="Override"/> replaces the reading
/// (tests, a "go offline" switch).
/// </summary>
public sealed class DesktopReachability : IReachabilitySource, IThreadPoolWorkItem
{
    private readonly Func<double> _clock;
    private double _nextRead = double.NegativeInfinity;
    private volatile NetworkReachability _last = NetworkReachability.ReachableViaLocalAreaNetwork;
    private int _reading;

    public DesktopReachability(Func<double>? clock = null) => _clock = clock ?? MonotonicClock.Seconds;

    public NetworkReachability? Override { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (Override is { } o) return o;
            var now = _clock();
            if (now < _nextRead) return _last;
            _nextRead = now + 1.0;
            if (Interlocked.Exchange(ref _reading, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return _last;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            var up = NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up);
            _last = up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException e)
        {
            EngineLog.Warning("Network interfaces could not be read: " + e.Message);
        }
        finally
        {
            Volatile.Write(ref _reading, 0);
        }
    }
}
