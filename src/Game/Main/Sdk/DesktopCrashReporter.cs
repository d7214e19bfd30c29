using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace Main;

/// <summary>
/// The desktop crash-report SDK. It keeps the last log lines (the engine log and its own log lines, secrets
/// scrubbed); once uncaught exceptions are reported as fatal, every exception that reached the engine's
/// catch-all, the process's unhandled-exception event or an unobserved task becomes a report file
/// "crash/crash-*.json" with the exception and those lines. The installation id is a random id kept in
/// "crash/installation-id".
/// </summary>
public sealed class DesktopCrashReporter : ICrashReportPlatform, IDisposable
{
    public const string FolderName = "crash";
    public const string SdkName = "LocalCrash";
    public const int KeptLines = 50;
    public const int KeptReports = 20;

    private readonly object _lock = new();
    // The last lines, in slots written over in turn. An engine line without a secret is copied into its slot's kept
    // characters and formatted only when a report or a caller reads it, so logging costs the reporter nothing per
    // line; a line with a secret is scrubbed at once.
    private readonly KeptLine[] _lines = NewLines();
    private int _nextLine;
    private int _lineCount;

    // A plain loop: the query over a range had no precompiled code and was compiled on the main thread at start.
    private static KeptLine[] NewLines()
    {
        var lines = new KeptLine[KeptLines];
        for (var i = 0; i < lines.Length; i++) lines[i] = new KeptLine();
        return lines;
    }

    private sealed class KeptLine
    {
        public string? Text;
        public char[] Chars = new char[128];
        public int Length;
        public LogKind Kind;
        public DateTime TimeUtc;
    }

    private readonly string _folder;
    private bool _fatal;
    private bool _engineLogAttached;
    private bool _processHooked;
    private int _written;
    private bool _writing;

    public DesktopCrashReporter(string persistentDataPath, CrashDependencyStatus dependencyStatus = CrashDependencyStatus.Available)
    {
        _folder = Path.Combine(persistentDataPath, FolderName);
        DependencyStatus = dependencyStatus;
        EngineLog.LineLogged += OnEngineLog;
        _engineLogAttached = true;
        EngineLog.Info("Crash reports: desktop adapter; reports are written to the crash folder of the data folder.");
    }

    /// <summary>What the dependency check answers.</summary>
    public CrashDependencyStatus DependencyStatus { get; set; }

