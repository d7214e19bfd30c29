using System.Buffers;
using Engine.Logging;

namespace Engine.Objects;

/// <summary>
/// Calls the component callbacks at the right moments: creation and enable when an object goes live,
/// start once before the first update, disable and destroy on the way out. A callback that throws is logged
/// and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime _runtime;
    private readonly BehaviourList _update = new(BehaviourList.Slot.Update);
    private readonly BehaviourList _lateUpdate = new(BehaviourList.Slot.LateUpdate);
    private readonly BehaviourList _app = new(BehaviourList.Slot.App);
    // Room for a burst of new behaviours' starts (a scene's pieces made at once) from the first.
    private readonly Queue<Behaviour> _startQueue = new(BehaviourList.InitialRoom);
    private readonly List<(EngineObject Target, double Due)> _destroyQueue = new();

    private static readonly Action<Behaviour> s_update = b => Call(b, static x => x.OnUpdate());
    private static readonly Action<Behaviour> s_lateUpdate = b => Call(b, static x => x.OnLateUpdate());

    public Lifecycle(EngineRuntime runtime) => _runtime = runtime;

    public int UpdateCount => _update.Count;

    /// <summary>A behaviour on an object that is active in the hierarchy: create it if new, then enable it.</summary>
    public void Activate(Behaviour b)
    {
        var owner = b.OwnerOrNull;
        if (owner is null || b.IsDestroyed) return;
        if (!b.Created)
        {
            b.Created = true;
            Call(b, static x => x.OnCreate());
            if (b.IsDestroyed || !owner.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.Live) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        if (!b.Created) { Activate(b); return; }
        if (b.Live || b.IsDestroyed) return;
        b.Live = true;
        var info = BehaviourTypeInfo.Get(b.GetType());
        if (info.HasUpdate) _update.Add(b);
        if (info.HasLateUpdate) _lateUpdate.Add(b);
        if (info.HasAppCallbacks) _app.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Enqueue(b);
        }
        Call(b, static x => x.OnEnable());
    }

    public void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _app.Remove(b);
        Call(b, static x => x.OnDisable());
    }

    /// <summary>Propagates a change of active-in-hierarchy down from <paramref name="o"/>.</summary>
    public void SetHierarchyActive(SceneObject o, bool active)
    {
        if (o.IsDestroyed) return;
        o._activeInHierarchy = active;
        // Callbacks may add or remove components and children, so both lists are walked as snapshots; the
        // snapshots are rented, as pooled objects switch on and off all the time.
        var count = o._components.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        o._components.CopyTo(components);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed) continue;
                if (active)
                {
                    if (!o._activeInHierarchy) break;
                    Activate(b);
                }
                else if (b.Live)
                {
                    Disable(b);
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }

        var childCount = o.Transform._children.Count;
        if (childCount == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        o.Transform._children.CopyTo(children);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                var co = children[i].SceneObject;
                if (active ? co.ActiveSelf && !co._activeInHierarchy && o._activeInHierarchy : co._activeInHierarchy)
                    SetHierarchyActive(co, active);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>Brings a freshly built tree live: creation and enable callbacks, parents before children.</summary>
    public void BringLive(SceneObject root)
    {
        var parentActive = root.Transform._parent is null || root.Transform._parent.SceneObject._activeInHierarchy;
        if (root.ActiveSelf && parentActive) SetHierarchyActive(root, true);
        else MarkInactive(root);

        static void MarkInactive(SceneObject o)
        {
            o._activeInHierarchy = false;
            foreach (var c in o.Transform._children) MarkInactive(c.SceneObject);
        }
    }

    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var b = _startQueue.Dequeue();
            b.StartQueued = false;
            if (!b.Live || b.Started || b.IsDestroyed) continue;
            b.Started = true;
            Call(b, static x => x.OnStart());
        }
    }

    public void RunUpdates() => _update.ForEach(s_update, startedOnly: true);
    public void RunLateUpdates() => _lateUpdate.ForEach(s_lateUpdate, startedOnly: true);

    public void Broadcast(Action<Behaviour> callback) => _app.ForEach(b => Call(b, callback), startedOnly: false);

    public void DestroyDeferred(EngineObject? target, float delay)
    {
        if (!EngineObject.IsAlive(target)) return;
        _destroyQueue.Add((target!, _runtime.Clock.Time + Math.Max(0, delay)));
    }

    private readonly List<EngineObject> _dueScratch = new();

    public void RunDeferredDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        var now = _runtime.Clock.Time;
        // A kept list: pooled effects are destroyed on a delay all the time. A destroy that queues another
        // delayed destroy adds to the queue, not to this list.
        var due = _dueScratch;
        var start = due.Count;
        for (var i = _destroyQueue.Count - 1; i >= 0; i--)
        {
            if (_destroyQueue[i].Due > now) continue;
            due.Add(_destroyQueue[i].Target);
            _destroyQueue.RemoveAt(i);
        }
        due.Reverse(start, due.Count - start);
        try
        {
            for (var i = start; i < due.Count; i++) DestroyNow(due[i]);
        }
        finally { due.RemoveRange(start, due.Count - start); }
    }

    public void DestroyNow(EngineObject? target)
    {
        if (!EngineObject.IsAlive(target)) return;
        switch (target)
        {
            case Transform t: DestroyObject(t.SceneObject); break;
            case Behaviour b: DestroyBehaviour(b); break;
            case Component c:
                c.OwnerOrNull?._components.Remove(c);
                c.IsDestroyed = true;
                break;
            case SceneObject o: DestroyObject(o); break;
        }
    }

    private void DestroyBehaviour(Behaviour b)
    {
        Disable(b);
        if (b.Created) Call(b, static x => x.OnDestroy());
        _runtime.Routines.StopAll(b);
        b.OwnerOrNull?._components.Remove(b);
        b.IsDestroyed = true;
    }

    private void DestroyObject(SceneObject root)
    {
        if (root._activeInHierarchy && !root.IsPrototype) SetHierarchyActive(root, false);
        CallDestroy(root);
        var t = root.Transform;
        if (t._parent is not null) t._parent._children.Remove(t);
        else root.Scene?.RemoveRoot(root);
        MarkDestroyed(root);
    }

    // Walks copies of the component and child lists (a callback may change them), rented: a pooled form that
    // expires while a screen is up is destroyed without an array per object.
    private void CallDestroy(SceneObject o)
    {
        var components = o._components;
        var n = components.Count;
        if (n > 0) DestroyComponents(components, n);
        var children = o.Transform._children;
        var m = children.Count;
        if (m == 0) return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(m);
        children.CopyTo(kids);
        try
        {
            for (var i = 0; i < m; i++) CallDestroy(kids[i].SceneObject);
        }
        finally
        {
            Array.Clear(kids, 0, m);
            System.Buffers.ArrayPool<Transform>.Shared.Return(kids);
        }
    }

    private void DestroyComponents(List<Component> components, int n)
    {
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        components.CopyTo(copy);
        try
        {
            for (var i = 0; i < n; i++)
            {
                if (copy[i] is not Behaviour b || b.IsDestroyed) continue;
                if (b.Created) Call(b, static x => x.OnDestroy());
                _runtime.Routines.StopAll(b);
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        foreach (var child in o.Transform._children) MarkDestroyed(child.SceneObject);
        foreach (var c in o._components) c.IsDestroyed = true;
        o._activeInHierarchy = false;
        o.IsDestroyed = true;
    }

    private static void Call(Behaviour b, Action<Behaviour> callback)
    {
        var probe = Diagnostics.AllocationProbe.Active;
        var start = probe?.EnterCallback() ?? -1;
        try { callback(b); }
        catch (Exception e) { EngineLog.Exception(e, $"{b.GetType().Name} on {b.Name}"); }
        finally { probe?.LeaveCallback(b.GetType(), start); }
    }
}
