/*
 * Checks how groups made by a TaskManager run their routines: one after another, all at once,
 * empty, extended while running, or with a destroyed owner. A routine is a delegate that receives
 * a TaskRoutine; most tests store it in a list and call Complete themselves, which lets them
 * choose when and in what order the work ends. Callbacks and tasks are set up before Run, and the
 * results are read from logs, counters and the group's own state.
 */
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

public class TaskGroupTests
{
    [Fact]
    public void A_sequential_group_starts_each_routine_after_the_one_before_completed()
    {
        var manager = new TaskManager();
        var group = manager.CreateTaskGroup();
        var log = new List<string>();
        var pending = new List<TaskRoutine>();
        group.AddTask(r => { log.Add("1"); r.Complete(); });
        group.AddTask(r => { log.Add("2"); pending.Add(r); });
        group.AddTask(r => { log.Add("3"); pending.Add(r); });
        group.OnTaskComplete = () => log.Add($"done{group.CompleteCount}");
        // Records the state seen inside the callback: the counts still read 3/3 and the manager
        // still lists the group. Both are cleared by the time the last Complete returns.
        group.OnComplete = () => log.Add($"all:{group.TotalCount}/{group.CompleteCount}:{manager.RunningGroups.Count}");

        group.Run(false, () => log.Add("begin"));
        // Routine 1 completes inside its own start, so routine 2 begins within the same Run call.
        Assert.Equal(new[] { "begin", "1", "done1", "2" }, log);
        pending[0].Complete();
        // Completing the same routine twice counts once: "done2" appears a single time and routine
        // 3 stays open.
        pending[0].Complete();
        pending[1].Complete();

        Assert.Equal(new[] { "begin", "1", "done1", "2", "done2", "3", "done3", "all:3/3:1" }, log);
        Assert.Equal((0, 0, false), (group.TotalCount, group.CompleteCount, group.IsRunning));
        Assert.Empty(manager.RunningGroups);
    }

    // A guide's steps run one after another in play: a routine's end starts the next on the group's own callback.
    [Fact]
    public void In_a_sequential_group_a_routines_end_starts_the_next_making_nothing()
    {
        var manager = new TaskManager();
        var group = manager.CreateTaskGroup();
        // The list's capacity and the delegate are made ahead, so storing the next routine adds no
        // bytes to the measured call.
        var pending = new List<TaskRoutine>(4);
        Action<TaskRoutine> hold = pending.Add;
        for (var i = 0; i < 3; i++) group.AddTask(hold);
        group.Run();
        Assert.Equal(0, ThreadBytes.Of(() => pending[0].Complete()));
        // The finished routine has left the list, so of three tasks two remain, with the one just
        // started at the head.
        Assert.Equal((2, 1, 2), (pending.Count, group.CompleteCount, group.TaskList.Count));
        Assert.Same(pending[1], group.TaskList.First!.Value);
        pending[1].Complete();
        pending[2].Complete();
        Assert.Equal((false, 0), (group.IsRunning, group.TaskList.Count));
    }

    [Fact]
    public void A_concurrent_group_starts_all_and_completes_on_the_last_completion()
    {
        var manager = new TaskManager();
        var group = manager.CreateTaskGroup();
        var routines = new List<TaskRoutine>();
        var completeSeen = -1;
        for (var i = 0; i < 3; i++) group.AddTask(routines.Add);
        group.OnComplete = () => completeSeen = group.TaskList.Count;

        group.Run(true);
        Assert.Equal(3, routines.Count);
        // The group is already running, so this call must return without reaching the callback,
        // whose exception would fail the test.
        group.Run(true, () => throw new InvalidOperationException("a running group does not start again"));
        // Completed in the order 2, 0, 1, so it is the number of completions that ends the group,
        // not the end of the last routine added.
        routines[2].Complete();
        routines[0].Complete();
        Assert.True(group.IsRunning);
        routines[1].Complete();

        Assert.Equal(3, completeSeen);
        Assert.False(group.IsRunning);
    }

    [Fact]
    public void Running_an_empty_group_does_nothing()
    {
        var group = new TaskManager().CreateTaskGroup();
        var called = false;
        group.OnComplete = () => called = true;
        group.Run(false, () => called = true);
        Assert.False(called || group.IsRunning);
    }

    [Fact]
    public void A_routine_added_to_a_running_concurrent_group_holds_it_open()
    {
        var group = new TaskManager().CreateTaskGroup();
        var routines = new List<TaskRoutine>();
        group.AddTask(routines.Add);
        group.Run(true);
        group.AddTask(routines.Add);
        routines[0].Complete();
        // The late routine has not been started, yet it counts: one of two is complete, so the
        // group stays open.
        Assert.Single(routines);
        Assert.True(group.IsRunning);
    }

    [Fact]
    public void Check_tasks_completes_started_work_whose_owner_was_destroyed()
    {
        using var host = new TestHost();
        var manager = new TaskManager();
        var owner = new SceneObject("owner");
        var completed = new List<string>();
        var owned = manager.CreateTaskGroup();
        // This routine never calls Complete, so the group can end here only through CheckTasks.
        owned.AddTask(_ => { }, owner: owner);
        owned.OnComplete = () => completed.Add("owned");
        var free = manager.CreateTaskGroup();
        free.AddTask(_ => { });
        free.OnComplete = () => completed.Add("free");
        owned.Run();
        free.Run();

        manager.CheckTasks();
        // With the owner still alive the check ends nothing; after its destruction only the owned
        // group completes, and the ownerless one stays open.
        Assert.Empty(completed);
        SceneObject.DestroyImmediate(owner);
        manager.CheckTasks();
        Assert.Equal(new[] { "owned" }, completed);
    }
}
