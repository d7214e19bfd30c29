using System.Runtime.CompilerServices;

namespace TamselFramework;

/// <summary>
/// The result of a fire-and-forget routine: it is already running when the caller gets it, and its failures
/// are logged instead of delivered. Cannot be awaited.
/// </summary>
[AsyncMethodBuilder(typeof(AsyncETVoidMethodBuilder))]
public readonly struct ETVoid : ICriticalNotifyCompletion
{
    public bool IsCompleted => true;

    /// <summary>Marks that the routine is not awaited; it runs on by itself.</summary>
    public void Detach() { }

    public void OnCompleted(Action continuation) { }
    public void UnsafeOnCompleted(Action continuation) { }
}
