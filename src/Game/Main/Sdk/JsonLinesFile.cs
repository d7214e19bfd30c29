using System.Text;

namespace Main;

/// <summary>
/// Appends one JSON text per line to a file, thread-safe. When the next line would take the file past
/// <see cref="MaxBytes"/>, the file is rotated: name.jsonl becomes name.1.jsonl, name.1 becomes name.2 and so
/// on, and the oldest beyond <see cref="KeepRotated"/> is deleted. A failing disk loses lines, never the game.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    private readonly object _lock = new();
    private FileStream? _stream;
    private bool _failed;

    public JsonLinesFile(string path, long maxBytes = 1024 * 1024, int keepRotated = 3)
    {
        if (maxBytes < 256) throw new ArgumentOutOfRangeException(nameof(maxBytes), "The cap must leave room for a line.");
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeepRotated = Math.Max(0, keepRotated);
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeepRotated { get; }

    /// <summary>The name of the n-th rotated file (1 = the newest).</summary>
    public string RotatedPath(int n)
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        var name = System.IO.Path.GetFileNameWithoutExtension(Path);
        var ext = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(dir, $"{name}.{n}{ext}");
    }

    public void Append(string jsonLine) => Write(Encoding.UTF8.GetBytes(jsonLine.ReplaceLineEndings(" ") + "\n"), default);

    /// <summary>
    /// A line already in UTF-8 without line breaks (a compact JSON writer's output: it escapes every line-breaking
    /// character), written without copying it.
    /// </summary>
    public void Append(ReadOnlySpan<byte> utf8Line) => Write(utf8Line, "\n"u8);

    private void Write(ReadOnlySpan<byte> bytes, ReadOnlySpan<byte> end)
    {
        lock (_lock)
        {
            try
            {
                var stream = Open();
                if (stream.Length > 0 && stream.Length + bytes.Length + end.Length > MaxBytes)
                {
                    Rotate();
                    stream = Open();
                }
                stream.Write(bytes);
                stream.Write(end);
                stream.Flush();
                _failed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseStream();
                // One warning per run of failures, not one per line.
                if (!_failed) Engine.Logging.EngineLog.Warning($"Could not write {System.IO.Path.GetFileName(Path)}: {e.Message}");
                _failed = true;
            }
        }
    }

    private FileStream Open()
    {
        if (_stream is not null) return _stream;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return _stream;
    }

    private void Rotate()
    {
        CloseStream();
        if (KeepRotated == 0)
        {
            File.Delete(Path);
            return;
        }
        var oldest = RotatedPath(KeepRotated);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var n = KeepRotated - 1; n >= 1; n--)
        {
            var from = RotatedPath(n);
            if (File.Exists(from)) File.Move(from, RotatedPath(n + 1));
        }
        File.Move(Path, RotatedPath(1));
    }

    private void CloseStream()
    {
        try { _stream?.Dispose(); } catch (IOException) { }
        _stream = null;
    }

    public void Dispose()
    {
        lock (_lock) CloseStream();
    }
}
