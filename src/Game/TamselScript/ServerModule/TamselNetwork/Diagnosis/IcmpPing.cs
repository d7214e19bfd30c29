using System.Net.NetworkInformation;

namespace TamselScript.ServerModule;

/// <summary>An ICMP echo of an IP address, sent at once; done when the answer came back.</summary>
public sealed class IcmpPing : INetworkPing
{
    private readonly Ping _ping = new();
    private volatile int _time = -1;
    private volatile bool _done;

    public IcmpPing(string address, int timeoutMs = 2000)
    {
        _ = Run(address, timeoutMs);
    }

    public bool isDone => _done;
    public int time => _time;

    private async Task Run(string address, int timeoutMs)
    {
        try
        {
            var reply = await _ping.SendPingAsync(address, timeoutMs).ConfigureAwait(false);
            if (reply.Status != IPStatus.Success) return;
            _time = (int)reply.RoundtripTime;
            _done = true;
        }
        catch (Exception e) when (e is PingException or ArgumentException or ObjectDisposedException or InvalidOperationException)
        {
            // No answer: the ping never finishes, and the choice falls back to the first address.
        }
    }

    public void DestroyPing() => _ping.Dispose();
}
