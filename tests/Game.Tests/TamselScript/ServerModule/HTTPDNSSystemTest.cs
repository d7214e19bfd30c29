/*
 * Exercises the HTTPDNS cache: lookups, expiry, refresh, rewriting of URLs, and the answers given
 * when it is off or has no usable provider. The provider is the local server, which answers from
 * Fixture.Dns. Two hand-set clocks replace real time, one for the age of entries and one for the
 * refresh timer. Query pumps the network until an answer comes, so a test can fill the cache in
 * one call and then look at Entries or Resolve.
 */
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule;

/// <summary>HTTPDNS against a provider endpoint on the local server.</summary>
public class HTTPDNSSystemTest : NetTestBase, IClassFixture<NetServerFixture>
{
    /// <summary>
    /// Age in seconds is judged by _unixNow, while _tick only makes the refresh timer fire. A test
    /// of expiry has to move both.
    /// </summary>
    private long _unixNow = 1_700_000_000;
    private double _tick;
    private readonly HTTPDNSSystem _dns;

    public HTTPDNSSystemTest(NetServerFixture fixture) : base(fixture)
    {
        // UnixNow is static and would outlive the test, which is why Dispose restores it.
        HTTPDNSSystem.UnixNow = () => _unixNow;
        _dns = HTTPDNSSystem.Instance;
        _dns.TickClock = () => _tick;
        _dns.Init(HTTPDNSFactory.ProviderType.CY);
        // The provider's address is given as host and port, without a scheme.
        _dns.SetServer(new Uri(Fixture.BaseUrl).Authority);
    }

    public override void Dispose()
    {
        HTTPDNSSystem.UnixNow = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        base.Dispose();
    }

    private (HTTPDNSSystem.Cache? Entry, int Code, string Message) Query(string domain)
    {
        (HTTPDNSSystem.Cache?, int, string)? answer = null;
        _dns.Query(domain, (e, c, m) => answer = (e, c, m));
        Pump(() => answer is not null);
        return answer!.Value;
    }

    /// <summary>
    /// Times of 0 and 1 are raised to 2; from 2 upwards the sent value is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(600, 600)]
    public void An_answers_ttl_is_at_least_two_seconds(int sent, int kept)
    {
        var domain = $"ttl{sent}.example";
        Fixture.Dns[domain] = (["10.0.0.1"], sent);
        var (entry, code, message) = Query(domain);
        Assert.Equal(1000, code);
        Assert.Equal("ok", message);
        Assert.Equal(kept, entry!.ttl);
        Assert.Equal("10.0.0.1", entry.address);
        Assert.Same(entry, _dns.Entries[domain]);
    }

    [Fact]
    public void An_expired_entry_is_asked_for_once_on_the_tick_after_its_ttl()
    {
        const string domain = "refresh.example";
        Fixture.Dns[domain] = (["10.0.0.2"], 60);
        Query(domain);
        var hits = Fixture.HitCount("dns:" + domain);

        _unixNow += 60;
        _tick += 1;
        Settle();
        Assert.Equal(hits, Fixture.HitCount("dns:" + domain)); // age 60 is not past a ttl of 60

        // Age 61 is past the ttl of 60, so the next timer tick asks the provider again.
        _unixNow += 1;
        _tick += 1;
        Net.Update();
        _tick += 1;
        Net.Update(); // a second tick while the query runs asks nothing more
        Settle();
        Assert.Equal(hits + 1, Fixture.HitCount("dns:" + domain));
    }

    // The refresh timer ticks every second of play: one with nothing expired makes nothing on the main thread.
    [Fact]
    public void A_tick_with_nothing_expired_makes_nothing()
    {
        const string domain = "kept.example";
        Fixture.Dns[domain] = (["10.0.0.3"], 60);
        Query(domain);
        _tick += 1;
        // An untimed tick goes first, so that one-time set-up costs do not count in the measured
        // one.
        _dns.Update();

        _tick += 1;
        Assert.Equal(0, Game.Tests.Support.ThreadBytes.Of(_dns.Update));
        Assert.Equal("10.0.0.3", _dns.Entries[domain].address);
    }

    [Fact]
    public void A_failed_refresh_drops_the_entry()
    {
        const string domain = "gone.example";
        Fixture.Dns[domain] = (["10.0.0.3"], 5);
        Query(domain);
        // With the domain gone from the provider, the second query fails with 1003. The old
        // address must not stay in the cache, even though its ttl has not run out.
        Fixture.Dns.TryRemove(domain, out _);
        var (entry, code, _) = Query(domain);
        Assert.Null(entry);
        Assert.Equal(1003, code);
        Assert.False(_dns.Entries.ContainsKey(domain));
    }

