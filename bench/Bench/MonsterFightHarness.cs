/*
 * Measures what a crowded fight costs per frame. Run builds the host, the battle and one agent,
 * script tree and HP bar per creature, all held in locals that its nested Add and Frame share.
 * Frame moves the game on by one sixtieth of a second however long the frame really takes.
 * Headless, Run times Frame itself, first in full and then reduced; with a window it hands Frame
 * to RunWindow, where the host's own frame steps the agents and draws.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Objects;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.WorldModule.CombatHud;

namespace Bench;

/// <summary>
/// "monster-fight [--frames N] [--window]": 100 goblins on their monster script against a team of four on the team
/// scripts, on map 331's walkable surface: the battle's fixed steps, the agents, an HP bar over every creature and the
/// rising numbers of every hit. Headless it prints ms/frame of the whole fight and of the battle and agents alone
/// (the baseline: no trees, bars or numbers). With --window the same fight runs in a real window, every creature
/// drawn with its figure, and it prints the frames per second of the whole frame (logic and drawing) against the
/// same window drawing the figures standing still (no trees, battle or agents).
/// </summary>
public static class MonsterFightHarness
{
    private const int Monsters = 100;
    private const float Dt = 1f / 60f;

    private sealed class FightWorld(Func<Vector2> leader) : IBehaviorWorld
    {
        /// <summary>
        /// Fixed seeds here, in the battle and in the placing make each run draw from the same
        /// random sequences.
        /// </summary>
        private readonly Random _random = new(7);
        public int Frame;
        public Vector2 LeaderPosition => leader();
        public Vector2 Steering => Vector2.Zero;
        public float DeltaTime => Dt;
        public int FrameCount => Frame;
        /// <summary>
        /// Script time comes from the frame count, not the clock: frame 60 gives about 10,000,001
        /// ticks, one second. The added tick keeps frame 0 from reading as zero.
        /// </summary>
        public long NowTicks => (long)(Frame * Dt * TimeSpan.TicksPerSecond) + 1;
        public int RandomRange(int min, int max) => _random.Next(min, max);
        public Vector2 RandomInsideUnitCircle() => new(_random.NextSingle() * 2 - 1, _random.NextSingle() * 2 - 1);
        public IBehaviorActor? FindNearestTarget(IBehaviorActor self, float radius) => null;
    }

    public static int Run(string[] args)
    {
        var window = args.Contains("--window");
        // The count is per timed pass. A window run makes three passes, so its default of 600
        // draws 1,800 timed frames; headless makes two of 1,200.
        var frames = BenchMap.Frames(args.Where(a => a != "--window").ToArray(), window ? 600 : 1200);
        var dataDir = Path.Combine(Path.GetTempPath(), "bench-fight-" + Guid.NewGuid().ToString("N"));
        using Engine.Hosting.GameHost host = window
            ? new Engine.Raylib.RaylibHost(new Engine.Hosting.HostOptions { Title = "Bench", PersistentDataPath = dataDir, Resizable = false })
            : new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { PersistentDataPath = dataDir });
        host.Initialize();
        if (window)
        {
            // A target this high keeps the frame cap from setting the measured rate.
            Engine.Platform.Application.TargetFrameRate = 100_000;
            var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
            camera.OrthographicSize = 5.5f;
            camera.Transform.Position = new Vector3(0, 0, -10);
        }
        var content = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content");
        if (!BenchMap.Prepare(content)) return 1;
        var battle = new BattleWorld(BattleTables.FromSources(Path.Combine(content, "tables")), new SeededRandom(3), BattleClipLibrary.Load(content));

        var actors = new List<CreatureAIActor>();
        var trees = new List<BehaviorTree>();
        var bars = new Dictionary<Creature, HpBar>();
        var figures = new List<(CreatureAIActor Actor, TamselScript.Role.HeroFigure Figure)>();
        var hud = new SceneObject("hud");
        var texts = new FlyTextPool(hud.Transform);
        CreatureAIActor? captain = null;
        // The captain does not exist yet, so the world gets a function that looks it up at each
        // read; until the leader is added it yields the origin.
        var world = new FightWorld(() => captain?.Position ?? Vector2.Zero);
        var rng = new Random(5);
        void Add(CreateType side, int role, Vector2 at, int aiType, bool leader)
        {
            var c = battle.Spawn(side, role, 1, at)!;
            // Nobody falls: the fight runs for the whole measurement.
            c.SetNumbers(int.MaxValue / 4, 5, 1, 3);
            c.Born();
            var agent = new ActorNavAgent(c.Object!, c.Radius * 0.6f, leader ? 100 : 70);
            var actor = new CreatureAIActor(c, agent, leader, () => world.LeaderPosition)
            {
                Monster = side == CreateType.Monster ? new MonsterProfile { SpawnPosition = at, SightRadius = 8, MoveRadius = 12, PatrolRadius = 2, AIType = aiType } : null,
            };
            actor.Warp(at);
            if (window) figures.Add((actor, new TamselScript.Role.HeroFigure(c.Object!.Transform, c.AnimPrefix)));
            if (leader) captain = actor;
            actors.Add(actor);
            // A script that fails to build stops the run, since a creature without a tree would
            // make the fight look cheaper.
            trees.Add(BehaviorBuilder.Build(aiType, actor, world) ?? throw new InvalidOperationException("a fight script does not build"));
            var bar = new HpBar(c.Object!.Transform, side == CreateType.Team ? HpBarKind.Team : HpBarKind.Monster, 0.9f);
            bars[c] = bar;
            c.Hurt += (who, amount, _, _) =>
            {
                bars[who].Set(who.CurHp, who.GetMaxHp(), battle.Time);
                // Take may give no text; that hit's number is then skipped and the fight goes on.
                texts.Take()?.Show(amount.ToString(), Engine.Rendering.Color.White, who.Position, 0.32f);
            };
        }
        // The leader goes first, so captain is set before any follower's tree is built.
        Add(CreateType.Team, 1001201, new Vector2(0, -1), 1, true);
        for (var i = 0; i < 3; i++) Add(CreateType.Team, 1002201, new Vector2(0.5f * i, -1.5f), 5, false);
        // Each coordinate falls between -4 and 4 (a draw of 0.75 gives 2), so the goblins start
        // around the team.
        for (var i = 0; i < Monsters; i++) Add(CreateType.Monster, 2002101, new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4), 2, false);

        var stepTime = 0f;
        void Frame(bool full)
        {
            world.Frame++;
            // Actors catch up with their agents before the trees tick, so scripts decide on
            // current positions.
            for (var i = 0; i < actors.Count; i++) actors[i].SyncFromAgent();
            if (full) for (var i = 0; i < trees.Count; i++) trees[i].Tick();
            // The window's frame steps the agents itself.
            if (!window) host.Runtime.Navigation.Step(Dt);
            stepTime += Dt;
            // Leftover time carries over to the next frame. Were the fixed step 0.02 s, the first
            // frame (0.0167) would run none, the second (0.0333) one, leaving 0.0133.
            while (stepTime >= BattleWorld.FixedStep) { stepTime -= BattleWorld.FixedStep; battle.Step(); }
            if (!full) return;
            foreach (var (c, bar) in bars) bar.Tick(battle.Time, c.IsAlive);
            texts.Tick(Dt);
            // The list is empty when headless. The limit is on squared speed: 0.04 means faster
            // than 0.2 units a second.
            foreach (var (a, f) in figures) f.Tick(Dt, a.Facing, a.Agent.Agent.Velocity.LengthSquared() > 0.04f, a.Position.Y);
        }
        if (window) return RunWindow(host, frames, Frame, bars.Count, texts, dataDir);

        for (var i = 0; i < 600; i++) Frame(true);
        var hits = 0;
        // Attached after the 600 warm-up frames, so their hits are not counted.
        foreach (var c in bars.Keys) c.Hurt += (_, _, _, _) => hits++;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame(true);
        var full = watch.Elapsed.TotalMilliseconds / frames;
        watch.Restart();
        // Carries on from the state the full pass left, with trees, bars and texts no longer
        // ticked.
        for (var i = 0; i < frames; i++) Frame(false);
        var baseline = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"{Monsters} monsters vs 4 heroes, trees + battle + agents + bars + numbers: {full:F3} ms/frame ({hits} hits, {texts.Created} texts); battle and agents alone: {baseline:F3} ms/frame; ratio {full / baseline:F2}");
        // A file still held open must not fail a run whose result is already printed.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Frames per second of the fight drawn in the window, against the same window with the fight standing still.</summary>
    private static int RunWindow(Engine.Hosting.GameHost host, int frames, Action<bool> frame, int creatures, FlyTextPool texts, string dataDir)
    {
        void Drawn(bool full)
        {
            // Without full, no battle time passes and no figure is ticked; only the host's own
            // frame runs.
            if (full) frame(true);
            host.RunFrame();
        }
        for (var i = 0; i < 300; i++) Drawn(true);
        double Fps(bool full)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) Drawn(full);
            return frames / watch.Elapsed.TotalSeconds;
        }
        var fight = Fps(true);
        var still = Fps(false);
        // Timing the fight on both sides of the still pass evens out a steady drift in machine
        // load.
        var fightAgain = Fps(true);
        // The two fight rates are averaged: 90 and 110 fps give 100 fps and 10 ms; with 200 fps
        // standing still the ratio is 2.00.
        Console.WriteLine($"{creatures} creatures in a window, fight with trees + battle + agents + bars + numbers drawn: {(fight + fightAgain) / 2:F0} fps " +
                          $"({1000 * 2 / (fight + fightAgain):F2} ms/frame; {texts.Created} texts); the same scene standing still: {still:F0} fps; ratio {still * 2 / (fight + fightAgain):F2}");
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }
}
