using System.Runtime;

namespace Main;

/// <summary>
/// Records which methods are compiled from the process start to the first map, into a file of the build's own
/// folder; the next start of the same build compiles them on spare cores ahead of their first call. Each process
/// records into its own copy, renamed over the shared file when it is done, so starts side by side never write
/// one file together. A folder that cannot be written only costs the head start.
/// </summary>
public sealed class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Logged once the recording has become the shared profile (the start-up bench waits for it).</summary>
    public const string KeptMessage = "Start-up compile profile kept.";

    private const string OwnPrefix = "startup-";
    private const string Extension = ".jitprofile";

    private readonly string m_Folder;
    private readonly string m_Own;
    private int m_Done;

    private StartupJitProfile(string folder, string own)
    {
        m_Folder = folder;
        m_Own = own;
    }

    /// <summary>The process's recording, from <see cref="Start"/> until the first map or the end of the run.</summary>
    public static StartupJitProfile? Current { get; private set; }

    /// <summary>From the process start: plays back the last profile of <paramref name="folder"/> and records a new one.</summary>
    public static void Start(string folder) => Current ??= Begin(folder);

    /// <summary>
    /// How long the recording goes on past the first map before it is written. Writing holds the runtime's compile
    /// lock for tens of milliseconds, and the map's entry frames compile their first-use code on the main thread:
    /// written at once, the frame that shows the map waited on it. The entry's first seconds are recorded too.
    /// </summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromSeconds(3);

    private static StartupJitProfile? s_Writing;

    /// <summary>Once the first map is in: the recording becomes the profile of the next start, <see cref="WriteDelay"/> later.</summary>
    public static void Stop()
    {
        var current = Current;
        Current = null;
        if (current is null) return;
        s_Writing = current;
        _ = Task.Delay(WriteDelay).ContinueWith(static (_, p) =>
        {
            try { ((StartupJitProfile)p!).Finish(); }
            catch (Exception e) { Engine.Logging.EngineLog.Warning("The start-up compile profile was not kept: " + e.Message); }
        }, current, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>A run that ends before its first map, or before the recording is written, keeps the last profile.</summary>
    public static void Abandon()
    {
        Current?.Drop();
        Current = null;
        s_Writing?.Drop();
    }

    /// <summary>Starts a recording in <paramref name="folder"/>; null when the folder cannot take it.</summary>
    public static StartupJitProfile? Begin(string folder)
    {
        try
        {
            var own = $"{OwnPrefix}{Environment.ProcessId}{Extension}";
            var shared = Path.Combine(folder, FileName);
            if (File.Exists(shared)) File.Copy(shared, Path.Combine(folder, own), overwrite: true);
            else if (!Directory.Exists(folder)) return null;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(own);
            return new StartupJitProfile(folder, own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes the recording and renames it over the shared profile; copies left by killed runs go.</summary>
    public void Finish()
    {
        End(keep: true);
        DeleteOrphans(m_Folder);
    }

    /// <summary>Deletes the recordings in <paramref name="folder"/> of processes that no longer run (a run killed before its first map leaves its own).</summary>
    public static void DeleteOrphans(string folder)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, OwnPrefix + "*" + Extension))
            {
                var id = Path.GetFileName(path)[OwnPrefix.Length..^Extension.Length];
                if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) || IsRunning(pid)) continue;
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>Ends the recording and deletes it; the shared profile stays as it was.</summary>
    public void Drop() => End(keep: false);

    private void End(bool keep)
    {
        // The delayed write and an exit's drop may come together: one of them ends it.
        if (Interlocked.Exchange(ref m_Done, 1) == 1) return;
        try
        {
            // Starting no profile writes the one being recorded.
            ProfileOptimization.StartProfile(null);
            var own = Path.Combine(m_Folder, m_Own);
            if (!File.Exists(own)) return;
            if (keep)
            {
                File.Move(own, Path.Combine(m_Folder, FileName), overwrite: true);
                Engine.Logging.EngineLog.Info(KeptMessage);
            }
            else File.Delete(own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
