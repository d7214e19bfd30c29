using System.Collections;
using Engine.Routines;

namespace Engine.Objects;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. The engine calls only the callbacks a type
/// overrides. Order within a frame: starts, updates, routines, late updates, render, then deferred destroys.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;      // OnCreate has run
    internal bool Live;         // enabled and active in hierarchy: OnEnable has run without a matching OnDisable
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int AppSlot = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var owner = OwnerOrNull;
            if (owner is null || IsDestroyed) return;
            if (value && owner.ActiveInHierarchy) EngineRuntime.Current.Lifecycle.Enable(this);
            else if (!value && Live) EngineRuntime.Current.Lifecycle.Disable(this);
        }
    }

    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Runs when the component first becomes part of an active object (inside AddComponent, Instantiate or scene load).</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Runs once, before the first update, on the frame after the component went live.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Runs when the component or its object is destroyed, if OnCreate ran.</summary>
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }

    /// <summary>Starts a routine hosted by this component; it runs to its first yield now.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    /// <summary>Starts a routine made over from this behaviour's own earlier handle (stopped first if it still runs).</summary>
    public Routine StartRoutine(IEnumerator routine, Routine? kept) => EngineRuntime.Current.Routines.Start(this, routine, kept);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);
}
