using System.Runtime.CompilerServices;

namespace Game.TamselFramework;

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
        var task = _task;
        var box = _box;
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

/// <summary>Builder of fire-and-forget routines: a failure that escapes the body is logged once.</summary>
public struct AsyncETVoidMethodBuilder
{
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

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted((_box ?? StateMachineBox<TStateMachine>.Box(ref stateMachine, ref _box)).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted((_box ?? StateMachineBox<TStateMachine>.Box(ref stateMachine, ref _box)).MoveNextAction);
}

/// <summary>Builder of routines declared as ETTaskCompleted: behaves like the fire-and-forget builder.</summary>
public struct AsyncETTaskCompletedMethodBuilder
{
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
