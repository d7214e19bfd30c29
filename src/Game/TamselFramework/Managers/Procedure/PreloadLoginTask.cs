using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// The login step of the Preload procedure: signs in, hands the login data to every synced module, then lets
/// Preload go on. One call; while the login retries, Preload waits.
/// </summary>
public static class PreloadLoginTask
{
    /// <summary>Runs the login; <paramref name="done"/> is called once the login data has been applied.</summary>
    public static void Run(Action done) => Hub.LoginAndLoad(done);

    /// <summary>The same step as an awaitable.</summary>
    public static ETTask RunAsync() => Hub.LoginAndLoadAsync();

    private static NetDataManager Hub =>
        GameEntry.NetData ?? throw new InvalidOperationException("The login step runs after the framework root has created its request hub.");
}
