using System.Globalization;
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;
using Xunit;

namespace Game.Tests.TamselScript.Mission;

/// <summary>
/// The authored main line a new player follows: one step after the other from the first, each counted by the game,
/// naming rows and tiles that exist, with a point for the guide; together they lead through every dungeon mode's
/// first level, every locked tile group of the hub, the feature-opening missions, the gate to the home island and
/// every kind of target.
/// </summary>
public class MainLineContentTests
{
    private const int Hub = 331;

    private static readonly Lazy<DataTableManager> s_tables = new(() =>
        TableContent.Load(TableContent.WriteFiles(TableContent.ReadSources(Path.Combine(ContentSetTests.ContentDir(), "tables"))), contentCheck: true));

    private static DataTableManager Tables
    {
        get
        {
            DataTableManager.Instance = s_tables.Value;
            return s_tables.Value;
        }
    }

    private static List<Sys_MainlineMissionEntity> Chain()
    {
        var rows = Tables.Sys_MainlineMission!.GetList().Where(r => r.Id >= MissionModel.FirstMainlineMissionId).OrderBy(r => r.Id).ToList();
        // The chain walks id by id: the first gap ends it.
        var chain = new List<Sys_MainlineMissionEntity>();
        foreach (var r in rows)
        {
            if (r.Id != MissionModel.FirstMainlineMissionId + chain.Count) break;
            chain.Add(r);
        }
        return chain;
    }

