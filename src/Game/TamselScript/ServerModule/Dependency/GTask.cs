#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
namespace TamselScript.ServerModule;

/// <summary>One dedicated thread around a start routine, with an action run on that thread when the routine returns.</summary>
public sealed class GTask : IDisposable
{
    private readonly ManualResetEventSlim _waitHandle = new(false);
    private Thread? _thread;
    private Action? _onFinish;

    public GTask(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        _thread = new Thread(() =>
        {
            try { start(); }
            catch (ThreadInterruptedException) { return; }
            _onFinish?.Invoke();
        }) { IsBackground = true, Name = "GTask" };
    }

    /// <summary>The wrapper's wait handle, unsignalled when made.</summary>
    public ManualResetEventSlim WaitHandle => _waitHandle;

    /// <summary>Stores the finish action and starts the thread, if the wrapper still has one.</summary>
    public void Start(Action? onFinish)
    {
        _onFinish = onFinish;
        _thread?.Start();
    }

    /// <summary>Interrupts a thread that is still running and forgets it.</summary>
    public void Dispose()
    {
        var t = _thread;
        _thread = null;
        if (t is { IsAlive: true }) t.Interrupt();
    }
}
