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

    private readonly Func<IEnumerator, object?> _startRoutine;
    private readonly Queue<(string Path, int Count)> _queue = new();
    private readonly List<RedDotNode<List<IRedDotView>>> _dirty = new();
    private object? _routine;
    private bool _warnedNoRoutine;

    /// <summary>The app's tree; its routine runs on the framework root.</summary>
    public static RedDotSystem Instance => s_instance ??= new RedDotSystem(StartOnRoot);

    internal static void ResetInstance() => s_instance = null;

    /// <param name="startRoutine">Starts a frame routine and answers its handle (none when it could not start).</param>
    public RedDotSystem(Func<IEnumerator, object?> startRoutine) => _startRoutine = startRoutine;

    public RedDotNode<List<IRedDotView>> Root { get; } = new("root");

    /// <summary>Whether queued counts are waiting or being applied.</summary>
    public bool IsApplying => _routine is not null and not Routine { IsDone: true };

    public int QueuedCount => _queue.Count;

    /// <summary>Queues a count for a path; the only way producers change counts.</summary>
    public void QueueCount(string path, int count)
    {
        _queue.Enqueue((path, count));
        // A routine the root's end stopped is done without having drained the queue.
        if (_routine is Routine { IsDone: true }) _routine = null;
        if (_routine is not null) return;
        _routine = _startRoutine(ApplyQueueRoutine());
        if (_routine is not null) return;
        // No frame loop to run on (a tool without the framework root): applied at once.
        if (!_warnedNoRoutine) EngineLog.Warning("RedDotSystem: no frame routine runs the queue; the counts are applied at once.");
        _warnedNoRoutine = true;
        while (_queue.TryDequeue(out var pair)) SetCount(pair.Path, pair.Count);
        Refresh(true);
    }

    /// <summary>The count at a path, 0 when any segment is missing; never creates nodes.</summary>
    public int GetCount(string path) => Root.Find(Split(path), 0)?.Count ?? 0;

    /// <summary>The count of a check kind's node; 0 without a row for the kind.</summary>
    public int GetCountOfKind(RedDotCheckKind kind) =>
        DataTableManager.Instance?.RedDot_Check?.GetNodeKey((int)kind) is { } key ? GetCount(key) : 0;

    /// <summary>Binds a view to the node at a path (created when missing); a view already bound there stays bound once.</summary>
    public void AddView(string path, IRedDotView view)
    {
        var node = Root.FindOrCreate(Split(path), 0);
        if (node is null || node.Payload.Contains(view)) return;
        node.Payload.Add(view);
    }

    public void RemoveView(string path, IRedDotView view) => Root.Find(Split(path), 0)?.Payload.Remove(view);

    internal void SetCount(string path, int count) => Root.FindOrCreate(Split(path), 0)?.SetCount(count);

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
            // A view may unbind itself while it refreshes.
            foreach (var view in node.Payload.ToArray()) view.Refresh();
        }
    }

    private IEnumerator ApplyQueueRoutine()
    {
        yield return s_endOfFrame;
        while (_queue.TryDequeue(out var pair))
        {
            SetCount(pair.Path, pair.Count);
            yield return null;
        }
        _routine = null;
        Refresh(true);
    }

    // The empty path names a root child whose name is empty, so a plain split keeps every segment.
    private static string[] Split(string? path) => (path ?? "").Split('.');

    private static object? StartOnRoot(IEnumerator routine)
    {
        var root = GameEntry.Instance;
        if (root is null || root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) return null;
        var handle = root.StartRoutine(routine);
        return handle.IsDone ? null : handle;
    }
}
