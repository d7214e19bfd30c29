using System.Buffers.Text;
using System.Diagnostics;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// What each frame cost: its time (the frame's own work, without the wait that paces it), the bytes the main thread
/// allocated in it and the collections that ran during it, with the active scene. The time is split three ways, so a
/// slow frame shows whether the game's own work or the graphics driver made it slow: "update" (input, the frame's
/// logic, the deferred destroys), "build" (the render list: culling, emitting, sorting) and "present" (the time
/// inside the graphics device: draw calls, off-screen targets, the buffer swap); a fourth, "driver", holds what a
/// test driver spent checking the game rather than playing it (see <see cref="BeginAside"/>), which no player's frame
/// has. Always counted (a few clock and counter reads a frame); with a file, every frame is also written there as one
/// tab-separated line ("frame", "ms", "bytes", "gen0", "gen1", "gen2", "scene", "update", "build", "present", "clock":
/// the frame's start as UTC time of day, as the log prints it, "driver", then "cpu", "present cpu" and "driver cpu": the main
/// thread's CPU time in the frame and the parts of it inside the graphics device and in a driver's checks, in ms, empty where the thread's
/// clock cannot be read; a frame far longer than its CPU waited for a core), through a buffer of its own, so the
/// recording itself allocates nothing per frame.
/// </summary>
public sealed class FrameStats : IDisposable
{
    private const int BufferBytes = 1 << 16;
    private const int LineRoom = 256;
    private const float Window = 0.5f;

    private readonly FileStream? _file;
    private readonly byte[] _buffer = new byte[BufferBytes];
    private int _used;
    private long _startTicks;
    private long _renderStartTicks;
    private long _renderTicks;
    private long _deviceTicks;
    private long _asideTicks;
    private long _startCpu;
    private long _deviceCpu;
    private long _asideCpu;
    private readonly TimeSpan _clockAtZero = DateTime.UtcNow.TimeOfDay - Stopwatch.GetElapsedTime(0);
    private long _startBytes;
    private int _gen0, _gen1, _gen2;
    private int _frame;
    private double _windowSeconds;
    private long _windowBytes;
    private int _windowFrames;

