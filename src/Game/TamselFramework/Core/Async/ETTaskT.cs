using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace TamselFramework;

/// <summary>A light main-thread task with a result; see <see cref="ETTask"/>. One pool per result type.</summary>
[AsyncMethodBuilder(typeof(ETAsyncTaskMethodBuilder<>))]
public sealed class ETTask<T> : ICriticalNotifyCompletion
{
    private static readonly Queue<ETTask<T>> s_pool = new();

    private readonly bool _fromPool;
    private ETTaskState _state;
    private T _value = default!;
    private object? _slot;

    private ETTask(bool fromPool) => _fromPool = fromPool;

    public static ETTask<T> Create(bool fromPool = false)
    {
        if (!fromPool) return new ETTask<T>(false);
        return s_pool.Count > 0 ? s_pool.Dequeue() : new ETTask<T>(true);
    }

    internal static int IdleCount => s_pool.Count;

    public ETTaskState State => _state;
    public bool IsPooled => _fromPool;
    public bool IsCompleted => _state != ETTaskState.Pending;

    public ETTask<T> GetAwaiter() => this;

    public T GetResult()
    {
        switch (_state)
        {
            case ETTaskState.Succeeded:
                var value = _value;
                Recycle();
                return value;
            case ETTaskState.Faulted:
                var slot = _slot;
                _slot = null;
                if (slot is ExceptionDispatchInfo failure) failure.Throw();
                Recycle();
                return default!;
            default:
                throw new NotSupportedException("ETask does not allow call GetResult directly when task not completed. Please use 'await'.");
        }
    }

    public void SetResult(T result)
    {
        if (_state != ETTaskState.Pending) throw new InvalidOperationException("TaskT_TransitionToFinal_AlreadyCompleted");
        var continuation = _slot as Action;
        _state = ETTaskState.Succeeded;
        _value = result;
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
            _slot = continuation;
            return;
        }
        continuation?.Invoke();
    }

    public void Detach() => AwaitDetached(this).Detach();

    private static async ETVoid AwaitDetached(ETTask<T> task) => await task;

    private void Recycle()
    {
        if (!_fromPool) return;
        _slot = null;
        _state = ETTaskState.Pending;
        _value = default!;
        s_pool.Enqueue(this);
        if (s_pool.Count > ETTask.MaxIdle) s_pool.Clear();
    }
}
