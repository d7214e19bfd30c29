using System.Globalization;
using System.Text;
using Engine.Logging;
using Microsoft.Win32.SafeHandles;

namespace TamselFramework;

/// <summary>
/// Writes log messages into dated text files in the "Reporter" folder of the persistent data folder, in
/// batches of ten lines, and moves to a new file every 500 messages. Fed by the engine log while attached.
/// Names and stamps use the 24-hour clock so morning and evening files neither collide nor sort wrong.
/// A file that cannot be written never throws into the code that logged: the failure is reported once (until a
/// write succeeds again) and the lines of that batch are dropped. The move to a new file (its name, the last lines
/// of the old one, the new one's opening) is done on a pool thread, so the thread that logged makes nothing for it;
/// a flush, the next move and <see cref="Dispose"/> finish one still waiting first.
/// </summary>
public sealed class LoggerManager : IThreadPoolWorkItem
{
    public const string FolderName = "Reporter";
    public const string FileNamePattern = "yyyy-MM-dd-HH-mm-ss";
    public const string StampPattern = "yyyy-MM-dd HH:mm:ss:fff";

    private readonly object _lock = new();
    // The lines waiting for their batch, each with its line end, in one kept builder: a line costs no string of
    // its own. Null until Init.
    private StringBuilder? _buffer;
    private int _bufferedLines;
    // The file of the current batches stays open between them; it is opened again for a new file, and after a
    // failed write. Its bytes go through one kept encoder and buffer, so neither a batch nor a new file makes a
    // writer of its own (only the file's handle and name are new).
    private SafeFileHandle? _file;
    private string _filePath = "";
    private long _fileLength;
    private readonly Encoder _encoder = new UTF8Encoding(false).GetEncoder();
    private readonly byte[] _bytes = new byte[4096];
    private bool _attached;
    private bool _failing;
    private string? _failureToReport;

    public LoggerManager(string persistentDataPath)
    {
        LogFolder = Path.Combine(persistentDataPath, FolderName);
    }

    public string LogFolder { get; }

    /// <summary>The file the lines logged now go to (named as it was started, also while its move is under way).</summary>
    public string LogFilePath
    {
        get
        {
            lock (_lock) return _rollPending ? _rolledName ??= FilePath(".txt", _rolledAt) : _logFilePath;
        }
    }

    /// <summary>A move to a new file is still waiting for the pool thread.</summary>
    internal bool MovePending { get { lock (_lock) return _rollPending; } }

    private string _logFilePath = "";
    // A move to a new file still to be done: when it came, how many characters and lines of the batch are the old
    // file's, and the new file's name once something asked for it.
    private bool _rollPending;
    private DateTime _rolledAt;
    private int _rolledChars, _rolledLines;
    private string? _rolledName;
    public int MaxLinesPerFile { get; } = 500;
    public int LineCount { get; private set; }
    public int FlushEvery { get; } = 10;
    public int BufferedLines { get { lock (_lock) return _buffer is null ? 0 : _bufferedLines; } }

    /// <summary>Local time for names and stamps (tests set a clock).</summary>
    internal Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public void Init()
    {
        lock (_lock)
        {
            _buffer = new StringBuilder(1024);
            _bufferedLines = 0;
            if (_logFilePath.Length == 0) _logFilePath = FilePath("-Start.txt");
        }
    }

    /// <summary>Feeds the engine log into this sink.</summary>
    public void AttachToEngineLog()
    {
        if (_attached) return;
        _attached = true;
        EngineLog.LineLogged += OnEngineLine;
    }

    public void DetachFromEngineLog()
    {
        if (!_attached) return;
        _attached = false;
        EngineLog.LineLogged -= OnEngineLine;
    }

    // The line's characters go straight into the batch: no string of its own.
    private void OnEngineLine(LogLine line) => OnLogMessage(line.Text, line.Kind);

