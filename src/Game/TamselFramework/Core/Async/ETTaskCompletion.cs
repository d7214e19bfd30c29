using System.Runtime.ExceptionServices;

namespace TamselFramework;

/// <summary>
/// The completion both light tasks share (with and without a result): pending, then succeeded or faulted once;
/// the one awaiter's continuation runs on the completer's call stack. A field of its task, changed in place.
/// </summary>
internal struct ETTaskCompletion
{
    // One slot: the continuation while pending, the captured failure once faulted.
    private object? _slot;

    public ETTaskState State { get; private set; }

    public readonly bool IsCompleted => State != ETTaskState.Pending;

    public void Succeed() => Complete(ETTaskState.Succeeded, null);

    public void Fail(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Complete(ETTaskState.Faulted, ExceptionDispatchInfo.Capture(exception));
    }

    private void Complete(ETTaskState state, ExceptionDispatchInfo? failure)
    {
        if (State != ETTaskState.Pending) throw new InvalidOperationException("TaskT_TransitionToFinal_AlreadyCompleted");
        var continuation = _slot as Action;
        State = state;
        _slot = failure;
        continuation?.Invoke();
    }

    public void Await(Action continuation)
    {
        if (State == ETTaskState.Pending)
        {
            // One awaiter only: a later registration replaces an earlier one.
            _slot = continuation;
            return;
        }
        continuation?.Invoke();
    }

    /// <summary>The result's read: a failure is thrown (once); reading a pending task is a misuse, told in the task's own words.</summary>
    public void Read(string pendingMisuse)
    {
        switch (State)
        {
            case ETTaskState.Succeeded:
                return;
            case ETTaskState.Faulted:
                var slot = _slot;
                _slot = null;
                if (slot is ExceptionDispatchInfo failure) failure.Throw();
                return;
            default:
                throw new NotSupportedException(pendingMisuse);
        }
    }

    public void Reset()
    {
        State = ETTaskState.Pending;
        _slot = null;
    }
}

/// <summary>The idle pooled tasks of one task type; too many idle ones are all dropped and the pool grows again.</summary>
internal static class ETTaskPool<TTask> where TTask : class
{
    private static readonly Queue<TTask> s_idle = new();

    public static int IdleCount => s_idle.Count;

    public static TTask? Take() => s_idle.Count > 0 ? s_idle.Dequeue() : null;

    public static void Return(TTask task)
    {
        s_idle.Enqueue(task);
        if (s_idle.Count > ETTask.MaxIdle) s_idle.Clear();
    }
}
