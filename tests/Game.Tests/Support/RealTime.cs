namespace Game.Tests.Support;

/// <summary>
/// Waits on work that other threads finish in real time (a loopback server's answer, a socket's bytes). A busy
/// machine can take seconds over what takes milliseconds alone, so the wait gives up only after a minute: the time
/// bounds a hang, never the test.
/// </summary>
internal static class RealTime
{
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    /// <summary>Runs <paramref name="step"/> after a short sleep until <paramref name="done"/> holds; false once the patience is spent.</summary>
    public static bool Until(Func<bool> done, Action step, int sleepMs = 2)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Patience) return done();
            Thread.Sleep(sleepMs);
            step();
        }
        return true;
    }
}
