using System.Runtime.CompilerServices;

namespace TamselFramework;

/// <summary>
/// Holds a suspended routine's state on the heap with a cached resume action, so a routine costs one box for
/// its whole life and boxes are reused once routines end.
/// </summary>
internal interface IStateMachineBox
{
    Action MoveNextAction { get; }
    void Release();
}

internal sealed class StateMachineBox<TStateMachine> : IStateMachineBox where TStateMachine : IAsyncStateMachine
{
    private const int MaxIdle = 256;
    private static readonly Stack<StateMachineBox<TStateMachine>> s_pool = new();

    public TStateMachine StateMachine = default!;

    private StateMachineBox() => MoveNextAction = Run;

    public Action MoveNextAction { get; }

    private void Run() => StateMachine.MoveNext();

    /// <summary>
    /// The box for a routine that suspends for the first time. <paramref name="builderSlot"/> is the builder's
    /// own field inside <paramref name="stateMachine"/>: it is set before the copy, so the copy knows its box.
    /// </summary>
    public static IStateMachineBox Box(ref TStateMachine stateMachine, ref IStateMachineBox? builderSlot)
    {
        var box = s_pool.Count > 0 ? s_pool.Pop() : new StateMachineBox<TStateMachine>();
        builderSlot = box;
        box.StateMachine = stateMachine;
        return box;
    }

    public void Release()
    {
        StateMachine = default!;
        if (s_pool.Count < MaxIdle) s_pool.Push(this);
    }
}
