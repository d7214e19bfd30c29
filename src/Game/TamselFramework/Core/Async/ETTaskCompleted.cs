using System.Runtime.CompilerServices;

namespace TamselFramework;

/// <summary>An awaitable that is always complete; awaiting it never suspends.</summary>
[AsyncMethodBuilder(typeof(AsyncETTaskCompletedMethodBuilder))]
public readonly struct ETTaskCompleted : ICriticalNotifyCompletion
{
    public ETTaskCompleted GetAwaiter() => this;
    public bool IsCompleted => true;
    public void GetResult() { }
    public void OnCompleted(Action continuation) { }
    public void UnsafeOnCompleted(Action continuation) { }
}
