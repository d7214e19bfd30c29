using Engine.Hosting;

namespace Desktop;

/// <summary>
/// The desktop start-up on a host that exists: the platform adapters, the game server, then the boot scene,
/// whose framework root composes the game. The program and the start-up test run this same sequence.
/// </summary>
internal sealed class GameLaunch : IDisposable
{
    private readonly global::Main.DesktopSdks _sdks;
    private readonly GameServerConnection _server;

    private GameLaunch(global::Main.DesktopSdks sdks, GameServerConnection server)
    {
        _sdks = sdks;
        _server = server;
    }

    public string ServerUrl => _server.BaseUrl;

#if !PLAYER_BUILD
    /// <summary>The developer play-through when it was asked for.</summary>
    public PlayThrough.AutoPlay? AutoPlay { get; private set; }
#endif

    /// <summary>Starts the game on <paramref name="host"/>; null when the boot scene could not be loaded.</summary>
    public static GameLaunch? Start(DesktopOptions options, GameHost host) => Start(options, host, PrepareServer(options));

    /// <summary>The server connection's preparation for <see cref="Start(DesktopOptions, GameHost, GameServerConnection)"/>; any thread, once the host exists.</summary>
    public static GameServerConnection PrepareServer(DesktopOptions options) =>
        GameServerConnection.Prepare(options.ServerUrl, Engine.Platform.Application.PersistentDataPath, Engine.Platform.Application.ContentPath);

    /// <summary>Starts the game on <paramref name="host"/> with a prepared server connection, which it then owns.</summary>
    public static GameLaunch? Start(DesktopOptions options, GameHost host, GameServerConnection server)
    {
        global::Main.DesktopSdks sdks;
        try { sdks = global::Main.DesktopSdks.Install(); }
        catch
        {
            server.Dispose();
            throw;
        }
        var launch = new GameLaunch(sdks, server);
        try { server.Apply(); }
        catch
        {
            launch.Dispose();
            throw;
        }
        global::Main.ContentUpdateRunner.RequestedAtBoot = options.ContentUpdate;
        if (global::Main.BootScene.Load(options.ScenePath) is null)
        {
            launch.Dispose();
            return null;
        }
        if (options.Console)
        {
            TamselScript.ServerModule.GameDebugger.SetEnabled(true);
            TamselFramework.ScreenShot.Attach();
        }
#if !PLAYER_BUILD
        if (options.SceneGroupTest) TamselFramework.SceneGroupTest.Attach();
        if (options.AutoPlay)
        {
            launch.AutoPlay = PlayThrough.AutoPlay.Attach(PlayThrough.AutoPlay.DefaultFrameBudget, options.AutoPlayCheck);
            launch.AutoPlay.LongRoad = options.AutoPlayLong;
            // Beside the final picture, the play-through's own: the entrance, mid-fight, the result.
            if (options.ScreenshotPath is { } shot) launch.AutoPlay.ShotPrefix = Path.Combine(Path.GetDirectoryName(shot) ?? "", Path.GetFileNameWithoutExtension(shot));
        }
#endif
        // The splash is on screen before the framework root's start builds the managers in the first frame.
        host.DrawBeforeFirstFrame();
        return launch;
    }

    public void Dispose()
    {
        _server.Dispose();
        _sdks.Dispose();
    }
}
