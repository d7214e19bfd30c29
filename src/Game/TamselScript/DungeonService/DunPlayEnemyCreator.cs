using System.Numerics;

namespace TamselScript.DungeonService;

/// <summary>
/// Fills a tower or roguelike floor over time: monster groups spawn their waves on their own intervals in a
/// ring around the team, and the units of one wave enter the world one by one, a tenth of a real second apart.
/// The group clocks advance in steps of just over half a second; the first step spawns one wave of every group.
/// </summary>
public sealed class DunPlayEnemyCreator(IDungeonMonsters monsters, Func<Vector2> followTarget, Random random)
{
    public const float StepSeconds = 0.5f;
    public const float UnitGapSeconds = 0.1f;

    /// <summary>One monster group of a floor.</summary>
    public sealed class WaveConfig
    {
        public int ConfigId;
        public int CountPerWave;
        public int WaveCount;
        public float Interval;
        public int Level;
        public int WavesDone;
        public float Elapsed;

        public bool IsFinished => WavesDone >= WaveCount;
    }

    public bool Stopped;
    public float TickAccumulator;
    public bool ShufflePositions;
    public readonly List<WaveConfig> Groups = new();
    public readonly Queue<Stack<int>> BatchQueue = new();
    public bool FirstTick = true;
    public readonly List<Vector2> Positions = new();
    /// <summary>Every monster this floor's waves have added, in the order added.</summary>
    public readonly List<int> FloorUids = new();
    public float MinRadius, MaxRadius;
    public Vector2 SpawnCenter;
    public bool SpawnedThisTick;
    public bool Busy;

    private Stack<int>? _batch;
    private float _untilNextUnit;

    public bool IsDone => Groups.TrueForAll(static g => g.IsFinished) && BatchQueue.Count == 0;

    /// <summary>Whether the first step's waves have come and every unit of them stands in the world.</summary>
    public bool FirstWavesIn
    {
        get
        {
            if (FirstTick && Groups.Count > 0) return false;
            foreach (var batch in BatchQueue)
                if (batch.Count > 0) return false;
            return true;
        }
    }

    public void Reset()
    {
        monsters.ClearUnits();
        BatchQueue.Clear();
        Groups.Clear();
        Positions.Clear();
        FloorUids.Clear();
        TickAccumulator = 0f;
        Busy = false;
        Stopped = false;
        FirstTick = true;
        _batch = null;
        _untilNextUnit = 0f;
    }

    public void AddGroup(int configId, int countPerWave, int waveCount, float interval, int level) =>
        Groups.Add(new WaveConfig { ConfigId = configId, CountPerWave = countPerWave, WaveCount = waveCount, Interval = interval, Level = level });

    public void SetSpawnArea(float minRadius, float maxRadius, Vector2 center)
    {
        MinRadius = minRadius;
        MaxRadius = maxRadius;
        SpawnCenter = center;
    }

    /// <summary>
    /// One frame: the group step on game time, then the batch spawner on real time (the unit pacing does not
    /// follow the game's speed-up).
    /// </summary>
    public void Update(float frameTime, float realTime)
    {
        GroupStep(frameTime);
        UpdateGroupGeneration(realTime);
    }

    private void GroupStep(float frameTime)
    {
        if (Groups.Count == 0) return;
        SpawnedThisTick = false;
        TickAccumulator += frameTime;
        if (TickAccumulator <= StepSeconds) return;
        foreach (var group in Groups)
        {
            group.Elapsed += TickAccumulator;
            if (FirstTick || (group.Elapsed >= group.Interval && !group.IsFinished))
            {
                SpawnWave(group);
                SpawnedThisTick = true;
            }
        }
        TickAccumulator = 0f;
        if (SpawnedThisTick) FirstTick = false;
    }

    private void SpawnWave(WaveConfig group)
    {
        var batch = new Stack<int>(group.CountPerWave);
        FillSpawnPositions(group.CountPerWave);
        foreach (var point in Positions)
        {
            var uid = monsters.NextUid();
            monsters.AddEnemy(uid, group.ConfigId, group.Level, point);
            batch.Push(uid);
            FloorUids.Add(uid);
        }
        BatchQueue.Enqueue(batch);
        group.WavesDone++;
        group.Elapsed = 0f;
    }

    public void FillSpawnPositions(int count)
    {
        if (Positions.Capacity < count) Positions.Capacity = count + 1;
        Positions.Clear();
        FillRingPoints(Positions, count, followTarget(), SpawnCenter, MinRadius, MaxRadius, random);
        if (!ShufflePositions) return;
        for (var i = Positions.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (Positions[i], Positions[j]) = (Positions[j], Positions[i]);
        }
    }

    /// <summary>
    /// Count points evenly spaced on one circle of a random radius in [min, max] around the target, from a random
    /// start angle; a point outside the ring [min, max] around the allowed centre is pulled onto it.
    /// </summary>
    public static void FillRingPoints(List<Vector2> into, int count, Vector2 target, Vector2 center, float min, float max, Random random)
    {
        if (count <= 0) return;
        if (max < min) (min, max) = (max, min);
        var radius = min + (float)random.NextDouble() * (max - min);
        var start = random.NextDouble() * Math.PI * 2;
        for (var i = 0; i < count; i++)
        {
            var angle = start + Math.PI * 2 * i / count;
            var point = target + new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * radius;
            var offset = point - center;
            var length = offset.Length();
            if (length < min || length > max)
            {
                var dir = length > 1e-5f ? offset / length : new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
                point = center + dir * Math.Clamp(length, min, max);
            }
            into.Add(point);
        }
    }

    /// <summary>Drains the queued waves one unit per gap, oldest wave first, each wave's last position first.</summary>
    public void UpdateGroupGeneration(float realTime)
    {
        if (Stopped) return;
        _untilNextUnit = Busy ? _untilNextUnit - realTime : 0f;
        while (_untilNextUnit <= 1e-4f && !Stopped)
        {
            if (_batch is null)
            {
                if (!BatchQueue.TryPeek(out _batch))
                {
                    // Idle time earns no credit: the next wave's first unit comes at once, the rest at the gap.
                    Busy = false;
                    _untilNextUnit = 0f;
                    return;
                }
                Busy = true;
            }
            if (_batch.TryPop(out var uid))
            {
                monsters.SpawnEnemy(uid);
                _untilNextUnit += UnitGapSeconds;
                continue;
            }
            if (BatchQueue.TryPeek(out var head) && ReferenceEquals(head, _batch)) BatchQueue.Dequeue();
            _batch = null;
        }
    }
}
