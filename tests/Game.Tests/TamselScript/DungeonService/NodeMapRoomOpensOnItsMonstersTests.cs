using System.Numerics;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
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
/// The mine room after it placed its monsters eight units off, past the sight of the team and of the monsters alike:
/// with the stick let go the team stood at the arrival and the last monster wandered on its own, out of view, until the
/// player went looking for it. Every room's monsters now stand where they see the team come in.
/// </summary>
public sealed class NodeMapRoomOpensOnItsMonstersTests(ITestOutputHelper output)
{
    private const int Hub = 331;
    private const int FirstLevel = 2001;
    // A room of two or three monsters against a fresh leader takes under half a minute; a stall never ends.
    private const double RoomSeconds = 60.0;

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
            EnterFirstLevel(host);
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

    [Fact]
    public async Task The_first_levels_rooms_end_with_the_stick_let_go()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        EnterFirstLevel(host);
        var run = (DungeonType2Factory)GameEntry.Dungeon!.CurrentRun!;
        Assert.True(host.StepUntil(() => world.Data.CurrentMapId != Hub && world.MapEntered.CurrentValue, 3600), "the first room was never entered");
        // Rooms 1 and 2: each ends in its reward offer.
        for (var floor = 1; floor <= 2; floor++)
        {
            var team = world.Comps.GetOrCreate<TeamEntry>();
            Assert.True(host.StepUntil(() => run.Floor == floor && world.MapEntered.CurrentValue && team.Battle is not null && LivingMonsters().Any(), 3600),
                $"room {floor} never stood its monsters");
            var start = team.Battle!.Time;
            var next = 0.0;
            var offered = host.StepUntil(() =>
            {
                var t = team.Battle!.Time - start;
                if (t >= next)
                {
                    next += 10.0;
                    output.WriteLine($"room {floor} t={t:0} wave {run.WavesDone}: {Describe(team)}");
                }
                return run.OffersOpened >= floor || t > RoomSeconds;
            }, 20000);
            Assert.True(offered && run.OffersOpened >= floor,
                $"room {floor} (map {world.Data.CurrentMapId}) was not fought out in {RoomSeconds} s with the stick let go: {Describe(team)}");
            var form = GameEntry.UI!.GetForm<FormDungeonType2BuffChoice>(nameof(FormDungeonType2BuffChoice));
            Assert.True(host.StepUntil(() => form is { } f && f.IsActive() && f.Offer.Count == 3, 600), $"room {floor}'s offer never showed its cards");
            form!.Take(0);
        }
    }

    /// <summary>
    /// Each room's spawn circles, as the shipped tables and maps lay them out: a monster placed anywhere in its circle
    /// and wandering its round about that point still sees the team standing where it comes in.
    /// </summary>
    [Fact]
    public void Every_rooms_monsters_stand_within_their_sight_of_where_the_team_comes_in()
    {
        var roles = Rows<Proto_RoleEntity>("Proto_Role").ToDictionary(static r => r.Id);
        var points = Rows<Map_PointSpecificEntity>("Map_PointSpecific");
        var far = new List<string>();
        var rooms = Rows<Dungeon_Type2_MonsterRoomInfoEntity>("Dungeon_Type2_MonsterRoomInfo");
        Assert.NotEmpty(rooms);
        foreach (var room in rooms)
        {
            var map = MapFileReader.Read(File.ReadAllBytes(Path.Combine(TestHost.RepoContent, "maps", $"map_{room.MapId}.json")), out var errors);
            Assert.True(map is not null && errors.Count == 0, $"room {room.Id}: map {room.MapId} does not read");
            // A dungeon map's reborn row, else its origin: where the team is put down.
            var arrival = Vector2.Zero;
            var reborn = points.Where(p => p.MapId == room.MapId && p.PointType == Map_PointSpecificEntity.RebornPoint).OrderBy(static p => p.Order).FirstOrDefault();
            if (reborn is not null) Assert.True(TableText.TryPoint(reborn.Position, ref arrival), $"map {room.MapId}'s reborn point does not read");
            var pool = DungeonTexts.ParsePairs(room.MonsterPool).ToList();
            string[] areas = [room.Area1, room.Area2, room.Area3, room.Area4, room.Area5, room.Area6, room.Area7];
            for (var a = 1; a <= areas.Length; a++)
                foreach (var (index, _, _) in DungeonTexts.ParseAreaGroups(areas[a - 1]))
                {
                    Assert.True(a <= map!.WaveAreas.Count, $"room {room.Id} spawns in area {a} of map {room.MapId}, which has {map.WaveAreas.Count}");
                    var circle = map.WaveAreas[a - 1];
                    var role = roles[pool[index - 1].Item1];
                    var reach = Vector2.Distance(arrival, circle.Center) + circle.Radius + role.WanderRadius;
                    if (reach > role.SightRadius)
                        far.Add($"room {room.Id}: monster {role.Id} in area {a} of map {room.MapId} can stand {reach:0.0} from the arrival {arrival}, it sees {role.SightRadius}");
                }
        }
        Assert.True(far.Count == 0, string.Join("\n", far));
    }

    private static List<TRow> Rows<TRow>(string table) where TRow : DataTableEntityBase, new()
    {
        var file = table + ".tsv";
        return TableSource.Read(File.ReadAllText(Path.Combine(TestHost.RepoContent, "tables", file)), typeof(TRow), file).Cast<TRow>().ToList();
    }

    private static IEnumerable<EnemyLogic> LivingMonsters() => EnemySystem.Current?.Enemies.Where(static e => e.IsAlive) ?? [];

    private static string Describe(TeamEntry team)
    {
        var members = team.Battle is { } battle
            ? string.Join(" ", battle.Creatures.Where(static c => c.Side == CreateType.Team && c.IsAlive).Select(static c => $"({c.Position.X:0.0},{c.Position.Y:0.0})"))
            : "none";
        var monsters = string.Join(" ", LivingMonsters().Select(e => $"{e.Pid} at ({e.Position.X:0.0},{e.Position.Y:0.0}) {Vector2.Distance(e.Position, team.LeaderPosition()):0.0} from the leader"));
        return $"team {members}; monsters {monsters}";
    }

    // The team on the hub, then the node map's first level entered as its entrance's button does.
    private static void EnterFirstLevel(TestHost host)
    {
        Assert.True(host.StepUntil(() => GameEntry.World!.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }, 3000), "awaited the team on the hub");
        var row = DataTableManager.Instance!.Dungeon_Type2_Enter!.Get(FirstLevel)!;
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Type2_Fumo, row, "", null), "the node map's first level would not open");
    }

    private static bool Loading() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive();

    // The iris shut over the field: nothing of the map shows.
    private static bool Covered() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive() && l.IsHoleClosed;
}
