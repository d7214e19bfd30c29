namespace TamselScript.WorldModule;

/// <summary>
/// Entity builds waiting their turn: at most <see cref="PerFrame"/> run each frame (fewer in a window once the frame's
/// <see cref="BudgetMilliseconds"/> is spent), in the order they were queued, so a map full of spawns does not stall
/// one frame. A build queued by a build runs on a later frame.
/// </summary>
public sealed class EntityBuildQueue
{
    public const int DefaultPerFrame = 6;

    private readonly Queue<Action> _pending = new();

    public int PerFrame { get; set; } = DefaultPerFrame;

    /// <summary>
    /// Real milliseconds of builds a frame runs before the rest wait for the next frame (at least one runs); 0 (headless,
    /// tests: frames are stepped, not watched) keeps to <see cref="PerFrame"/> alone.
    /// </summary>
    public double BudgetMilliseconds { get; set; } = DefaultBudgetMilliseconds;

    /// <summary>The budget new queues start with: 0 unless the windowed game sets it before the world is made.</summary>
    public static double DefaultBudgetMilliseconds { get; set; }
    public int Count => _pending.Count;
    /// <summary>Builds run over all frames so far.</summary>
    public int SpawnCount { get; private set; }

    public void Enqueue(Action build) => _pending.Enqueue(build);

    /// <summary>Runs this frame's share; answers how many ran.</summary>
    public int Tick()
    {
        var n = Math.Min(PerFrame, _pending.Count);
        var budget = BudgetMilliseconds;
        var start = budget > 0 ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        for (var i = 0; i < n; i++)
        {
            if (i > 0 && budget > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budget) return i;
            var build = _pending.Dequeue();
            SpawnCount++;
            try { build(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                TamselFramework.GameEntry.LogError(TamselFramework.LogCategory.World, "an entity build failed: {0}", e);
            }
        }
        return n;
    }

    public void Clear() => _pending.Clear();
}
