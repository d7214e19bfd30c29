namespace Engine.Logging;

/// <summary>Writes engine log lines to standard error.</summary>
public static class ConsoleLogSink
{
    private static readonly object s_lock = new();
    private static bool s_attached;

    public static void Attach()
    {
        lock (s_lock)
        {
            if (s_attached) return;
            s_attached = true;
            EngineLog.MessageLogged += Write;
        }
    }

    public static void Detach()
    {
        lock (s_lock)
        {
            if (!s_attached) return;
            s_attached = false;
            EngineLog.MessageLogged -= Write;
        }
    }

    private static void Write(LogMessage m)
    {
        var line = $"[{m.TimeUtc:HH:mm:ss.fff}] {m.Kind}: {m.Message}";
        lock (s_lock)
        {
            Console.Error.WriteLine(line);
            if (m.Kind is LogKind.Exception && m.StackTrace.Length > 0) Console.Error.WriteLine(m.StackTrace);
        }
    }
}
