/*
 * Flattens each log entry to a single UTC-stamped line and passes it to the provider shared by the
 * categories, which does the locking, length cut and file writing.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Server.Logging;

/// <summary>One category's logger of <see cref="RotatingFileLoggerProvider"/>.</summary>
internal sealed class RotatingFileLogger(RotatingFileLoggerProvider provider, string category) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// Minimum levels are not checked here; the logging factory's filters apply them beforehand.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        // Keeps one entry on one line: "a\r\nb" becomes "a b".
        var text = formatter(state, exception).ReplaceLineEndings(" ");
        if (exception is not null) text += " | " + exception.ToString().ReplaceLineEndings(" | ");
        provider.Write($"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Level(logLevel)} {category}: {text}");
    }

    /// <summary>
    /// The default arm is Critical, since Log returns early on None.
    /// </summary>
    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };
}
