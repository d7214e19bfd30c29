using R3;

namespace TamselFramework;

/// <summary>
/// One run of a guide: its steps, run strictly one after another, and the clean-up list of everything the run set
/// (waits, locks, disabled raycasts), run once when the group completes. The group is also the run's token: a wait
/// of an earlier run can never advance a later one.
/// </summary>
public sealed class GuideGroup
{
    private readonly GuideManager _manager;
    private readonly List<Action> _cleanup = new();
    private bool _finished;

    internal GuideGroup(GuideManager manager, TaskGroup tasks, GuideId id)
    {
        _manager = manager;
        Tasks = tasks;
        Id = id;
    }

    public TaskGroup Tasks { get; }
    public GuideId Id { get; }
    public GuideManager Manager => _manager;

    /// <summary>The group runs and is the manager's current run.</summary>
    public bool IsRunning => Tasks.IsRunning && !_finished;

    /// <summary>The number of steps added, the opening wait included.</summary>
    public int StepCount { get; private set; }

    /// <summary>Appends a step: when it starts, its completion becomes the manager's pending step, then the action runs.</summary>
    public void AddStep(Action? step)
    {
        StepCount++;
        Tasks.AddTask(routine =>
        {
            if (!IsRunning) return;
            _manager.SetPending(this, () =>
            {
                // A stopped group's routine must not start the chain again.
                if (IsRunning) routine.Complete();
            });
            try { step?.Invoke(); }
            catch (Exception e)
            {
                GameEntry.LogError(LogCategory.Guide, "guide {0} step failed: {1}", Id, e);
                if (IsRunning) Stop();
            }
        });
    }

    /// <summary>Advances this run's pending step; nothing when the run is over or not the current one.</summary>
    public bool Advance() => _manager.NextStep(this);

    /// <summary>Runs <paramref name="undo"/> when the run ends (last step or stop), once.</summary>
    public void OnEnd(Action undo)
    {
        if (_finished)
        {
            undo();
            return;
        }
        _cleanup.Add(undo);
    }

    /// <summary>Disposes <paramref name="subscription"/> when the run ends.</summary>
    public T Track<T>(T subscription) where T : IDisposable
    {
        OnEnd(subscription.Dispose);
        return subscription;
    }

    /// <summary>Turns a form's raycasts off until <see cref="EnableRaycast"/> or the run's end.</summary>
    public void DisableRaycast(UIBase form)
    {
        form.DisableRaycast();
        OnEnd(() =>
        {
            if (Engine.Objects.EngineObject.IsAlive(form)) form.EnableRaycast();
        });
    }

    internal void Run(Action finish)
    {
        Tasks.OnComplete = () =>
        {
            if (_finished) return;
            _finished = true;
            RunCleanup();
            finish();
        };
        if (Tasks.TaskList.Count == 0)
        {
            Tasks.OnComplete();
            return;
        }
        Tasks.Run();
    }

    internal void Stop()
    {
        if (Tasks.IsRunning) Tasks.Dispose();
    }

    private void RunCleanup()
    {
        // Later locks come off first.
        for (var i = _cleanup.Count - 1; i >= 0; i--)
        {
            try { _cleanup[i](); }
            catch (Exception e) { GameEntry.LogError(LogCategory.Guide, "guide {0} clean-up: {1}", Id, e.Message); }
        }
        _cleanup.Clear();
    }

    /// <summary>Runs <paramref name="then"/> once <paramref name="condition"/> holds: now, or late in a later frame of this run.</summary>
    public void WaitUntil(Func<bool> condition, Action then)
    {
        if (condition())
        {
            then();
            return;
        }
        _manager.AddPoll(this, condition, then);
    }

    /// <summary>A subscription that advances this run on the first value that passes <paramref name="accept"/>, then ends.</summary>
    public void AdvanceWhen<T>(Observable<T> source, Func<T, bool> accept, Action? before = null) =>
        When(source, accept, () =>
        {
            before?.Invoke();
            Advance();
        });

    /// <summary>A subscription that runs <paramref name="then"/> on the first value that passes <paramref name="accept"/>, then ends.</summary>
    public void When<T>(Observable<T> source, Func<T, bool> accept, Action then)
    {
        IDisposable? sub = null;
        var done = false;
        sub = source.Subscribe(v =>
        {
            if (done || !accept(v)) return;
            done = true;
            sub?.Dispose();
            then();
        });
        if (done) sub.Dispose();
        else Track(sub);
    }
}
