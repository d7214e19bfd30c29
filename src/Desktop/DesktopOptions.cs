using System.Globalization;
using Engine.Hosting;
using Engine.Platform;

namespace Desktop;

/// <summary>A command line the launcher cannot use; the message says what to change.</summary>
internal sealed class OptionException(string message) : Exception(message);

/// <summary>The launcher's command-line options.</summary>
internal sealed class DesktopOptions
{
    public const string Usage =
        """
        Usage: Desktop [options]
          --frames N         quit after N frames (N >= 1)
          --screenshot FILE  write the last frame to FILE as PNG when the game stops (needs the window)
          --data-dir DIR     keep saved data in DIR (default: $TAMSEL_DATA_DIR, then the XDG data folder)
          --headless         run the same frame loop without a window, sound or input
          --server URL       use the game server at URL instead of starting the local one
          --content-update   run the content-server update at start (developer option)
          --scene-group-test developer test of the scene groups: F5 switches groups, a click plays the UI sound
          --autoplay         developer play-through: a monster on the hub, the dungeon entrance, a normal level
                             fought by the team's AI, its result, back; then a restart that checks loot and progress
          --autoplay-check TEXT  the play-through's check after the restart (what the first run left, as it logs it)
          --autoplay-long    the play-through's long road goes on: normal-dungeon runs for the camp's red steps
                             and the features they unlock (minutes more)
          --seed N           the seed of the fights and the dungeon draws (default: 1 headless, else the clock)
          --console          show the on-screen log console (F1 toggles it, F2 the frame-rate overlay;
                             F9 writes the world camera's picture, F8 the screen's, under ScreenShots/)
          --scene PATH       start a developer scene of the content folder instead of the boot scene
                             (ui/DevHub.scene.json: the form system's hub)
          --window WxH       the window's size in pixels (default: the size the last run ended with, else 540x960)
          --frame-stats FILE write every frame's time (split into update, render-list build and device), main-thread bytes and collections to FILE (tab-separated)
          --help             show this text
        """;

    /// <summary>Frames to run before quitting; 0 runs until the game or the window quits.</summary>
    public int Frames { get; private init; }
    public string? ScreenshotPath { get; private init; }
    /// <summary>A file that gets one line per frame: its time, the main thread's bytes and the collections in it.</summary>
    public string? FrameStatsPath { get; private init; }
    public string? DataDir { get; private init; }
    public bool Headless { get; private init; }
    /// <summary>A game server to use instead of the local one; null starts the local server.</summary>
    public string? ServerUrl { get; private init; }
    public bool ContentUpdate { get; private init; }
    public bool Console { get; private init; }
    public bool SceneGroupTest { get; private init; }
    /// <summary>Developer play-through of the normal dungeon; it quits when over.</summary>
    public bool AutoPlay { get; private init; }
#if !PLAYER_BUILD
    /// <summary>The play-through's expectation after a restart; set, the play-through only checks it.</summary>
    public global::PlayThrough.AutoPlayExpectation? AutoPlayCheck { get; private init; }
#endif
    /// <summary>The play-through climbs on for the camp's red steps after the main line.</summary>
    public bool AutoPlayLong { get; private init; }
    public ulong? Seed { get; private init; }
    public bool ShowHelp { get; private init; }
    /// <summary>A scene of the content folder to start instead of the boot scene; null starts the boot scene.</summary>
    public string? ScenePath { get; private init; }
    public int WindowWidth { get; private init; } = 540;
    public int WindowHeight { get; private init; } = 960;
    /// <summary>True when --window named the size; otherwise the size the window had when the last run ended is used.</summary>
    public bool WindowSizeGiven { get; private init; }

    /// <summary>Reads the options; throws <see cref="OptionException"/> on anything it cannot use.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null, frameStats = null, dataDir = null, server = null, scene = null;
        int width = 540, height = 960;
        bool headless = false, help = false, contentUpdate = false, console = false, sceneGroupTest = false, sizeGiven = false, autoPlay = false, autoPlayLong = false;
        var seen = new HashSet<string>();
#if !PLAYER_BUILD
        global::PlayThrough.AutoPlayExpectation? check = null;
#endif
        ulong? seed = null;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) && arg != "-h")
                throw new OptionException($"Unexpected argument '{arg}'. Options start with '--'.");

            // Both "--name value" and "--name=value".
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (name == "-h") name = "--help";
            if (!seen.Add(name)) throw new OptionException($"{name} is given more than once.");

            switch (name)
            {
                case "--frames":
                    var text = Value(args, ref i, name, inline);
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new OptionException($"--frames needs a whole number of frames, at least 1; got '{text}'.");
                    frames = n;
                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i, name, inline);
                    break;
                case "--frame-stats":
                    frameStats = Value(args, ref i, name, inline);
                    break;
                case AppPaths.DataDirOption:
                    dataDir = Value(args, ref i, name, inline);
                    break;
                case "--server":
                    server = Value(args, ref i, name, inline);
                    if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        throw new OptionException($"--server needs an http or https address; got '{server}'.");
                    break;
                case "--scene":
                    scene = Value(args, ref i, name, inline);
                    if (Path.IsPathRooted(scene) || scene.Split('/', '\\').Contains(".."))
                        throw new OptionException($"--scene needs a path inside the content folder; got '{scene}'.");
                    break;
                case "--window":
                    var size = Value(args, ref i, name, inline).Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) || width < 64 || height < 64)
                        throw new OptionException("--window needs a size such as 540x960 (at least 64x64).");
                    sizeGiven = true;
                    break;
                case "--content-update":
                    Flag(name, inline);
                    contentUpdate = true;
                    break;
                case "--scene-group-test":
                    Flag(name, inline);
