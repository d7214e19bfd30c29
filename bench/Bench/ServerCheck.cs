/*
 * Drives a server process over HTTP and decides whether any write it answered was lost. Run makes
 * one load pass, then the kill rounds, and turns the combined verdict into exit code 0 or 1. Both
 * passes log in for a uid and token, send writes whose value follows from their key, and log in
 * again to compare the stored dictionary with what they sent. The load pass has a data folder of
 * its own, while the kill rounds share one, so a later round starts on the store that earlier
 * kills left behind.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server;
using Server.Protocol;

namespace Bench;

/// <summary>
/// The stand-alone server in its own process, checked two ways with the game's own commands:
/// load (many clients of mixed reads and writes, one write in ten resent with its "seq", then every client reads
/// its writes back) and kill -9 (writers running, the process killed without warning, restarted, unanswered calls
/// resent, every answered write read back, the store's integrity checked).
/// <code>dotnet run -c Release --project bench/Bench -- server-check [--clients 64] [--seconds 10] [--kills 5]</code>
/// </summary>
public static class ServerCheck
{
    /// <summary>
    /// Given both to the server at its start and to the client's PayloadCipher, so the two sides
    /// agree.
    /// </summary>
    private const string Key = "CheckCheckCheckCheckCheckCheck12";
    /// <summary>
    /// The dictionary that Save writes to and ReadBackAsync picks out of the login data; both must
    /// name the same one.
    /// </summary>
    private const string Dict = "teleport_point";

    public static int Run(string[] args)
    {
        int clients = 64, kills = 5;
        double seconds = 10;
        // Options are read as name and value pairs: an unknown name is skipped with the word after
        // it, and a last name without a value is ignored.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--kills": kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            }
        }
        var dir = Directory.CreateTempSubdirectory("tamsel-check-").FullName;
        try
        {
            var ok = LoadAsync(Path.Combine(dir, "load"), clients, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
            // &= doesn't short-circuit, so the remaining rounds still run and print after a
            // failure.
            for (var round = 1; round <= kills; round++)
                ok &= KillAsync(Path.Combine(dir, "kill"), round).GetAwaiter().GetResult();
            Console.WriteLine(ok ? "server-check: nothing lost" : "server-check: FAILED");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The value is the key with "v" in front, so the read-back needs only the key: "3_7" must hold
    /// "v3_7".
    /// </summary>
    private static JsonObject Save(string key) => new() { ["cmd"] = "misc/update_dict", ["body"] = new JsonObject { ["dict"] = Dict, ["key"] = key, ["value"] = "v" + key } };

    private static async Task<bool> LoadAsync(string data, int clients, TimeSpan duration)
    {
        using var server = await ServerProcess.StartAsync(data, Key);
        // One connection per client, so calls don't queue in the handler and add to the measured
        // times.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients });
        var cipher = new PayloadCipher(Key);
        var accounts = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => LoginAsync(http, server.BaseUrl, cipher, "load-" + i)));
        long reads = 0, writes = 0, resends = 0, errors = 0;
        var written = new ConcurrentBag<string>[clients];
        // Each client's call times (stopwatch ticks), kept apart so the timing takes no lock.
        var times = new List<long>[clients];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(accounts.Select((a, c) => Task.Run(async () =>
        {
            written[c] = new ConcurrentBag<string>();
            var mine = times[c] = new List<long>(4096);
            // Every third step reads and the others write. Of steps 0 to 29, 20 write and 10 read;
            // steps 0 and 10 send their write twice, while 20 is a read, which makes two resends
            // in 20 writes.
            for (var k = 0; clock.Elapsed < duration; k++)
            {
                if (k % 3 == 2)
                {
                    var at = Stopwatch.GetTimestamp();
                    var read = await BenchServer.PostAsync(http, server.BaseUrl, cipher, "/usr/biz", new JsonObject { ["cmd"] = "mail/getlist", ["body"] = new JsonObject { ["language"] = "en" } }, a.Uid, a.Token, null);
                    mine.Add(Stopwatch.GetTimestamp() - at);
                    Interlocked.Increment(ref reads);
                    if (Result(read) != 2000) Interlocked.Increment(ref errors);
                    continue;
                }
                var key = $"{c}_{k}";
                // Set outside the send loop, so a resend repeats the same seq and key and must not
                // leave a second entry.
                var seq = $"{a.Uid}_{k}";
                for (var s = 0; s < (k % 10 == 0 ? 2 : 1); s++)
                {
                    var at = Stopwatch.GetTimestamp();
                    var reply = await BenchServer.PostAsync(http, server.BaseUrl, cipher, "/usr/biz", Save(key), a.Uid, a.Token, seq);
                    mine.Add(Stopwatch.GetTimestamp() - at);
                    if (s == 0) Interlocked.Increment(ref writes); else Interlocked.Increment(ref resends);
                    if (Result(reply) != 2000) Interlocked.Increment(ref errors);
                }
                // Recorded once per key, resent or not, because the read-back compares this count
                // with the entries stored.
                written[c].Add(key);
            }
        })));
        // Taken after the last client finishes, so calls still running at the deadline count in
        // both the total and the time.
        var elapsed = clock.Elapsed.TotalSeconds;

        // Read-back through the API: each account's login data holds exactly its answered writes.
        var missing = 0L;
        var extra = 0L;
        for (var c = 0; c < clients; c++)
        {
            var points = await ReadBackAsync(http, server.BaseUrl, cipher, "load-" + c);
            // An absent key reads as null and so counts as lost, just like a wrong value.
            missing += written[c].Count(k => points[k]?.GetValue<string>() != "v" + k);
            extra += points.Count - written[c].Count;
        }
        var calls = reads + writes + resends;
        Console.WriteLine($"load: {clients} clients, {elapsed:F1} s: {calls} calls ({calls / elapsed:F0}/s): {writes} writes, {resends} resends, {reads} reads; " +
                          $"errors {errors}; read-back: {missing} lost, {extra} extra");
        // A budget, not a pair: the row of the ratio report.
        double Share(long n) => calls == 0 ? 0 : 100.0 * n / calls;
        var all = times.SelectMany(t => t ?? []).Order().ToArray();
        // Needs the sorted array. With 200 calls, Ms(50) reads index 100 and Ms(99) index 198;
        // Ms(100) would be index 200 and is held to 199, the longest call.
        double Ms(int p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, all.Length * p / 100)] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(FormattableString.Invariant($"call time: median {Ms(50):0.0} ms, p99 {Ms(99):0.0} ms, longest {Ms(100):0.0} ms"));
        // RatioReport splits this line on '|' and needs six fields, so the texts inside must not
        // contain that character. The goal is shown only for 256 clients, the load it is set for.
        Console.WriteLine(FormattableString.Invariant(
            $"RATIO|server: {clients} clients, mixed calls ({Share(writes):0}% writes, {Share(resends):0}% resent writes, {Share(reads):0}% reads), {(errors == 0 && missing == 0 && extra == 0 ? "nothing lost" : "LOST OR FAILED")}; call median (p99)|{calls / elapsed:N0} calls/s; {Ms(50):0.0} ms ({Ms(99):0.0})|—|—|{(clients == 256 ? "≥ 10,000 calls/s" : "—")}"));
        // Speed is reported but doesn't affect the verdict.
        return errors == 0 && missing == 0 && extra == 0;
    }

    /// <summary>
    /// Kills the server in the middle of writes, checks the store, restarts on the same data,
    /// resends the unanswered calls and reads all back. The account is new each round, so its
    /// dictionary holds only this round's keys.
    /// </summary>
    private static async Task<bool> KillAsync(string data, int round)
    {
        const int Writers = 16;
        var acknowledged = new ConcurrentBag<string>();
        var unanswered = new ConcurrentBag<(string Key, string Seq)>();
        var account = "kill-" + round;
        (string Uid, string Token) a;
        var cipher = new PayloadCipher(Key);
        using (var server = await ServerProcess.StartAsync(data, Key))
        using (var http = new HttpClient())
        {
            a = await LoginAsync(http, server.BaseUrl, cipher, account);
            var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
            {
                for (var k = 0; !stop.IsCancellationRequested; k++)
                {
                    var key = $"{round}_{w}_{k}";
                    var seq = $"{a.Uid}_{round}_{w}_{k}";
                    try
                    {
                        if (Result(await BenchServer.PostAsync(http, server.BaseUrl, cipher, "/usr/biz", Save(key), a.Uid, a.Token, seq)) == 2000) acknowledged.Add(key);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                        // The seq is kept with the key so the resend is the same call, whether or
                        // not the server stored it before dying. The writer stops here, so a round
                        // has at most 16 unanswered calls.
                        unanswered.Add((key, seq));
                        return;
                    }
                }
            })).ToArray();
            // Round 1 waits 700 ms and round 5 waits 1,500 ms, so the kills hit stores of
            // different sizes.
            await Task.Delay(500 + 200 * round);
            // The kill comes before the cancel: stopped first, the writers could finish their
            // calls and leave nothing unanswered to test.
            server.Kill();
            stop.Cancel();
            await Task.WhenAll(writers);
        }

        // Checked between the kill and the restart, before a new server opens the store.
        var integrity = Integrity(Path.Combine(data, "game.db"));
        using (var server = await ServerProcess.StartAsync(data, Key))
        using (var http = new HttpClient())
        {
            foreach (var (key, seq) in unanswered)
                if (Result(await BenchServer.PostAsync(http, server.BaseUrl, cipher, "/usr/biz", Save(key), a.Uid, a.Token, seq)) != 2000) return false;
            var points = await ReadBackAsync(http, server.BaseUrl, cipher, account);
            var lost = acknowledged.Count(k => points[k]?.GetValue<string>() != "v" + k);
            var expected = acknowledged.Count + unanswered.Count;
            Console.WriteLine($"kill -9 round {round}: {acknowledged.Count} answered writes before the kill, {unanswered.Count} unanswered (resent); " +
                              $"after restart {points.Count} of {expected} present, {lost} answered lost; store integrity: {integrity}");
            // The count must match exactly, so a key too many fails the round as well as one too
            // few.
            return lost == 0 && points.Count == expected && integrity == "ok";
        }
    }

    private static string Integrity(string dbPath)
    {
        if (!File.Exists(dbPath)) return "no store at " + dbPath;
        // Without pooling, disposing closes the file, so no handle is left open when the server
        // restarts or the folder is deleted.
        using var db = new SqliteConnection($"Data Source={dbPath};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        // SQLite answers with the single row "ok" when it finds no problem; otherwise
        // ExecuteScalar returns the first one reported.
        c.CommandText = "PRAGMA integrity_check;";
        return c.ExecuteScalar() as string ?? "";
    }

    /// <summary>
    /// A reply without a result becomes -1, which callers count as a failure because it isn't 2000.
    /// </summary>
    private static int Result(JsonObject envelope) => envelope["result"]?.GetValue<int>() ?? -1;

    private static async Task<(string Uid, string Token)> LoginAsync(HttpClient http, string baseUrl, PayloadCipher cipher, string account)
    {
        var reply = await BenchServer.PostAsync(http, baseUrl, cipher, "/usr/login", new JsonObject { ["loginType"] = 1, ["account"] = account }, null, null, null);
        return (reply["data"]!["uid"]!.GetValue<string>(), reply["data"]!["token"]!.GetValue<string>());
    }

    /// <summary>
    /// The login reply carries the account's data, so a second login serves as the read. If the
    /// dictionary is absent, an empty object makes the written keys count as lost instead of
    /// throwing.
    /// </summary>
    private static async Task<JsonObject> ReadBackAsync(HttpClient http, string baseUrl, PayloadCipher cipher, string account)
    {
        var reply = await BenchServer.PostAsync(http, baseUrl, cipher, "/usr/login", new JsonObject { ["loginType"] = 1, ["account"] = account }, null, null, null);
        return reply["data"]?["dict_data"]?[Dict] as JsonObject ?? new JsonObject();
    }
}
