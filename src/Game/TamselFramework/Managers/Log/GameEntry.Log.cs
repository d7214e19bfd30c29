using Main;
using TamselScript.AnalyticsModule;

namespace TamselFramework;

/// <summary>The framework log: errors down the one error-report path; the other levels are quiet.</summary>
public sealed partial class GameEntry
{
    /// <summary>The framework error log: "tamselLog=={category}=={message}" down the one error-report path (engine log, crash report, analytics).</summary>
    public static void LogError(LogCategory category, object? message, params object?[] args) =>
        CrashReportInit.ReportError($"tamselLog=={category}=={MainEntry.FormatMessage(message, args)}");

    // The quiet levels are compiled out with their calls (the symbol is never defined), so a call on a hot path
    // does not build its argument array, box its numbers or format its message for nothing.
    [System.Diagnostics.Conditional(QuietLogSymbol)]
    public static void Log(object? message, params object?[] args) { }
    [System.Diagnostics.Conditional(QuietLogSymbol)]
    public static void Log(LogCategory category, object? message, params object?[] args) { }
    [System.Diagnostics.Conditional(QuietLogSymbol)]
    public static void LogInfo(LogCategory category, object? message, params object?[] args) { }
    [System.Diagnostics.Conditional(QuietLogSymbol)]
    public static void LogDebug(LogCategory category, object? message, params object?[] args) { }
    [System.Diagnostics.Conditional(QuietLogSymbol)]
    public static void LogTrace(LogCategory category, object? message, params object?[] args) { }
    [System.Diagnostics.Conditional(QuietLogSymbol)]
    public static void LogAssetPath(string path) { }

    private const string QuietLogSymbol = "TAMSEL_QUIET_LOGS";
}
