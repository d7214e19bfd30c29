using System.Collections.Concurrent;

namespace TamselScript.ServerModule;

/// <summary>
/// Runs blocking work away from the main thread, one item at a time and in the order given. An item that
/// runs longer than <see cref="TaskTimeout"/> is abandoned where it stands: a new worker thread takes over
/// the queue, so the item no longer holds up the ones behind it. The worker sleeps on a signal while the
/// queue is empty and runs the items itself, so an item starts as soon as the previous one ends.
/// </summary>
public sealed class TaskSystem
{
    private static readonly Lazy<TaskSystem> s_instance = new(() => new TaskSystem(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Milliseconds the app's worker waits for one item before it moves on.</summary>
    public const int DefaultTaskTimeout = 30000;

    /// <summary>Milliseconds this worker waits for one item before it moves on.</summary>
    public int TaskTimeout { get; }

    private readonly ConcurrentQueue<Func<object?>> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly object _gate = new();
    private readonly Timer _watchdog;
    private Worker? _current;
    private int _started;
    private int _workers;
    private volatile bool _busy;
    // Items queued and not yet ended (an abandoned one counts as ended).
    private int _pending;

    /// <summary>The one worker queue of the app, created (and started) on first use.</summary>
    public static TaskSystem Instance => s_instance.Value;

    /// <summary>A separate queue, started at once. The app uses <see cref="Instance"/>; tests and tools may make their own.</summary>
    public TaskSystem(int taskTimeout = DefaultTaskTimeout)
    {
        TaskTimeout = taskTimeout > 0 ? taskTimeout : throw new ArgumentOutOfRangeException(nameof(taskTimeout), "the time-out is a positive number of milliseconds");
        _watchdog = new Timer(_ => Watch(), null, Timeout.Infinite, Timeout.Infinite);
        StartWorker();
    }

    /// <summary>Items waiting in the queue (the running one not counted).</summary>
    public int Count => _queue.Count;

    /// <summary>True while an item runs.</summary>
    public bool IsBusy => _busy;

    /// <summary>True when nothing is queued or running: an item queued now would start at once.</summary>
    public bool IsIdle => Volatile.Read(ref _pending) == 0;

    /// <summary>Queues <paramref name="work"/>; returns at once and never runs it on the calling thread. Its result is ignored.</summary>
    public void Enqueue(Func<object?> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref _pending);
        _queue.Enqueue(work);
        _signal.Release();
    }

    /// <summary>Starts the worker loop; later calls do nothing.</summary>
    public void StartWorker()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        StartThread();
    }

    /// <summary>Completes with true when <paramref name="task"/> finishes first, false when the app's time-out ends first.</summary>
    public static async Task<bool> TimeTask(Task task)
    {
        var winner = await Task.WhenAny(task, Task.Delay(DefaultTaskTimeout)).ConfigureAwait(false);
        return winner == task;
    }

    private void StartThread()
    {
        var worker = new Worker();
        var thread = new Thread(() => WorkerLoop(worker))
        {
            IsBackground = true,
            Name = "TaskSystem worker " + Interlocked.Increment(ref _workers),
        };
        thread.Start();
    }

    private void WorkerLoop(Worker me)
    {
        while (true)
        {
            _signal.Wait();
            if (!_queue.TryDequeue(out var item)) continue;
            lock (_gate)
            {
                _current = me;
                me.Started = Environment.TickCount64;
                _busy = true;
                _watchdog.Change(Math.Max(1, TaskTimeout), Timeout.Infinite);
            }
            try
            {
                item();
            }
            catch (Exception)
            {
                // The items catch and report their own errors; one that escapes does not stop the queue.
            }
            lock (_gate)
            {
                if (me.Abandoned) return; // a new worker has the queue now
                Interlocked.Decrement(ref _pending);
                _current = null;
                _busy = false;
                _watchdog.Change(Timeout.Infinite, Timeout.Infinite);
            }
        }
    }

    private void Watch()
    {
        lock (_gate)
        {
            if (_current is not { } stuck) return;
            var left = TaskTimeout - (Environment.TickCount64 - stuck.Started);
            if (left > 0)
            {
                _watchdog.Change(left, Timeout.Infinite);
                return;
            }
            stuck.Abandoned = true;
            Interlocked.Decrement(ref _pending);
            // It may still finish later, beside the next item: say so, since two network items then overlap.
            Engine.Logging.EngineLog.Warning($"A worker item ran past {TaskTimeout} ms; it is abandoned and the queue goes on.");
            _current = null;
            _busy = false;
            StartThread();
        }
    }

    private sealed class Worker
    {
        public long Started;
        public bool Abandoned;
    }
}
