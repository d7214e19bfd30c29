using Engine.Physics2D;

namespace TamselScript.Battle;

/// <summary>
/// A pooled 2D area query of the battle: its shape against the colliders of a layer mask, into a buffer of 16
/// (extra hits are cut; entries past the count are empty). <see cref="Tick"/> runs it at most every second frame;
/// runs with hits count up <see cref="HitRuns"/> and call <see cref="OnHit"/>, the first run without calls
/// <see cref="OnClear"/> once.
/// </summary>
public abstract class CollisionBase
{
    public const int BufferSize = 16;

    public Collider2D?[] Results { get; } = new Collider2D?[BufferSize];
    public int Count { get; private set; }
    public int LayerMask { get; set; }
    public int LastRunFrame { get; private set; } = -2;
    public int HitRuns { get; private set; }
    public Action<int>? OnHit { get; set; }
    public Action<int>? OnClear { get; set; }

    protected abstract int Query(PhysicsWorld2D physics, Span<Collider2D> results);

    /// <summary>Runs when more than one frame has passed since the last run; answers whether it ran.</summary>
    public bool Tick(PhysicsWorld2D physics, int frame)
    {
        if (frame - LastRunFrame <= 1) return false;
        LastRunFrame = frame;
        Run(physics);
        return true;
    }

    public int Run(PhysicsWorld2D physics)
    {
        Array.Clear(Results);
        Count = Query(physics, Results!);
        if (BattleKindRecorder.Current is not null) BattleKindRecorder.Record(BattleKindGroup.Area, BattleKindRecorder.AreaOf(this));
        if (Count > 0)
        {
            HitRuns++;
            OnHit?.Invoke(HitRuns);
        }
        else if (HitRuns > 0)
        {
            HitRuns = 0;
            OnClear?.Invoke(0);
        }
        return Count;
    }

    /// <summary>Back to a fresh query (a pooled one keeps nothing of its last use).</summary>
    public virtual void Reset()
    {
        Array.Clear(Results);
        Count = 0;
        HitRuns = 0;
        LastRunFrame = -2;
        OnHit = OnClear = null;
    }
}
