/*
 * Carries one value from a completer to one awaiter, with the task serving as its own awaiter.
 * SetResult stores the value and completes, which resumes a registered routine on the same stack;
 * that routine calls GetResult, which takes the value and recycles a pooled task. If the task
 * completed first, the awaiting routine reads it without suspending.
 */
using System.Runtime.CompilerServices;

namespace TamselFramework;

/// <summary>A light main-thread task with a result; see <see cref="ETTask"/>. One pool per result type.</summary>
[AsyncMethodBuilder(typeof(ETAsyncTaskMethodBuilder<>))]
public sealed class ETTask<T> : ICriticalNotifyCompletion
{
    private readonly bool _fromPool;
    /// <summary>
    /// Must not be readonly, or its calls would change a copy of the struct.
    /// </summary>
    private ETTaskCompletion _completion;
    private T _value = default!;

    private ETTask(bool fromPool) => _fromPool = fromPool;

    public static ETTask<T> Create(bool fromPool = false) =>
        fromPool ? ETTaskPool<ETTask<T>>.Take() ?? new ETTask<T>(true) : new ETTask<T>(false);

    internal static int IdleCount => ETTaskPool<ETTask<T>>.IdleCount;

    public ETTaskState State => _completion.State;
    public bool IsPooled => _fromPool;
    public bool IsCompleted => _completion.IsCompleted;

    public ETTask<T> GetAwaiter() => this;

    public T GetResult()
    {
        // When this throws, Recycle is not reached, so a faulted task does not return to the pool.
        _completion.Read("ETask does not allow call GetResult directly when task not completed. Please use 'await'.");
        // Copied out first, since Recycle clears the field.
        var value = _value;
        Recycle();
        return value;
    }

    public void SetResult(T result)
    {
        // Stored before Succeed, which may run the reader at once. On a completed task the first
        // value is kept and Succeed throws.
        if (!_completion.IsCompleted) _value = result;
        _completion.Succeed();
    }

    public void SetException(Exception exception) => _completion.Fail(exception);

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => _completion.Await(continuation);

    public void Detach() => AwaitDetached(this).Detach();

    private static async ETVoid AwaitDetached(ETTask<T> task) => await task;

    private void Recycle()
    {
        if (!_fromPool) return;
        _completion.Reset();
        _value = default!;
        // Enqueued last, already pending and without its value, so the next Create gets a task
        // ready for use.
        ETTaskPool<ETTask<T>>.Return(this);
    }
}
