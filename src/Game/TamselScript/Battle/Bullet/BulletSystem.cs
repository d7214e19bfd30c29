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

    public event Action<Bullet>? Spawned;
    public event Action<Bullet>? Finished;

    public Bullet? Spawn(in BulletRequest r)
    {
        if (_world.Tables.Bullet.Get(r.BulletId) is not { } row) return null;
        var b = _free.Count > 0 ? _free.Pop() : new Bullet();
        b.Setup(_world, r, row);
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
        var skill = b.Skill;
        // A direct cast's temporary skill has no cast.
        skill.Cast?.OnBulletFinished(b.CastSerial);
        if (b.Row.NextBulletId >= 1)
        {
            if (_world.TryGet(b.CasterUid, out var caster))
                _world.Casting.SpawnBulletFrom(caster, skill, b.Row.NextBulletId, b.TargetUid, b.End, b.Position, b.Angle, 0, b.CastSerial);
        }
        else skill.FireFinishCallback();
        _free.Push(b);
    }

    public void Clear()
    {
        foreach (var b in _active) _free.Push(b);
        _active.Clear();
    }
}
