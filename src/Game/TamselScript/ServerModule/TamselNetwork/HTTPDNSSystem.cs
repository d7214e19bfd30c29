using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// Resolves hosts through an HTTPDNS provider, with a cache of answers that live for their TTL. Expired
/// entries are asked for again once a second from the network tick, on the main thread like the rest of
/// the HTTP layer. Requests are rewritten only while the request manager's own HTTPDNS switch is on.
/// </summary>
public sealed class HTTPDNSSystem
{
    public enum RetCode { RET_SUCCESS = 1000, RET_NO_ON = 1001, RET_NO_HOST = 1002, RET_ERROR_RESULT = 1003 }

    /// <summary>Smallest TTL an answer gets, in seconds.</summary>
    public const int MIN_TTL_SECOND = 2;

    /// <summary>One resolution: shared by reference between the provider's answer and the cache.</summary>
    public sealed class Cache
    {
        public string domain = "";
        public string? address;
        /// <summary>Unix seconds when the entry was made or last sent for refresh.</summary>
        public long refreshTime;
        public int ttl = 60;

        public long Age(long now) => now - refreshTime;
    }

    private static HTTPDNSSystem? s_instance;

    private readonly Dictionary<string, Cache> cache = new(StringComparer.OrdinalIgnoreCase);
    private HTTPDNS? provider;
    private bool on;
    private bool timerExists;
    private bool timerRunning;
    private double nextTick;

    public static HTTPDNSSystem Instance => s_instance ??= new HTTPDNSSystem();

    /// <summary>The system when it has been made, else null (the network tick does not create it).</summary>
    internal static HTTPDNSSystem? Existing => s_instance;

    /// <summary>Unix seconds of the device clock.</summary>
    public static Func<long> UnixNow = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Seconds of the refresh timer's clock.</summary>
    public Func<double> TickClock { get; set; } = MonotonicClock.Seconds;

    /// <summary>Drops the system (tests).</summary>
    internal static void Reset() => s_instance = null;

    public HTTPDNS? Provider => provider;
    public bool IsOn => on;
    public IReadOnlyDictionary<string, Cache> Entries => cache;

    public void Init(HTTPDNSFactory.ProviderType type)
    {
        provider = HTTPDNSFactory.Create(type);
        cache.Clear();
        timerExists = true;
        on = true;
        timerRunning = true;
        nextTick = TickClock() + 1.0;
    }

    public void SetOn(bool flag)
    {
        on = flag;
        if (timerExists) timerRunning = flag;
    }

    public void SetServer(string address) => provider?.SetServer(address);

    public void Query(string domain, Action<Cache?, int, string> callback)
    {
        if (!on)
        {
            // Off is not an answer: say so instead of reporting success.
            callback(null, (int)RetCode.RET_NO_ON, "HTTP DNS is not on!");
            return;
        }
        if (provider is null)
        {
            EngineLog.Warning("http-dns not set yet!");
            callback(null, (int)RetCode.RET_ERROR_RESULT, "http-dns not set yet!");
            return;
        }
        provider.Query(domain, (entry, code, _) =>
        {
            if (code == (int)RetCode.RET_SUCCESS && entry is not null) cache[domain] = entry;
            else cache.Remove(domain);
            callback(entry, code, "ok");
        });
    }

    public void QueryMulti(IReadOnlyList<string> domains, Action<List<Cache>?, int, string> callback)
    {
        if (!on)
        {
            callback(null, (int)RetCode.RET_NO_ON, "HTTP DNS is not on!");
            return;
        }
        if (provider is null)
        {
            EngineLog.Warning("http-dns not set yet!");
            callback(null, (int)RetCode.RET_ERROR_RESULT, "http-dns not set yet!");
            return;
        }
        provider.QueryMulti(domains, (list, code, _) =>
        {
            foreach (var entry in list)
            {
                if (entry.address is not null) cache[entry.domain] = entry;
                else cache.Remove(entry.domain);
            }
            callback(list, code, "ok");
        });
    }

    /// <summary>The address with its host replaced by the cached address, when the host is cached and the system is on.</summary>
    public string Resolve(string address)
    {
        if (!on) return address;
        var bare = System.Uri.CheckHostName(address) != UriHostNameType.Unknown;
        string host;
        if (bare) host = address;
        else if (System.Uri.TryCreate(address, UriKind.Absolute, out var uri)) host = uri.Host;
        else return address;
        if (!cache.TryGetValue(host, out var entry) || entry.address is null) return address;
        return bare ? entry.address : ReplaceHost(address, entry.address);
    }

    /// <summary>The URL with the first literal occurrence of its host replaced; scheme, port, path and query stay.</summary>
    public static string ReplaceHost(string url, string newHost)
    {
        var host = new Uri(url).Host;
        var at = url.IndexOf(host, StringComparison.OrdinalIgnoreCase);
        return at < 0 ? url : string.Concat(url.AsSpan(0, at), newHost, url.AsSpan(at + host.Length));
    }

    public void ResolveUrlAsync(string url, Action<string, int, string> callback)
    {
        if (!on)
        {
            callback(url, (int)RetCode.RET_SUCCESS, "HTTP DNS is not on.");
            return;
        }
        Query(new Uri(url).Host, (entry, code, message) =>
        {
            if (code == (int)RetCode.RET_SUCCESS && entry?.address is not null) callback(ReplaceHost(url, entry.address), code, message);
            else callback(url, code, message);
        });
    }

    /// <summary>The refresh timer: once a second, expired entries are asked for again. Called from the network tick.</summary>
    public void Update()
    {
        if (!timerRunning) return;
        var now = TickClock();
        if (now < nextTick) return;
        nextTick = now + 1.0;
        RefreshExpired();
    }

    public void RefreshExpired()
    {
        var now = UnixNow();
        // The expired ones gathered first, as a query may change the cache; the frame's tick with none makes nothing.
        _due.Clear();
        foreach (var (domain, entry) in cache)
            if (entry.Age(now) > entry.ttl) _due.Add((domain, entry));
        foreach (var (domain, entry) in _due)
        {
            entry.refreshTime = now; // not asked for again while this query runs
            Query(domain, (fresh, code, _) =>
            {
                if (code == (int)RetCode.RET_SUCCESS && fresh?.address is not null)
                    EngineLog.Info(string.Format("成功刷新域名:{0} | {1}", domain, fresh.address));
            });
        }
        _due.Clear();
    }

    private readonly List<(string Domain, Cache Entry)> _due = new(4);

    /// <summary>A new entry made now; the TTL from the answer, at least <see cref="MIN_TTL_SECOND"/>, 60 when it has none.</summary>
    internal static Cache NewEntry(string domain, string? address, JsonNode? ttl)
    {
        var seconds = 60;
        if (ttl is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var t)) seconds = t;
        else if (ttl is JsonValue s && s.GetValueKind() == JsonValueKind.String && int.TryParse(s.GetValue<string>(), out var ts)) seconds = ts;
        return new Cache { domain = domain, address = address, refreshTime = UnixNow(), ttl = Math.Max(seconds, MIN_TTL_SECOND) };
    }
}
