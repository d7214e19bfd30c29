using Engine.Storage;
using Main;
using Microsoft.Extensions.Logging;
using Server;
using TamselScript.ServerModule;

namespace Game.Tests.Support;

/// <summary>The whole game on the headless host against a local server on loopback, as the desktop program starts it.</summary>
internal sealed class HeadlessGame : IAsyncDisposable
{
    public const string Key = "HeadlessHeadlessHeadlessHeadless";
    public const string WorldEntered = "World: entered map 331.";

    private readonly string _serverDir;

    private HeadlessGame(string serverDir, LocalGameServer server)
    {
        _serverDir = serverDir;
        Server = server;
    }

    public LocalGameServer Server { get; }
    public LogCapture Log { get; private set; } = new();
    public TestHost Host { get; private set; } = new();

    /// <summary>Starts the server and the boot scene and steps until the first map is entered and the boot splash has gone.</summary>
    /// <param name="serverClock">The server's clock; none: the machine's.</param>
    /// <param name="eachBootFrame">Called after each frame of the boot, to watch what it shows.</param>
    public static async Task<HeadlessGame> StartAsync(TimeProvider? serverClock = null, Action<TestHost>? eachBootFrame = null)
    {
        var serverDir = Path.Combine(Path.GetTempPath(), "tamsel-headless-srv-" + Guid.NewGuid().ToString("N"));
        var server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
        {
            DataPath = serverDir, PayloadKey = Key, MinimumLogLevel = LogLevel.None, Clock = serverClock ?? TimeProvider.System,
        });
        var game = new HeadlessGame(serverDir, server);
        try { game.Boot(WorldEntered, eachBootFrame); }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
        return game;
    }

    /// <summary>
    /// The player quits and starts the game again: the saves still out reach the server, the game stops, and a new
    /// one boots on the same device data and account, stepping until <paramref name="entered"/> is logged.
    /// </summary>
    public void Restart(string entered)
    {
        // As the desktop program ends: the game's quit first (what it saves then goes out too), then the saves wait.
        Host.Host.Shutdown();
        global::TamselFramework.GameEntry.FinishPendingRequests(TimeSpan.FromSeconds(30));
        var dataDir = Host.DataDir;
        Host.KeepDataDir = true;
        Host.Dispose();
        Log.Dispose();
        global::TamselFramework.GameEntry.ForgetManagers();
        Host = new TestHost(dataDir: dataDir) { KeepDataDir = false };
        Log = new LogCapture();
        Boot(entered);
    }

    private void Boot(string entered, Action<TestHost>? eachFrame = null)
    {
        var game = this;
        var server = Server;
        // As the desktop program does: the local server's key, and the stored server choice pointing at it.
        AESEncryption.SetKey(Key);
        HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
        }).SetFactory(new HttpFactoryImpl());
        Prefs.SetInt(MainEntry.ServerTypeKey, 1);
        Prefs.SetString(MainEntry.ServerUrlKey, server.BaseUrl);
        if (BootScene.Load() is null) throw new InvalidOperationException("the boot scene did not load");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        game.Host.StepUntil(() => { frames++; eachFrame?.Invoke(game.Host); return false; }, 120, seconds: 0);
        // The asset list and the tables are read in the background and the login goes over loopback: a busy
        // machine may need more frames.
        if (!game.Host.StepUntil(() => { frames++; eachFrame?.Invoke(game.Host); return game.Log.Lines.Contains(entered); }))
            throw new Xunit.Sdk.XunitException(game.BootStuck($"\"{entered}\" was never logged", frames, watch.Elapsed));
        // The splash covers the screens until it goes: a player's first tap comes after it.
        if (!game.Host.StepUntil(() => { frames++; eachFrame?.Invoke(game.Host); return MainEntry.Instance?.SplashScreen is not { ActiveInHierarchy: true }; }))
            throw new Xunit.Sdk.XunitException(game.BootStuck("the map was entered but the boot splash never went", frames, watch.Elapsed));
    }

    /// <summary>Why a boot did not come through: what was awaited, how long, and the log's errors and last lines.</summary>
    private string BootStuck(string what, int frames, TimeSpan wall)
    {
        var lines = Log.Messages;
        var errors = lines.Where(static m => m.Kind is Engine.Logging.LogKind.Error or Engine.Logging.LogKind.Exception).Select(static m => m.Message).Take(10);
        var procedure = global::TamselFramework.GameEntry.Procedure?.CurrProcedureState.ToString() ?? "none";
        return $"the boot stopped short: {what} after {frames} frames ({wall.TotalSeconds:0.0} s); procedure {procedure}; " +
            $"maps entered: [{string.Join(" | ", lines.Select(static m => m.Message).Where(static l => l.StartsWith("World: entered map", StringComparison.Ordinal)))}]; " +
            $"errors: [{string.Join(" | ", errors)}]; last lines, each once: [{string.Join(" | ", lines.Select(static m => m.Message).Reverse().Distinct().Take(15).Reverse())}]";
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        Log.Dispose();
        // The game's managers (its common bus with the listeners of its open forms) must not reach the next test.
        global::TamselFramework.GameEntry.ForgetManagers();
        await Server.DisposeAsync();
        try { Directory.Delete(_serverDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
