/*
 * Drives async ETVoid routines, whose callers get an empty value that tells them nothing about the
 * end. Start runs the body on the caller's stack up to its first incomplete await; there an await
 * method moves the state machine into a pooled box and hands the box's resume action to the
 * awaiter. SetResult or SetException ends the routine and releases the box.
 */
using System.Runtime.CompilerServices;

namespace TamselFramework;

/// <summary>Builder of fire-and-forget routines: a failure that escapes the body is logged once.</summary>
public struct AsyncETVoidMethodBuilder
{
    /// <summary>
    /// Null until the first suspension, so a routine that never suspends needs no box.
    /// </summary>
    private IStateMachineBox? _box;

    public static AsyncETVoidMethodBuilder Create() => default;

    public ETVoid Task => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult()
    {
        var box = _box;
        box?.Release();
    }

    public void SetException(Exception exception)
    {
        var box = _box;
        GameEntry.LogError(LogCategory.Framework, exception.ToString());
        box?.Release();
    }

    /// <summary>
    /// Later awaits run in the boxed copy, whose _box is already set, so they reuse the box.
    /// </summary>
    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted((_box ?? StateMachineBox<TStateMachine>.Box(ref stateMachine, ref _box)).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted((_box ?? StateMachineBox<TStateMachine>.Box(ref stateMachine, ref _box)).MoveNextAction);
}
