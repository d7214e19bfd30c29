using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using Xunit.Abstractions;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// A node-map room's monsters once stood 6 units and more from where the team arrives, further than a narrow portrait
/// view reaches: the room opened on the team alone in an empty field for a second or more. The cave's wave areas lie
/// round the arrival, so the first frame the loading screen lets through shows one of them at every window size.
/// </summary>
public sealed class NodeMapRoomOpensOnItsMonstersTests(ITestOutputHelper output)
{
    private const int Hub = 331;
    private const int FirstLevel = 2001;

    [Theory]
    [InlineData(768, 1024)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task Every_frame_of_the_first_rooms_opening_draws_one_of_its_monsters(int width, int height)
    {
        var budget = ProcedureEnterMap.EnterBudgetMilliseconds;
        // The window's spread entry, with a budget no enter reaches.
        ProcedureEnterMap.EnterBudgetMilliseconds = 1e9;
        try
        {
            await using var game = await HeadlessGame.StartAsync();
            var host = game.Host;
            host.Host.Recorder.Width = width;
            host.Host.Recorder.Height = height;
            Assert.True(host.StepUntil(() => GameEntry.World!.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }, 3000), "awaited the team on the hub");
            var row = DataTableManager.Instance!.Dungeon_Type2_Enter!.Get(FirstLevel)!;
            Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Type2_Fumo, row, "", null), "the node map's first level would not open");
            var world = GameEntry.World!;
            var rendering = host.Host.Runtime.Rendering;
            var parts = new List<Engine.Rendering.Renderer>();
            bool MonsterDrawn() => world.Comps.Find<EnemySystem>()!.Enemies.Any(e =>
            {
                if (!e.IsAlive || e.Creature.Object is not { } body) return false;
                body.GetComponentsInChildren(parts);
                return parts.Any(rendering.DrewInView);
            });

            var entered = -1;
            var steps = 0;
            Assert.True(host.StepUntil(() =>
            {
                steps++;
                if (entered < 0 && world.Data.CurrentMapId != Hub && world.MapEntered.CurrentValue) entered = steps;
                return world.Data.CurrentMapId != Hub && world.MapEntered.CurrentValue && !Covered();
            }, 3600), "the room was never uncovered");
            output.WriteLine($"{width}x{height}: map entered at step {entered} (loading {Loading()}), uncovered at {steps}");
            int frames = 0, bare = 0, firstDrawn = -1, firstStanding = -1;
            var standingAt = -1f;
            // From the first frame the iris lets through until a second after it has gone.
            var gone = -1;
            Assert.True(host.StepUntil(() =>
            {
                frames++;
                if (firstStanding < 0 && world.Comps.Find<EnemySystem>()!.Enemies.Where(e => e.IsAlive && e.Creature.Object is not null).ToList() is { Count: > 0 } standing)
                {
                    firstStanding = frames;
                    standingAt = standing.Min(e => Vector2.Distance(e.Position, world.Comps.GetOrCreate<TeamEntry>().LeaderPosition()));
                }
                if (MonsterDrawn()) firstDrawn = firstDrawn < 0 ? frames : firstDrawn;
                else bare++;
                if (gone < 0 && !Loading()) gone = frames;
                return gone >= 0 && frames >= gone + 60;
            }, 1200), "the loading screen stayed");
            var leader = world.Comps.GetOrCreate<TeamEntry>().LeaderPosition();
            var nearest = world.Comps.Find<EnemySystem>()!.Enemies.Where(e => e.IsAlive).Select(e => Vector2.Distance(e.Position, leader)).DefaultIfEmpty(-1f).Min();
            output.WriteLine($"{width}x{height}: {bare} of {frames} frames without a monster drawn, the first drawn at frame {firstDrawn}, the iris gone at {gone}, the first monster standing at {firstStanding} ({standingAt:0.00} from the leader); nearest monster {nearest:0.00} from the leader");
            Assert.True(bare == 0, $"{width}x{height}: {bare} of the room's first {frames} frames draw none of its monsters in view (the first at frame {firstDrawn}; the nearest monster {nearest:0.00} from the leader)");
        }
        finally
        {
            ProcedureEnterMap.EnterBudgetMilliseconds = budget;
        }
    }

    private static bool Loading() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive();

    // The iris shut over the field: nothing of the map shows.
    private static bool Covered() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive() && l.IsHoleClosed;
}
