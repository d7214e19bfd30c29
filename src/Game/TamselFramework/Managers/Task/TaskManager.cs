namespace TamselFramework;

/// <summary>Creates task groups, keeps the running ones, checks them each frame, and owns the shared sequential group.</summary>
public sealed class TaskManager
{
    private readonly LinkedList<TaskGroup> _runningGroups = new();

    public TaskManager() => CommonGroup = new TaskGroup(this);

    public TaskGroup CommonGroup { get; }
    public IReadOnlyCollection<TaskGroup> RunningGroups => _runningGroups;

    public TaskGroup CreateTaskGroup() => new(this);

    public void Init()
    {
        // The shared group closes the busy indicator (FormCircle) when it completes, once the UI framework lands.
    }

    /// <summary>Queues work on the shared group and runs it (the busy indicator opens while it works, once the UI framework lands).</summary>
    public void AddTask(Action<TaskRoutine>? task, bool enqueue = true, Engine.Objects.EngineObject? owner = null)
    {
        CommonGroup.AddTask(task, enqueue, owner);
        CommonGroup.Run(false);
    }

    /// <summary>Once per frame after all updates: completes started routines whose owner is gone.</summary>
    public void CheckTasks()
    {
        CommonGroup.CheckTaskTargets();
        for (var node = _runningGroups.First; node is not null;)
        {
            var next = node.Next;
            node.Value.CheckTaskTargets();
            node = next;
        }
    }

    internal void RegisterGroup(TaskGroup group) => _runningGroups.AddLast(group);
    internal void UnregisterGroup(TaskGroup group) => _runningGroups.Remove(group);

    public void Dispose() { }
}