    /// <summary>Counts frames; with <paramref name="path"/> also writes them to that file (replaced).</summary>
    public FrameStats(string? path = null)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
        Append("frame\tms\tbytes\tgen0\tgen1\tgen2\tscene\tupdate\tbuild\tpresent\tclock\tdriver\tcpu\tpresent cpu\tdriver cpu\n"u8);
    }

    /// <summary>Milliseconds of the last frame's work.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last frame outside rendering: input, logic, deferred destroys.</summary>
    public double LastUpdateMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last frame spent building the render list (rendering less the device's time).</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last frame spent inside the graphics device (draw calls, targets, swap).</summary>
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last frame a test driver spent on its own checks (counted apart from the update).</summary>
    public double LastDriverMilliseconds { get; private set; }

    /// <summary>Milliseconds of the main thread's CPU time in the last frame (0 where the thread's clock cannot be read).</summary>
    public double LastCpuMilliseconds { get; private set; }

    /// <summary>Milliseconds of that CPU time spent inside the graphics device.</summary>
    public double LastPresentCpuMilliseconds { get; private set; }

    /// <summary>Milliseconds of that CPU time a test driver spent on its own checks.</summary>
    public double LastDriverCpuMilliseconds { get; private set; }

    /// <summary>Bytes the main thread allocated in the last frame.</summary>
    public long LastBytes { get; private set; }

    /// <summary>Bytes per frame over the last half second of frames (what the frame-rate overlay shows).</summary>
    public double BytesPerFrame { get; private set; }

    /// <summary>Collections of each generation since the process started.</summary>
    public (int Gen0, int Gen1, int Gen2) Collections => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    public void BeginFrame()
    {
        _startTicks = Stopwatch.GetTimestamp();
        _startCpu = ThreadCpuTime.Nanoseconds();
        _deviceCpu = 0;
        _asideCpu = 0;
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _renderTicks = 0;
        _deviceTicks = 0;
        _asideTicks = 0;
    }

    /// <summary>
    /// A test driver's own check starts (a scan of the game's state that no player's frame runs); hand what this
    /// returns to <see cref="EndAside"/>. Its time is written as "driver", apart from the game's update.
    /// </summary>
    public static long BeginAside()
    {
        s_asideCpuStart = ThreadCpuTime.Nanoseconds();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>The check begun at <paramref name="start"/> ended.</summary>
    public void EndAside(long start)
    {
        _asideTicks += Stopwatch.GetTimestamp() - start;
        _asideCpu += ThreadCpuTime.Nanoseconds() - s_asideCpuStart;
    }

    // Checks run on the main thread, one at a time.
    [ThreadStatic] private static long s_asideCpuStart;

    /// <summary>Rendering starts (after the frame's logic).</summary>
    public void BeginRender() => _renderStartTicks = Stopwatch.GetTimestamp();

    /// <summary>
    /// Rendering ended; <paramref name="deviceTicks"/> of it (stopwatch ticks) ran inside the graphics device, using
    /// <paramref name="deviceCpu"/> nanoseconds of the main thread's CPU.
    /// </summary>
    public void EndRender(long deviceTicks, long deviceCpu = 0)
    {
        _renderTicks += Stopwatch.GetTimestamp() - _renderStartTicks;
        _deviceTicks += deviceTicks;
        _deviceCpu += deviceCpu;
    }

    /// <summary>Closes the frame begun last; <paramref name="scene"/> names where it ran.</summary>
    public void EndFrame(string scene)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        var elapsed = Stopwatch.GetElapsedTime(_startTicks);
        var cpu = ThreadCpuTime.Nanoseconds() - _startCpu;
        LastCpuMilliseconds = cpu / 1e6;
        LastPresentCpuMilliseconds = Math.Min(_deviceCpu, cpu) / 1e6;
        LastDriverCpuMilliseconds = Math.Min(_asideCpu, cpu) / 1e6;
        int g0 = GC.CollectionCount(0) - _gen0, g1 = GC.CollectionCount(1) - _gen1, g2 = GC.CollectionCount(2) - _gen2;
        _frame++;
        LastMilliseconds = elapsed.TotalMilliseconds;
        var renderTicks = Math.Min(_renderTicks, elapsed.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond);
        var deviceTicks = Math.Min(_deviceTicks, renderTicks);
        LastPresentMilliseconds = deviceTicks * 1000.0 / Stopwatch.Frequency;
        LastBuildMilliseconds = (renderTicks - deviceTicks) * 1000.0 / Stopwatch.Frequency;
        LastDriverMilliseconds = _asideTicks * 1000.0 / Stopwatch.Frequency;
        LastUpdateMilliseconds = Math.Max(0, LastMilliseconds - LastBuildMilliseconds - LastPresentMilliseconds - LastDriverMilliseconds);
        LastBytes = bytes;
        _windowSeconds += elapsed.TotalSeconds;
        _windowBytes += bytes;
        _windowFrames++;
        if (_windowSeconds >= Window || _windowFrames >= 30)
        {
            BytesPerFrame = (double)_windowBytes / _windowFrames;
            _windowSeconds = 0;
            _windowBytes = 0;
            _windowFrames = 0;
        }
        if (_file is null) return;
        if (BufferBytes - _used < LineRoom + Encoding.UTF8.GetMaxByteCount(Math.Min(scene.Length, 64))) Flush();
        var span = _buffer.AsSpan(_used);
        var n = 0;
        Number(span, ref n, _frame);
        Milliseconds(span, ref n, LastMilliseconds);
        Number(span, ref n, bytes);
        Number(span, ref n, g0);
        Number(span, ref n, g1);
        Number(span, ref n, g2);
        var name = scene.AsSpan(0, Math.Min(scene.Length, 64));
        var at = n;
        n += Encoding.UTF8.GetBytes(name, span[n..]);
        // A tab or line break in a scene's name would shift the columns.
        for (var i = at; i < n; i++) if (span[i] is (byte)'\t' or (byte)'\n' or (byte)'\r') span[i] = (byte)' ';
        span[n++] = (byte)'\t';
        Milliseconds(span, ref n, LastUpdateMilliseconds);
        Milliseconds(span, ref n, LastBuildMilliseconds);
        Milliseconds(span, ref n, LastPresentMilliseconds);
        Clock(span, ref n, _clockAtZero + Stopwatch.GetElapsedTime(0, _startTicks));
        span[n++] = (byte)'\t';
        Milliseconds(span, ref n, LastDriverMilliseconds);
        if (ThreadCpuTime.Available)
        {
            Milliseconds(span, ref n, LastCpuMilliseconds);
            Milliseconds(span, ref n, LastPresentCpuMilliseconds);
            Utf8Formatter.TryFormat(LastDriverCpuMilliseconds, span[n..], out var w, new System.Buffers.StandardFormat('F', 3));
            n += w;
        }
        else
        {
            span[n++] = (byte)'\t';
            span[n++] = (byte)'\t';
        }
        span[n++] = (byte)'\n';
        _used += n;
    }

    private static void Milliseconds(Span<byte> span, ref int n, double ms)
    {
        Utf8Formatter.TryFormat(ms, span[n..], out var w, new System.Buffers.StandardFormat('F', 3));
        n += w;
        span[n++] = (byte)'\t';
    }

    // HH:mm:ss.fff, wrapping at midnight like the log's stamps.
    private static void Clock(Span<byte> span, ref int n, TimeSpan at)
    {
        var ms = (long)at.TotalMilliseconds % 86_400_000;
        if (ms < 0) ms += 86_400_000;
        Digits(span, ref n, ms / 3_600_000, 2);
        span[n++] = (byte)':';
        Digits(span, ref n, ms / 60_000 % 60, 2);
        span[n++] = (byte)':';
        Digits(span, ref n, ms / 1000 % 60, 2);
        span[n++] = (byte)'.';
        Digits(span, ref n, ms % 1000, 3);
    }

    private static void Digits(Span<byte> span, ref int n, long value, int width)
    {
        for (var i = width - 1; i >= 0; i--, value /= 10) span[n + i] = (byte)('0' + value % 10);
        n += width;
    }

    private static void Number(Span<byte> span, ref int n, long value)
    {
        Utf8Formatter.TryFormat(value, span[n..], out var w);
        n += w;
        span[n++] = (byte)'\t';
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer.AsSpan(_used));
        _used += bytes.Length;
    }

    /// <summary>Writes what is buffered to the file.</summary>
    public void Flush()
    {
        if (_file is null || _used == 0) return;
        _file.Write(_buffer, 0, _used);
        _file.Flush();
        _used = 0;
    }

    public void Dispose()
    {
        Flush();
        _file?.Dispose();
    }
}
