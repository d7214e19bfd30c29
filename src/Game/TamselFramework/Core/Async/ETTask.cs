using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace TamselFramework;

/// <summary>
/// A light main-thread task without result. The completer runs the awaiting routine's continuation on its own
/// call stack, so resumption is synchronous. Pooled tasks go back to their pool once their result was read:
/// await a pooled task exactly once and never touch it afterwards.
/// </summary>
[AsyncMethodBuilder(typeof(ETAsyncTaskMethodBuilder))]
public sealed class ETTask : ICriticalNotifyCompletion
{
    internal const int MaxIdle = 1000;
    private static readonly Queue<ETTask> s_pool = new();

    private readonly bool _fromPool;
    private ETTaskState _state;
    // One slot: the continuation while pending, the captured failure once faulted.
    private object? _slot;

    private ETTask(bool fromPool) => _fromPool = fromPool;

    /// <summary>A new task, or with <paramref name="fromPool"/> the idle pooled task that waited longest.</summary>
    public static ETTask Create(bool fromPool = false)
    {
        if (!fromPool) return new ETTask(false);
        return s_pool.Count > 0 ? s_pool.Dequeue() : new ETTask(true);
    }

    public static ETTaskCompleted CompletedTask => default;

    internal static int IdleCount => s_pool.Count;

    public ETTaskState State => _state;
    public bool IsPooled => _fromPool;
    public bool IsCompleted => _state != ETTaskState.Pending;

    public ETTask GetAwaiter() => this;

    public void GetResult()
    {
        switch (_state)
        {
            case ETTaskState.Succeeded:
                Recycle();
                return;
            case ETTaskState.Faulted:
                var slot = _slot;
                _slot = null;
                if (slot is ExceptionDispatchInfo failure) failure.Throw();
                Recycle();
                return;
            default:
                throw new NotSupportedException("ETTask does not allow call GetResult directly when task not completed. Please use 'await'.");
        }
    }

    public void SetResult()
    {
        if (_state != ETTaskState.Pending) throw new InvalidOperationException("TaskT_TransitionToFinal_AlreadyCompleted");
        var continuation = _slot as Action;
        _state = ETTaskState.Succeeded;
        _slot = null;
        continuation?.Invoke();
    }

    public void SetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_state != ETTaskState.Pending) throw new InvalidOperationException("TaskT_TransitionToFinal_AlreadyCompleted");
        var continuation = _slot as Action;
        _state = ETTaskState.Faulted;
        _slot = ExceptionDispatchInfo.Capture(exception);
        continuation?.Invoke();
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        if (_state == ETTaskState.Pending)
        {
            // One awaiter only: a later registration replaces an earlier one.
            _slot = continuation;
            return;
        }
        continuation?.Invoke();
    }

    /// <summary>Awaits the task in a fire-and-forget routine: a failure is logged, a result dropped.</summary>
    public void Detach() => AwaitDetached(this).Detach();

    private static async ETVoid AwaitDetached(ETTask task) => await task;

    private void Recycle()
    {
        if (!_fromPool) return;
        _state = ETTaskState.Pending;
        _slot = null;
        s_pool.Enqueue(this);
        // Too many idle tasks: drop them all and let the pool grow again.
        if (s_pool.Count > MaxIdle) s_pool.Clear();
    }
}
