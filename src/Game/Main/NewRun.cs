namespace Main;

/// <summary>
/// Forgets what one run of the game leaves in static state (framework managers, the request hub and its synced
/// modules, the component singletons), so a second run in the same process starts as a fresh process would: the
/// test hosts, which boot the game many times in one process, call it after making their engine.
/// </summary>
internal static class NewRun
{
    public static void Reset(TamselScript.ServerModule.HttpClientService? client = null)
    {
        TamselScript.ServerModule.SingletonComponent<TamselScript.ServerModule.FrameRoutineUtil>.ResetForNewRuntime();
        TamselScript.ServerModule.SingletonComponent<TamselScript.ServerModule.GameNetworkSystem>.ResetForNewRuntime();
        TamselScript.ServerModule.SingletonComponent<TamselScript.ServerModule.WebsocketNetworkSystem>.ResetForNewRuntime();
        TamselScript.ServerModule.SingletonComponent<TamselScript.ServerModule.DownloadSystem>.ResetForNewRuntime();
        Main.PlatformSdks.Analytics = null;
        Main.PlatformSdks.CrashReport = null;
        Main.MainEntry.ResourceManager = null;
        // Every boot signs in now: the previous run's hub, login and synced modules go with its engine.
        TamselScript.Data.NetDataRun.Reset();
        TamselFramework.ProcedurePreload.LoginTask = null;
        TamselFramework.ProcedurePreload.WorldTask = null;
        TamselFramework.ProcedurePreload.WorldWarmup = null;
        TamselFramework.ProcedureGame.OpenForm = null;
        TamselFramework.ProcedureGame.CurrentSceneGroup = null;
        TamselFramework.GameEntry.WorldMap = new TamselFramework.NoWorldMap();
        TamselFramework.ProgressNotKeptNotice.Forget();
        // Director mode is the world's, not the run's: a run that ended mid-pan must not leave the next one in it.
        TamselScript.WorldModule.DirectorMode.Current = new TamselScript.WorldModule.DirectorMode();
        // Nor in a dungeon: a run stopped inside one must not send the next run's drops to a run collection.
        TamselScript.ItemModule.DropHelper.Mode = TamselScript.ItemModule.DropMode.Normal;
        // A new run gets a fresh HTTP layer and request hub: a request an earlier test left waiting for a retry
        // must not be sent again by this run's framework root.
        TamselScript.ServerModule.HttpNetworkSystem.Create(new TamselScript.ServerModule.HttpNetworkOptions { Client = client });
        TamselScript.Data.NetDataRun.Reset();
        // The AI scripts are read again from this run's content.
        TamselScript.Data.AIDefine.Unload();
        // Nor may it find the managers of an earlier run's framework root (their event bus above all).
        TamselFramework.GameEntry.ForgetManagers();
    }
}