#if PLAYER_BUILD
                    throw new OptionException("--scene-group-test is a developer test; the player's build has none (run it from a checkout).");
#else
                    sceneGroupTest = true;
                    break;
#endif
#if PLAYER_BUILD
                case "--autoplay" or "--autoplay-long" or "--autoplay-check":
                    throw new OptionException($"{name} belongs to the developer play-through; the player's build has none (run it from a checkout).");
#else
                case "--autoplay":
                    Flag(name, inline);
                    autoPlay = true;
                    break;
                case "--autoplay-long":
                    Flag(name, inline);
                    autoPlayLong = true;
                    break;
                case "--autoplay-check":
                    var expected = Value(args, ref i, name, inline);
                    check = global::PlayThrough.AutoPlayExpectation.Parse(expected)
                        ?? throw new OptionException($"--autoplay-check needs a text such as level=1;items=1:300,5:20; got '{expected}'.");
                    break;
#endif
                case "--seed":
                    var seedText = Value(args, ref i, name, inline);
                    if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                        throw new OptionException($"--seed needs a whole number; got '{seedText}'.");
                    seed = s;
                    break;
                case "--console":
                    Flag(name, inline);
                    console = true;
                    break;
                case "--headless":
                    Flag(name, inline);
                    headless = true;
                    break;
                case "--help":
                    Flag(name, inline);
                    help = true;
                    break;
                default:
                    throw new OptionException($"Unknown option '{name}'.");
            }
        }

        if (autoPlayLong && !autoPlay)
            throw new OptionException("--autoplay-long belongs to --autoplay.");
#if !PLAYER_BUILD
        if (check is not null && !autoPlay)
            throw new OptionException("--autoplay-check belongs to --autoplay.");
#endif
        if (headless && screenshot is not null)
            throw new OptionException("--screenshot needs the window; it cannot be used with --headless.");

        return new DesktopOptions
        {
            Frames = frames ?? 0,
            ScreenshotPath = screenshot is null ? null : FullPath(screenshot, "--screenshot"),
            FrameStatsPath = frameStats is null ? null : FullPath(frameStats, "--frame-stats"),
            DataDir = dataDir is null ? null : FullPath(dataDir, AppPaths.DataDirOption),
            Headless = headless,
            ServerUrl = server?.TrimEnd('/'),
            ContentUpdate = contentUpdate,
            Console = console,
            SceneGroupTest = sceneGroupTest,
            AutoPlay = autoPlay,
#if !PLAYER_BUILD
            AutoPlayCheck = check,
#endif
            AutoPlayLong = autoPlayLong,
            Seed = seed,
            ShowHelp = help,
            ScenePath = scene,
            WindowWidth = width,
            WindowHeight = height,
            WindowSizeGiven = sizeGiven,
        };
    }

    /// <summary>Host settings for these options, with the shipped fonts under <paramref name="contentPath"/>.</summary>
    public HostOptions ToHostOptions(string contentPath, string versionName, int versionCode)
    {
        var dataPath = DataDir ?? AppPaths.DefaultPersistentDataPath();
        var (width, height) = WindowSizeGiven ? (WindowWidth, WindowHeight) : WindowSizeMemory.Read(dataPath) ?? (WindowWidth, WindowHeight);
        return new HostOptions
        {
            ContentPath = contentPath,
            PersistentDataPath = dataPath,
            MaxFrames = Frames,
            WindowWidth = width,
            WindowHeight = height,
            ScreenshotPath = ScreenshotPath,
            FrameStatsPath = FrameStatsPath,
            // Only a run that saves its last frame, or may be asked for a screen picture, pays for the copy it is taken from.
            KeepsFrameCopy = ScreenshotPath is not null || Console,
            FontFiles = DesktopFonts.Files(contentPath),
            VersionName = versionName,
            VersionCode = versionCode,
            RandomSeed = Seed,
        };
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        string? value = inline;
        if (value is null)
        {
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new OptionException($"{name} needs a value.");
            value = args[++i];
        }
        if (string.IsNullOrWhiteSpace(value)) throw new OptionException($"{name} needs a value.");
        return value;
    }

    private static void Flag(string name, string? inline)
    {
        if (inline is not null) throw new OptionException($"{name} takes no value.");
    }

    private static string FullPath(string path, string name)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionException($"{name}: '{path}' is not a usable path ({e.Message}).");
        }
    }
}
