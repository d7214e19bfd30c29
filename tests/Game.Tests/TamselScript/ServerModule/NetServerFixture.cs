/*
 * Supplies the server and the client set-up that the network tests run on. NetServerFixture starts
 * a game server once for the tests that share it, adds endpoints with scripted answers, and
 * records what arrives in Seen and Hits. NetTestBase then builds a new HttpNetworkSystem for a
 * test, gives it the server's payload key, and drives it frame by frame through Pump and Settle.
 * Two clocks are in play: network work takes real time, while the manager reads Now, which moves
 * when a test changes it. The encryption key, common parameters, timeouts and HTTPDNS state are
 * static, so the constructor and Dispose set them again around a test.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Server;
using Server.Api;
using Server.Protocol;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule;

/// <summary>What a test endpoint of the server saw of one request.</summary>
public sealed record SeenRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

/// <summary>
/// The real game server on 127.0.0.1 (random port, temporary store) with a few test endpoints beside the
/// game's: canned replies under "/test/reply/{case}", a header echo, and a counting business command.
/// </summary>
public sealed class NetServerFixture : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives a fixture its own data directory, so fixtures running side by side do not
    /// share a store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-net-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Null until InitializeAsync has finished; BaseUrl reads through it and fails before then.
    /// </summary>
    public LocalGameServer Server { get; private set; } = null!;
    public string BaseUrl => Server.BaseUrl;
    public ConcurrentQueue<SeenRequest> Seen { get; } = new();
    /// <summary>
    /// Counters live as long as the fixture, not one test, so tests sharing it should compare with
    /// an earlier count or use names of their own.
    /// </summary>
    public ConcurrentDictionary<string, int> Hits { get; } = new();

    /// <summary>Answers of the HTTPDNS endpoints by domain: (addresses, ttl).</summary>
    public ConcurrentDictionary<string, (string[] Ips, int Ttl)> Dns { get; } = new();

    /// <summary>
    /// A name that was not hit gives 0, the default of int.
    /// </summary>
    public int HitCount(string name) => Hits.GetValueOrDefault(name);

    public async Task InitializeAsync()
    {
        Server = await LocalGameServer.StartAsync(new ServerSettings
        {
            DataPath = _dir,
            MapEndpoints = endpoints =>
            {
                endpoints.Map("/test/reply/{name}", ReplyAsync);
                endpoints.Map("/test/echo", EchoAsync);
                endpoints.MapGet("/v1/dns/query", DnsQueryAsync);
                endpoints.MapGet("/v1/dns/query_multi", DnsMultiAsync);
            },
        }, registry => registry.AddModule(new CounterModule()));
    }

    /// <summary>
    /// The server is stopped before its directory is deleted, because files it holds open can block
    /// the deletion. An IOException is swallowed, so a leftover directory does not fail the tests.
    /// </summary>
    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A loopback port nothing listens on.</summary>
    public static int ClosedPort()
    {
        // Port 0 makes the system pick a free port. Stopping the listener frees it again, so a
        // connection to that number is refused quickly instead of timing out.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Requests can arrive in parallel, so the count goes through AddOrUpdate, which does not lose
    /// increments. The first hit stores 1.
    /// </summary>
    private void Hit(string name) => Hits.AddOrUpdate(name, 1, (_, n) => n + 1);

    private async Task ReplyAsync(HttpContext http, string name, PayloadCipher cipher)
    {
        // Counted before the switch, so error statuses, unknown names and replies the client gives
        // up on count as hits too.
        Hit(name);
        switch (name)
        {
            case "ok-data": await Envelope.WriteAsync(http, cipher, """{"result":2000,"detail":"","data":{"v":1}}"""); break;
            case "ok-nodata": await Envelope.WriteAsync(http, cipher, """{"result":2000,"detail":""}"""); break;
            // The result code is text instead of a number here, to exercise a client that has to
            // accept both.
            case "ok-numeric-text": await Envelope.WriteAsync(http, cipher, """{"result":"2000","data":{"v":2}}"""); break;
            case "error1": await Envelope.WriteAsync(http, cipher, """{"result":1,"detail":"not enough gold"}"""); break;
            case "no-result": await Envelope.WriteAsync(http, cipher, """{"detail":"x","data":{"v":1}}"""); break;
            case "end4000": await Envelope.WriteAsync(http, cipher, """{"result":4000,"detail":"stop"}"""); break;
            case "restart": await Envelope.WriteAsync(http, cipher, """{"result":4006,"detail":"update"}"""); break;
            case "array": await Envelope.WriteAsync(http, cipher, """{"result":2000,"detail":"","data":[1,2]}"""); break;
            case "nonjson": await Envelope.WriteAsync(http, cipher, "this is not json"); break;
            // Written straight to the response, past Envelope and the cipher, so the client meets
            // a bare JSON body.
            case "plain":
                http.Response.ContentType = "application/json";
                await http.Response.WriteAsync("""{"result":2000,"data":{"v":1}}""");
                break;
            case "404": http.Response.StatusCode = 404; break;
            case "204": http.Response.StatusCode = 204; break;
            case "304": http.Response.StatusCode = 304; break;
            // This wait ignores the client hanging up and still tries to write after 1.5 seconds,
            // whereas "delay" below watches RequestAborted and ends without a reply.
            case "slow":
                await Task.Delay(1500);
                await Envelope.WriteAsync(http, cipher, """{"result":2000,"detail":"","data":{"slow":true}}""");
                break;
            case "delay":
                try { await Task.Delay(4000, http.RequestAborted); } catch (OperationCanceledException) { return; }
                await Envelope.WriteAsync(http, cipher, """{"result":2000,"detail":"","data":{}}""");
                break;
            default: http.Response.StatusCode = 400; break;
        }
    }

    private async Task EchoAsync(HttpContext http, PayloadCipher cipher)
    {
        // The body is copied as raw bytes, before any decoding, so a test can check what was
        // really sent.
        using var ms = new MemoryStream();
        await http.Request.Body.CopyToAsync(ms);
        // Names are lowercased because the resulting dictionary is case-sensitive; look headers up
        // in lower case.
        var headers = http.Request.Headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value.ToString());
        Seen.Enqueue(new SeenRequest(http.Request.Method, http.Request.Path, headers, ms.ToArray()));
        await Envelope.WriteAsync(http, cipher, """{"result":2000,"detail":"","data":{}}""");
    }

    private async Task DnsQueryAsync(HttpContext http, PayloadCipher cipher)
    {
        var domain = http.Request.Query["domain"].ToString();
        Hit("dns:" + domain);
        // An unknown domain still gets a success reply, but with empty data: neither ipv4 nor ttl
        // is present.
        var data = new JsonObject();
        if (Dns.TryGetValue(domain, out var answer))
        {
            data["ipv4"] = new JsonArray(answer.Ips.Select(ip => (JsonNode)ip).ToArray());
            data["ttl"] = answer.Ttl;
        }
        await Envelope.WriteAsync(http, cipher, Envelope.Success(data));
    }

    private async Task DnsMultiAsync(HttpContext http, PayloadCipher cipher)
    {
        // The hit name holds the raw query string with its leading question mark, for example
        // "dns-multi:?domain=a,b", so HitCount needs the same text, order and escaping.
        var query = http.Request.QueryString.Value ?? "";
        Hit("dns-multi:" + query);
        var list = new JsonArray();
        foreach (var domain in http.Request.Query["domain"].ToString().Split(','))
        {
            // An unknown domain stays in the list with no addresses and a ttl of 0, because a
            // failed TryGetValue leaves the tuple at its default. The single query omits the
            // fields instead.
            var ips = Dns.TryGetValue(domain, out var a) ? a.Ips : [];
            list.Add(new JsonObject
            {
                ["domain"] = domain,
                ["ips"] = new JsonArray(ips.Select(ip => (JsonNode)ip).ToArray()),
                ["ttl"] = a.Ttl,
            });
        }
        await Envelope.WriteAsync(http, cipher, Envelope.Success(new JsonObject { ["dns_list"] = list }));
    }

    /// <summary>A module with one table and the command "test/incr", which adds one to the caller's counter.</summary>
    public sealed class CounterModule : global::Server.Api.ServerModule
    {
        public override string Name => "test_counter";
        public override int SchemaVersion => 1;

        public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
        {
            using var c = connection.CreateCommand();
            // The command has to join the caller's transaction, so that the table is created or
            // rolled back together with the rest of the migration.
            c.Transaction = transaction;
            c.CommandText = "CREATE TABLE test_counter (uid INTEGER PRIMARY KEY REFERENCES accounts(uid) ON DELETE CASCADE, n INTEGER NOT NULL);";
            c.ExecuteNonQuery();
        }

        public override void Register(ServerRegistry registry)
        {
            registry.AddBizHandler("test/incr", context =>
            {
                // One statement inserts or increments and returns the new value, so there is no
                // gap between reading and writing. A uid's first call returns 1, the second 2.
                using var up = context.CreateCommand("INSERT INTO test_counter(uid, n) VALUES($u, 1) ON CONFLICT(uid) DO UPDATE SET n = n + 1 RETURNING n;");
                up.Parameters.AddWithValue("$u", context.Uid);
                var n = (long)up.ExecuteScalar()!;
                return BizResult.Ok(new JsonObject { ["count"] = n });
            });
        }
    }
}

/// <summary>A fresh request manager for each test, on a stepped clock and a reachability the test sets.</summary>
public abstract class NetTestBase : IDisposable
{
    protected readonly NetServerFixture Fixture;
    /// <summary>
    /// Seconds on the retry clock, starting at 0. The lambdas passed to Reach and Net read this
    /// field at the time of the call, so a change takes effect at the next frame.
    /// </summary>
    protected double Now;
    protected readonly DesktopReachability Reach;
    protected readonly HttpNetworkSystem Net;

    protected NetTestBase(NetServerFixture fixture)
    {
        Fixture = fixture;
        // Client and server must hold the same payload key, or neither could read the other's
        // envelopes.
        AESEncryption.SetKey(fixture.Server.PayloadKey);
        NetworkConst.SetCommonParams(null, "123", "com.norvix.skirmora", "10000");
        Reach = new DesktopReachability(() => Now) { Override = NetworkReachability.ReachableViaLocalAreaNetwork };
        Net = HttpNetworkSystem.Create(new HttpNetworkOptions { Clock = () => Now, Reachability = Reach, Client = new HttpClientService(Game.Tests.Support.LoopbackNames.Resolve) });
        Net.SetFactory(new HttpFactoryImpl());
        // HTTPDNS state is static, so what an earlier test left there is dropped before this one
        // starts.
        HTTPDNSSystem.Reset();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (real time passes; the retry clock does not).</summary>
    protected void Pump(Func<bool> condition, int timeoutMs = 60_000)
    {
        // The limit runs on real time; Now may stand still throughout a pump, so it could not end
        // a hang.
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The network layer did not get there in time.");
            Net.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until nothing is under way any more.</summary>
    protected void Settle()
    {
        Pump(() => Net.InFlightCount == 0);
        // A request that just finished may have left work for the following frames, so a few more
        // run after the in-flight count reaches zero.
        for (var i = 0; i < 5; i++) { Net.Update(); Thread.Sleep(1); }
    }

    public virtual void Dispose()
    {
        // Tests may shorten these static timeouts; they are put back to 8 and 15 so the next test
        // does not inherit the change. An override should call the base method.
        NetworkServiceCenter.HttpConnectTimeout = 8;
        NetworkServiceCenter.HttpRequestTimeout = 15;
        HTTPDNSSystem.Reset();
    }
}
