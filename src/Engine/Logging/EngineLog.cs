namespace Engine.Logging;

public enum LogKind { Info, Warning, Error, Exception, Assert }

public readonly record struct LogMessage(LogKind Kind, string Message, string StackTrace, DateTime TimeUtc);

/// <summary>
/// The engine log. Every message goes to <see cref="MessageLogged"/>; the console and log-file sinks subscribe.
/// Sinks may be called from any thread and must be thread-safe. A sink that throws never throws into the code that
/// was logging: the failure is reported once per sink, to the other sinks and to standard error.
/// </summary>
public static class EngineLog
{
    /// <summary>Master switch: when off, nothing is logged at all.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Messages below this kind are dropped (Info lets everything through).</summary>
    public static LogKind MinimumKind { get; set; } = LogKind.Info;

    public static event Action<LogMessage>? MessageLogged;

    public static void Info(string message) => Write(LogKind.Info, message, "");
    public static void Warning(string message) => Write(LogKind.Warning, message, "");
    public static void Error(string message)
    {
        // The stack trace costs far more than the message: only built when the line is going anywhere.
        if (WillLog(LogKind.Error)) Write(LogKind.Error, message, Environment.StackTrace);
    }

    public static void Exception(Exception e, string? context = null) =>
        Write(LogKind.Exception, context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    public static void Assert(bool condition, string message)
    {
        if (!condition && WillLog(LogKind.Assert)) Write(LogKind.Assert, message, Environment.StackTrace);
    }

    /// <summary>Whether a message of this kind would reach any sink now.</summary>
    public static bool WillLog(LogKind kind) =>
        Enabled && (kind >= MinimumKind || kind is LogKind.Exception or LogKind.Assert) && MessageLogged is not null;

    public static void Write(LogKind kind, string message, string stackTrace)
    {
        if (!WillLog(kind)) return;
        var sinks = MessageLogged;
        if (sinks is null) return;
        var m = new LogMessage(kind, message, stackTrace, DateTime.UtcNow);
        // Walked without copying the invocation list into a new array per line.
        foreach (var sink in Delegate.EnumerateInvocationList(sinks))
        {
            try { sink(m); }
            catch (Exception e) { ReportFailedSink(sink, e); }
        }
    }

    private static readonly HashSet<Delegate> s_failedSinks = new();

    private static void ReportFailedSink(Delegate sink, Exception e)
    {
        lock (s_failedSinks)
            if (!s_failedSinks.Add(sink)) return;
        var text = $"A log sink ({sink.Method.DeclaringType?.Name}.{sink.Method.Name}) failed and may miss messages: {e.GetType().Name}: {e.Message}";
        try { Console.Error.WriteLine(text); }
        catch (IOException) { }
        Write(LogKind.Warning, text, "");
    }
}
