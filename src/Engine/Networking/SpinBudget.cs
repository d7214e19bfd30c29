namespace Engine.Networking;

/// <summary>
/// Whether a connection's thread should watch a while for more bytes before it sleeps, learnt from how its last
/// watches ended. A watch that sees the bytes come saves the wake-up (a scheduler tick on a machine whose cores are
/// all taken); one that sees nothing only burns a core that others on a busy machine want. So after a miss the
/// next waits sleep at once, twice as many after each further miss (at most <see cref="MostSkipped"/>), and a hit
/// makes every wait watch again. One thread owns each budget.
/// </summary>
public struct SpinBudget
{
    /// <summary>The most waits in a row that sleep at once after misses.</summary>
    public const int MostSkipped = 64;

    private int _skip;
    private int _backoff;

    /// <summary>Whether this wait watches first; a wait that does reports <see cref="Hit"/> or <see cref="Miss"/>.</summary>
    public bool ShouldWatch()
    {
        if (_skip == 0) return true;
        _skip--;
        return false;
    }

    /// <summary>The watch saw its bytes come.</summary>
    public void Hit() => _backoff = 0;

    /// <summary>The watch ended with nothing: the next waits sleep at once.</summary>
    public void Miss()
    {
        _backoff = Math.Clamp(_backoff * 2, 1, MostSkipped);
        _skip = _backoff;
    }

    /// <summary>Watches for <paramref name="ticks"/> (stopwatch ticks) unless the budget says to sleep; true when the condition came true.</summary>
    public bool Watch<T>(Func<T, bool> condition, T state, long ticks)
    {
        if (!ShouldWatch()) return condition(state);
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + ticks;
        do
        {
            if (condition(state))
            {
                Hit();
                return true;
            }
            Thread.SpinWait(20);
        } while (System.Diagnostics.Stopwatch.GetTimestamp() < until);
        Miss();
        return false;
    }
}
