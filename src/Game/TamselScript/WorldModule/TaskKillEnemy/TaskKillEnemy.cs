using System.Numerics;

namespace TamselScript.WorldModule.TaskKillEnemy;

/// <summary>
/// A kill-enemy area: a zone bound to monster spawn points and a reward spawn point. Entering through the start box
/// and leaving the stop box resets it (the monsters killed so far are reborn); when every listed monster is dead,
/// wherever the captain is, the area completes once.
/// </summary>
public sealed class TaskKillEnemy
{
    private readonly Dictionary<int, bool> _marks = new();

    public TaskKillEnemy(int uid, RectF start, RectF stop, IEnumerable<int> enemies, int rewardUid)
    {
        Uid = uid;
        StartBox = start;
        StopBox = stop;
        RewardUid = rewardUid;
        foreach (var e in enemies) _marks[e] = false;
        // The map's view of the values, made with the area: its first marked kill walks them.
        _ = _marks.Values;
    }

    /// <summary>An axis-aligned box by centre and size.</summary>
    public readonly record struct RectF(Vector2 Center, Vector2 Size)
    {
        public bool Contains(Vector2 p) => Math.Abs(p.X - Center.X) <= Size.X / 2f && Math.Abs(p.Y - Center.Y) <= Size.Y / 2f;
    }

    public int Uid { get; }
    public RectF StartBox { get; }
    public RectF StopBox { get; }
    public int RewardUid { get; }
    public bool InArea { get; private set; }
    public bool Completed { get; private set; }
    public IReadOnlyDictionary<int, bool> Marks => _marks;

    /// <summary>The killed monsters to bring back when the captain leaves.</summary>
    public Action<IReadOnlyList<int>>? Reborn { get; set; }
    public Action<TaskKillEnemy>? Complete { get; set; }

    public void Tick(Vector2? captain)
    {
        if (captain is not { } p || Completed) return;
        if (!InArea && StartBox.Contains(p)) InArea = true;
        if (InArea && !StopBox.Contains(p))
        {
            InArea = false;
            OnLeft();
        }
    }

    // The killed ones are gathered in a kept list: the captain walks in and out of an area again and again.
    private readonly List<int> _killed = new();

    private void OnLeft()
    {
        _killed.Clear();
        foreach (var (uid, killed) in _marks)
            if (killed) _killed.Add(uid);
        if (_killed.Count > 0) Reborn?.Invoke(_killed);
        foreach (var uid in _killed) _marks[uid] = false;
        _killed.Clear();
    }

    public void OnEnemyDead(int uid)
    {
        if (Completed || !_marks.ContainsKey(uid)) return;
        _marks[uid] = true;
        if (_marks.Count == 0) return;
        // A plain walk: every marked kill asks, and the query's enumerator would be a new object each time.
        foreach (var killed in _marks.Values)
            if (!killed) return;
        Completed = true;
        Complete?.Invoke(this);
    }
}
