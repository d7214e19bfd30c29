namespace TamselScript.ServerModule;

/// <summary>
/// Pings a list of server addresses and picks the first (in list order) whose ping has come back, or the
/// first address after 0.8 s. The owner calls <see cref="Tick"/> once per fixed update step.
/// </summary>
public static partial class NetworkTest
{
    public const float TimeOut = 0.8f;

    /// <summary>Seconds of one fixed update step.</summary>
    public static float FixedStep = 0.02f;

    /// <summary>Makes the ping of one resolved address; an ICMP echo unless replaced (tests).</summary>
    public static Func<string, INetworkPing> PingFactory { get; set; } = address => new IcmpPing(address);

    private static List<string> s_addresses = new();
    private static Dictionary<string, INetworkPing> s_pings = new();
    private static string? s_chosen;
    private static Action<string?>? s_callback;
    private static float s_elapsed;
    private static bool s_running;

    public static bool IsRunning => s_running;

    /// <summary>Starts pinging every address (resolving its host first; this blocks while the DNS answers).</summary>
    public static void Start(List<string> addresses, Action<string?> callback, bool flag)
    {
        s_chosen = null;
        s_running = true;
        s_elapsed = 0;
        s_addresses = addresses;
        s_callback = callback;
        s_pings = new Dictionary<string, INetworkPing>();
        foreach (var address in addresses)
        {
            var target = address;
            ResolveTarget(address, ref target);
            s_pings[address] = PingFactory(target);
        }
    }

    /// <summary>The IP address that pings of <paramref name="address"/> go to (its URL's host, resolved).</summary>
    static partial void ResolveTarget(string address, ref string target);

    public static void Tick()
    {
        if (!s_running) return;
        s_elapsed += FixedStep;
        if (s_elapsed > TimeOut) Timeout();
        else Check();
    }

    private static void Check()
    {
        foreach (var address in s_addresses)
        {
            if (!s_pings.TryGetValue(address, out var ping)) continue;
            ConsoleLog.AddLog("--->" + ping.time);
            if (!ping.isDone) continue;
            s_chosen = address;
            break;
        }
        if (s_chosen is null) return;
        s_running = false;
        s_elapsed = 0;
        DestroyPings();
        var chosen = s_chosen;
        s_chosen = null;
        s_callback?.Invoke(chosen);
    }

    private static void Timeout()
    {
        s_running = false;
        s_elapsed = 0;
        DestroyPings();
        if (s_addresses.Count > 0)
        {
            ConsoleLog.AddLog(string.Format("Network speed test timeout! Use the default url:{0}", s_addresses[0]));
            s_callback?.Invoke(s_addresses[0]);
        }
        else
        {
            ConsoleLog.AddLog("addreslist is empty!");
            s_callback?.Invoke(null);
        }
    }

    private static void DestroyPings()
    {
        foreach (var ping in s_pings.Values) ping.DestroyPing();
        s_pings.Clear();
    }
}
