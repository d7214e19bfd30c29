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
    /// <summary>The play-through stopped at a step the game cannot do yet.</summary>
    public const int ExitAutoPlayBlocked = 3;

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

        ConsoleLogSink.Attach();
        try
        {
            // A picture left from an earlier run must not pass for this one's.
            if (options.ScreenshotPath is not null) File.Delete(options.ScreenshotPath);

            // While the window opens, a pool thread reads the game's component classes for the boot scene.
            _ = Task.Run(static () =>
            {
                _ = typeof(global::Main.BootScene).Assembly;
                Engine.Serialization.ComponentTypes.IndexLoadedAssemblies();
            });
            // The content check (and a rebuild when it is stale) runs while the window opens: the window reads
            // only the fonts, which the build of the executable put there, not the content builder.
            var content = Task.Run(PrepareContent);
            var hostOptions = options.ToHostOptions(ShippedContentPath, VersionName(), VersionCode());
            using GameHost host = options.Headless ? new HeadlessHost(hostOptions) : new RaylibHost(hostOptions);
            host.Initialize();
            content.GetAwaiter().GetResult();
            using var launch = GameLaunch.Start(options, host);
            if (launch is null) return ExitFailed;
            host.Run();
            if (!options.Headless) WindowSizeMemory.Write(hostOptions.PersistentDataPath, host.Graphics.Width, host.Graphics.Height);
            // Saves sent while quitting reach the server before it stops.
            global::TamselFramework.GameEntry.FinishPendingRequests(TimeSpan.FromSeconds(3));

            if (options.ScreenshotPath is not null && !File.Exists(options.ScreenshotPath))
            {
                stderr.WriteLine($"Error: no screenshot was written to {options.ScreenshotPath}.");
                return ExitFailed;
            }
            if (launch.AutoPlay is { } play)
            {
                stdout.WriteLine($"autoplay: {play.Outcome}: {play.Reason}");
                return play.Outcome switch
                {
                    global::TamselFramework.DungeonAutoPlay.Result.Done => ExitOk,
                    global::TamselFramework.DungeonAutoPlay.Result.Blocked => ExitAutoPlayBlocked,
                    _ => ExitFailed,
                };
            }
            return ExitOk;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "The game stopped");
            return ExitFailed;
        }
        finally
        {
            ConsoleLogSink.Detach();
        }
    }

    /// <summary>Where the shipped content lives: beside the executable.</summary>
    internal static string ShippedContentPath => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// The shipped content beside the executable. Run from a checkout, it is (re)built from the authored
    /// content first when missing or stale.
    /// </summary>
    internal static string PrepareContent()
    {
        var shipped = ShippedContentPath;
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory);
        return source is null ? shipped : ContentBuilder.ShippedContent.Prepare(source, shipped);
    }

    internal static string VersionName() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    internal static int VersionCode()
    {
        var meta = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "VersionCode");
        return int.TryParse(meta?.Value, out var code) ? code : -1;
    }
}
