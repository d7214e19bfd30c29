namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// The live/dead machine of a world entity. Entering a state runs its action once; a pooled entity released while
/// dead is put back to live (running the live action), so it comes out of the pool ready.
/// </summary>
public sealed class EntityLife
{
    public EntityLifeState State { get; private set; } = EntityLifeState.LIVE;
    public bool IsStarted { get; private set; }
    public Action? LiveEnterAction { get; set; }
    public Action? DeadEnterAction { get; set; }
    public Action? ReviveAction { get; set; }

    public bool IsAlive => IsStarted && State == EntityLifeState.LIVE;

    /// <summary>A new object starts live and runs the live action.</summary>
    public void Begin()
    {
        IsStarted = true;
        State = EntityLifeState.LIVE;
        LiveEnterAction?.Invoke();
    }

    public void SetDead() => Enter(EntityLifeState.DEAD);

    public void SetLive() => Enter(EntityLifeState.LIVE);

    /// <summary>
    /// Back to live: the revive action when there is one, else the live state's own. An entity still live (its
    /// actor fell, its die clip still plays) runs the revive action all the same, so the actor does get up.
    /// </summary>
    public void Revive()
    {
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
        if (State == EntityLifeState.DEAD) SetLive();
        IsStarted = false;
    }

    public void Dispose()
    {
        LiveEnterAction = null;
        DeadEnterAction = null;
        ReviveAction = null;
    }

    private void Enter(EntityLifeState to)
    {
        if (State == to) return;
        State = to;
        (to == EntityLifeState.LIVE ? LiveEnterAction : DeadEnterAction)?.Invoke();
    }
}
