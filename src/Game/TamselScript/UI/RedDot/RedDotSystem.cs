using System.Buffers;
using System.Collections;
using Engine.Logging;
using Engine.Routines;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The red-dot counts in one tree of dotted paths ("Setting.Mail"). Producers queue counts; a frame routine
/// applies one queued count per frame, starting at the end of the frame of the first, and once the queue has
/// drained sums the counts up the tree and refreshes the views of the nodes whose count was set or changed,
/// children before parents. Main thread only.
/// </summary>
public sealed class RedDotSystem
{
    private static RedDotSystem? s_instance;
    private static readonly WaitUntil s_endOfFrame = new(static () => true);

    private readonly Func<IEnumerator, bool> _startRoutine;
    private readonly Queue<(string Path, int Count)> _queue = new();
    private readonly List<RedDotNode<List<IRedDotView>>> _dirty = new();
    // The body of the running routine, none while no queue is applied; ended bodies wait for the next queue.
    private ApplyQueue? _applying;
    private readonly Stack<ApplyQueue> _spareBodies = new();
    private bool _warnedNoRoutine;

    /// <summary>The app's tree; its routine runs on the framework root.</summary>
    public static RedDotSystem Instance => s_instance ??= new RedDotSystem(StartOnRoot);

    internal static void ResetInstance() => s_instance = null;

    /// <param name="startRoutine">Starts a frame routine; false when it could not start.</param>
    public RedDotSystem(Func<IEnumerator, bool> startRoutine) => _startRoutine = startRoutine;

    public RedDotNode<List<IRedDotView>> Root { get; } = new("root");

    /// <summary>Whether queued counts are waiting or being applied.</summary>
    public bool IsApplying => _applying is not null;

    public int QueuedCount => _queue.Count;

    /// <summary>Queues a count for a path; the only way producers change counts.</summary>
    public void QueueCount(string path, int count)
    {
        _queue.Enqueue((path, count));
        if (_applying is not null) return;
        var body = _spareBodies.Count > 0 ? _spareBodies.Pop() : new ApplyQueue(this);
        body.Renew();
        _applying = body;
        if (_startRoutine(body)) return;
        _applying = null;
        body.Dispose();
        // No frame loop to run on (a tool without the framework root): applied at once.
        if (!_warnedNoRoutine) EngineLog.Warning("RedDotSystem: no frame routine runs the queue; the counts are applied at once.");
        _warnedNoRoutine = true;
        while (_queue.TryDequeue(out var pair)) SetCount(pair.Path, pair.Count);
        Refresh(true);
    }

    /// <summary>The count at a path, 0 when any segment is missing; never creates nodes.</summary>
    public int GetCount(string path) => Root.AtPath(path ?? "", create: false)?.Count ?? 0;

    /// <summary>The count of a check kind's node; 0 without a row for the kind.</summary>
    public int GetCountOfKind(RedDotCheckKind kind) =>
        DataTableManager.Instance?.RedDot_Check?.GetNodeKey((int)kind) is { } key ? GetCount(key) : 0;

    /// <summary>Binds a view to the node at a path (created when missing); a view already bound there stays bound once.</summary>
    public void AddView(string path, IRedDotView view)
    {
        var node = Root.AtPath(path ?? "", create: true);
        if (node is null || node.Payload.Contains(view)) return;
        node.Payload.Add(view);
    }

    public void RemoveView(string path, IRedDotView view) => Root.AtPath(path ?? "", create: false)?.Payload.Remove(view);

    internal void SetCount(string path, int count) => Root.AtPath(path ?? "", create: true)?.SetCount(count);

    internal void Refresh(bool notify)
    {
        _dirty.Clear();
        Root.CollectDirty(_dirty);
        if (notify) NotifyDirty();
    }

    private void NotifyDirty()
    {
        foreach (var node in _dirty)
        {
            node.IsDirty = false;
            // A view may unbind itself while it refreshes: the views of the moment, in a rented copy (a refresh may
            // come back here when counts are applied at once).
            var views = node.Payload;
            if (views.Count == 0) continue;
            var copy = ArrayPool<IRedDotView>.Shared.Rent(views.Count);
            var n = views.Count;
            views.CopyTo(copy);
            try
            {
                for (var i = 0; i < n; i++) copy[i].Refresh();
            }
            finally { ArrayPool<IRedDotView>.Shared.Return(copy, clearArray: true); }
        }
    }

    /// <summary>
    /// The routine that applies the queue: waits for the end of the frame, then one count per frame; once the queue is
    /// empty it refreshes the tree. Made over for the next queue once its routine ended (run out or stopped with the root:
    /// a stopped one leaves the rest of the queue to the next).
    /// </summary>
    private sealed class ApplyQueue(RedDotSystem tree) : IEnumerator, IDisposable
    {
        private int _step;
        private bool _spare;

        public object? Current { get; private set; }

        public void Renew()
        {
            _step = 0;
            _spare = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                Current = s_endOfFrame;
                return true;
            }
            if (_step != 1) return false;
            Current = null;
            if (tree._queue.TryDequeue(out var pair))
            {
                tree.SetCount(pair.Path, pair.Count);
                return true;
            }
            _step = 2;
            if (tree._applying == this) tree._applying = null;
            tree.Refresh(true);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_spare) return;
            _spare = true;
            _step = 2;
            if (tree._applying == this) tree._applying = null;
            tree._spareBodies.Push(this);
        }
    }

    private static bool StartOnRoot(IEnumerator routine)
    {
        var root = GameEntry.Instance;
        if (root is null || root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) return false;
        return Engine.EngineRuntime.Current.Routines.Run(root, routine);
    }
}
