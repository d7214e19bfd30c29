using System.Buffers.Text;
using System.Diagnostics;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// What each frame cost: its time (the frame's own work, without the wait that paces it), the bytes the main thread
/// allocated in it and the collections that ran during it, with the active scene. Always counted (two clock reads
/// and two counter reads a frame); with a file, every frame is also written there as one tab-separated line
/// ("frame", "ms", "bytes", "gen0", "gen1", "gen2", "scene"), through a buffer of its own, so the recording itself
/// allocates nothing per frame.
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
        Append("frame\tms\tbytes\tgen0\tgen1\tgen2\tscene\n"u8);
    }

    /// <summary>Milliseconds of the last frame's work.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Bytes the main thread allocated in the last frame.</summary>
    public long LastBytes { get; private set; }

    /// <summary>Bytes per frame over the last half second of frames (what the frame-rate overlay shows).</summary>
    public double BytesPerFrame { get; private set; }

    /// <summary>Collections of each generation since the process started.</summary>
    public (int Gen0, int Gen1, int Gen2) Collections => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    public void BeginFrame()
    {
        _startTicks = Stopwatch.GetTimestamp();
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
    }

    /// <summary>Closes the frame begun last; <paramref name="scene"/> names where it ran.</summary>
    public void EndFrame(string scene)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        var elapsed = Stopwatch.GetElapsedTime(_startTicks);
        int g0 = GC.CollectionCount(0) - _gen0, g1 = GC.CollectionCount(1) - _gen1, g2 = GC.CollectionCount(2) - _gen2;
        _frame++;
        LastMilliseconds = elapsed.TotalMilliseconds;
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
        Utf8Formatter.TryFormat(LastMilliseconds, span[n..], out var w, new System.Buffers.StandardFormat('F', 3));
        n += w;
        span[n++] = (byte)'\t';
        Number(span, ref n, bytes);
        Number(span, ref n, g0);
        Number(span, ref n, g1);
        Number(span, ref n, g2);
        n += Encoding.UTF8.GetBytes(scene.AsSpan(0, Math.Min(scene.Length, 64)), span[n..]);
        span[n++] = (byte)'\n';
        _used += n;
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
