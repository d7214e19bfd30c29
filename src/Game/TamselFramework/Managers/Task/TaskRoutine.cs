using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// One job of a task group: a work callback that receives the routine and calls <see cref="Complete"/> when its
/// work is done. An optional owner stands for the work's target: a started routine whose owner has been
/// destroyed can never complete, so the task manager completes it on its next check.
/// </summary>
public sealed class TaskRoutine
{
    public Action<TaskRoutine>? TaskAction { get; set; }
    /// <summary>Installed by the group when it runs the routine.</summary>
    public Action? CompleteAction { get; set; }
    public EngineObject? Owner { get; set; }
    public object? UserData { get; set; }

    public void Execute()
    {
        if (TaskAction is not null)
        {
            TaskAction(this);
            return;
        }
        // No work: the routine completes at once.
        Complete();
    }

    /// <summary>Completes the routine once; later calls do nothing.</summary>
    public void Complete()
    {
        var complete = CompleteAction;
        if (complete is null) return;
        complete();
        TaskAction = null;
        CompleteAction = null;
    }

    /// <summary>Completes a started routine whose owner was given and has been destroyed.</summary>
    public void CheckTarget()
    {
        if (TaskAction is null || CompleteAction is null) return;
        if (Owner is null || EngineObject.IsAlive(Owner)) return;
        Complete();
    }
}
