using System.Text;

namespace Engine.Logging;

/// <summary>
/// Writes engine log lines to standard error from a thread of its own: a frame never waits for the terminal, and
/// the lines logged together go out in one write. Detaching (and the process's exit) writes what is still queued.
/// </summary>
public static class ConsoleLogSink
{
    private static readonly object s_lock = new();
    private static readonly Queue<string> s_pending = new();
    private static bool s_attached;
    private static bool s_exitHooked;
    private static Thread? s_writer;
    // Lines queued and lines written: a flush waits until the second reaches the first.
    private static long s_queued, s_written;

    public static void Attach()
    {
        lock (s_lock)
        {
            if (s_attached) return;
            s_attached = true;
            EngineLog.LineLogged += Write;
            if (s_writer is null)
            {
                s_writer = new Thread(WriteLoop) { IsBackground = true, Name = "log to stderr" };
                s_writer.Start();
            }
            if (!s_exitHooked)
            {
                s_exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
                AppDomain.CurrentDomain.UnhandledException += static (_, _) => Flush();
            }
        }
    }

    public static void Detach()
    {
        lock (s_lock)
        {
            if (!s_attached) return;
            s_attached = false;
            EngineLog.LineLogged -= Write;
        }
        Flush();
    }

    /// <summary>Waits (a few seconds at most) until every queued line is written.</summary>
    public static void Flush()
    {
        var deadline = Environment.TickCount64 + 5_000;
        lock (s_lock)
        {
            var target = s_queued;
            while (s_written < target && s_writer is not null)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return;
                Monitor.Wait(s_lock, (int)Math.Min(left, 100));
            }
        }
    }

    private static string Line(DateTime timeUtc, LogKind kind, ReadOnlySpan<char> message) => $"[{timeUtc:HH:mm:ss.fff}] {kind}: {message}";

    private static void Write(LogLine m)
    {
        var line = Line(m.TimeUtc, m.Kind, m.Text);
        lock (s_lock)
        {
            s_pending.Enqueue(line);
            s_queued++;
            if (m.Kind is LogKind.Exception && m.StackTrace.Length > 0)
            {
                s_pending.Enqueue(m.StackTrace);
                s_queued++;
            }
            Monitor.PulseAll(s_lock);
        }
    }

    private static void WriteLoop()
    {
        // The first line formatted loads the culture's date and number data: done here, before anyone logs.
        _ = Line(DateTime.UtcNow, LogKind.Info, "");
        var batch = new StringBuilder();
        while (true)
        {
            int taken;
            lock (s_lock)
            {
                while (s_pending.Count == 0) Monitor.Wait(s_lock);
                taken = s_pending.Count;
                while (s_pending.Count > 0) batch.Append(s_pending.Dequeue()).Append(Environment.NewLine);
            }
            try { Console.Error.Write(batch.ToString()); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            batch.Clear();
            lock (s_lock)
            {
                s_written += taken;
                Monitor.PulseAll(s_lock);
            }
        }
    }
}
