using System.Collections;
using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Routines;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule.Entity;

namespace TamselScript.Battle;

/// <summary>
/// The pooled visual effects of <c>Sys_EffectId</c> rows: one-shots at a point that despawn after their time,
/// and effects attached to an owner (by key) that follow it until stopped or until the owner is released. Only
/// registered owners keep attached effects.
/// </summary>
public sealed class ActorEffectPoolService
{
    /// <summary>The effect kinds (the EffectKind column): an arc indicator, a line indicator, a lightning line between two actors.</summary>
    public const int AreaRegionKind = 1;
    public const int LineRegionKind = 2;
    public const int ThunderKind = 3;

    private readonly Dictionary<int, HashSet<PoolObj>> _effectsByOwner = new();
    private readonly List<PoolObj> _dead = new(AttachedPerOwner);
    private readonly Dictionary<PoolObj, Vector3> _baseScales = new();
    private bool _busy;

    /// <summary>The row of an effect id (logged when missing).</summary>
    public Func<int, Sys_EffectIdEntity?> Row { get; set; } = static id => DataTableManager.Instance?.Sys_EffectId?.Get(id);
    /// <summary>Spawns a row's template under the effect group and hands the object (or none) back.</summary>
    public Action<Sys_EffectIdEntity, Action<PoolObj?>> Spawn { get; set; } = static (row, done) =>
    {
        if (GameEntry.Pool?.SceneObjectPool is { } pool) pool.SpawnEffectAsync(row, done, GameEntry.Instance?.EffectGroup);
        else done(null);
    };
    /// <summary>Every effect row (what <see cref="KeepReady"/> readies).</summary>
    public Func<IReadOnlyList<Sys_EffectIdEntity>> Rows { get; set; } = static () => DataTableManager.Instance?.Sys_EffectId?.GetList() ?? [];
    /// <summary>Has the pool park instances of a row until it holds the count.</summary>
    public Action<Sys_EffectIdEntity, int> Ready { get; set; } = static (row, count) => GameEntry.Pool?.SceneObjectPool?.KeepEffectReady(row, count);
    /// <summary>The pool's generation (see <see cref="SceneObjectPool.Generation"/>); -1 with no pool.</summary>
    public Func<int> PoolGeneration { get; set; } = static () => GameEntry.Pool?.SceneObjectPool?.Generation ?? -1;
    /// <summary>Runs an action after seconds of game time.</summary>
    public Action<float, Action> Later { get; set; } = static (seconds, action) => EngineRuntime.Current.Routines.Start(null, After(seconds, action));
    /// <summary>The skill-params row of an indicator (its arc and size).</summary>
    public Func<int, Sys_SkillParamsEntity?> SkillParams { get; set; } = static id => DataTableManager.Instance?.Sys_SkillParams?.Get(id, log: false);
    /// <summary>A bullet row's life in milliseconds (a bullet effect without its own time lasts as long).</summary>
    public Func<int, int> BulletLifeMs { get; set; } = static id => DataTableManager.Instance?.Sys_Bullet?.Get(id, log: false)?.LiveDuration ?? 0;
    /// <summary>The world's entities (attached effects follow their owner's position).</summary>
    public Func<WorldEntityTable?> Entities { get; set; } = static () => WorldModule.WorldManager.Current?.Data.Entities;

    public int OwnerCount => _effectsByOwner.Count;

    public int AttachedCount(int ownerUid) => _effectsByOwner.TryGetValue(ownerUid, out var set) ? set.Count : 0;

    public void Init() { }

    /// <summary>Instances of each effect kind kept ready: as many as a fight on the hub was seen to have out at once.</summary>
    public const int ReadyPerKind = 4;

    /// <summary>
    /// Has the pool hold <see cref="ReadyPerKind"/> instances of every effect row, their particles made: a creature
    /// that comes into a battle asks, so that its first casts, hits and buffs in a fight build no effect. Cheap
    /// when they are there.
    /// </summary>
    public void KeepReady()
    {
        // Nothing kept has gone since the last pass: each creature's entry asks, and the answer is the same.
        var generation = PoolGeneration();
        if (generation >= 0 && generation == _readyGeneration) return;
        var rows = Rows();
        for (var i = 0; i < rows.Count; i++) Ready(rows[i], ReadyPerKind);
        _readyGeneration = generation;
        // Scales of objects the pool has let go are forgotten; the ones made ready are scaled without the table growing.
        foreach (var obj in _baseScales.Keys)
            if (!EngineObject.IsAlive(obj)) _baseScales.Remove(obj);
        _baseScales.EnsureCapacity(_baseScales.Count + rows.Count * ReadyPerKind);
        // And the asks of effects in flight: a burst of them (a pack of summons appearing at once) waits on each.
        while (_asks.Count < AsksReady) _asks.Push(new Ask());
    }