    [Fact]
    public void Resolve_replaces_only_the_host_of_a_cached_name()
    {
        Fixture.Dns["host.example"] = (["1.2.3.4"], 60);
        Query("host.example");

        // The query string contains the same name and must stay as it is, as must the scheme and
        // port.
        Assert.Equal("https://1.2.3.4:8443/p?h=host.example", _dns.Resolve("https://host.example:8443/p?h=host.example"));
        Assert.Equal("1.2.3.4", _dns.Resolve("host.example"));
        // A name that is not cached passes through unchanged, with no lookup started or waited
        // for.
        Assert.Equal("https://other.example/p", _dns.Resolve("https://other.example/p"));

        // Switched off, Resolve ignores the entry although it is still cached.
        _dns.SetOn(false);
        Assert.Equal("host.example", _dns.Resolve("host.example"));
    }

    [Fact]
    public void Off_and_without_provider_the_answers_say_so()
    {
        _dns.SetOn(false);
        (HTTPDNSSystem.Cache?, int, string)? answer = null;
        _dns.Query("x.example", (e, c, m) => answer = (e, c, m));
        // No pump is needed: when off, the callback runs inside the call.
        Assert.Equal((null, 1001, "HTTP DNS is not on!"), answer);

        string? url = null;
        _dns.ResolveUrlAsync("http://x.example/a", (u, c, m) => url = $"{u} {c} {m}");
        // Resolving a URL while off counts as success: code 1000 and the URL unchanged, where
        // Query gives 1001.
        Assert.Equal("http://x.example/a 1000 HTTP DNS is not on.", url);

        _dns.Init(HTTPDNSFactory.ProviderType.Tencent);
        _dns.Query("x.example", (e, c, m) => answer = (e, c, m));
        Assert.Equal((null, 1003, "http-dns not set yet!"), answer);
    }

    [Fact]
    public void A_multi_query_lists_the_domains_with_commas_and_caches_those_with_addresses()
    {
        Fixture.Dns["a.example"] = (["10.1.0.1"], 30);
        List<HTTPDNSSystem.Cache>? list = null;
        // Both names travel in one request. The answer lists b.example too, but without an address
        // it gets no cache entry.
        _dns.QueryMulti(["a.example", "b.example"], (l, c, m) => list = l);
        Pump(() => list is not null);

        Assert.Equal(1, Fixture.HitCount("dns-multi:?domain=a.example,b.example"));
        Assert.Equal(["a.example", "b.example"], list!.Select(e => e.domain));
        Assert.True(_dns.Entries.ContainsKey("a.example"));
        Assert.False(_dns.Entries.ContainsKey("b.example"));
        Assert.Equal(8, NetworkServiceCenter.HttpConnectTimeout); // its own time-outs leave the shared ones alone
        Assert.Equal(15, NetworkServiceCenter.HttpRequestTimeout);
    }

    [Fact]
    public void Requests_go_to_the_cached_address_only_while_the_managers_switch_is_on()
    {
        Fixture.Dns["game.example"] = (["127.0.0.1"], 60);
        Query("game.example");
        var port = new Uri(Fixture.BaseUrl).Port;

        // The name is cached already, yet the request keeps it, since EnableHttpDns has not been
        // called. Silence lets the failed send end without a callback.
        var request = Net.PostJson($"http://game.example:{port}", "/test/reply/ok-data", new(), HttpNetworkSystem.RetryPolicy.Silence, null, null)!;
        Assert.Equal("game.example", request.Uri()!.Host);
        Settle();

        Net.EnableHttpDns();
        System.Text.Json.Nodes.JsonObject? reply = null;
        request = Net.PostJson($"http://game.example:{port}", "/test/reply/ok-data", new(), HttpNetworkSystem.RetryPolicy.Ignore, r => reply = r, null)!;
        Assert.Equal("127.0.0.1", request.Uri()!.Host);
        // The reply proves that the rewritten address was really used to reach the local server.
        Pump(() => reply is not null);
        Assert.Equal("""{"v":1}""", reply!.ToJsonString());

        // An https address keeps its name for the certificate check.
        var secure = Net.PostJson("https://game.example:1", "/x", new(), HttpNetworkSystem.RetryPolicy.Silence, null, null)!;
        Assert.Equal("game.example", secure.Uri()!.Host);
        Settle();
    }
}