    public string InstallationIdHeader => SdkName + "Id";
    public bool IsReady => _fatal;
    public object? DefaultApp { get; private set; }
    public string? UserId { get; private set; }
    public bool DebugLogLevel { get; private set; }
    public string ReportFolder => _folder;

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _fatal;
        set
        {
            _fatal = value;
            if (value && !_processHooked)
            {
                _processHooked = true;
                AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
                TaskScheduler.UnobservedTaskException += OnUnobserved;
            }
        }
    }

    public void SetDebugLogLevel() => DebugLogLevel = true;

    public Task<CrashDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (DependencyStatus == CrashDependencyStatus.Available) DefaultApp ??= new object();
        return DependencyStatus;
    });

    public void SetUserId(string? userId) => UserId = userId;

    public Task<string> GetInstallationIdAsync() => Task.Run(() =>
    {
        lock (_lock)
        {
            var path = Path.Combine(_folder, "installation-id");
            try
            {
                if (File.Exists(path))
                {
                    var text = File.ReadAllText(path).Trim();
                    if (Guid.TryParseExact(text, "N", out _)) return text;
                }
                var id = Guid.NewGuid().ToString("N");
                AtomicFile.WriteText(path, id);
                return id;
            }
            catch (IOException)
            {
                // An id for this run only is still better than none.
                return Guid.NewGuid().ToString("N");
            }
        }
    });

    public void Log(string line) => Keep("sdk: " + line);

    public void RecordNonFatal(Exception exception) => WriteReport("nonfatal", exception.GetType().FullName ?? "Exception", exception.Message, exception.StackTrace ?? "");

    /// <summary>The lines a report written now would carry.</summary>
    public IReadOnlyList<string> RecentLines()
    {
        lock (_lock) return RecentLinesLocked();
    }

    private string[] RecentLinesLocked()
    {
        var lines = new string[_lineCount];
        for (var i = 0; i < _lineCount; i++)
        {
            var l = _lines[(_nextLine - _lineCount + i + KeptLines) % KeptLines];
            lines[i] = l.Text ?? SecretScrubber.Scrub(Format(l.TimeUtc, l.Kind, l.Chars.AsSpan(0, l.Length)));
        }
        return lines;
    }

    private KeptLine NextSlotLocked()
    {
        var slot = _lines[_nextLine];
        _nextLine = (_nextLine + 1) % KeptLines;
        if (_lineCount < KeptLines) _lineCount++;
        return slot;
    }

    private void Keep(ReadOnlySpan<char> text, LogKind kind, DateTime timeUtc)
    {
        lock (_lock)
        {
            var slot = NextSlotLocked();
            // A slot grown for a long line stays grown; one grown far past the usual is let go again.
            if (slot.Chars.Length < text.Length || slot.Chars.Length > 16 * 1024) slot.Chars = new char[Math.Max(text.Length, 128)];
            text.CopyTo(slot.Chars);
            slot.Length = text.Length;
            slot.Kind = kind;
            slot.TimeUtc = timeUtc;
            slot.Text = null;
        }
    }

    private void Keep(string line)
    {
        var scrubbed = SecretScrubber.Scrub(line);
        lock (_lock) NextSlotLocked().Text = scrubbed;
    }

    private static string Format(DateTime timeUtc, LogKind kind, ReadOnlySpan<char> message) => $"{timeUtc:HH:mm:ss.fff} {kind}: {message}";

    private void OnEngineLog(LogLine m)
    {
        if (_writing) return;
        if (!SecretScrubber.Holds(m.Text)) Keep(m.Text, m.Kind, m.TimeUtc);
        else Keep(Format(m.TimeUtc, m.Kind, m.Text));
        if (m.Kind == LogKind.Exception && _fatal)
        {
            WriteReport("fatal", "uncaught", m.Text.ToString(), m.StackTrace);
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (!_fatal) return;
        if (e.ExceptionObject is Exception ex) WriteReport("fatal", ex.GetType().FullName ?? "Exception", ex.Message, ex.StackTrace ?? "");
        else WriteReport("fatal", "unknown", Convert.ToString(e.ExceptionObject, CultureInfo.InvariantCulture) ?? "", "");
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        if (!_fatal) return;
        var ex = e.Exception.InnerException ?? e.Exception;
        WriteReport("fatal", ex.GetType().FullName ?? "Exception", ex.Message, ex.StackTrace ?? "");
    }

    private void WriteReport(string kind, string type, string message, string stack)
    {
        string[] lines;
        int n;
        lock (_lock)
        {
            lines = RecentLinesLocked();
            n = ++_written;
        }
        try
        {
            _writing = true;
            Directory.CreateDirectory(_folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(_folder, $"crash-{stamp}-{n:D4}.json");
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("kind", kind);
                w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                w.WriteString("type", SecretScrubber.Scrub(type));
                w.WriteString("message", SecretScrubber.Scrub(message));
                w.WriteString("stack", SecretScrubber.Scrub(stack));
                w.WriteString("user_id", UserId);
                w.WriteStartArray("log");
                foreach (var l in lines) w.WriteStringValue(l);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            AtomicFile.Write(path, buffer.ToArray());
            PruneOldReports();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing else to report to; the engine log still has the exception.
        }
        finally
        {
            _writing = false;
        }
    }

    private void PruneOldReports()
    {
        var reports = Directory.GetFiles(_folder, "crash-*.json");
        if (reports.Length <= KeptReports) return;
        Array.Sort(reports, StringComparer.Ordinal);
        for (var i = 0; i < reports.Length - KeptReports; i++) File.Delete(reports[i]);
    }

    public void Dispose()
    {
        if (_engineLogAttached)
        {
            EngineLog.LineLogged -= OnEngineLog;
            _engineLogAttached = false;
        }
        if (_processHooked)
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            TaskScheduler.UnobservedTaskException -= OnUnobserved;
            _processHooked = false;
        }
        _fatal = false;
    }
}