    /// <summary>Asks of effects made ready with the pool's instances: more than a fight was seen to have in flight.</summary>
    public const int AsksReady = 32;

    /// <summary>Asks waiting to be taken (for checks).</summary>
    internal int SpareAsks => _asks.Count;

    private int _readyGeneration = -1;

    public void RegisterOwner(int uid)
    {
        if (_effectsByOwner.ContainsKey(uid)) ReleaseOwnerEffects(uid);
        else _effectsByOwner[uid] = _spareSets.Count > 0 ? _spareSets.Pop() : NewSet();
    }

    /// <summary>Attached effects an owner's set holds before it grows: more than a creature was seen to carry at once.</summary>
    public const int AttachedPerOwner = 8;

    private static HashSet<PoolObj> NewSet() => new(AttachedPerOwner);

    /// <summary>
    /// Sets for owners still to come (creatures a battle keeps ready), as many as the spares hold, and the table
    /// with room for them: a new high of owners in a fight, and their first effects, then make nothing.
    /// </summary>
    public void KeepOwnersReady(int count)
    {
        for (var i = 0; i < count && _spareSets.Count < SpareSetsKept; i++) _spareSets.Push(NewSet());
        _effectsByOwner.EnsureCapacity(_effectsByOwner.Count + _spareSets.Count);
    }

    public int SpareOwnerSets => _spareSets.Count;

    public void UnregisterOwner(int uid)
    {
        ReleaseOwnerEffects(uid);
        if (!_effectsByOwner.Remove(uid, out var set) || _spareSets.Count >= SpareSetsKept) return;
        _spareSets.Push(set);
    }

    /// <summary>Emptied sets of gone owners kept for the next ones, at most.</summary>
    public const int SpareSetsKept = 64;

    // Every monster registers as it comes and unregisters as it goes.
    private readonly Stack<HashSet<PoolObj>> _spareSets = new(SpareSetsKept);

    public void ReleaseOwnerEffects(int uid)
    {
        if (!_effectsByOwner.TryGetValue(uid, out var set)) return;
        foreach (var obj in set)
        {
            if (!EngineObject.IsAlive(obj)) continue;
            obj.DelayKillId = 0;
            obj.Despawn();
        }
        set.Clear();
    }

    /// <summary>A row's object that the caller keeps and despawns itself (a line drawn again and again); none without the row.</summary>
    public void SpawnKept(int effectId, Action<PoolObj?> arrived)
    {
        if (Row(effectId) is not { } row)
        {
            arrived(null);
            return;
        }
        Spawn(row, arrived);
    }

    /// <summary>A one-shot at a point: it despawns after its row's time (1 s when none); the callback runs then.</summary>
    public void PlayEffectAt(int effectId, Vector3 pos, Action? onComplete, int fromUid = 0, int toUid = 0)
    {
        if (Row(effectId) is not { } row) return;
        var ask = TakeAsk(row, pos, onComplete);
        (ask.From, ask.To, ask.Kind) = (fromUid, toUid, AskKind.AtPoint);
        Spawn(row, ask.Arrived);
    }

    private void ArrivedAt(PoolObj obj, Sys_EffectIdEntity row, Vector3 pos, Action? onComplete, int fromUid, int toUid)
    {
        Place(obj, pos);
        var d = row.Duration > 0f ? row.Duration : 1f;
        if (row.EffectKind == ThunderKind && fromUid != 0 && toUid != 0 && obj.GetComponent<ThunderLineParticles>() is { } bolt)
            bolt.StartEffect(fromUid, toUid, d);
        obj.DespawnAfter(d);
        if (onComplete is null) return;
        if (row.Duration > 0f) Later(row.Duration, onComplete);
        else onComplete();
    }

