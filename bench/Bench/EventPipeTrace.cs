using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;

namespace Bench;

/// <summary>
/// An event-pipe session on a process (this one by default) written to a file while it is open; on
/// <see cref="Dispose"/> the file is read back with its stacks resolved and handed to <see cref="Print"/>.
/// </summary>
public abstract class EventPipeTrace : IDisposable
{
    private readonly EventPipeSession? _session;
    private readonly Task _copy = Task.CompletedTask;
    private readonly string _file;
    private readonly bool _own;

    protected EventPipeTrace(IReadOnlyList<EventPipeProvider> providers, int pid, string name)
    {
        _file = Path.Combine(Path.GetTempPath(), $"tamsel-{name}-{Guid.NewGuid():N}.nettrace");
        _own = true;
        _session = new DiagnosticsClient(pid).StartEventPipeSession(providers, requestRundown: true);
        var file = File.Create(_file);
        var session = _session;
        _copy = Task.Run(() => { using (file) session.EventStream.CopyTo(file); });
    }

    /// <summary>A trace another process wrote (its file is left where it is).</summary>
    protected EventPipeTrace(string file) => _file = file;

    /// <summary>On Linux the id of a process's main thread is the process id.</summary>
    protected static bool OnMainThread(Microsoft.Diagnostics.Tracing.TraceEvent e, int pid) => e.ThreadID == pid;

    protected abstract void Print(TraceLog log);

    /// <summary>Reads the file back and prints it.</summary>
    protected void PrintFile()
    {
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(_file));
        Print(log);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_session is not null)
        {
            _session.Stop();
            _copy.Wait();
            _session.Dispose();
        }
        try { PrintFile(); }
        finally
        {
            if (_own) try { File.Delete(_file); } catch (IOException) { }
            try { File.Delete(Path.ChangeExtension(_file, ".etlx")); } catch (IOException) { }
        }
    }
}
