/*
 * Turns several light tasks into one awaited bool by counting arrivals at a shared RoutineBlocker.
 * Start launches a RunOneTask routine per entry, which awaits the task and then arrives at the
 * blocker, or calls Failed; the caller arrives after starting them all. The arrival that brings
 * the count to zero, or the failure that uses up the allowance, releases the parked routines, and
 * Outcome gives the result. A task may appear only once per wait, since it keeps a single
 * continuation.
 */
namespace TamselFramework;

/// <summary>
/// Waits until all, or one, of several tasks has succeeded. The result is true when the wait ended that way
/// and the token (when given) is not cancelled by then. A failed entry is logged and never counts as succeeded;
/// once the rule can no longer be met (a failed entry under WaitAll, every entry failed under WaitAny) the wait
/// ends with false instead of hanging.
/// </summary>
public static class ETTaskHelper
{
    private sealed class RoutineBlocker
    {
        /// <summary>
        /// Arrivals still needed, the caller's own included; latecomers take it below zero.
        /// </summary>
        private int _count;
        private int _failuresToGiveUp;
        /// <summary>
        /// Null once the wait has ended, which makes later arrivals and failures return at once.
        /// </summary>
        private List<ETTask>? _waiting = new();

        public RoutineBlocker(int count, int failuresToGiveUp)
        {
            _count = count;
            _failuresToGiveUp = failuresToGiveUp;
        }

        public bool GaveUp { get; private set; }

        /// <summary>
        /// WaitAny over three pending tasks starts at 2: the caller makes it 1 and parks, the first
        /// success makes it 0 and releases the caller, the next makes it -1 and returns. If two
        /// tasks are already done, they use up the count in the start loop and the caller does not
        /// park.
        /// </summary>
        public async ETTask WaitAsync()
        {
            _count--;
            if (_count < 0 || _waiting is null) return;
            if (_count == 0)
            {
                ReleaseAll();
                return;
            }
            var task = ETTask.Create(fromPool: true);
            _waiting.Add(task);
            await task;
        }

        public void Failed()
        {
            if (_waiting is null) return;
            if (--_failuresToGiveUp > 0) return;
            // Set before the release, because a parked caller resumes inside ReleaseAll and reads
            // it in Outcome.
            GaveUp = true;
            ReleaseAll();
        }

        private void ReleaseAll()
        {
            var waiting = _waiting!;
            // Detached first: SetResult resumes routines on this stack, and none of them may add
            // to the list being walked.
            _waiting = null;
            foreach (var t in waiting) t.SetResult();
        }
    }

    private static async ETVoid RunOneTask(ETTask task, RoutineBlocker blocker)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            GameEntry.LogError(LogCategory.Framework, e.ToString());
            blocker.Failed();
            return;
        }
        // Outside the try, so only the task's own failure counts against the wait.
        await blocker.WaitAsync();
    }

    private static async ETVoid RunOneTask<T>(ETTask<T> task, RoutineBlocker blocker)
    {
        try
        {
            // This await reads and drops the value and recycles a pooled task, so callers must not
            // fetch results from such tasks after the wait.
            await task;
        }
        catch (Exception e)
        {
            GameEntry.LogError(LogCategory.Framework, e.ToString());
            blocker.Failed();
            return;
        }
        await blocker.WaitAsync();
    }

    private static void Start(ETTask? task, RoutineBlocker blocker)
    {
        if (task is null)
        {
            GameEntry.LogError(LogCategory.Framework, "A task to wait for is missing.");
            // Without this report WaitAll would wait for an arrival that cannot come.
            blocker.Failed();
            return;
        }
        RunOneTask(task, blocker).Detach();
    }

    private static void Start<T>(ETTask<T>? task, RoutineBlocker blocker)
    {
        if (task is null)
        {
            GameEntry.LogError(LogCategory.Framework, "A task to wait for is missing.");
            blocker.Failed();
            return;
        }
        RunOneTask(task, blocker).Detach();
    }

    /// <summary>
    /// The token is looked at only here; cancelling it does not wake a wait in progress.
    /// </summary>
    private static bool Outcome(RoutineBlocker blocker, ETCancellationToken? token) =>
        !blocker.GaveUp && (token is null || !token.IsCancelled);

    public static async ETTask<bool> WaitAny(ETTask[] tasks, ETCancellationToken? cancellationToken = null)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        // With no entries the caller would take the count from 2 to 1 and park for good.
        if (tasks.Length == 0) return false;
        // The first success and the caller make the two arrivals; it gives up only when every
        // entry has failed.
        var blocker = new RoutineBlocker(2, tasks.Length);
        foreach (var t in tasks) Start(t, blocker);
        await blocker.WaitAsync();
        return Outcome(blocker, cancellationToken);
    }

    public static async ETTask<bool> WaitAny<T>(ETTask<T>[] tasks, ETCancellationToken? cancellationToken = null)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0) return false;
        var blocker = new RoutineBlocker(2, tasks.Length);
        foreach (var t in tasks) Start(t, blocker);
        await blocker.WaitAsync();
        return Outcome(blocker, cancellationToken);
    }

    /// <summary>
    /// The cast picks the private overload; without it the call would bind to this method again and
    /// recurse.
    /// </summary>
    public static ETTask<bool> WaitAll(ETTask[] tasks, ETCancellationToken? cancellationToken = null) =>
        WaitAll((IReadOnlyList<ETTask>)tasks, cancellationToken);

    public static ETTask<bool> WaitAll(List<ETTask> tasks, ETCancellationToken? cancellationToken = null) =>
        WaitAll((IReadOnlyList<ETTask>)tasks, cancellationToken);

    public static ETTask<bool> WaitAll<T>(ETTask<T>[] tasks, ETCancellationToken? cancellationToken = null) =>
        WaitAll((IReadOnlyList<ETTask<T>>)tasks, cancellationToken);

    public static ETTask<bool> WaitAll<T>(List<ETTask<T>> tasks, ETCancellationToken? cancellationToken = null) =>
        WaitAll((IReadOnlyList<ETTask<T>>)tasks, cancellationToken);

    private static async ETTask<bool> WaitAll(IReadOnlyList<ETTask> tasks, ETCancellationToken? cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        // Without this check the count would start at 1 and the caller's arrival alone would give
        // true.
        if (tasks.Count == 0) return false;
        // Three tasks give a count of 4, three successes plus the caller, and a single failure
        // ends the wait.
        var blocker = new RoutineBlocker(tasks.Count + 1, 1);
        for (var i = 0; i < tasks.Count; i++) Start(tasks[i], blocker);
        await blocker.WaitAsync();
        return Outcome(blocker, cancellationToken);
    }

    private static async ETTask<bool> WaitAll<T>(IReadOnlyList<ETTask<T>> tasks, ETCancellationToken? cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Count == 0) return false;
        var blocker = new RoutineBlocker(tasks.Count + 1, 1);
        for (var i = 0; i < tasks.Count; i++) Start(tasks[i], blocker);
        await blocker.WaitAsync();
        return Outcome(blocker, cancellationToken);
    }
}