    /// <summary>
    /// A cast's one-shot at a point: it lasts the given seconds (its row's time when 0 or below, 1 s without one),
    /// turned by the angle in the parameters (skill id, angle, distance, caster uid, extra) and scaled above 1.
    /// </summary>
    public void PlayEffectWithTargets(int effectId, Vector3 pos, float seconds, int[] parameters, Action? onComplete, float scale)
    {
        if (Row(effectId) is not { } row) return;
        var ask = TakeAsk(row, pos, onComplete);
        (ask.Angle, ask.Seconds, ask.Parameters, ask.Scale, ask.Kind) = (parameters.Length > 1 ? parameters[1] + 45f : 0f, seconds, parameters, scale, AskKind.WithTargets);
        Spawn(row, ask.Arrived);
    }

    private void ArrivedWithTargets(PoolObj obj, Sys_EffectIdEntity row, Vector3 pos, float seconds, int[] parameters, Action? onComplete, float scale, float angle)
    {
        Place(obj, pos);
        obj.Transform.EulerAngles = new Vector3(0f, 0f, angle);
        // A pooled effect keeps the scale its template gave it: the scale of a cast multiplies that.
        Scale(obj, scale);
        var d = seconds > 0f ? seconds : row.Duration > 0f ? row.Duration : 1f;
        // A lightning row strikes from the caster to the target; an indicator row shows the skill's area filling
        // over the given time (the arc about the point, the line from it toward the target).
        if (row.EffectKind == ThunderKind && parameters.Length > 4 && obj.GetComponent<ThunderLineParticles>() is { } bolt)
            bolt.StartEffect(parameters[3], parameters[4], d);
        else if (row.EffectKind is AreaRegionKind or LineRegionKind && parameters.Length > 2)
            StartIndicator(obj, row.EffectKind, parameters[0], d, parameters[2]);
        obj.DespawnAfter(d);
        if (onComplete is not null) Later(d, onComplete);
    }

    /// <summary>
    /// A bullet's effect (its birth, check or death effect) at the anchor, turned by the given angles and scaled; it
    /// lasts its row's time, else the bullet row's life. An indicator row fills over that time, unturned.
    /// </summary>
    public void PlayBulletEffect(int effectId, int bulletId, int skillParamsId, Vector3 anchor, Vector3 euler, Vector3 refPos, Quaternion refRot, float scale)
    {
        if (Row(effectId) is not { } row) return;
        var at = refPos + Vector3.Transform(anchor - refPos, Quaternion.Inverse(refRot));
        var d = row.Duration > 0f ? row.Duration : BulletLifeMs(bulletId) / 1000f;
        var ask = TakeAsk(row, at, null);
        (ask.Angle, ask.Seconds, ask.Parameters, ask.Scale, ask.Kind, ask.From, ask.Euler) = (0f, d, [], scale, AskKind.Bullet, skillParamsId, euler);
        Spawn(row, ask.Arrived);
    }

    private void ArrivedBullet(PoolObj obj, Sys_EffectIdEntity row, Vector3 pos, float seconds, int skillParamsId, float scale, Vector3 euler)
    {
        Place(obj, pos);
        obj.Transform.EulerAngles = euler;
        Scale(obj, scale);
        if (row.EffectKind is AreaRegionKind or LineRegionKind) StartIndicator(obj, row.EffectKind, skillParamsId, seconds, 0);
        obj.DespawnAfter(seconds > 0f ? seconds : row.Duration > 0f ? row.Duration : 1f);
    }

    // The arc takes the skill's arc and size; the line its size as width and the given length.
    private void StartIndicator(PoolObj obj, int kind, int skillParamsId, float fillTime, int length)
    {
        if (obj.SceneObject.GetComponent<SkillIndicator>() is not { } indicator) return;
        var p = SkillParams(skillParamsId);
        var size = p is null ? 1f : p.IndicatorSize > 0f ? p.IndicatorSize : MathF.Max(p.AoeRange(1), 1f);
        if (kind == AreaRegionKind) indicator.StartArc(p?.ArcRange(1) ?? 360f, size, fillTime);
        else indicator.StartLine(length, size, fillTime);
    }

    private void Scale(PoolObj obj, float scale)
    {
        if (!_baseScales.TryGetValue(obj, out var baseScale)) _baseScales[obj] = baseScale = obj.Transform.LocalScale;
        obj.Transform.LocalScale = scale > 1f ? new Vector3(baseScale.X * scale, baseScale.Y * scale, baseScale.Z) : baseScale;
    }

