using System.Reflection;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;

namespace Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadOptions = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game for a command line; returns the process exit code.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionException e)
        {
            stderr.WriteLine($"Error: {e.Message}");
            stderr.WriteLine(DesktopOptions.Usage);
            return ExitBadOptions;
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }

        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The window's driver comes in on a pool thread while this one builds the host.
        if (!options.Headless) GlDriverWarmup.Start();
        global::Main.StartupWarmup.StartLibraryCode();
        // The window's start-up is the one a player waits for; a headless run records nothing.
        if (!options.Headless) global::Main.StartupJitProfile.Start(AppContext.BaseDirectory);
        if (!options.Headless) global::Main.StartupTypeList.Start(AppContext.BaseDirectory);
#if !PLAYER_BUILD
        AutoPlayEnd? played = null;
#endif
        Task<GameServerConnection>? server = null;
        ConsoleLogSink.Attach();
        try
        {
            // A picture left from an earlier run must not pass for this one's.
            if (options.ScreenshotPath is not null) File.Delete(options.ScreenshotPath);

            // While the window opens, a pool thread reads the game's component classes and builds the boot scene with
            // them. Read after the content check, the boot's load got there first in most starts and built it again
            // here; a check that rebuilds the scene changes its text, and the boot then builds it itself.
            global::Main.BootScene.StartReadAhead(ShippedContentPath);
            // The content check (and a rebuild when it is stale) runs while the window opens: the window reads
            // only the fonts, which the build of the executable put there, not the content builder. Then the
            // boot's first reads are done once on that thread, so the boot finds its readers ready.
            var content = Task.Run(PrepareContent);
            _ = content.ContinueWith(static _ => global::Main.StartupWarmup.Run(ShippedContentPath), TaskScheduler.Default);
            var hostOptions = options.ToHostOptions(ShippedContentPath, VersionName(), VersionCode());
            using GameHost host = options.Headless ? new HeadlessHost(hostOptions) : new RaylibHost(hostOptions);
            // A window's frames are watched: a map's entry is spread over them.
            if (!options.Headless)
            {
                global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = global::TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
                global::TamselScript.WorldModule.EntityBuildQueue.DefaultBudgetMilliseconds = global::TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
                global::TamselScript.Data.NetDataManager.LoginFrameBudgetMilliseconds = global::TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
            }
            // The server's settings, socket and start, once the content is ready, while the window opens.
            server = content.ContinueWith(_ => GameLaunch.PrepareServer(options), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            // The preparation loaded the server's assembly, which is built against the engine: the component index
            // reads its classes on a pool thread, not in the main thread's first template.
            _ = server.ContinueWith(static _ => Engine.Serialization.ComponentTypes.IndexLoadedAssemblies(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            host.Initialize();
            content.GetAwaiter().GetResult();
            var prepared = server.GetAwaiter().GetResult();
            server = null;
            using var launch = GameLaunch.Start(options, host, prepared);
            if (launch is null) return ExitFailed;
            host.Run();
            // The window said it to the player; the command line says it too.
            var stopped = global::Main.StartupStop.Message;
            if (stopped is not null) stderr.WriteLine($"Error: the game could not start: {stopped}");
            if (!options.Headless) WindowSizeMemory.Write(hostOptions.PersistentDataPath, host.Graphics.Width, host.Graphics.Height);
            // Saves sent while quitting reach the server before it stops.
            global::TamselFramework.GameEntry.FinishPendingRequests(TimeSpan.FromSeconds(3));

            if (options.ScreenshotPath is not null && !File.Exists(options.ScreenshotPath))
            {
                stderr.WriteLine($"Error: no screenshot was written to {options.ScreenshotPath}.");
                return ExitFailed;
            }
#if PLAYER_BUILD
            return stopped is not null ? ExitFailed : ExitOk;
#else
            if (launch.AutoPlay is { } play)
            {
                // The host's frame limit can end the run before the play-through's own budget says so.
                if (play.Outcome == global::PlayThrough.AutoPlay.Result.Running) play.Stop($"the frame limit ended it after the step: {play.LastStep}");
                stdout.WriteLine(FormattableString.Invariant(
                    $"autoplay: {play.Outcome}: {play.Reason}; {play.Frames} frames ({play.PlayFrames} from the hub map on), {play.GameSeconds:0.0} game seconds, {wall.Elapsed.TotalSeconds:0.0} wall seconds{(play.Falls > 0 ? $"; the team fell {play.Falls} time(s) and got up" : "")}"));
                played = new AutoPlayEnd(play.Outcome, play.Expectation);
                if (play.Outcome != global::PlayThrough.AutoPlay.Result.Done) return ExitFailed;
            }
            if (stopped is not null) return ExitFailed;
            if (played is not { Expectation: not null } || options.AutoPlayCheck is not null) return ExitOk;
#endif
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "The game stopped");
            return ExitFailed;
        }
        finally
        {
            // A start that failed before the launch took the server over stops it.
            if (server is not null) StopUnclaimed(server);
            global::Main.StartupJitProfile.Abandon();
            ConsoleLogSink.Detach();
        }
#if !PLAYER_BUILD
        // The play-through's second half: the game starts again on the same data and checks what the first run left.
        return Restart(args, played.Expectation!, stdout, stderr);
#endif
    }

    private static void StopUnclaimed(Task<GameServerConnection> server)
    {
        try { server.GetAwaiter().GetResult().Dispose(); }
        // Its start failed, or the content it waited for did: nothing runs to stop.
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

#if !PLAYER_BUILD
    private sealed record AutoPlayEnd(global::PlayThrough.AutoPlay.Result Outcome, global::PlayThrough.AutoPlayExpectation? Expectation);

    /// <summary>Runs this program again with the same options plus the play-through's check; its exit code.</summary>
    private static int Restart(IReadOnlyList<string> args, global::PlayThrough.AutoPlayExpectation expected, TextWriter stdout, TextWriter stderr)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        // Started as "dotnet Desktop.dll", the program is the first argument.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        for (var i = 0; i < args.Count; i++)
        {
            // The first run's picture and frame figures stay its own.
            if (args[i] is "--screenshot" or "--frame-stats") { i++; continue; }
            if (args[i].StartsWith("--screenshot=", StringComparison.Ordinal) || args[i].StartsWith("--frame-stats=", StringComparison.Ordinal)) continue;
            start.ArgumentList.Add(args[i]);
        }
        start.ArgumentList.Add("--autoplay-check");
        start.ArgumentList.Add(expected.Format());
        stdout.WriteLine($"autoplay: restarting the game to check {expected.Format()}");
        stdout.Flush();
        try
        {
            using var again = System.Diagnostics.Process.Start(start);
            if (again is null) { stderr.WriteLine("Error: the game could not be started again."); return ExitFailed; }
            again.WaitForExit();
            return again.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            stderr.WriteLine($"Error: the game could not be started again ({e.Message}).");
            return ExitFailed;
        }
    }
#endif

    /// <summary>Where the shipped content lives: beside the executable.</summary>
    internal static string ShippedContentPath => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// The shipped content beside the executable. Run from a checkout, it is (re)built from the authored
    /// content first when missing or stale.
    /// </summary>
    internal static string PrepareContent()
    {
#if PLAYER_BUILD
        // A player's build reads what its publish built beside it; it carries no content builder.
        return ShippedContentPath;
#else
        var shipped = ShippedContentPath;
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory);
        return source is null ? shipped : ContentBuilder.ShippedContent.Prepare(source, shipped);
#endif
    }

    internal static string VersionName() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    internal static int VersionCode()
    {
        var meta = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "VersionCode");
        return int.TryParse(meta?.Value, out var code) ? code : -1;
    }
}
