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
    private StreamWriter? _writer;

    public RotatingFileLoggerProvider(string path, long maxBytes, int keptFiles)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = Math.Max(1, keptFiles);
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeptFiles { get; }

    public ILogger CreateLogger(string categoryName) => new RotatingFileLogger(this, categoryName);

    internal void Write(string line)
    {
        lock (_lock)
        {
            try
            {
                _writer ??= Open();
                _writer.WriteLine(line);
                _writer.Flush();
                if (_writer.BaseStream.Length >= MaxBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        return new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        File.Delete($"{Path}.{KeptFiles}");
        for (var i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists($"{Path}.{i}")) File.Move($"{Path}.{i}", $"{Path}.{i + 1}");
        File.Move(Path, $"{Path}.1");
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
