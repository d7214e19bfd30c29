using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// The login step of the Preload procedure: signs in, hands the login data to every synced module, then lets
/// Preload go on. One call; while the login retries, Preload waits.
/// </summary>
public static class PreloadLoginTask
{
    /// <summary>Runs the login; <paramref name="done"/> is called once the login data has been applied.</summary>
    public static void Run(Action done)
    {
        if (Main.ServerSettings.LauncherServerStart is { IsCompletedSuccessfully: false } start) AfterServerStart(start, done);
        else Hub.LoginAndLoad(done);
    }

    /// <summary>The launcher's own server is still starting: the login goes out once it listens, never to one that failed.</summary>
    private static void AfterServerStart(Task start, Action done)
    {
        if (!start.IsCompleted) MainThread.NextFrame(() => AfterServerStart(start, done));
        // The launcher logged the failure when it happened.
        else if (!start.IsCompletedSuccessfully) Main.StartupStop.Stop(start.Exception?.GetBaseException().Message ?? "the game server did not start", logged: true);
        else Hub.LoginAndLoad(done);
    }

    /// <summary>The same step as an awaitable.</summary>
    public static ETTask RunAsync() => Hub.LoginAndLoadAsync();

    private static NetDataManager Hub =>
        GameEntry.NetData ?? throw new InvalidOperationException("The login step runs after the framework root has created its request hub.");
}
