/*
 * Drives ETTaskHelper's group waits by hand and checks when the waiter resumes and with which
 * result. Each wait goes through Await, which writes the result to a list at the moment it
 * continues, so the order of list entries shows whether resumption ran inside the completing call.
 * No frames or timers are involved: a SetResult, SetException or Cancel call is the only thing
 * that moves a test on. Failures are read from the engine log through LogCapture.
 */
#pragma warning disable xUnit1031 // GetResult here reads our own main-thread tasks, not the platform's

using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Core;

public class ETTaskHelperTests
{
    private static async ETVoid Await(ETTask<bool> wait, List<string> log)
    {
        var ok = await wait;
        log.Add("resumed:" + ok);
    }

    [Fact]
    public void Wait_all_resumes_inside_the_last_completion()
    {
        var tasks = new[] { ETTask.Create(), ETTask.Create(), ETTask.Create() };
        var log = new List<string>();
        Await(ETTaskHelper.WaitAll(tasks), log).Detach();

        // Completed out of array order, to show that the wait depends on how many are done and not
        // on which.
        tasks[1].SetResult();
        tasks[0].SetResult();
        Assert.Empty(log);
        tasks[2].SetResult();
        // Written after SetResult returns, so "resumed:True" standing before it proves the waiter
        // ran inside that call.
        log.Add("third returned");

        Assert.Equal(new[] { "resumed:True", "third returned" }, log);
    }

    [Fact]
    public void Wait_any_resumes_with_the_first_success_and_ignores_later_ones()
    {
        var tasks = new[] { ETTask<int>.Create(), ETTask<int>.Create(), ETTask<int>.Create() };
        var log = new List<string>();
        Await(ETTaskHelper.WaitAny(tasks), log).Detach();

        tasks[1].SetResult(5);
        Assert.Equal(new[] { "resumed:True" }, log);
        tasks[0].SetResult(1);
        tasks[2].SetResult(2);
        Assert.Single(log);
    }

    [Theory]
    [InlineData(false, "resumed:True")]
    [InlineData(true, "resumed:False")]
    public void A_cancelled_token_makes_the_result_false_without_ending_the_wait_early(bool cancel, string expected)
    {
        var token = new ETCancellationToken();
        var tasks = new List<ETTask> { ETTask.Create(), ETTask.Create() };
        var log = new List<string>();
        Await(ETTaskHelper.WaitAll(tasks, token), log).Detach();
        if (cancel) token.Cancel();
        tasks[0].SetResult();
        // Holds in the cancelled case too: Cancel alone does not resume the waiter, it only turns
        // the later result to False.
        Assert.Empty(log);
        tasks[1].SetResult();
        Assert.Equal(new[] { expected }, log);
    }

    [Fact]
    public void Empty_or_already_done_groups_finish_before_the_call_returns()
    {
        var empty = ETTaskHelper.WaitAll(Array.Empty<ETTask>());
        // An empty group gives False, not True. Reading it is also the check that it finished, as
        // GetResult throws on a pending task.
        Assert.False(empty.GetResult());

        var done = ETTask.Create();
        done.SetResult();
        var all = ETTaskHelper.WaitAll(new[] { done });
        Assert.True(all.IsCompleted);
        Assert.True(all.GetResult());
    }

    [Fact]
    public void A_failed_entry_is_logged_once_and_ends_wait_all_with_false()
    {
        using var capture = new LogCapture();
        var tasks = new[] { ETTask.Create(), ETTask.Create() };
        var log = new List<string>();
        Await(ETTaskHelper.WaitAll(tasks), log).Detach();

        tasks[0].SetException(new TimeoutException("late"));
        Assert.Equal(new[] { "resumed:False" }, log);
        // The wait ended with the failure, so this late success must not resume the waiter a
        // second time.
        tasks[1].SetResult();
        Assert.Single(log);
        Assert.Single(capture.Errors, e => e.Contains("TimeoutException: late"));
    }

    [Fact]
    public void Wait_any_gets_past_a_failed_entry_and_gives_up_only_when_all_failed()
    {
        using var capture = new LogCapture();
        var some = new[] { ETTask.Create(), ETTask.Create() };
        var log = new List<string>();
        Await(ETTaskHelper.WaitAny(some), log).Detach();
        some[0].SetException(new Exception("a"));
        some[1].SetResult();
        Assert.Equal(new[] { "resumed:True" }, log);

        var none = new[] { ETTask.Create(), ETTask.Create() };
        log.Clear();
        Await(ETTaskHelper.WaitAny(none), log).Detach();
        none[0].SetException(new Exception("b"));
        Assert.Empty(log);
        none[1].SetException(new Exception("c"));
        Assert.Equal(new[] { "resumed:False" }, log);
        // One error for each of a, b and c: the failure that WaitAny got past is logged as well.
        Assert.Equal(3, capture.Errors.Count());
    }

    [Fact]
    public void A_token_runs_its_actions_once_and_stops_at_a_failing_one()
    {
        using var capture = new LogCapture();
        var token = new ETCancellationToken();
        var log = new List<string>();
        Action first = () => log.Add("1");
        token.Add(first);
        // The same delegate again: the log ends with a single "1", so the repeat adds no second
        // run.
        token.Add(first);
        token.Add(() => throw new InvalidOperationException("2"));
        token.Add(() => log.Add("3"));

        token.Cancel();
        // A second Cancel neither reruns the actions nor logs the failure again.
        token.Cancel();

        Assert.True(token.IsCancelled);
        Assert.Equal(new[] { "1" }, log);
        Assert.Single(capture.Errors);
        // Remove is still accepted after cancelling, while Add throws.
        token.Remove(first);
        Assert.Throws<InvalidOperationException>(() => token.Add(first));
    }
}
