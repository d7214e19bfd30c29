using System.Diagnostics;
using System.Numerics;
using Engine.Objects;
using TamselScript.Battle;
using TamselScript.Data;

namespace Bench;

/// <summary>
/// "team-crowd [--frames N] [--detail] [--sample N]": 300 creatures on map 331's walkable surface, headless: ten
/// leaders steered in circles by the leader script and 290 members on the member script, their agents steering with
/// avoidance. Prints ms/frame with the trees and with the agents alone (the baseline), and the bytes allocated over
/// the measured frames once warm, split between the trees and the agents. With --detail every frame that allocated
/// is listed; --sample runs N more warm frames under the runtime's allocation sampler first and names the types.
/// </summary>
public static class TeamCrowdHarness
{
    private const int Leaders = 10;
    private const int Creatures = 300;
    private const float Dt = 1f / 60f;

    /// <summary>A crowd member: its agent and the position and speed the nodes read.</summary>
    private sealed class CrowdActor(ActorNavAgent agent, bool leader, Func<Vector2> leaderAt) : IBehaviorActor
    {
        public int Uid { get; init; }
        public Dictionary<string, object?> SharedData { get; } = new();
        public Vector2 Position => agent.Position;
        public float MoveSpeed => 3f;
        public bool IsInStun => false;
        public bool IsInSkillState => false;
        public bool IsDead => false;
        public bool IsInHitState => false;
        public bool IsTeamLeader => leader;
        public bool HasPath => agent.HasPath;
        public float RegLastedNearLockedRadius { get; set; }
        public Vector2 MovieMovePos { get; set; }
        public bool TakeHurtReport() => false;
        public void AimTo(Vector2 direction) { }
        public void FollowToPos(Vector2 point, float speed, bool enterMoveState) => agent.MoveTo(point, speed);
        public void StopMove() => agent.StopMove();
        public void BackToTeam(bool teleport, Vector2 point) => agent.Warp(point == Vector2.Zero ? leaderAt() : point);
        public bool Raycast(Vector2 target, out Vector2 hit, out Vector2 normal) => agent.Raycast(target, out hit, out normal);
        public void SetPriority(int priority) => agent.SetPriority(priority);
    }

    /// <summary>One group's world: its leader, a circling steer, the frame clock.</summary>
    private sealed class GroupWorld(int seed) : IBehaviorWorld
    {
        private readonly Random _random = new(seed);
        public IBehaviorActor? Leader;
        public int Frame;
        public Vector2 LeaderPosition => Leader?.Position ?? Vector2.Zero;
        public Vector2 Steering => new(MathF.Cos(Frame * 0.004f + seed), MathF.Sin(Frame * 0.004f + seed));
        public float DeltaTime => Dt;
        public int FrameCount => Frame;
        public long NowTicks => (long)(Frame * Dt * TimeSpan.TicksPerSecond) + 1;
        public int RandomRange(int min, int max) => _random.Next(min, max);
        public Vector2 RandomInsideUnitCircle() => Vector2.Zero;
        public IBehaviorActor? FindNearestTarget(IBehaviorActor self, float radius) => null;
    }

    public static int Run(string[] args)
    {
        var frames = BenchMap.Frames(args, 1200);
        using var host = BenchMap.StartHost("bench-crowd", out var dataDir);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(content)) content = FindContent();
        if (!BenchMap.Prepare(content)) return 1;

        var trees = new List<BehaviorTree>();
        var worlds = new List<GroupWorld>();
        var rng = new Random(3);
        for (var g = 0; g < Leaders; g++)
        {
            var world = new GroupWorld(g);
            worlds.Add(world);
            var centre = new Vector2(-12 + (g % 5) * 6, g < 5 ? -4 : 6);
            for (var i = 0; i < Creatures / Leaders; i++)
            {
                var o = new SceneObject("crowd");
                o.Transform.Position = new Vector3(centre + new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1), 0);
                var leader = i == 0;
                var agent = new ActorNavAgent(o, 0.24f, leader ? 100 : 70);
                agent.Warp(agent.Position);
                var actor = new CrowdActor(agent, leader, () => world.LeaderPosition) { Uid = g * 100 + i };
                if (leader) world.Leader = actor;
                var tree = BehaviorBuilder.Build(leader ? 1 : 5, actor, world)
                    ?? throw new InvalidOperationException("a crowd script does not build");
                trees.Add(tree);
            }
        }

        long treeBytes = 0, navBytes = 0;
        var detail = args.Contains("--detail");
        void Frame(bool ai)
        {
            for (var i = 0; i < worlds.Count; i++) worlds[i].Frame++;
            var at = GC.GetAllocatedBytesForCurrentThread();
            if (ai) for (var i = 0; i < trees.Count; i++) trees[i].Tick();
            var mid = GC.GetAllocatedBytesForCurrentThread();
            host.Runtime.Navigation.Step(Dt);
            treeBytes += mid - at;
            navBytes += GC.GetAllocatedBytesForCurrentThread() - mid;
            if (detail && GC.GetAllocatedBytesForCurrentThread() - at > 0)
                Console.WriteLine($"frame {worlds[0].Frame}: trees {mid - at} B, agents {GC.GetAllocatedBytesForCurrentThread() - mid} B");
        }

        for (var i = 0; i < 600; i++) Frame(true); // warm: paths and buffers reach their size
        treeBytes = navBytes = 0;
        // --sample N: N more frames under the runtime's allocation sampler first (long enough to catch a trickle).
        var sampleFrames = args.SkipWhile(a => a != "--sample").Skip(1).Select(int.Parse).FirstOrDefault(0);
        if (sampleFrames > 0)
        {
            using var sampler = new AllocationSampler();
            for (var i = 0; i < sampleFrames; i++) Frame(true);
            Console.WriteLine($"allocation samples over {sampleFrames} frames (trees {treeBytes} B, agents {navBytes} B):");
            sampler.Print(Console.Out);
            treeBytes = navBytes = 0;
        }
        // The watch is made before the count starts: it is the harness's, not the frame's.
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++) Frame(true);
        var withAi = watch.Elapsed.TotalMilliseconds / frames;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var (inTrees, inAgents) = (treeBytes, navBytes);
        watch.Restart();
        for (var i = 0; i < frames; i++) Frame(false);
        var agentsOnly = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"300 creatures, trees + agents: {withAi:F3} ms/frame; agents alone: {agentsOnly:F3} ms/frame; ratio {withAi / agentsOnly:F2}");
        Console.WriteLine($"allocated over {frames} warm frames: {allocated} bytes ({(double)allocated / frames:F1} bytes/frame); trees {inTrees} B, agents {inAgents} B");
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "maps"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the content folder is not above the bench");
    }
}
