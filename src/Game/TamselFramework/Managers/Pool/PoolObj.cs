using System.Collections;
using Engine.Objects;
using Engine.Routines;

namespace TamselFramework;

/// <summary>
/// The component every pooled scene object carries: whether it was just made or reused, whether it is out of its
/// pool, a delayed despawn, the pooled objects attached to it (despawned with it) and an action run on despawn.
/// </summary>
public class PoolObj : Behaviour
{
    public bool IsNew;
    public bool IsActive;
    /// <summary>Seconds after a spawn at which the object despawns by itself; 0: never.</summary>
    public float DelayTimeDespawn;
    /// <summary>The key an attached actor effect is known by; 0 none.</summary>
    public int DelayKillId;
    public Action? OnDespawn;

    private readonly List<PoolObj> _children = new();
    // The pending delayed despawn: the clock time it is due and the frame it was set on; -1 none.
    private double _despawnAt = -1;
    private int _despawnFrame;
    private bool _queued;

    /// <summary>The scene-object pool that spawned the object last.</summary>
    internal SceneObjectPool? Owner { get; set; }

    public IReadOnlyList<PoolObj> Children => _children;

    /// <summary>Whether a delayed despawn is pending.</summary>
    public bool DespawnPending => _despawnAt >= 0;

    // Each pooled object waits at most once: the despawn lists have room for every one there is, so a despawn set
    // in a fight never grows them.
    protected override void OnCreate() => DelayedDespawns.Live(+1);

    protected override void OnDestroy() => DelayedDespawns.Live(-1);

    /// <summary>Attaches a pooled object that goes back to its pool when this one does.</summary>
    public void AddChild(PoolObj child) => _children.Add(child);

    /// <summary>Runs the despawn action and returns the object to its pool.</summary>
    public void Despawn()
    {
        OnDespawn?.Invoke();
        Owner?.Despawn(this);
        DelayTimeDespawn = 0;
    }

    /// <summary>Despawns after <paramref name="seconds"/>, unless a delayed despawn is already pending.</summary>
    public void DespawnAfter(float seconds)
    {
        if (DespawnPending) return;
        DelayTimeDespawn = seconds;
        StartDelayedDespawn();
    }

    /// <summary>Starts the delayed despawn when a delay is set (game time, at the earliest on the next frame).</summary>
    public void StartDelayedDespawn()
    {
        if (DelayTimeDespawn <= 0 || !SceneObject.ActiveInHierarchy) return;
        var clock = Engine.EngineRuntime.Current.Clock;
        _despawnAt = clock.Time + DelayTimeDespawn;
        _despawnFrame = clock.FrameCount;
        DelayedDespawns.Add(this);
    }

    /// <summary>Out of the pool no more: clears the flag and stops the delayed despawn.</summary>
    public void MarkInactive()
    {
        IsActive = false;
        _despawnAt = -1;
    }

    /// <summary>
    /// Every pending delayed despawn, walked by one routine in the frame's routine step: a routine (and its wait)
    /// per despawn would be allocated for every sound and effect played.
    /// </summary>
    /// <summary>Room for <paramref name="count"/> more delayed despawns than wait now (copies made ahead, which will all wait at once).</summary>
    public static void MakeRoomForDelayedDespawns(int count) => DelayedDespawns.MakeRoom(count);

    private static class DelayedDespawns
    {
        private static readonly List<PoolObj> Pending = new();
        private static readonly List<PoolObj> Due = new();
        private static Routine? _walker;
        private static Engine.EngineRuntime? _runtime;

        private static int _live;

        public static void Live(int change)
        {
            _live = Math.Max(0, _live + change);
            if (Pending.Capacity >= _live) return;
            Pending.EnsureCapacity(_live);
            Due.EnsureCapacity(Pending.Capacity);
        }

        public static void MakeRoom(int count)
        {
            Pending.EnsureCapacity(Pending.Count + count);
            Due.EnsureCapacity(Pending.Capacity);
        }

        public static void Add(PoolObj obj)
        {
            var runtime = Engine.EngineRuntime.Current;
            if (!ReferenceEquals(runtime, _runtime) || _walker is null || _walker.IsDone)
            {
                if (!ReferenceEquals(runtime, _runtime))
                {
                    foreach (var p in Pending) p._queued = false;
                    Pending.Clear();
                }
                _runtime = runtime;
                _walker = runtime.Routines.Start(null, Walk());
            }
            if (obj._queued) return;
            obj._queued = true;
            Pending.Add(obj);
        }

        private static IEnumerator Walk()
        {
            while (true)
            {
                yield return null;
                Step();
            }
        }

        private static void Step()
        {
            if (_runtime is not { } runtime) return;
            var clock = runtime.Clock;
            Due.Clear();
            for (var i = Pending.Count - 1; i >= 0; i--)
            {
                var o = Pending[i];
                // Cancelled, or its object destroyed: it leaves the list.
                if (o._despawnAt < 0 || o.IsDestroyed)
                {
                    Pending.RemoveAt(i);
                    o._queued = false;
                    continue;
                }
                if (clock.FrameCount <= o._despawnFrame || clock.Time < o._despawnAt) continue;
                Pending.RemoveAt(i);
                o._queued = false;
                Due.Add(o);
            }
            // Oldest first, as the routines ran; each is checked again since an earlier despawn may have taken it.
            for (var i = Due.Count - 1; i >= 0; i--)
            {
                var o = Due[i];
                if (o._despawnAt < 0 || o.IsDestroyed) continue;
                o._despawnAt = -1;
                try { o.Despawn(); }
                catch (Exception e) { Engine.Logging.EngineLog.Exception(e, $"delayed despawn of {o}"); }
            }
            Due.Clear();
        }
    }

    /// <summary>Called when the object goes back to its pool; the base despawns the attached pooled objects.</summary>
    public virtual void OnRecycle()
    {
        foreach (var child in _children.ToArray())
            if (child) child.Despawn();
        _children.Clear();
    }

    /// <summary>Called when the object comes out of its pool again.</summary>
    public virtual void OnReuse() { }
}
