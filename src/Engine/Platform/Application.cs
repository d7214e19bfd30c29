using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Platform;

public sealed class ApplicationInfo
{
    public string ContentPath { get; init; } = "";
    public string PersistentDataPath { get; init; } = "";
    public string VersionName { get; init; } = "";
    public int VersionCode { get; init; } = -1;
    public bool IsHeadless { get; init; }
    public ulong? RandomSeed { get; init; }
}

/// <summary>The running app: its folders, version, platform, frame-rate wish and quit request.</summary>
public static class Application
{
    private static ApplicationInfo s_info = new();

    public static void Configure(ApplicationInfo info)
    {
        s_info = info;
        QuitRequested = false;
        IsFocused = true;
        IsPaused = false;
        TargetFrameRate = -1;
        UnpacedFrames = 0;
        MinDrawInterval = 0;
        MinFrameInterval = 0;
        GlowRedrawFrames = 1;
        RunInBackground = true;
        UrlOpener = null;
        ClipboardWriter = null;
        s_clipboard = null;
    }

    /// <summary>Read-only shipped content.</summary>
    public static string ContentPath => s_info.ContentPath;
    /// <summary>Writable per-user data folder.</summary>
    public static string PersistentDataPath => s_info.PersistentDataPath;
    public static string TemporaryCachePath => Path.Combine(s_info.PersistentDataPath, "cache");

    /// <summary>Version name of the installed app ("" when unknown).</summary>
    public static string VersionName => s_info.VersionName.Length > 0
        ? s_info.VersionName
        : Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "";

    /// <summary>Version code of the installed app (-1 when unknown).</summary>
    public static int VersionCode => s_info.VersionCode;
    public static bool IsHeadless => s_info.IsHeadless;

    /// <summary>The seed the run's random sources start from; null: each seeds itself from the clock.</summary>
    public static ulong? RandomSeed => s_info.RandomSeed;

    public static string PlatformName =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows" :
        RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "OSX" : "Linux";

    /// <summary>Frames per second the host aims for; -1 lets the host choose.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// Frames the window host still runs back to back instead of waiting for the frame rate's next slot; one is used
    /// up per frame. For loading steps whose frames mostly look whether something arrived. Time still moves by the
    /// real time passed. 0 (the default) paces every frame.
    /// </summary>
    public static int UnpacedFrames { get; set; }

    /// <summary>
    /// Shortest real time, in seconds, between two frames the window host draws; a frame that comes sooner runs its
    /// logic and leaves the last picture on screen. For loading screens, whose picture barely moves: each drawn frame
    /// costs the main thread about as much again as the frame's own work. 0 (the default) draws every frame.
    /// </summary>
    public static double MinDrawInterval { get; set; }

    /// <summary>
    /// Drawn frames the screen's glow (the bloom of the scene's bright parts) may be kept for: it is worked out again
    /// at least every this many drawn frames, and at once when the scene's make-up (its commands' kinds and pictures)
    /// changes; everything else of the post pass runs every frame. For loading screens, whose few moving parts glow
    /// alike from frame to frame, while working the glow out is most of a drawn frame. 1 (the default) works it out
    /// every frame.
    /// </summary>
    public static int GlowRedrawFrames { get; set; } = 1;

    /// <summary>
    /// Shortest real time, in seconds, from one paced frame of the window host to the next, whatever the frame rate; such
    /// a frame may also start up to a millisecond late (the wait sleeps, it does not spin). For a loading screen that
    /// only runs out its bar's pace: each frame cost the main thread its logic and its wait whether or not it was drawn.
    /// 0 (the default) paces at the frame rate.
    /// </summary>
    public static double MinFrameInterval { get; set; }

    /// <summary>When false, the host stops ticking while the window is minimised.</summary>
    public static bool RunInBackground { get; set; } = true;

    public static bool IsFocused { get; internal set; } = true;
    public static bool IsPaused { get; internal set; }
    public static bool QuitRequested { get; private set; }

    /// <summary>The user's language as a culture name ("en-US", "zh-CN", ...).</summary>
    public static string SystemLanguage => CultureInfo.CurrentUICulture.Name;

    public static string DeviceModel => RuntimeInformation.OSDescription;
    public static int ProcessorCount => Environment.ProcessorCount;
    public static long SystemMemoryMb => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Hands an address to the system browser; set by a host that has one (none when headless).</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// Opens a web address in the system browser. Only absolute http and https addresses go out, so a bad
    /// setting never starts a program or opens a file; false when refused or when the host has no browser.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"Not a web address, not opened: \"{url}\".");
            return false;
        }
        var opener = UrlOpener;
        if (opener is null)
        {
            EngineLog.Info($"No browser on this host; the address {uri.AbsoluteUri} is not opened.");
            return false;
        }
        try
        {
            opener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"The browser could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static string? s_clipboard;

    /// <summary>Puts text on the system clipboard; set by a host that has one.</summary>
    public static Action<string>? ClipboardWriter { get; set; }

    /// <summary>
    /// Copies text for the player to paste elsewhere. Without a system clipboard (headless) the text is kept
    /// here, so it can still be read back in the game.
    /// </summary>
    public static void CopyToClipboard(string text)
    {
        s_clipboard = text;
        try
        {
            ClipboardWriter?.Invoke(text);
        }
        catch (Exception e)
        {
            EngineLog.Error($"The clipboard could not take the text: {e.Message}");
        }
    }

    /// <summary>The last text copied through the game.</summary>
    public static string? LastCopied => s_clipboard;
}
