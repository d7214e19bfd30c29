/*
 * Lets async methods be declared as ETTaskCompleted by passing their work to an inner
 * AsyncETVoidMethodBuilder. Start runs the body at once; if it suspends, the inner builder boxes
 * the state machine, and the end or a failure goes through that same inner builder. A caller's
 * await does not wait for a suspended body, because the Task it gets is complete from the start.
 */
using System.Runtime.CompilerServices;

namespace TamselFramework;

/// <summary>Builder of routines declared as ETTaskCompleted: behaves like the fire-and-forget builder.</summary>
public struct AsyncETTaskCompletedMethodBuilder
{
    /// <summary>
    /// Must not be readonly: the inner await methods store the box in this struct, and would then
    /// store it in a copy.
    /// </summary>
    private AsyncETVoidMethodBuilder _inner;

    public static AsyncETTaskCompletedMethodBuilder Create() => default;

    public ETTaskCompleted Task => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult() => _inner.SetResult();

    public void SetException(Exception exception) => _inner.SetException(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        _inner.AwaitOnCompleted(ref awaiter, ref stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        _inner.AwaitUnsafeOnCompleted(ref awaiter, ref stateMachine);
}
