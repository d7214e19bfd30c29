/*
 * Runs NetworkProbe end to end against a small web server on loopback that plays the task, dns,
 * probe and upload endpoints. The probe reads its time from _now, and the handlers for the two
 * HEAD requests and the GET push that clock forward, so the reported timings are exact numbers and
 * not measurements. Server threads record what they received in _hits and _uploads, while the test
 * thread drives the client through Pump until a wanted entry shows up. The probe's state is
 * static: InitializeAsync points it at the server once the port is known, and DisposeAsync puts
 * the defaults back.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Diagnosis;

public sealed class NetworkProbeTests : IAsyncLifetime
{
    private const string Key = "K3yK3yK3yK3yK3y0";
    private const string Task = "123456789";
    private WebApplication _app = null!;
    private string _base = "";
    /// <summary>
    /// Ticks since the Unix epoch, the same unit as the default clock restored in DisposeAsync.
    /// Server threads and the test thread both advance it, hence the Interlocked access.
    /// </summary>
    private long _now = 1_700_000_000L * NetworkProbe.TicksPerSecond;
    private readonly ConcurrentQueue<string> _uploads = new();
    private readonly ConcurrentQueue<string> _hits = new();
    /// <summary>
    /// Set by the test thread and read by a server thread, so it is volatile.
    /// </summary>
    private volatile bool _failSecondHead;
    private readonly HttpTransferClient _client = new();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port; the real address can be read from _app.Urls
        // only after StartAsync.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.MapPost(NetworkProbe.TestUrlPath, (HttpContext c) =>
        {
            // The hit is recorded before the token check, so a refused request counts as well.
            _hits.Enqueue("task");
            if (!TokenOk(c, NetworkProbe.TestUrlPath) || c.Request.Query["scene"] != "app") return Results.StatusCode(403);
            // _base is still empty when this route is mapped. The handler reads it per request, by
            // which time it holds the server's address.
            return Results.Json(new JsonObject
            {
                ["code"] = "00", ["desc"] = "ok",
                ["data"] = new JsonObject
                {
                    ["task_id"] = 77, ["doc_id"] = "d1", ["ts"] = 1234567890123L, ["proxy_ip"] = "10.1.1.1", ["create_time"] = "2026-01-01",
                    ["dns_url"] = _base + "/dns", ["urls"] = new JsonArray(_base + "/probe/a"),
                },
            });
        });
        _app.MapGet("/dns", () => { _hits.Enqueue("dns"); return "ok"; });
        _app.MapMethods("/probe/a", ["HEAD"], (HttpContext c) =>
        {
            var first = c.Request.Query["n"] == "1";
            _hits.Enqueue(first ? "head1" : "head2");
            // 10,000 ticks make a millisecond: the first HEAD takes 300 ms on the fake clock, the
            // second 100 ms.
            Interlocked.Add(ref _now, (first ? 300 : 100) * 10_000L);
            return !first && _failSecondHead ? Results.NotFound() : Results.Ok();
        });
        _app.MapGet("/probe/a", () =>
        {
            _hits.Enqueue("get");
            // 900 bytes in 3 seconds give the speed of 300.00 that the report must show.
            Interlocked.Add(ref _now, 3 * NetworkProbe.TicksPerSecond);
            return Results.Bytes(new byte[900]);
        });
        _app.MapPost(NetworkProbe.UploadPath, async (HttpContext c) =>
        {
            if (!TokenOk(c, NetworkProbe.UploadPath)) return Results.StatusCode(403);
            using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
            _uploads.Enqueue(await reader.ReadToEndAsync());
            return Results.Ok();
        });
        await _app.StartAsync();
        _base = _app.Urls.First();
        NetworkProbe.Reset();
        NetworkProbe.Settings = new NetworkProbeSettings { BaseAddress = _base, ServiceKey = Key, TaskId = Task };
        NetworkProbe.Clock = () => Interlocked.Read(ref _now);
        // A client of the test's own, so replies still under way from another test never reach this one.
        NetworkProbe.Client = _client;
        NetworkProbe.Enable();
    }

    public async Task DisposeAsync()
    {
        // Reset switches the probe off before its clock and client are swapped back; the server
        // and the test's own client go last, when the probe no longer uses them.
        NetworkProbe.Reset();
        NetworkProbe.Clock = () => DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks;
        NetworkProbe.Client = HttpTransferClient.Shared;
        await _app.DisposeAsync();
        _client.Dispose();
    }

    /// <summary>
    /// The token is the lower-case hex MD5 of key, path, task id and the authts sent in the query,
    /// so a timestamp passes if it was hashed into the token. The path is part of the hash, so a
    /// token for one endpoint fails on the other.
    /// </summary>
    private bool TokenOk(HttpContext c, string path)
    {
        var authts = c.Request.Query["authts"].ToString();
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(Key + path + Task + authts)));
        return c.Request.Query["task_id"] == Task && c.Request.Query["token"] == expected
               && c.Request.ContentType == "application/json; charset=UTF-8";
    }

    private void Pump(Func<bool> done)
    {
        Assert.True(RealTime.Until(done, _client.Update, sleepMs: 5));
    }

    [Fact]
    public void A_diagnosis_reports_connect_time_and_speed_from_the_timings()
    {
        NetworkProbe.Start("login", """{"uid":1}""");
        Pump(() => !_uploads.IsEmpty);
        var report = JsonNode.Parse(_uploads.Single())!.AsObject();
        Assert.Equal(77, report["task_id"]!.GetValue<int>());
        Assert.Equal("probe", report["kind"]!.GetValue<string>());
        var record = report["records"]![0]!;
        // 0.3 s for the first HEAD less 0.1 s for the second leaves 0.2 s.
        Assert.Equal(0.2, record["connect"]!.GetValue<double>(), 9);
        Assert.Equal("300.00", record["speed"]!.GetValue<string>());
        Assert.True(record["done"]!.GetValue<bool>());
        Assert.Contains("dns", _hits);
        // The dns request is filtered out because its place among the others is not fixed.
        Assert.Equal(["task", "head1", "head2", "get"], _hits.Where(h => h != "dns"));
    }

    [Fact]
    public void A_failed_request_reports_minus_one_and_still_uploads()
    {
        _failSecondHead = true;
        NetworkProbe.Start("login", "{}");
        Pump(() => !_uploads.IsEmpty);
        var record = JsonNode.Parse(_uploads.Single())!["records"]![0]!;
        Assert.Equal("-1", record["speed"]!.GetValue<string>());
        // Speed is text and connect a number, so the failure value has two forms: "-1" and -1.
        Assert.Equal(-1, record["connect"]!.GetValue<double>());
        Assert.DoesNotContain("get", _hits);
    }

    [Fact]
    public void One_key_starts_at_most_once_in_ten_seconds_and_an_off_probe_starts_nothing()
    {
        // Reset undoes the Enable of InitializeAsync, so this Start must send nothing; the sleep
        // gives a stray request time to arrive.
        NetworkProbe.Reset();
        NetworkProbe.Start("k", "{}");
        Thread.Sleep(100);
        Assert.Empty(_hits);
        NetworkProbe.Enable();
        NetworkProbe.Start("k", "{}");
        Pump(() => _hits.Count(h => h == "task") == 1);
        // The first diagnosis may itself add up to 3.4 s (0.3 + 0.1 + 3), so at most 8.4 s have
        // passed and "k" is still held back. "other" has a hold of its own and makes the second
        // task request.
        Interlocked.Add(ref _now, 5 * NetworkProbe.TicksPerSecond);
        NetworkProbe.Start("k", "{}");
        NetworkProbe.Start("other", "{}");
        Pump(() => _hits.Count(h => h == "task") == 2);
        // At least ten seconds now lie between the first start of "k" and this one, so it goes
        // out.
        Interlocked.Add(ref _now, 5 * NetworkProbe.TicksPerSecond);
        NetworkProbe.Start("k", "{}");
        Pump(() => _hits.Count(h => h == "task") == 3);
    }
}
