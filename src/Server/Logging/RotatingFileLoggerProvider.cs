using Microsoft.Extensions.Logging;

namespace Server.Logging;

/// <summary>
/// The server's log file: one line per entry, and when the file passes <see cref="MaxBytes"/> it becomes
/// "name.1" (the older ones shift up, the oldest past <see cref="KeptFiles"/> goes), so a flood of calls cannot fill
/// the disk. A failure to write is dropped, never thrown into the code that logged.
/// </summary>
public sealed class RotatingFileLoggerProvider : ILoggerProvider
{
    private readonly object _lock = new();
    // Unbuffered: a write that fails (a full disk) leaves nothing behind that a later write or the close would try
    // again and fail on; the line is dropped and the next one starts afresh.
    private FileStream? _stream;

    public RotatingFileLoggerProvider(string path, long maxBytes, int keptFiles)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = Math.Max(1, keptFiles);
    }

    /// <summary>A longer line (a client's huge text echoed in a refusal) is cut: one call cannot rotate the others away.</summary>
    public const int MaxLineChars = 8192;

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeptFiles { get; }

    public ILogger CreateLogger(string categoryName) => new RotatingFileLogger(this, categoryName);

    internal void Write(string line)
    {
        if (line.Length > MaxLineChars)
            line = string.Concat(line.AsSpan(0, MaxLineChars), $"… ({line.Length - MaxLineChars} characters cut)");
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        lock (_lock)
        {
            try
            {
                _stream ??= Open();
                _stream.Write(bytes);
                if (_stream.Length >= MaxBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
            }
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _stream = null;
    }

    private void Rotate()
    {
        Close();
        File.Delete($"{Path}.{KeptFiles}");
        for (var i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists($"{Path}.{i}")) File.Move($"{Path}.{i}", $"{Path}.{i + 1}");
        File.Move(Path, $"{Path}.1");
    }

    public void Dispose()
    {
        lock (_lock) Close();
    }
}