    public static string TypeName(LogKind kind) => kind switch
    {
        LogKind.Error => "Error",
        LogKind.Assert => "Assert",
        LogKind.Warning => "Warning",
        LogKind.Exception => "Exception",
        _ => "Log",
    };

    public void OnLogMessage(string? message, LogKind kind) => OnLogMessage(message.AsSpan(), kind);

    public void OnLogMessage(ReadOnlySpan<char> message, LogKind kind)
    {
        try { OnLogMessageLocked(message, kind); }
        finally { ReportFailure(); }
    }

    private void OnLogMessageLocked(ReadOnlySpan<char> message, LogKind kind)
    {
        lock (_lock)
        {
            if (LineCount >= MaxLinesPerFile)
            {
                // Lines still buffered belong to the file they were logged for: the pool thread writes them there,
                // names and opens the new file. A move still waiting is finished here first.
                RollLocked();
                _rollPending = true;
                _rolledAt = Now();
                _rolledChars = _buffer?.Length ?? 0;
                _rolledLines = _bufferedLines;
                _rolledName = null;
                LineCount = 0;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
            LineCount++;
            // An empty message still counts towards the rollover.
            if (message.IsEmpty) return;
            if (_buffer is null) return;
            // Straight into the batch (under the lock), the stamp formatted in place.
            Span<char> stamp = stackalloc char[StampPattern.Length + 8];
            if (Now().TryFormat(stamp, out var written, StampPattern, CultureInfo.InvariantCulture)) _buffer.Append(stamp[..written]);
            else _buffer.Append(Now().ToString(StampPattern, CultureInfo.InvariantCulture));
            _buffer.Append('|').Append(TypeName(kind)).Append('|').Append(message).Append("\r\n").Append(Environment.NewLine);
            LineAddedLocked();
        }
    }

    public void AddLine(string? line)
    {
        lock (_lock) AddLineLocked(line);
        ReportFailure();
    }

    private void AddLineLocked(string? line)
    {
        if (_buffer is null) return;
        if (string.IsNullOrEmpty(line))
        {
            if (_bufferedLines % FlushEvery == 0) FlushLocked();
            return;
        }
        _buffer.Append(line).Append(Environment.NewLine);
        LineAddedLocked();
    }

    private void LineAddedLocked()
    {
        _bufferedLines++;
        // While a move waits, its lines and the new file's stay in the batch for the pool thread.
        if (_bufferedLines % FlushEvery == 0 && !_rollPending) FlushLocked();
    }

    public void Flush()
    {
        lock (_lock)
        {
            RollLocked();
            FlushLocked();
        }
        ReportFailure();
    }

    /// <summary>The move to a new file, on the pool thread.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        lock (_lock) RollLocked(open: true);
        ReportFailure();
    }

    // The old file gets its last lines, the new one its name and (ahead of its first batch) its handle.
    private void RollLocked(bool open = false)
    {
        if (!_rollPending) return;
        _rollPending = false;
        if (_rolledLines > 0 && _buffer is not null)
        {
            WriteLocked(0, _rolledChars);
            _buffer.Remove(0, _rolledChars);
            _bufferedLines -= _rolledLines;
        }
        _logFilePath = _rolledName ?? FilePath(".txt", _rolledAt);
        _rolledName = null;
        if (open && _buffer is not null && !_failing) OpenLocked();
    }

