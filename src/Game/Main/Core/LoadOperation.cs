using Engine.Routines;

namespace Main;

/// <summary>
/// The pending result of a content operation (a version check, a table load, an asset load). Routines can wait on
/// it; callbacks added with <see cref="OnCompleted"/> run when it completes (at once if it already has).
/// It completes once, with a result or with an error text.
/// </summary>
public class LoadOperation : IAsyncOperation
{
    private List<Action<LoadOperation>>? _callbacks;

    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why it failed, or null when it succeeded (or is still running).</summary>
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error is null;

    public void OnCompleted(Action<LoadOperation> callback)
    {
        if (IsDone) { callback(this); return; }
        (_callbacks ??= new List<Action<LoadOperation>>()).Add(callback);
    }

    public void Complete() => Finish(null);

    public void Fail(string error) => Finish(error ?? "failed");

    protected void Finish(string? error)
    {
        if (IsDone) throw new InvalidOperationException("This operation has already completed.");
        IsDone = true;
        Error = error;
        var callbacks = _callbacks;
        _callbacks = null;
        if (callbacks is null) return;
        foreach (var c in callbacks) c(this);
    }

    public static LoadOperation Completed()
    {
        var op = new LoadOperation();
        op.Complete();
        return op;
    }
}

/// <summary>A <see cref="LoadOperation"/> with a result (null on failure).</summary>
public sealed class LoadOperation<T> : LoadOperation
{
    public T? Result { get; private set; }

    public void Complete(T? result)
    {
        Result = result;
        Finish(null);
    }

    public void Fail(string error, T? partial)
    {
        Result = partial;
        Fail(error);
    }
}