    // An effect's ask and its callback, made once and kept for the next one when the object came: an effect played
    // on every hit makes no closure. An ask whose object never comes is simply not kept.
    private sealed class Ask
    {
        public readonly Action<PoolObj?> Arrived;
        public ActorEffectPoolService Owner = null!;
        public Sys_EffectIdEntity Row = null!;
        public Vector3 Pos;
        public Action? Done;
        public int From, To;
        public float Angle, Seconds, Scale;
        public int[] Parameters = [];
        public Vector3 Euler;
        public AskKind Kind;
        public bool Waiting;

        public Ask() => Arrived = OnArrived;

        private void OnArrived(PoolObj? obj)
        {
            if (!Waiting) return;
            Waiting = false;
            var (owner, row, pos, done, from, to, angle, seconds, scale, parameters, kind, euler) = (Owner, Row, Pos, Done, From, To, Angle, Seconds, Scale, Parameters, Kind, Euler);
            (Row, Done, Parameters) = (null!, null, []);
            owner._asks.Push(this);
            if (obj is null) return;
            if (kind == AskKind.WithTargets) owner.ArrivedWithTargets(obj, row, pos, seconds, parameters, done, scale, angle);
            else if (kind == AskKind.Attached) owner.ArrivedAttached(obj, pos, from, to);
            else if (kind == AskKind.Bullet) owner.ArrivedBullet(obj, row, pos, seconds, from, scale, euler);
            else owner.ArrivedAt(obj, row, pos, done, from, to);
        }
    }

    /// <summary>What an ask's object is for: a one-shot at a point, a cast's one-shot, an effect attached to an owner (by key), a bullet's effect.</summary>
    private enum AskKind { AtPoint, WithTargets, Attached, Bullet }

    private readonly Stack<Ask> _asks = new();

    private Ask TakeAsk(Sys_EffectIdEntity row, Vector3 pos, Action? done)
    {
        var ask = _asks.Count > 0 ? _asks.Pop() : new Ask();
        (ask.Owner, ask.Row, ask.Pos, ask.Done, ask.Waiting) = (this, row, pos, done, true);
        return ask;
    }

    /// <summary>An effect attached to an owner under a key, shown once per key, until <see cref="StopEffect"/> or the owner's release.</summary>
    public void PlayActorEffect(int ownerUid, int effectId, float duration, Vector3 pos, int key)
    {
        if (Row(effectId) is not { } row) return;
        if (_effectsByOwner.TryGetValue(ownerUid, out var showing))
            foreach (var o in showing)
                if (o.DelayKillId == key) return;
        var ask = TakeAsk(row, pos, null);
        (ask.From, ask.To, ask.Kind) = (ownerUid, key, AskKind.Attached);
        Spawn(row, ask.Arrived);
    }

    private void ArrivedAttached(PoolObj obj, Vector3 pos, int ownerUid, int key)
    {
        // Pooled objects are reused: forget it wherever it was attached before.
        // By pair: the table's first look at its values made their collection, at a map's first attached effect.
        foreach (var (_, set) in _effectsByOwner) set.Remove(obj);
        Place(obj, pos);
        if (_effectsByOwner.TryGetValue(ownerUid, out var owned))
        {
            obj.DelayKillId = key;
            owned.Add(obj);
        }
        else
        {
            obj.DelayKillId = 0;
            obj.Despawn();
        }
    }

    public void StopEffect(int ownerUid, int key)
    {
        _busy = true;
        try
        {
            if (!_effectsByOwner.TryGetValue(ownerUid, out var set)) return;
            foreach (var obj in set)
            {
                if (obj.DelayKillId != key) continue;
                obj.DelayKillId = 0;
                if (EngineObject.IsAlive(obj)) obj.Despawn();
                set.Remove(obj);
                break;
            }
        }
        finally { _busy = false; }
    }

    /// <summary>Attached effects follow their owners on the map; owners not on the map are skipped.</summary>
    public void LateTick()
    {
        if (_busy || _effectsByOwner.Count == 0 || Entities() is not { } table) return;
        foreach (var (uid, set) in _effectsByOwner)
        {
            if (set.Count == 0 || !table.TryGetEntity(uid, out var e) || e is not IRoleEntity role) continue;
            var at = new Vector3(role.Position, 0);
            _dead.Clear();
            foreach (var obj in set)
            {
                if (!EngineObject.IsAlive(obj) || !obj.IsActive) _dead.Add(obj);
                else obj.Transform.Position = at;
            }
            foreach (var obj in _dead) set.Remove(obj);
        }
    }

    private static void Place(PoolObj obj, Vector3 pos)
    {
        obj.Transform.Position = pos;
        obj.Transform.EulerAngles = Vector3.Zero;
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
