using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using TamselScript.Battle;

namespace Bench;

/// <summary>
/// One fixed battle step with 300 creatures (colliders on the team and monster layers) and 1,000 bullets in flight:
/// linear, rotating and fixed bullets checking for hits by overlap queries. Each lives as long as the content's
/// longest bullet and is then recycled as in a fight: its caster fires the same bullet again, so 1,000 stay in
/// flight and the pool's bullets are reused. The baselines: no bullets, and no fighting (bullets only).
/// </summary>
[MemoryDiagnoser]
public class BattleStepBenchmark
{
    private HeadlessHost _host = null!;
    private BattleWorld _world = null!;

    [Params(0, 1000)]
    public int Bullets;

    /// <summary>True: every creature also walks to its nearest enemy and casts its default skill (the stand-in for its AI).</summary>
    [Params(false, true)]
    public bool Fighting;

    private readonly List<Creature> _creatures = new();
    // The bench's own bullets (not the casts' when fighting): each one that ends is fired again.
    private readonly HashSet<Bullet> _mine = new(2048);
    private readonly int[] _ids = [1, 6, 3];
    private Random _rng = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "tamsel-bench") });
        _host.Initialize();
        var content = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content");
        var tables = BattleTables.FromSources(Path.Combine(content, "tables"), Long(1, 1), Long(6, 13), Long(3, 0));
        _world = new BattleWorld(tables, new SeededRandom(3), BattleClipLibrary.Load(content));
        var rng = _rng = new Random(5);
        var creatures = _creatures;
        for (var i = 0; i < 300; i++)
        {
            var side = i % 2 == 0 ? CreateType.Team : CreateType.Monster;
            var role = side == CreateType.Team ? 1001201 : 2001101;
            var c = _world.Spawn(side, role, 1, new Vector2(rng.NextSingle() * 30f, rng.NextSingle() * 30f))!;
            // Bullets must not end the benchmark's fight.
            c.SetNumbers(int.MaxValue / 2, 1, 1, 1);
            c.Born();
            creatures.Add(c);
        }
        _world.Bullets.Finished += Refire;
        for (var i = 0; i < Bullets; i++) Fire(creatures[i % creatures.Count], _ids[i % _ids.Length], i % 360);
        for (var i = 0; i < 300; i++) Step();
    }

    private void Fire(Creature caster, int bulletId, int rotateOffset)
    {
        var skill = _world.Skills.FindSkill(caster.Uid, caster.Side == CreateType.Team ? 10001 : 12001)!;
        var start = caster.Position;
        var b = _world.Bullets.Spawn(new BulletRequest
        {
            BulletId = bulletId, Skill = skill, CasterUid = caster.Uid, Start = start,
            End = start + new Vector2(_rng.NextSingle() - 0.5f, _rng.NextSingle() - 0.5f), Angle = 0, RotateOffset = rotateOffset,
        });
        if (b is not null) _mine.Add(b);
    }

    private void Refire(Bullet b)
    {
        if (!_mine.Remove(b) || !_world.TryGet(b.CasterUid, out var caster)) return;
        Fire(caster, b.BulletId, b.RotateOffset);
    }

    // Bullets of the content's flight kinds that live as long as its longest (3 s) and hit without limit.
    private static TamselScript.Data.Sys_BulletEntity Long(int id, int type) => new()
    {
        Id = id, BulletType = type, DamageRate = 1, Velocity = type == 13 ? 90 : 0.01f, Gravity = type == 13 ? 1.2f : 0, LiveDuration = 3000,
        CollisionTimes = 1, CollisionGap = 100, CountHits = true, CollisionOnceResetDuration = 1000, FinishOnEnd = false,
    };

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Step()
    {
        if (Fighting)
            foreach (var c in _creatures) BattleHarness.DriveFighter(_world, c, _world.Search.FindTarget(c, SelectConditionType.NearbyEnemy));
        _world.Step();
        return _world.Bullets.Active.Count;
    }
}
