using System.Collections.Concurrent;

namespace TamselScript.ServerModule;

/// <summary>
/// Runs blocking work away from the main thread, one item at a time and in the order given. An item that
/// runs longer than <see cref="TaskTimeout"/> is abandoned where it stands, so it no longer holds up the
/// items behind it. The worker waits on a signal rather than polling, so an item starts as soon as the
/// previous one has finished.
/// </summary>
public sealed class TaskSystem
{
    private static readonly Lazy<TaskSystem> s_instance = new(() => new TaskSystem(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Milliseconds the worker waits for one item before it moves on.</summary>
    public static int TaskTimeout = 30000;

    private readonly ConcurrentQueue<Task> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private int _started;
    private volatile bool _busy;

    /// <summary>The one worker queue of the app, created (and started) on first use.</summary>
    public static TaskSystem Instance => s_instance.Value;

    /// <summary>A separate queue, started at once. The app uses <see cref="Instance"/>; tests and tools may make their own.</summary>
    public TaskSystem() => StartWorker();

    /// <summary>Items waiting in the queue (the running one not counted).</summary>
    public int Count => _queue.Count;

    /// <summary>True while an item runs.</summary>
    public bool IsBusy => _busy;

    /// <summary>Queues <paramref name="work"/>; returns at once and never runs it on the calling thread. Its result is ignored.</summary>
    public void Enqueue(Func<object?> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(new Task<object?>(work));
        _signal.Release();
    }

    /// <summary>Starts the worker loop; later calls do nothing.</summary>
    public void StartWorker()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var thread = new Thread(WorkerLoop) { IsBackground = true, Name = "TaskSystem worker" };
        thread.Start();
    }

    /// <summary>Completes with true when <paramref name="task"/> finishes first, false when the time-out ends first.</summary>
    public static async Task<bool> TimeTask(Task task)
    {
        var winner = await Task.WhenAny(task, Task.Delay(TaskTimeout)).ConfigureAwait(false);
        return winner == task;
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _signal.Wait();
            if (!_queue.TryDequeue(out var item)) continue;
            _busy = true;
            try
            {
                item.Start(TaskScheduler.Default);
                // Errors stay in the task: the items catch and report their own.
                Task.WaitAny([item], TaskTimeout);
            }
            catch (Exception)
            {
                // A task that cannot start is skipped like one that failed.
            }
            _busy = false;
        }
    }
}
