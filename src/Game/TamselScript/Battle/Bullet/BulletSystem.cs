using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// The flying bullets of a battle, pooled: one tick each per step, in spawn order. An ended bullet reports to its
/// cast, then starts its next bullet or runs its skill's finish callback.
/// </summary>
public sealed class BulletSystem
{
    private readonly BattleWorld _world;
    private readonly List<Bullet> _active = new();
    private readonly Stack<Bullet> _free = new();
    private readonly int[] _hits = new int[BulletColliderComponent.BufferSize];

    public BulletSystem(BattleWorld world) => _world = world;

    public IReadOnlyList<Bullet> Active => _active;

    /// <summary>Bullets waiting for their next flight.</summary>
    public int Spare => _free.Count;

    /// <summary>Makes bullets ahead until at least the count wait (a creature's first casts then make none in the fight).</summary>
    public void KeepSpare(int count)
    {
        while (_free.Count < count) _free.Push(new Bullet());
        // The flying list and the queue with room for every bullet there is: a cast past the last high grows neither.
        var all = _active.Count + _free.Count;
        _active.EnsureCapacity(all);
        _free.EnsureCapacity(all);
        _world.Generator.MakeRoom(all);
    }

    public event Action<Bullet>? Spawned;
    public event Action<Bullet>? Finished;

    public Bullet? Spawn(in BulletRequest r)
    {
        if (_world.Tables.Bullet.Get(r.BulletId) is not { } row) return null;
        if (_free.Count == 0) KeepSpare(1);
        var b = _free.Pop();
        b.Setup(_world, r, row);
        b.AttachBody(_world.BulletBodies(row.RenderId));
        SkillFactory.Hold(r.Skill);
        _active.Add(b);
        Spawned?.Invoke(b);
        return b;
    }

    public void Update(float dt)
    {
        var kept = 0;
        // Bullets spawned during the pass tick from the next step.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _active[i];
            if (b.Tick(dt, _hits)) _active[kept++] = b;
            else Finish(b);
        }
        for (var i = count; i < _active.Count; i++) _active[kept++] = _active[i];
        _active.RemoveRange(kept, _active.Count - kept);
    }

    private void Finish(Bullet b)
    {
        b.MarkFinished();
        Finished?.Invoke(b);
        _world.PlayBulletEffect(b.Row.DieEffectId, b);
        b.ReleaseBody();
        _world.PlaySound(b.Row.DieAudioId);
        var skill = b.Skill;
        // A direct cast's temporary skill has no cast.
        skill.Cast?.OnBulletFinished(b.CastSerial);
        if (b.Row.NextBulletId >= 1)
        {
            // A fan bullet's end point only marks its heading from the start: the next one keeps the heading.
            var end = BulletPattern.KindOf(b.Type) == BulletPatternKind.Fan ? b.Position + b.Direction : b.End;
            if (_world.TryGet(b.CasterUid, out var caster))
                _world.Casting.SpawnBulletFrom(caster, skill, b.Row.NextBulletId, b.TargetUid, end, b.Position, b.Angle, 0, b.CastSerial);
        }
        else if (skill.ConnectSkillId > 0 && _world.TryGet(b.CasterUid, out var caster)) SpawnConnected(b, skill, caster);
        else skill.FireFinishCallback();
        _free.Push(b);
        // After its next bullet or connected skill is queued: the last bullet of a temporary skill returns it.
        _world.Skills.Release(skill);
    }

    private readonly int[] _connectUids = new int[SkillStateManager.SlotCount];
    private readonly System.Numerics.Vector2[] _connectPositions = new System.Numerics.Vector2[SkillStateManager.SlotCount];

    /// <summary>
    /// The connected skill of an ended bullet: a temporary skill at the same level fires from where the bullet
    /// ended, its first target the bullet's, the other slots those of the cast (refreshed first).
    /// </summary>
    private void SpawnConnected(Bullet b, SkillEntity skill, Creature caster)
    {
        var id = skill.ConnectSkillId;
        var param = _world.Tables.SkillParams.Get(id);
        var config = _world.Tables.Skill.Get(id);
        if (param is null || config is null) return;
        var connected = _world.Skills.RentTemporary(caster.Uid, id, skill.Level, param, config, 2);
        if (_world.Casting.GetConnectSkillUp(caster.Uid, id) is not 0 and var bonus) connected.ApplyUpgrade(1, bonus, "");
        int[] uids;
        System.Numerics.Vector2[] positions;
        if (skill.Cast is { } cast)
        {
            cast.PrepareTargets();
            (uids, positions) = (cast.TargetUids, cast.TargetPositions);
        }
        else
        {
            Array.Clear(_connectUids);
            Array.Clear(_connectPositions);
            (uids, positions) = (_connectUids, _connectPositions);
        }
        uids[0] = b.TargetUid;
        var from = b.Position - b.Start;
        positions[0] = b.Position + PlaneMath.Normalized(from) * 0.05f;
        _world.Casting.SpawnBullets(connected.BulletId, Math.Max(connected.BulletCount, 1), caster, connected, uids, positions, b.Position, b.CastSerial);
        _world.Skills.Release(connected);
    }

    public void Clear()
    {
        foreach (var b in _active)
        {
            b.ReleaseBody();
            _free.Push(b);
            _world.Skills.Release(b.Skill);
        }
        _active.Clear();
    }
}
