using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Platform;

public sealed class ApplicationInfo
{
    public string ContentPath { get; init; } = "";
    public string PersistentDataPath { get; init; } = "";
    public string VersionName { get; init; } = "";
    public int VersionCode { get; init; } = -1;
    public bool IsHeadless { get; init; }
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
        RunInBackground = true;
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

    public static string PlatformName =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows" :
        RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "OSX" : "Linux";

    /// <summary>Frames per second the host aims for; -1 lets the host choose.</summary>
    public static int TargetFrameRate { get; set; } = -1;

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
}