    private static (HashSet<string> Tiles, Dictionary<int, HashSet<string>> Groups) MapTiles(int mapId)
    {
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentSetTests.ContentDir(), "maps", $"map_{mapId}.json")))!["tilemap"]!;
        var tiles = map["tiles"]!.AsArray().Select(t => (string)t!).ToHashSet();
        var groups = (map["groups"]?.AsArray() ?? []).ToDictionary(g => (int)g!["id"]!, g => g!["tiles"]!.AsArray().Select(t => (string)t!).ToHashSet());
        return (tiles, groups);
    }

    [Fact]
    public void Every_step_of_the_chain_is_counted_names_what_exists_says_its_goal_in_every_language_and_gives_the_guide_a_point()
    {
        var t = Tables;
        var chain = Chain();
        // Every row of the table from the first id on is part of the chain (no row cut off behind a gap).
        Assert.Equal(t.Sys_MainlineMission!.GetList().Count(r => r.Id >= MissionModel.FirstMainlineMissionId), chain.Count);
        var problems = new List<string>();
        foreach (var row in chain)
        {
            if (row.Targets.Count == 0 || row.TargetCount < 1) { problems.Add($"{row.Id}: no target"); continue; }
            var (kind, raw) = row.Targets[0];
            var key = raw.Trim();
            var tiles = MapTiles(row.MapId).Tiles;
            var known = kind switch
            {
                MissionTargetType.Build => int.TryParse(key, out var m) && t.Sys_SceneMission!.Get(m, log: false) is not null,
                MissionTargetType.UnlockFogTile => tiles.Contains(key),
                MissionTargetType.PassThroughDungeon => DungeonRowExists(t, key),
                MissionTargetType.TeleportOneWay => int.TryParse(key, out var w) && t.Map_TeleportOneWay!.Get(w, log: false) is { MarkUsed: not 0 },
                MissionTargetType.UpgradeTraining => key is "1" or "2",
                MissionTargetType.Monster or MissionTargetType.Collect or MissionTargetType.CollectTreasureBox => int.TryParse(key, out _),
                _ => false,
            };
            if (!known) problems.Add($"{row.Id}: target {kind} {key} names nothing the game counts");
            // A tower floor is climbed once in its week: a step that asks for it twice could never be done.
            if (kind == MissionTargetType.PassThroughDungeon && key.StartsWith("5_", StringComparison.Ordinal) && row.TargetCount > 1)
                problems.Add($"{row.Id}: tower floor {key} asked for {row.TargetCount} times");
            if (row.TracePoint.LengthSquared() < 1e-10f && row.TraceIds is not { Count: > 0 } && kind != MissionTargetType.Build)
                problems.Add($"{row.Id}: the guide has nothing to point at");
            if (t.Sys_StringId!.Get(row.DescId, log: false) is not { } text) { problems.Add($"{row.Id}: no text {row.DescId}"); continue; }
            foreach (var field in typeof(Sys_StringIdEntity).GetFields().Where(f => f.FieldType == typeof(string) && f.Name != "Param1"))
                if (field.GetValue(text) is not string s || s.Length == 0 || !s.Contains("{1}", StringComparison.Ordinal))
                    problems.Add($"{row.Id}: text {row.DescId} in {field.Name} is empty or shows no count");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static bool DungeonRowExists(DataTableManager t, string key)
    {
        var parts = key.Split('_');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var kind) || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return false;
        return kind switch
        {
            1 => t.Dungeon_Type1_Enter!.Get(id, log: false) is not null,
            2 => t.Dungeon_Type2_Enter!.Get(id, log: false) is not null,
            3 => t.Dungeon_TypeResources_Enter!.Get(id, log: false) is not null,
            4 => t.Dungeon_Type3_Enter!.Get(id, log: false) is not null,
            5 => t.Dungeon_Type4_Enter!.Get(id, log: false) is not null,
            6 => t.Dungeon_Type5_Enter!.Get(id, log: false) is not null,
            _ => false,
        };
    }

    [Fact]
    public void The_chain_leads_through_each_dungeon_modes_first_level_every_hub_tile_group_the_feature_missions_and_the_home_gate()
    {
        var t = Tables;
        var chain = Chain();
        Assert.True(chain.Count >= 20, $"the main line has {chain.Count} steps");
        string Key(Sys_MainlineMissionEntity r) => r.Targets[0].Key.Trim();
        var keys = chain.Select(r => (r.Targets[0].Type, Key: Key(r))).ToList();

        // The first level of each dungeon mode (the lowest id of each table).
        var firsts = new[]
        {
            "1_" + t.Dungeon_Type1_Enter!.GetList().Min(r => r.Id), "2_" + t.Dungeon_Type2_Enter!.GetList().Min(r => r.Id),
            "3_" + t.Dungeon_TypeResources_Enter!.GetList().Min(r => r.Id), "4_" + t.Dungeon_Type3_Enter!.GetList().Min(r => r.Id),
            "5_" + t.Dungeon_Type4_Enter!.GetList().Min(r => r.Id), "6_" + t.Dungeon_Type5_Enter!.GetList().Min(r => r.Id),
        };
        Assert.All(firsts, f => Assert.Contains((MissionTargetType.PassThroughDungeon, f), keys));

        // Every tile group of the hub has a step that opens it.
        var (_, groups) = MapTiles(Hub);
        var opened = keys.Where(k => k.Type == MissionTargetType.UnlockFogTile).Select(k => k.Key).ToHashSet();
        Assert.All(groups, g => Assert.True(g.Value.Overlaps(opened), $"no step opens tile group {g.Key} of the hub"));

        // Each scene mission of the hub that opens a feature is a step, or finishes with one that is (kills count anywhere).
        var built = keys.Where(k => k.Type == MissionTargetType.Build).Select(k => int.Parse(k.Key, CultureInfo.InvariantCulture)).ToHashSet();
        var opening = t.Sys_SceneMission!.GetList().Where(m => m.MapId == Hub && (m.UnlockFeature != 0 || t.Sys_SceneMovie!.GetList().Any(v => v.MissionId == m.Id && v.UnlockFeature != 0)));
        Assert.All(opening, m => Assert.True(built.Contains(m.Id), $"scene mission {m.Id} opens a feature but no step leads to it"));

        // Every kind of target the game counts has a step a player meets.
        var kinds = keys.Select(k => k.Type).ToHashSet();
        Assert.All(Enum.GetValues<MissionTargetType>().Where(k => k != MissionTargetType.None), k => Assert.Contains(k, kinds));

        // Each feature a red camp step unlocks has a step that asks for exactly that red level, the red steps rising in
        // the line's order; the blue track goes on past its first step too.
        var red = chain.Where(r => r.Targets[0].Type == MissionTargetType.UpgradeTraining && Key(r) == "2").Select(r => r.TargetCount).ToList();
        Assert.Equal(red.OrderBy(static c => c), red);
        var unlocks = t.Sys_TrainingCamp!.GetList().Where(static c => c.Id > 1000 && c.EffectKind == 4).ToList();
        Assert.NotEmpty(unlocks);
        Assert.All(unlocks, c => Assert.True(red.Contains(c.Id - 1000), $"no step leads to camp step {c.Id}, which unlocks feature {c.EffectValues?[0]}"));
        Assert.Contains(chain, r => r.Targets[0].Type == MissionTargetType.UpgradeTraining && Key(r) == "1" && r.TargetCount > 1);

        // The gate to the home island is a step, after the clouds in front of it are gone.
        var gate = keys.FindIndex(k => k.Type == MissionTargetType.TeleportOneWay);
        Assert.True(gate >= 0, "no step takes the gate to the home island");
        var gateTile = groups.Single(g => g.Value.Contains("0_6")).Value;
        var cleared = keys.FindIndex(k => k.Type == MissionTargetType.UnlockFogTile && gateTile.Contains(k.Key));
        Assert.InRange(cleared, 0, gate - 1);
    }

    public static TheoryData<string, int, Action<MissionService>> LaterSteps => new()
    {
        // case, the step, what the player does there
        { "the hut built, the tower's repair is next", 11, static m => m.AfterMissionCommitHandle(214) },
        { "the camp's first step", 12, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "1", 1) },
        { "the gate to the home island taken", 16, static m => m.OnOneWayTeleportUsed(1) },
        { "the first tower floor passed", 20, static m => m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "5_4101", 1) },
        { "the weekly boss beaten", 21, static m => m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "4_1", 1) },
        { "the last clouds of the hub", 28, static m => m.AddProgressByKey(MissionTargetType.UnlockFogTile, "3_-6", 1) },
        // A line saved as finished at the south waystone (its old end) goes on at the camp's red track.
        { "after the south waystone, the red track to the welcome gift", 34, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "2", 3) },
        { "the south-west goblins", 38, static m => { for (var i = 0; i < 3; i++) m.AddProgress(MissionTargetType.Monster, 2002, 1); } },
        { "the camp's last red step", 40, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "2", 8) },
        { "the expedition's second stage", 41, static m => m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "2_2002", 1) },
        { "the normal dungeon's third level", 43, static m => m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "1_3", 1) },
        { "the tower's second floor", 45, static m => m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "5_4102", 1) },
        { "the second resource run", 46, static m => m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "3_3101", 1) },
        { "the blue track to 6", 47, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "1", 6) },
        { "the blue track to 9", 48, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "1", 9) },
        { "the south-west goblin raider", 49, static m => m.AddProgress(MissionTargetType.Monster, 2014, 1) },
        { "the goblin bomber in the west", 52, static m => m.AddProgress(MissionTargetType.Monster, 2013, 1) },
        { "the blue track to 18", 55, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "1", 18) },
        { "the Timber Hollow three times", 56, static m => { for (var i = 0; i < 3; i++) m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "3_3101", 1); } },
        { "the blue track to 21", 57, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "1", 21) },
        { "the Ore Mine three times", 58, static m => { for (var i = 0; i < 3; i++) m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "3_3001", 1); } },
        // The list shows the Ore Mine at its second level once the west hills are open: runs there count too.
        { "the Ore Mine three times, at its second level", 58, static m => { for (var i = 0; i < 3; i++) m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "3_3002", 1); } },
        { "the blue track to 24", 59, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "1", 24) },
        { "the tower's third floor", 60, static m => m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "5_4103", 1) },
        { "the west raider", 61, static m => m.AddProgress(MissionTargetType.Monster, 2011, 1) },
        { "the blue track to 27", 63, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "1", 27) },
        { "the Ore Mine's second level", 64, static m => m.AddProgressByKey(MissionTargetType.PassThroughDungeon, "3_3002", 1) },
        { "the blue track to 30", 66, static m => m.AddProgressByKey(MissionTargetType.UpgradeTraining, "1", 30) },
        { "the two stray slimes, the line's end", 70, static m => { for (var i = 0; i < 2; i++) m.AddProgress(MissionTargetType.Monster, 2010, 1); } },
    };

    /// <summary>
    /// A kill counts only while its step is the line's, and a monster that stays dead for good once killed (a death
    /// limit) would stall the step of a player who killed it before: each kill step names a monster that one of its
    /// map's spawns brings back.
    /// </summary>
    [Fact]
    public void Each_kill_step_names_a_monster_its_map_brings_back()
    {
        var t = Tables;
        var problems = new List<string>();
        foreach (var row in Chain().Where(static r => r.Targets[0].Type == MissionTargetType.Monster))
        {
            var key = int.Parse(row.Targets[0].Key.Trim(), CultureInfo.InvariantCulture);
            var map = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentSetTests.ContentDir(), "maps", $"map_{row.MapId}.json")))!;
            var spawns = (map["units"]?["enemies"]?.AsArray() ?? []).Select(e => t.Proto_Role!.Get((int)e!["configId"]!, log: false)).Where(r => r?.ConfigId == key).ToList();
            if (spawns.Count == 0) problems.Add($"{row.Id}: no monster {key} on map {row.MapId}");
            else if (spawns.All(static r => r!.DeadMax > 0)) problems.Add($"{row.Id}: monster {key} stays dead after {spawns.Min(static r => r!.DeadMax)} death(s)");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A resource level past its dungeon's first opens once its tiles are unlocked: each tile it names is one its map
    /// has and a main-line step before the level's own step opens (a tile no map has kept the level shut for good).
    /// </summary>
    [Fact]
    public void Each_harder_resource_level_opens_from_tiles_the_line_unlocks_before_its_step()
    {
        var t = Tables;
        var chain = Chain();
        var problems = new List<string>();
        foreach (var row in t.Dungeon_TypeResources_Enter!.GetList().Where(static r => r.ShowInEntrance != 0 && r.Level > 1))
        {
            var tiles = global::TamselScript.UI.DungeonEntranceResVM.TileKeys(row);
            if (tiles.Count == 0) { problems.Add($"mine {row.Id} names no tile: it never opens"); continue; }
            var step = chain.FindIndex(r => r.Targets.Exists(k => k.Type == MissionTargetType.PassThroughDungeon && k.Key.Trim() == $"3_{row.Id}"));
            foreach (var (mapId, key) in tiles)
            {
                var (all, groups) = MapTiles(mapId);
                if (!all.Contains(key)) { problems.Add($"mine {row.Id}: map {mapId} has no tile {key}"); continue; }
                var group = groups.Values.FirstOrDefault(g => g.Contains(key)) ?? [key];
                var opened = chain.FindIndex(r => r.MapId == mapId && r.Targets[0].Type == MissionTargetType.UnlockFogTile && group.Contains(r.Targets[0].Key.Trim()));
                if (opened < 0) problems.Add($"mine {row.Id}: no step opens tile {key} of map {mapId}");
                else if (step >= 0 && opened > step) problems.Add($"mine {row.Id}: its step {chain[step].Id} comes before step {chain[opened].Id} opens tile {key}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The crystals the camp's blue track is paid with.</summary>
    private const int BlueCrystal = 4;

    /// <summary>
    /// A blue camp step the line asks for is paid by the blue crystals the line's own rewards gave before it: a player
    /// who only follows the line can take it (the blue track's crystals have no other source early on).
    /// </summary>
    [Fact]
    public void Each_blue_camp_step_is_paid_by_the_blue_crystals_the_steps_before_it_gave()
    {
        var t = Tables;
        var blueCost = t.Sys_TrainingCamp!.GetList().Where(static c => c.Id < 1000).ToDictionary(static c => c.Id, static c => c.CostPair);
        var given = 0;
        var problems = new List<string>();
        foreach (var row in Chain())
        {
            if (row.Targets[0].Type == MissionTargetType.UpgradeTraining && row.Targets[0].Key.Trim() == "1")
            {
                var cost = Enumerable.Range(1, row.TargetCount).Sum(l => blueCost.TryGetValue(l, out var c) && c.ItemId == BlueCrystal ? c.Count : 0);
                if (!Enumerable.Range(1, row.TargetCount).All(blueCost.ContainsKey)) problems.Add($"{row.Id}: the camp has no blue step {row.TargetCount}");
                else if (cost > given) problems.Add($"{row.Id}: blue {row.TargetCount} costs {cost} blue crystals, the line gave {given} before it");
            }
            given += (row.RewardList ?? []).Where(static d => d.DropItemId == BlueCrystal && d.DropItemProperty >= 100).Sum(static d => d.DropItemNum);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Claiming the line's last step saves the line at the next id, which has no row yet; that record once kept the
    /// claimed step's count, so the step appended there later showed as done before the player did anything.
    /// </summary>
    [Fact]
    public void Claiming_the_last_step_saves_the_next_step_without_the_claimed_steps_count()
    {
        _ = Tables;
        var last = Chain()[^1];
        var store = new FakeMissionStore { Main = new TaskMgr.TaskData { Id = last.Id - 1, Finish = 1, IsMainline = true } };
        var missions = new MissionService(store, new FakeMissionWorld(), new global::Main.CommonEvent());
        missions.Reset();
        Assert.Equal(last.Id, missions.CurrentMainlineId);
        missions.AddProgressByKey(last.Targets[0].Type, last.Targets[0].Key.Trim(), last.TargetCount);
        Assert.Equal(MissionState.Delivered, missions.CurrentMainline.State);

        missions.CompleteMainlineStep();

        Assert.Equal((last.Id + 1, 0), (store.Main.Id, store.Main.Finish));
        Assert.All(store.Main.Progress, p => Assert.Equal(0, p.Value));
    }

    /// <summary>The step that asks for the tower's second floor, appended after the line's old end.</summary>
    private const int TowerFloor2Step = 45;

    public static TheoryData<string, int, bool> TowerFloorsClimbedBefore => new()
    {
        // case, the floor the tower recorded in its week, whether the floor-2 step is met
        { "the line saved at its old end, floor 2 climbed before the step existed", 2, true },
        { "floor 1 climbed: floor 2 is still to climb", 1, false },
        { "nothing climbed", 0, false },
        { "floor 4 climbed (the week's rows start again): floor 2 was passed", 4, true },
    };

    /// <summary>
    /// A tower floor cannot be climbed again in its week, and a pass counts only once a step names it: the floor the
    /// tower recorded meets a floor step, so a saved account does not stall on a floor it climbed already.
    /// </summary>
    [Theory]
    [MemberData(nameof(TowerFloorsClimbedBefore))]
    public void A_tower_floor_step_counts_the_floor_the_tower_recorded(string name, int climbed, bool met)
    {
        _ = Tables;
        const int step = TowerFloor2Step;
        var store = new FakeMissionStore { Main = new TaskMgr.TaskData { Id = step - 1, Finish = 1, IsMainline = true } };
        var world = new FakeMissionWorld { TowerFloorClimbed = climbed };
        var missions = new MissionService(store, world, new global::Main.CommonEvent());
        missions.Reset();
        world.Clock.Advance(0.01f);
        Assert.True(step == missions.CurrentMainlineId, name);
        Assert.True(met == (missions.CurrentMainline.State == MissionState.Delivered), $"{name}: {missions.CurrentMainline.State}");
    }

    [Theory]
    [MemberData(nameof(LaterSteps))]
    public void The_line_goes_on_after_the_hut_and_each_later_step_counts_what_it_asks_for(string name, int step, Action<MissionService> act)
    {
        _ = Tables;
        var store = new FakeMissionStore { Main = new TaskMgr.TaskData { Id = step - 1, Finish = 1, IsMainline = true } };
        var bus = new global::Main.CommonEvent();
        var full = 0;
        bus.AddListener(global::Main.CommonEventDefine.MissionFull, _ => full++);
        var missions = new MissionService(store, new FakeMissionWorld(), bus);
        missions.Reset();
        Assert.True(step == missions.CurrentMainlineId && full == 0, name);
        act(missions);
        Assert.True(MissionState.Delivered == missions.CurrentMainline.State, name);
    }
}
