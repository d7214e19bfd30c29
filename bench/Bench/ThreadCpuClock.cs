using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The calling thread's own CPU time (Linux), so a step's work can be told apart from the time the scheduler gave
/// its core to others on a busy machine. Elsewhere it is not available and <see cref="Available"/> is false.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;
    private const int ProcessCpuTimeId = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTimeId, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>The whole process's CPU time so far in seconds, every thread; 0 where it is not available.</summary>
    public static double ProcessSeconds()
    {
        if (!Available || ClockGetTime(ProcessCpuTimeId, out var t) != 0) return 0;
        return t.Seconds + t.Nanoseconds / 1e9;
    }

    /// <summary>
    /// The CPU time so far in seconds of another thread of this process, by its kernel id (see <see cref="OwnId"/>);
    /// 0 where it is not available.
    /// </summary>
    public static double ThreadSeconds(int id)
    {
        // The kernel's clock of one thread: its id inverted and shifted, marked per thread and scheduler-timed.
        var clock = (~id << 3) | 6;
        if (!Available || id <= 0 || ClockGetTime(clock, out var t) != 0) return 0;
        return t.Seconds + t.Nanoseconds / 1e9;
    }

    /// <summary>
    /// The CPU time so far in seconds of the process's threads that <paramref name="counted"/> takes, each read off its
    /// own clock (a thread that has ended is no longer counted); 0 where it is not available.
    /// </summary>
    public static double ThreadsSeconds(Func<int, bool> counted)
    {
        if (!Available) return 0;
        var sum = 0.0;
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            if (int.TryParse(Path.GetFileName(dir), out var id) && counted(id)) sum += ThreadSeconds(id);
        return sum;
    }

    /// <summary>The calling thread's kernel id (Linux), for <see cref="ThreadSeconds"/>; 0 where it is not known.</summary>
    public static int OwnId()
    {
        var target = Available ? new FileInfo("/proc/thread-self").LinkTarget : null;
        return target is not null && int.TryParse(Path.GetFileName(target), out var id) ? id : 0;
    }

    /// <summary>The thread's CPU time so far in seconds, off the engine's own clock of it; 0 where it is not available.</summary>
    public static double Seconds() => Engine.Diagnostics.ThreadCpuTime.Nanoseconds() / 1e9;
}
