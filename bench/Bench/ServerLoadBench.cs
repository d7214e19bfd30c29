/*
 * Load-tests the server and checks its bookkeeping in one pass. Setup starts one server and logs
 * in the accounts, and both runs reuse them, so stored rows pile up from run to run. Within a run
 * each client loops on its own task, awaiting one reply before the next send, and the tasks share
 * only the counters and the error bag. Once they all finish, the store's row counts are compared
 * with the answered writes.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bench;

/// <summary>
/// 64 clients, each its own account, send "bench/write" calls as fast as they are answered for 10 s; one in
/// ten calls is sent twice with the same "seq", as a retry would. Afterwards every answered write must be
/// in the store exactly once. Each operation is one 10-second run; the throughput lines go to the log.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 2, invocationCount: 1)]
public class ServerLoadBench
{
    public const int Clients = 64;
    public static readonly TimeSpan Duration = TimeSpan.FromSeconds(10);

    private BenchServer _server = null!;
    private HttpClient _http = null!;
    private (string Uid, string Token)[] _accounts = null!;
    /// <summary>
    /// Counts writes, not sends, and is never reset between runs, because the rows it is compared
    /// with also include earlier runs.
    /// </summary>
    private long _answered;
    private int _run;

    [GlobalSetup]
    public void Setup()
    {
        _server = BenchServer.StartAsync().GetAwaiter().GetResult();
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients });
        _accounts = Enumerable.Range(0, Clients).Select(i => _server.LoginAsync(_http, "load-" + i).GetAwaiter().GetResult()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public long SixtyFourClientsForTenSeconds()
    {
        var run = ++_run;
        var calls = 0L;
        var errors = new ConcurrentBag<string>();
        var stop = Stopwatch.StartNew();
        var tasks = _accounts.Select((account, client) => Task.Run(async () =>
        {
            for (var k = 0L; stop.Elapsed < Duration; k++)
            {
                // Run, client and k get separate bit ranges, so n is unique while k stays below
                // 2^24 (16,777,216). Run 1, client 2, k 3 gives 1099545182211.
                var n = ((long)run << 40) | ((long)client << 24) | k;
                var seq = $"{account.Uid}_{n}";
                var body = new JsonObject { ["cmd"] = "bench/write", ["body"] = new JsonObject { ["n"] = n } };
                var sends = k % 10 == 0 ? 2 : 1;
                for (var s = 0; s < sends; s++)
                {
                    var reply = await _server.PostAsync(_http, "/usr/biz", (JsonObject)body.DeepClone(), account.Uid, account.Token, seq);
                    Interlocked.Increment(ref calls);
                    if (reply["result"]!.GetValue<int>() != 2000 || reply["data"]!["n"]!.GetValue<long>() != n)
                        errors.Add(reply.ToJsonString());
                }
                // Reached after the resend too, so a write sent twice counts once.
                Interlocked.Increment(ref _answered);
            }
        })).ToArray();
        Task.WaitAll(tasks);
        var seconds = stop.Elapsed.TotalSeconds;

        var (rows, distinct) = _server.CountWrites();
        Console.WriteLine($"// LOAD run {run}: {calls} calls in {seconds:F1} s = {calls / seconds:F0} calls/s over {Clients} clients; " +
                          $"writes answered {_answered}, rows {rows}, distinct {distinct}, errors {errors.Count}");
        // Rows alone could hide one lost write offset by one duplicate; distinct would then fall
        // below rows.
        if (rows != _answered || distinct != rows || !errors.IsEmpty)
            throw new InvalidOperationException($"Lost or duplicated writes: answered {_answered}, rows {rows}, distinct {distinct}, errors {errors.Count}.");
        return calls;
    }
}
