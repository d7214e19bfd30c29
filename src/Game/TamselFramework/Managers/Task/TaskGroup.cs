using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// Runs its routines one after another or all together and calls <see cref="OnComplete"/> once every routine
/// has completed. Adding never starts a group; <see cref="Run"/> does. Main thread only.
/// </summary>
public sealed class TaskGroup
{
    private readonly TaskManager _manager;

    internal TaskGroup(TaskManager manager)
    {
        _manager = manager;
        _onSequentialTaskComplete = OnSequentialTaskComplete;
        _onConcurrentTaskComplete = OnConcurrentTaskComplete;
    }

    // Made with the group: each routine run one after another gets the same completion, which finds its node here.
    private readonly Action _onSequentialTaskComplete, _onConcurrentTaskComplete;
    private LinkedListNode<TaskRoutine>? _running;

    public LinkedList<TaskRoutine> TaskList { get; } = new();
    public Action? OnComplete { get; set; }
    /// <summary>Runs after each routine completes.</summary>
    [Main.OptionalSeam("a group whose routines need no step between them")]
    public Action? OnTaskComplete { get; set; }
    public bool IsConcurrency { get; private set; }
    public bool IsRunning { get; private set; }
    public int TotalCount { get; private set; }
    public int CompleteCount { get; private set; }

    /// <summary>Queues a routine for <paramref name="task"/>; with <paramref name="enqueue"/> false it runs at once, untracked.</summary>
    public void AddTask(Action<TaskRoutine>? task, bool enqueue = true, EngineObject? owner = null)
    {
        if (task is null) return;
        var routine = new TaskRoutine { TaskAction = task, Owner = owner };
        if (!enqueue)
        {
            routine.Execute();
            return;
        }
        TaskList.AddLast(routine);
        TotalCount++;
    }

    public void Run(bool isConcurrency = false, Action? onBegin = null)
    {
        if (TaskList.Count == 0 || IsRunning) return;
        IsRunning = true;
        _manager.RegisterGroup(this);
        onBegin?.Invoke();
        IsConcurrency = isConcurrency;
        if (isConcurrency) RunAllTasks();
        else RunNextTask();
    }

    private void RunNextTask()
    {
        var node = TaskList.First;
        if (node is null)
        {
            Dispose();
            return;
        }
        _running = node;
        var routine = node.Value;
        routine.CompleteAction = _onSequentialTaskComplete;
        routine.Execute();
    }

    private void OnSequentialTaskComplete()
    {
        var node = _running;
        CompleteCount++;
        OnTaskComplete?.Invoke();
        if (node is not null && node.List == TaskList) TaskList.Remove(node);
        RunNextTask();
    }

    private void RunAllTasks()
    {
        for (var node = TaskList.First; node is not null;)
        {
            var next = node.Next;
            node.Value.CompleteAction = _onConcurrentTaskComplete;
            node.Value.Execute();
            node = next;
        }
    }

    private void OnConcurrentTaskComplete()
    {
        CompleteCount++;
        OnTaskComplete?.Invoke();
        if (CompleteCount == TotalCount) Dispose();
    }

    /// <summary>The group's completion: the group can be filled and run again afterwards.</summary>
    public void Dispose()
    {
        IsRunning = false;
        _running = null;
        OnComplete?.Invoke();
        TotalCount = 0;
        CompleteCount = 0;
        TaskList.Clear();
        _manager.UnregisterGroup(this);
    }

    public void CheckTaskTargets()
    {
        for (var node = TaskList.First; node is not null;)
        {
            var next = node.Next;
            node.Value.CheckTarget();
            node = next;
        }
    }
}
