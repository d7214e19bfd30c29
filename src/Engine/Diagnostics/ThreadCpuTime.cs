using System.Runtime.InteropServices;

namespace Engine.Diagnostics;

/// <summary>
/// The calling thread's own CPU time, read from the kernel's per-thread clock (Linux): a frame that took long
/// because the machine gave its core to others shows little of it. Elsewhere it is not read.
/// </summary>
public static partial class ThreadCpuTime
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Stamp
    {
        public long Seconds;
        public long Nanos;
    }

    // CLOCK_THREAD_CPUTIME_ID
    private const int OwnThreadClock = 3;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int Read(int clock, out Stamp stamp);

    /// <summary>Whether the clock can be read here.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && CanRead();

    private static bool CanRead()
    {
        try { return Read(OwnThreadClock, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Nanoseconds of CPU the calling thread has used so far; 0 where the clock is not available.</summary>
    public static long Nanoseconds() => Available && Read(OwnThreadClock, out var s) == 0 ? s.Seconds * 1_000_000_000 + s.Nanos : 0;
}
