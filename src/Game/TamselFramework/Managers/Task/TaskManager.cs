namespace TamselFramework;

/// <summary>Creates task groups, keeps the running ones, checks them each frame, and owns the shared sequential group.</summary>
public sealed class TaskManager
{
    private readonly LinkedList<TaskGroup> _runningGroups = new();

    public TaskManager() => CommonGroup = new TaskGroup(this);

    public TaskGroup CommonGroup { get; }
    public IReadOnlyCollection<TaskGroup> RunningGroups => _runningGroups;

    public TaskGroup CreateTaskGroup() => new(this);

    public const string BusyFormName = "FormCircle";

    /// <summary>The shared group closes the busy indicator when it completes.</summary>
    public void Init() => CommonGroup.OnComplete = () => GameEntry.UI?.CloseFormByName(BusyFormName);

    /// <summary>Queues work on the shared group and runs it; the busy indicator shows while the group works.</summary>
    public void AddTask(Action<TaskRoutine>? task, bool enqueue = true, Engine.Objects.EngineObject? owner = null)
    {
        CommonGroup.AddTask(task, enqueue, owner);
        CommonGroup.Run(false, static () => GameEntry.UI?.OpenFormByName(BusyFormName));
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
