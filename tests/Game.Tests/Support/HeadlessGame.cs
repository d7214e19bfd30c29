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
    public LogCapture Log { get; } = new();
    public TestHost Host { get; } = new();

    /// <summary>Starts the server and the boot scene and steps until the first map is entered.</summary>
    public static async Task<HeadlessGame> StartAsync()
    {
        var serverDir = Path.Combine(Path.GetTempPath(), "tamsel-headless-srv-" + Guid.NewGuid().ToString("N"));
        var server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
        {
            DataPath = serverDir, PayloadKey = Key, MinimumLogLevel = LogLevel.None,
        });
        var game = new HeadlessGame(serverDir, server);
        // As the desktop program does: the local server's key, and the stored server choice pointing at it.
        AESEncryption.SetKey(Key);
        HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
        }).SetFactory(new HttpFactoryImpl());
        Prefs.SetInt(MainEntry.ServerTypeKey, 1);
        Prefs.SetString(MainEntry.ServerUrlKey, server.BaseUrl);
        if (BootScene.Load() is null) throw new InvalidOperationException("the boot scene did not load");
        game.Host.Step(120);
        // The asset list and the tables are read in the background and the login goes over loopback: a busy
        // machine may need more frames.
        game.Host.StepUntil(() => game.Log.Lines.Contains(WorldEntered));
        return game;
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
