using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>
/// The stand-alone server in a process of its own, killed without warning while it applies a burst of saves:
/// every save it answered is in the store after a restart, and the calls it never answered go through once
/// resent with their "seq".
/// </summary>
public sealed class CrashConsistencyTest : IDisposable
{
    private const string Key = "CrashCrashCrashCrashCrashCrash12";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static JsonObject Save(int i) => new() { ["dict"] = "teleport_point", ["key"] = i.ToString(), ["value"] = "p" + i };

    [Fact]
    public async Task A_killed_server_loses_no_answered_save()
    {
        const int Count = 600;
        var account = "device-" + Guid.NewGuid();
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<int>();
        var unanswered = new System.Collections.Concurrent.ConcurrentBag<int>();
        string uid, token;

        using (var server = await ServerProcess.StartAsync(_dir, Key))
        using (var client = new ServerTestClient(server.BaseUrl, Key))
        {
            await client.LoginAsync(account);
            (uid, token) = (client.Uid!, client.Token!);
            var firstAnswers = new TaskCompletionSource();
            var calls = Enumerable.Range(0, Count).Select(async i =>
            {
                try
                {
                    var envelope = await client.BizAsync("misc/update_dict", Save(i), seq: uid + "_" + i);
                    if (envelope["result"]!.GetValue<int>() == 2000) acknowledged.Add(i);
                    if (acknowledged.Count >= 20) firstAnswers.TrySetResult();
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    unanswered.Add(i);
                }
            }).ToArray();
            await Task.WhenAny(firstAnswers.Task, Task.WhenAll(calls));
            server.Kill();
            await Task.WhenAll(calls);
        }
        Assert.True(acknowledged.Count >= 20);

        using (var server = await ServerProcess.StartAsync(_dir, Key))
        using (var client = new ServerTestClient(server.BaseUrl, Key) { Uid = uid, Token = token })
        {
            // The unanswered calls, resent as the client's retry sends them: same uid, token and seq.
            foreach (var i in unanswered)
                Assert.Equal(2000, (await client.BizAsync("misc/update_dict", Save(i), seq: uid + "_" + i))["result"]!.GetValue<int>());

            var points = (await client.LoginAsync(account))["data"]!["dict_data"]!["teleport_point"]!.AsObject();
            foreach (var i in acknowledged) Assert.Equal("p" + i, points[i.ToString()]!.GetValue<string>());
            Assert.Equal(Count, points.Count);
        }
    }
}
