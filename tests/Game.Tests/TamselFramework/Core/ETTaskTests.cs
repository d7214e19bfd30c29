/*
 * Pins down how ETTask and ETTask<T> complete, resume, pool and fail. Completion is synchronous:
 * SetResult or SetException runs the waiting continuation before it returns, so the tests need no
 * scheduler and read order from a list. Reading the result with GetResult is what hands a pooled
 * task back, so a pooled task must not be used after it is read. The pool is shared static state,
 * which is why the pool tests drain it before they count or compare instances.
 */
#pragma warning disable xUnit1031 // GetResult here reads our own main-thread tasks, not the platform's

using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Core;

public class ETTaskTests
{
    /// <summary>
    /// Runs up to the await as soon as it is called, so "before" is logged before the caller gets
    /// the task back.
    /// </summary>
    private static async ETTask<int> AddLater(ETTask<int> source, List<string> log)
    {
        log.Add("before");
        var v = await source;
        log.Add("after");
        return v + 1;
    }

    [Fact]
    public void A_suspended_routine_resumes_inside_the_completers_call()
    {
        var log = new List<string>();
        var source = ETTask<int>.Create();
        var routine = AddLater(source, log);
        Assert.Equal(new[] { "before" }, log);
        Assert.False(routine.IsCompleted);

        source.SetResult(41);
        log.Add("completer returned");

        Assert.Equal(new[] { "before", "after", "completer returned" }, log);
        Assert.Equal(ETTaskState.Succeeded, routine.State);
        // 41 from the source plus the 1 added after the await.
        Assert.Equal(42, routine.GetResult());
    }

    private static async ETTask ReturnsAtOnce() => await ETTask.CompletedTask;

    [Fact]
    public void Pooled_tasks_are_reused_first_in_first_out_once_read()
    {
        // Drain the pool so the order below is ours alone.
        while (ETTask.IdleCount > 0) ETTask.Create(fromPool: true);

        // Finishes without suspending, yet still hands back a pooled task, which the read below
        // releases for reuse.
        var done = ReturnsAtOnce();
        Assert.True(done.IsCompleted);
        done.GetResult();
        Assert.Same(done, ETTask.Create(fromPool: true));

        var a = ETTask.Create(fromPool: true);
        var b = ETTask.Create(fromPool: true);
        a.SetResult(); b.SetResult();
        // Released in the order a, b, and handed out again in that order. Completing them is not
        // enough, the read releases them.
        a.GetResult(); b.GetResult();
        Assert.Same(a, ETTask.Create(fromPool: true));
        Assert.Same(b, ETTask.Create(fromPool: true));
    }

    [Fact]
    public void The_thousand_and_first_idle_task_empties_the_pool()
    {
        while (ETTask<long>.IdleCount > 0) ETTask<long>.Create(fromPool: true);
        // The list is built in full before any task is read, so MaxIdle + 1 separate tasks are out
        // at once.
        var tasks = Enumerable.Range(0, ETTask.MaxIdle + 1).Select(_ => ETTask<long>.Create(fromPool: true)).ToList();
        foreach (var t in tasks) { t.SetResult(1); t.GetResult(); }
        // Going past MaxIdle drops the whole pool, not just the surplus task, so the count is 0
        // and not MaxIdle.
        Assert.Equal(0, ETTask<long>.IdleCount);
        Assert.DoesNotContain(ETTask<long>.Create(fromPool: true), tasks);
    }

    [Fact]
    public void A_task_completes_once_and_keeps_its_first_outcome()
    {
        var t = ETTask<string>.Create();
        var runs = 0;
        t.OnCompleted(() => runs++);
        t.SetResult("first");

        var e = Assert.Throws<InvalidOperationException>(() => t.SetResult("second"));
        Assert.Equal("TaskT_TransitionToFinal_AlreadyCompleted", e.Message);
        Assert.Throws<InvalidOperationException>(() => t.SetException(new Exception()));
        // The refused completions must neither run the continuation again nor replace "first".
        Assert.Equal(1, runs);
        Assert.Equal("first", t.GetResult());
    }

    [Fact]
    public void Only_the_last_registered_continuation_runs_and_late_registration_runs_at_once()
    {
        var t = ETTask.Create();
        var log = new List<string>();
        t.OnCompleted(() => log.Add("first"));
        // A task holds one continuation, so this replaces "first". Registered after completion,
        // "late" runs on the spot.
        t.OnCompleted(() => log.Add("second"));
        t.SetResult();
        t.OnCompleted(() => log.Add("late"));
        Assert.Equal(new[] { "second", "late" }, log);
    }

    [Fact]
    public void Reading_a_pending_task_names_the_task_kind()
    {
        Assert.StartsWith("ETTask does not allow", Assert.Throws<NotSupportedException>(() => ETTask.Create().GetResult()).Message);
        Assert.StartsWith("ETask does not allow", Assert.Throws<NotSupportedException>(() => ETTask<int>.Create().GetResult()).Message);
    }

    private static async ETTask Fails(ETTask gate)
    {
        await gate;
        throw new InvalidOperationException("broken");
    }

    private static async ETTask<int> Outer(ETTask gate)
    {
        await Fails(gate);
        return 1;
    }

    [Fact]
    public void A_failure_travels_up_the_awaiting_routines_unchanged()
    {
        var gate = ETTask.Create();
        var outer = Outer(gate);
        // Fails throws and Outer faults inside this call, but the exception stays in the tasks and
        // does not reach the completer.
        gate.SetResult();

        Assert.Equal(ETTaskState.Faulted, outer.State);
        var e = Assert.Throws<InvalidOperationException>(() => outer.GetResult());
        Assert.Equal("broken", e.Message);
        // The trace still names the routine that threw, so rethrowing through Outer keeps where
        // the failure began.
        Assert.Contains(nameof(Fails), e.StackTrace);
        // The failure was delivered: a second read of a task made outside the pool returns quietly.
        var plain = ETTask<int>.Create();
        plain.SetException(new Exception("x"));
        Assert.Throws<Exception>(() => plain.GetResult());
        // With the exception already delivered, the read gives the default value of int.
        Assert.Equal(0, plain.GetResult());
    }

    [Fact]
    public void A_detached_failure_is_logged_once_in_the_framework_category()
    {
        using var log = new LogCapture();
        var gate = ETTask.Create();
        // Nobody will read this task, so Detach makes the log the place where its failure shows
        // up.
        Fails(gate).Detach();
        gate.SetResult();

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("tamselLog==Framework==System.InvalidOperationException: broken", error);
    }

    [Fact]
    public void A_completed_awaitable_never_runs_a_continuation()
    {
        var ran = false;
        // Unlike a finished ETTask, which runs a late continuation at once, this one drops it.
        // Callers must check IsCompleted first, as await does.
        ETTask.CompletedTask.OnCompleted(() => ran = true);
        Assert.True(ETTask.CompletedTask.IsCompleted);
        Assert.False(ran);
    }
}
