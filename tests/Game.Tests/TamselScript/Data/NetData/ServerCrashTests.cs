using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>
/// The game server in a process of its own, killed without warning in the middle of a burst of saves and
/// started again on the same port: the client's automatic retries (same seq, same token) get every save
/// through, and none that was answered is lost.
/// </summary>
[Collection(LoginServerCollection.Name)]
public sealed class ServerCrashTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    private const string Key = "KillKillKillKillKillKillKillKi12";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-kill-" + Guid.NewGuid().ToString("N"));
    private Process? _server;

    public override void Dispose()
    {
        Kill();
        base.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private void StartServer(int port)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(global::Server.LocalGameServer).Assembly.Location);
        foreach (var a in new[] { "--port", port.ToString(), "--data", _dir }) info.ArgumentList.Add(a);
        info.Environment[global::Server.ServerSettings.PayloadKeyVariable] = Key;
        _server = Process.Start(info)!;
        _server.BeginErrorReadLine();
        var until = Environment.TickCount64 + 30_000;
        while (true)
        {
            var line = _server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server process ended before it listened.");
            if (line.StartsWith("Game server listening on ", StringComparison.Ordinal)) break;
            if (Environment.TickCount64 > until) throw new TimeoutException("The server process did not start.");
        }
    }

    private void Kill()
    {
        if (_server is null) return;
        if (!_server.HasExited)
        {
            _server.Kill(entireProcessTree: true);
            _server.WaitForExit();
        }
        _server.Dispose();
        _server = null;
    }

    [Fact]
    public void Saves_answered_before_a_crash_survive_it_and_the_rest_go_through_on_retry()
    {
        const int Count = 200;
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        AESEncryption.SetKey(Key);
        // The retry pauses of the HTTP layer (1 s, then 15 s after 20 retries) pass ten times faster here.
        var watch = Stopwatch.StartNew();
        var net = HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Clock = () => watch.Elapsed.TotalSeconds * 10,
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
        });
        net.SetFactory(new HttpFactoryImpl());
        StartServer(port);
        Hub = new NetDataManager(net, () => url);
        var loaded = false;
        Hub.LoginAndLoad(() => loaded = true);
        PumpWith(net, () => loaded);
        var uid = Hub.Login.AccountId;

        var answered = new HashSet<int>();
        var logic = new FakeServer(Hub);
        var sent = 0;
        // Ten saves a frame; the server is killed from inside the twentieth answer, while later saves are
        // under way or not sent yet.
        while (_server is not null || sent < Count)
        {
            // At most two frames of saves in flight while the server lives, so the crash always comes with saves
            // still to answer, however fast the server is against a busy main thread.
            for (var k = 0; k < 10 && sent < Count && (_server is null || sent - answered.Count < 20); k++, sent++)
            {
                var n = sent;
                logic.Teleport.SyncDict("teleport_point", n.ToString(), "p" + n, onSuccess: () =>
                {
                    answered.Add(n);
                    if (answered.Count == 20) Kill();
                });
            }
            Host.Step(1);
            net.Update();
            Thread.Sleep(5);
            if (sent == Count && _server is not null) PumpWith(net, () => _server is null || answered.Count == Count);
            if (answered.Count == Count) break;
        }
        var beforeCrash = answered.ToArray();
        Assert.InRange(beforeCrash.Length, 20, Count - 1);
        for (var i = 0; i < 30; i++) { Host.Step(1); net.Update(); Thread.Sleep(2); }
        StartServer(port);
        PumpWith(net, () => answered.Count == Count, 60_000);

        Hub = new NetDataManager(net, () => url);
        net.CommonHeaders.Clear();
        loaded = false;
        Hub.LoginAndLoad(() => loaded = true);
        PumpWith(net, () => loaded);
        Assert.Equal(uid, Hub.Login.AccountId);
        var points = Hub.NetDictData.Get("teleport_point")!;
        Assert.Equal(Count, points.Count);
        foreach (var i in beforeCrash) Assert.Equal("p" + i, points[i.ToString()]!.GetValue<string>());
    }

    private void PumpWith(HttpNetworkSystem net, Func<bool> condition, int timeoutMs = 60_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The saves did not get through in time.");
            Host.Step(1);
            net.Update();
            Thread.Sleep(1);
        }
    }
}
