using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// Trace lines of the socket layer meant for the on-screen log console. Until a console installs itself in
/// <see cref="Sink"/>, they go to the engine log as the console's absence asks: warnings.
/// </summary>
internal static class ConsoleLog
{
    [Main.OptionalSeam("set only while the on-screen console is shown")]
    public static Action<string>? Sink;

    /// <summary>A line for the console, or a warning in the engine log without one.</summary>
    public static void Log(string text)
    {
        if (Sink is { } sink) sink(text);
        else EngineLog.Warning(text);
    }

    /// <summary>A line that always reaches the engine log and, when a console is shown, the console.</summary>
    public static void AddLog(string text)
    {
        EngineLog.Info(text);
        Sink?.Invoke(text);
    }
}
