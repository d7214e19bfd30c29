using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>Lines of the network layer meant for the on-screen log console; without a console they go to the engine log as warnings.</summary>
internal static class NetLog
{
    /// <summary>Where console lines go; the log console installs itself here when it exists.</summary>
    [Main.OptionalSeam("set only while the on-screen console is shown")]
    public static Action<string>? ConsoleSink;

    public static void Console(string text)
    {
        if (ConsoleSink is { } sink) sink(text);
        else EngineLog.Warning(text);
    }
}
