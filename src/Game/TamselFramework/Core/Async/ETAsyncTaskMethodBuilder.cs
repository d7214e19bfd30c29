/*
 * Connects an async ETTask method to the task its caller awaits. Create takes the task before
 * Start, so the caller's builder and the copy later moved into a box refer to the same one.
 * SetResult or SetException completes that task, which resumes a waiting routine inside the call,
 * and then releases the box if the body ever suspended.
 */
using System.Runtime.CompilerServices;

namespace TamselFramework;

/// <summary>Builder of ETTask routines: the task comes from the pool, the body runs at once up to its first await.</summary>
public struct ETAsyncTaskMethodBuilder
{
    private ETTask _task;
    private IStateMachineBox? _box;

    public static ETAsyncTaskMethodBuilder Create() => new() { _task = ETTask.Create(fromPool: true) };

    public ETTask Task => _task;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult()
    {
        // Read into locals because a suspended routine's builder lives inside the box, and Release
        // overwrites it.
        var task = _task;
        var box = _box;
        // The awaiter may read and recycle the task before this call returns, so nothing may touch
        // the task afterwards.
        task.SetResult();
        box?.Release();
    }

    public void SetException(Exception exception)
    {
        var task = _task;
        var box = _box;
        task.SetException(exception);
        box?.Release();
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted((_box ?? StateMachineBox<TStateMachine>.Box(ref stateMachine, ref _box)).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted((_box ?? StateMachineBox<TStateMachine>.Box(ref stateMachine, ref _box)).MoveNextAction);
}
