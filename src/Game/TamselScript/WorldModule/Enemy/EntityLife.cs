namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// The live/dead machine of a world entity. Entering a state runs its action once; a pooled entity released while
/// dead is put back to live (running the live action), so it comes out of the pool ready.
/// </summary>
public sealed class EntityLife
{
    /// <summary>An owner that answers the entering of each state itself: no delegate per action for one made at every spawn.</summary>
    public interface IOwner
    {
        void OnLiveEnter();
        void OnDeadEnter();
    }

    private IOwner? _owner;
    private readonly bool _gone;
    private Action? _liveEnter, _deadEnter, _revive;

    public EntityLife() { }

    /// <summary>A machine whose live and dead actions are the owner's (its own actions, if set, run first).</summary>
    public EntityLife(IOwner owner) => _owner = owner;

    private EntityLife(bool gone) => _gone = gone;

    /// <summary>
    /// The machine of every entity that has gone, whatever asks it: never started, never alive, deaf to every change.
    /// A gone entity's own machine has gone on to the next entity of its kind.
    /// </summary>
    public static EntityLife Gone { get; } = new(gone: true);

    /// <summary>The machine, released, taken by a new owner: live, not yet begun, with no actions but the owner's.</summary>
    public EntityLife TakenBy(IOwner owner)
    {
        if (_gone) throw new InvalidOperationException("the gone machine has no owner");
        Dispose();
        State = EntityLifeState.LIVE;
        IsStarted = false;
        _owner = owner;
        return this;
    }

    public EntityLifeState State { get; private set; } = EntityLifeState.LIVE;
    public bool IsStarted { get; private set; }
    // A machine with an owner (and the gone one) runs no actions of its own: the owner answers.
    [Main.OptionalSeam("empty for a machine whose owner answers its states")]
    public Action? LiveEnterAction { get => _liveEnter; set { if (!_gone) _liveEnter = value; } }
    [Main.OptionalSeam("empty for a machine whose owner answers its states")]
    public Action? DeadEnterAction { get => _deadEnter; set { if (!_gone) _deadEnter = value; } }
    [Main.OptionalSeam("empty for a machine whose owner answers its states")]
    public Action? ReviveAction { get => _revive; set { if (!_gone) _revive = value; } }

    public bool IsAlive => IsStarted && State == EntityLifeState.LIVE;

    /// <summary>A new object starts live and runs the live action.</summary>
    public void Begin()
    {
        if (_gone) return;
        IsStarted = true;
        State = EntityLifeState.LIVE;
        LiveEnterAction?.Invoke();
        _owner?.OnLiveEnter();
    }

    public void SetDead() => Enter(EntityLifeState.DEAD);

    public void SetLive() => Enter(EntityLifeState.LIVE);

    /// <summary>
    /// Back to live: the revive action when there is one, else the live state's own. An entity still live (its
    /// actor fell, its die clip still plays) runs the revive action all the same, so the actor does get up.
    /// </summary>
    public void Revive()
    {
        if (_gone) return;
        if (State == EntityLifeState.LIVE)
        {
            ReviveAction?.Invoke();
            return;
        }
        if (ReviveAction is { } revive)
        {
            State = EntityLifeState.LIVE;
            revive();
        }
        else SetLive();
    }

    /// <summary>Released to the pool: a dead entity becomes live again; the machine waits for the next Begin.</summary>
    public void ResetLive()
    {
        if (_gone) return;
        if (State == EntityLifeState.DEAD) SetLive();
        IsStarted = false;
    }

    public void Dispose()
    {
        _liveEnter = null;
        _deadEnter = null;
        _revive = null;
        _owner = null;
    }

    private void Enter(EntityLifeState to)
    {
        if (_gone || State == to) return;
        State = to;
        (to == EntityLifeState.LIVE ? LiveEnterAction : DeadEnterAction)?.Invoke();
        if (to == EntityLifeState.LIVE) _owner?.OnLiveEnter();
        else _owner?.OnDeadEnter();
    }
}
