using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Server.Tests.Logging;

/// <summary>The real server with its log file on a small filesystem that fills up and frees again.</summary>
public sealed class ServerLogOnFullDiskTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-srv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static JsonObject UnknownItem(string tag) => new() { ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 987654, ["item_id"] = 987654, ["num"] = 1, ["delta"] = 1, ["reason"] = tag.Length }) };

    [SkippableFact]
    public async Task Refusals_are_answered_while_the_log_disk_is_full_and_logged_again_once_it_has_space()
    {
        using var fs = SmallFilesystem.TryMount();
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        var log = Path.Combine(fs.Root, "server.log");
        var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = _dir, LogFilePath = log, MinimumLogLevel = LogLevel.Information });
        using var client = new ServerTestClient(server);
        await client.LoginAsync("full-disk");

        fs.Fill();
        for (var i = 0; i < 100; i++)
        {
            var refused = await client.BizAsync("bag/add", UnknownItem("full"));
            Assert.NotEqual(2000, refused["result"]!.GetValue<int>());
        }
        fs.Free();
        var after = await client.BizAsync("bag/add", UnknownItem("after"));
        Assert.NotEqual(2000, after["result"]!.GetValue<int>());

        // Stopping logs too: it must not throw either.
        await server.DisposeAsync();
        Assert.Contains("Item 987654 is not in the item table", File.ReadAllText(log));
    }

    /// <summary>A refusal that echoes the client's field keeps one short line: 60 of them do not rotate the earlier lines away.</summary>
    [Fact]
    public async Task A_refusal_echoing_a_huge_field_logs_a_short_line()
    {
        var log = Path.Combine(_dir, "logs", "server.log");
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = _dir, LogFilePath = log, MinimumLogLevel = LogLevel.Information, MaxLogFileBytes = 1 << 20 }))
        {
            using var client = new ServerTestClient(server);
            await client.LoginAsync("echo");
            var huge = new string('w', 900_000);
            for (var i = 0; i < 60; i++)
            {
                var refused = await client.BizAsync("boxopen/update", new JsonObject { ["tid"] = 1, ["mapid"] = 331, ["has_claimed"] = false, ["worldpos"] = huge, ["sub_type"] = 0 });
                Assert.NotEqual(2000, refused["result"]!.GetValue<int>());
            }
        }
        Assert.False(File.Exists(log + ".1"), "the refusals rotated the log");
        var lines = File.ReadAllLines(log);
        Assert.Equal(60, lines.Count(l => l.Contains("boxopen/update refused", StringComparison.Ordinal)));
        Assert.All(lines, l => Assert.True(l.Length < 1000, l[..Math.Min(l.Length, 200)]));
    }

    /// <summary>
    /// The stand-alone server with its log folder on a small filesystem: a flood of refusals stays out of the console
    /// (the rotated file keeps it), the refusals made while the disk is full are answered, and SIGTERM stops it cleanly.
    /// </summary>
    [SkippableFact]
    public async Task The_stand_alone_server_on_a_full_log_disk_answers_and_stops_cleanly_on_sigterm()
    {
        const string key = "FullFullFullFullFullFullFullFull";
        using var fs = SmallFilesystem.TryMount(at: Path.Combine(_dir, "logs"));
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        using var server = await ServerProcess.StartAsync(_dir, key);
        using var client = new ServerTestClient(server.BaseUrl, key);
        await client.LoginAsync("sigterm");
        for (var i = 0; i < 20; i++) await client.BizAsync("bag/add", UnknownItem("before"));

        fs.Fill();
        for (var i = 0; i < 100; i++)
            Assert.NotEqual(2000, (await client.BizAsync("bag/add", UnknownItem("full")))["result"]!.GetValue<int>());

        Assert.Equal(0, await server.TerminateAsync());
        Assert.DoesNotContain("Unhandled exception", server.Output);
        Assert.DoesNotContain("refused", server.Output);
        Assert.Contains("refused", File.ReadAllText(Path.Combine(fs.Root, "server.log")));
    }
}