    private void OpenLocked()
    {
        try { FileLocked(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Reported by the batch that meets it.
            CloseWriterLocked();
        }
    }

    private void FlushLocked()
    {
        if (_buffer is null || _bufferedLines == 0) return;
        WriteLocked(0, _buffer.Length);
        // Kept lines would only grow while the disk stays unwritable.
        ClearBufferLocked();
    }

    // Characters [start, end) of the batch into the current file; a failure is kept to be reported.
    private void WriteLocked(int start, int end)
    {
        if (_logFilePath.Length == 0) return;
        try
        {
            WriteBufferLocked(FileLocked(), start, end);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CloseWriterLocked();
            if (!_failing) _failureToReport = $"The log file {_logFilePath} cannot be written ({e.Message}); its lines are dropped until it can.";
            _failing = true;
        }
    }

    // The folder and the stamp with its ending: one string, the name formatted in place.
    private string FilePath(string ending) => FilePath(ending, Now());

    private string FilePath(string ending, DateTime at)
    {
        Span<char> name = stackalloc char[FileNamePattern.Length + 32];
        if (!at.TryFormat(name, out var written, FileNamePattern, CultureInfo.InvariantCulture) || written + ending.Length > name.Length)
            return Path.Combine(LogFolder, at.ToString(FileNamePattern, CultureInfo.InvariantCulture) + ending);
        ending.CopyTo(name[written..]);
        return Path.Join(LogFolder, name[..(written + ending.Length)]);
    }

    private SafeFileHandle FileLocked()
    {
        if (_file is not null && _filePath == _logFilePath) return _file;
        CloseWriterLocked();
        // A first start has no folder yet: made before the open, not after it fails (the exception cost the start-up's
        // main thread some 3 ms).
        Directory.CreateDirectory(LogFolder);
        var file = OpenForAppend(_logFilePath);
        _file = file;
        _filePath = _logFilePath;
        _fileLength = RandomAccess.GetLength(file);
        return file;
    }

    // Others may read the file while it is written, as before.
    private static SafeFileHandle OpenForAppend(string path) =>
        File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);

    // The batch's chunks are encoded a kept buffer at a time and added at the file's end; a character split over two
    // chunks stays whole, since the encoder keeps its half between calls.
    private void WriteBufferLocked(SafeFileHandle file, int start, int end)
    {
        _encoder.Reset();
        var at = 0;
        foreach (var chunk in _buffer!.GetChunks())
        {
            var chars = chunk.Span;
            var from = Math.Max(start - at, 0);
            var to = Math.Min(end - at, chars.Length);
            at += chars.Length;
            if (from >= to) continue;
            chars = chars[from..to];
            while (chars.Length > 0)
            {
                _encoder.Convert(chars, _bytes, flush: false, out var charsUsed, out var bytesUsed, out _);
                WriteBytesLocked(file, bytesUsed);
                chars = chars[charsUsed..];
            }
        }
        _encoder.Convert(ReadOnlySpan<char>.Empty, _bytes, flush: true, out _, out var lastBytes, out _);
        WriteBytesLocked(file, lastBytes);
    }

    private void WriteBytesLocked(SafeFileHandle file, int count)
    {
        if (count == 0) return;
        RandomAccess.Write(file, _bytes.AsSpan(0, count), _fileLength);
        _fileLength += count;
    }

    private void CloseWriterLocked()
    {
        var file = _file;
        _file = null;
        _filePath = "";
        _fileLength = 0;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }

    private void ClearBufferLocked()
    {
        if (_buffer is null) return;
        _buffer.Clear();
        _bufferedLines = 0;
        // A burst of long lines does not keep its memory for good.
        if (_buffer.Capacity > 64 * 1024) _buffer = new StringBuilder(1024);
    }

    // Outside the lock: the report is itself a log message that comes back into this sink.
    private void ReportFailure()
    {
        string? text;
        lock (_lock)
        {
            text = _failureToReport;
            _failureToReport = null;
        }
        if (text is not null) EngineLog.Warning(text);
    }

    public void ClearBuffer()
    {
        lock (_lock) ClearBufferLocked();
    }

    /// <summary>Drops buffered lines without writing them, and closes the file.</summary>
    public void Dispose()
    {
        DetachFromEngineLog();
        lock (_lock)
        {
            // The old file's last lines were written at the move; the new one's still in the batch are dropped.
            RollLocked();
            ClearBufferLocked();
            CloseWriterLocked();
        }
    }
}
