/*
 * Carries the return value of an async method into a pooled task of the same result type. The body
 * runs inside Start; if it finishes there, the caller receives a completed task and no box is
 * used. Otherwise the first suspending await boxes the state machine, and the box's resume action
 * carries the body on to SetResult or SetException.
 */
using System.Runtime.CompilerServices;

namespace TamselFramework;

/// <summary>Builder of ETTask&lt;T&gt; routines.</summary>
public struct ETAsyncTaskMethodBuilder<T>
{
    private ETTask<T> _task;
    private IStateMachineBox? _box;

    public static ETAsyncTaskMethodBuilder<T> Create() => new() { _task = ETTask<T>.Create(fromPool: true) };

    public ETTask<T> Task => _task;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult(T result)
    {
        var task = _task;
        var box = _box;
        task.SetResult(result);
        // Comes after the completion: while the resumed awaiter runs, this box is still out of the
        // pool, so a nested call of the same routine gets another one.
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
