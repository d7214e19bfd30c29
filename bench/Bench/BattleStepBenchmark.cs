using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using TamselScript.Battle;

namespace Bench;

/// <summary>
/// One fixed battle step as a big fight would have it: <see cref="Creatures"/> creatures (half team, half monster,
/// with the content's numbers) walk to their nearest enemy and cast their skills at the content's cooldowns; they
/// die, and two seconds later are reborn at a new place. Beside the casts' own bullets, <see cref="Bullets"/> of the
/// content's bullets (every flight kind, at its own speed, life and hits) stay in flight: each that ends is fired
/// again by its caster toward a new point. The field grows with the crowd, so the density stays that of 300
/// creatures on 30 × 30 units.
/// </summary>
[MemoryDiagnoser]
public class BattleStepBenchmark
{
    private HeadlessHost _host = null!;
    private BattleWorld _world = null!;

    [Params(1000)]
    public int Creatures = 1000;

    [Params(3000)]
    public int Bullets = 3000;

    /// <summary>Steps from a death to the rebirth (two seconds).</summary>
    public const int RebornSteps = 60;

    private readonly List<Creature> _creatures = new();
    // The bench's own bullets (not the casts'): each one that ends is fired again.
    private readonly HashSet<Bullet> _mine = new(8192);
    private readonly Queue<(Creature Who, int Frame)> _dead = new();
    // The content's bullets, one of each flight kind.
    private static readonly int[] s_ids = [1, 2, 3, 4, 5, 6, 7, 8, 9];
    private Random _rng = null!;
    private float _side;

    public int Deaths { get; private set; }
    public int Rebirths { get; private set; }
    public int MostPending { get; private set; }
    public BattleWorld World => _world;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "tamsel-bench") });
        _host.Initialize();
        var content = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content");
        var tables = BattleTables.FromSources(Path.Combine(content, "tables"));
        _world = new BattleWorld(tables, new SeededRandom(3), BattleClipLibrary.Load(content));
        _rng = new Random(5);
        _side = 30f * MathF.Sqrt(Creatures / 300f);
        for (var i = 0; i < Creatures; i++)
        {
            var side = i % 2 == 0 ? CreateType.Team : CreateType.Monster;
            var role = side == CreateType.Team ? 1001201 : 2001101;
            var c = _world.Spawn(side, role, 1, RandomPoint())!;
            c.Born();
            _creatures.Add(c);
        }
        _world.CreatureDied += (c, _) =>
        {
            Deaths++;
            _dead.Enqueue((c, _world.Frame));
        };
        _world.Bullets.Finished += Refire;
        for (var i = 0; i < Bullets; i++) Fire(_creatures[i % _creatures.Count], s_ids[i % s_ids.Length], i % 360);
        // Past the first lifetimes the pools, hit records and queues have their size.
        for (var i = 0; i < 600; i++) Step();
    }

    private Vector2 RandomPoint() => new(_rng.NextSingle() * _side, _rng.NextSingle() * _side);

    private void Fire(Creature caster, int bulletId, int rotateOffset)
    {
        var skill = _world.Skills.FindSkill(caster.Uid, caster.Side == CreateType.Team ? 10001 : 12001)!;
        var start = caster.Position;
        var angle = _rng.NextSingle() * MathF.Tau;
        var b = _world.Bullets.Spawn(new BulletRequest
        {
            BulletId = bulletId, Skill = skill, CasterUid = caster.Uid, Start = start,
            End = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 8f, Angle = 0, RotateOffset = rotateOffset,
        });
        if (b is not null) _mine.Add(b);
    }

    private void Refire(Bullet b)
    {
        if (!_mine.Remove(b)) return;
        // A dead caster's bullet goes to a living one of its side, so the count in flight stays.
        var caster = _world.TryGet(b.CasterUid, out var c) && c.IsAlive ? c : _creatures[_rng.Next(_creatures.Count)];
        Fire(caster, b.BulletId, b.RotateOffset);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Step()
    {
        while (_dead.TryPeek(out var d) && _world.Frame - d.Frame >= RebornSteps)
        {
            _dead.Dequeue();
            d.Who.Position = RandomPoint();
            _world.Revive(d.Who);
            Rebirths++;
        }
        foreach (var c in _creatures) BattleHarness.DriveFighter(_world, c, _world.Search.FindTarget(c, SelectConditionType.NearbyEnemy));
        _world.Step();
        if (_world.Generator.Pending > MostPending) MostPending = _world.Generator.Pending;
        return _world.Bullets.Active.Count;
    }
}
