using System.Runtime.CompilerServices;

namespace Engine.Logging;

public enum LogKind { Info, Warning, Error, Exception, Assert }

public readonly record struct LogMessage(LogKind Kind, string Message, string StackTrace, DateTime TimeUtc);

/// <summary>A line as it is written: <see cref="Text"/> is the log's own buffer, valid only while the sink is called.</summary>
public readonly ref struct LogLine(LogKind kind, ReadOnlySpan<char> text, string stackTrace, DateTime timeUtc)
{
    public LogKind Kind { get; } = kind;
    public ReadOnlySpan<char> Text { get; } = text;
    public string StackTrace { get; } = stackTrace;
    public DateTime TimeUtc { get; } = timeUtc;
}

/// <summary>A sink that takes a line's text while it is called (one that keeps it copies it).</summary>
public delegate void LogLineSink(LogLine line);

/// <summary>
/// The engine log. Every message goes to <see cref="LineLogged"/> (sinks that take the text while they are called:
/// the log file, the crash report's last lines) and to <see cref="MessageLogged"/> (sinks that keep it as a string).
/// An interpolated Info line is formatted into a kept buffer of the thread, and only when it is going anywhere: a
/// written line costs its caller no string unless a string sink listens.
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
    public static event LogLineSink? LineLogged;

    public static void Info(string message) => Write(LogKind.Info, message, "");
    public static void Info(ref InfoText text)
    {
        if (!text.Enabled) return;
        try { Write(LogKind.Info, text.Text, ""); }
        finally { text.Release(); }
    }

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
        Enabled && (kind >= MinimumKind || kind is LogKind.Exception or LogKind.Assert) && (MessageLogged is not null || LineLogged is not null);

    public static void Write(LogKind kind, string message, string stackTrace)
    {
        if (!WillLog(kind)) return;
        var time = DateTime.UtcNow;
        ToLineSinks(kind, message, stackTrace, time);
        ToMessageSinks(new LogMessage(kind, message, stackTrace, time));
    }

    /// <summary>A line from a buffer of the caller's: string sinks get a copy, line sinks the characters themselves.</summary>
    public static void Write(LogKind kind, ReadOnlySpan<char> text, string stackTrace)
    {
        if (!WillLog(kind)) return;
        var time = DateTime.UtcNow;
        ToLineSinks(kind, text, stackTrace, time);
        if (MessageLogged is not null) ToMessageSinks(new LogMessage(kind, text.ToString(), stackTrace, time));
    }

    private static void ToLineSinks(LogKind kind, ReadOnlySpan<char> text, string stackTrace, DateTime time)
    {
        var sinks = LineLogged;
        if (sinks is null) return;
        // Walked without copying the invocation list into a new array per line.
        foreach (var sink in Delegate.EnumerateInvocationList(sinks))
        {
            try { sink(new LogLine(kind, text, stackTrace, time)); }
            catch (Exception e) { ReportFailedSink(sink, e); }
        }
    }

    private static void ToMessageSinks(in LogMessage m)
    {
        var sinks = MessageLogged;
        if (sinks is null) return;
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
