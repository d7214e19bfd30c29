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
    private Routine? _delayedDespawn;

    /// <summary>The scene-object pool that spawned the object last.</summary>
    internal SceneObjectPool? Owner { get; set; }

    public IReadOnlyList<PoolObj> Children => _children;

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
        if (_delayedDespawn is { IsDone: false }) return;
        DelayTimeDespawn = seconds;
        StartDelayedDespawn();
    }

    /// <summary>Starts the delayed despawn when a delay is set.</summary>
    public void StartDelayedDespawn()
    {
        if (DelayTimeDespawn <= 0 || !SceneObject.ActiveInHierarchy) return;
        _delayedDespawn?.Stop();
        _delayedDespawn = StartRoutine(DespawnLater(DelayTimeDespawn));
    }

    private IEnumerator DespawnLater(float seconds)
    {
        yield return new WaitSeconds(seconds);
        _delayedDespawn = null;
        Despawn();
    }

    /// <summary>Out of the pool no more: clears the flag and stops the delayed despawn.</summary>
    public void MarkInactive()
    {
        IsActive = false;
        _delayedDespawn?.Stop();
        _delayedDespawn = null;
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
