using System.Runtime.CompilerServices;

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

    private readonly bool _fromPool;
    private ETTaskCompletion _completion;

    private ETTask(bool fromPool) => _fromPool = fromPool;

    /// <summary>A new task, or with <paramref name="fromPool"/> the idle pooled task that waited longest.</summary>
    public static ETTask Create(bool fromPool = false) =>
        fromPool ? ETTaskPool<ETTask>.Take() ?? new ETTask(true) : new ETTask(false);

    public static ETTaskCompleted CompletedTask => default;

    internal static int IdleCount => ETTaskPool<ETTask>.IdleCount;

    public ETTaskState State => _completion.State;
    public bool IsPooled => _fromPool;
    public bool IsCompleted => _completion.IsCompleted;

    public ETTask GetAwaiter() => this;

    public void GetResult()
    {
        _completion.Read("ETTask does not allow call GetResult directly when task not completed. Please use 'await'.");
        Recycle();
    }

    public void SetResult() => _completion.Succeed();

    public void SetException(Exception exception) => _completion.Fail(exception);

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => _completion.Await(continuation);

    /// <summary>Awaits the task in a fire-and-forget routine: a failure is logged, a result dropped.</summary>
    public void Detach() => AwaitDetached(this).Detach();

    private static async ETVoid AwaitDetached(ETTask task) => await task;

    private void Recycle()
    {
        if (!_fromPool) return;
        _completion.Reset();
        ETTaskPool<ETTask>.Return(this);
    }
}
