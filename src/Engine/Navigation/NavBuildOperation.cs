namespace Engine.Navigation;

/// <summary>
/// A surface build running on a worker thread. Poll <see cref="IsDone"/> once a frame: the finished surface is put in
/// place on the main thread by that poll (or by the next navigation step), never while a query runs.
/// </summary>
public sealed class NavBuildOperation
{
    private readonly NavSurface2D _surface;
    internal readonly Task<NavGrid> Task;

    internal NavBuildOperation(NavSurface2D surface, Task<NavGrid> task)
    {
        _surface = surface;
        Task = task;
    }

    /// <summary>True once the new surface is in use (also when the build failed: see <see cref="Error"/>).</summary>
    public bool IsDone
    {
        get
        {
            if (!Applied && Task.IsCompleted) _surface.ApplyBuild(this);
            return Applied;
        }
    }

    public Exception? Error { get; internal set; }

    internal bool Applied;

    /// <summary>Blocks until the build ends and applies it (start-up and tests).</summary>
    public void Wait()
    {
        try { Task.Wait(); } catch (AggregateException) { }
        _ = IsDone;
    }
}
