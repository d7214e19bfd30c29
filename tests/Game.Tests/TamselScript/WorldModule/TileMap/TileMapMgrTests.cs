/*
 * Exercises TileMapMgr, which runs a clouded hexagon map whose locked tiles open by payment at a
 * panel, by script or by mission. Fixture hooks the manager's callbacks over in-memory stores and
 * then loads a 7 by 7 map; PatchFixture returns an unloaded manager whose missions the test fills
 * first. A payment goes from TrackLeader, PressAt or StartHoldToPay, through Fill on the panel's
 * view, to CompleteUnlock, after which StepClearing removes the clouds over several calls. Results
 * are read from the lists that stores and callbacks write to, so some tests clear them to drop the
 * load's own events.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using global::TamselFramework;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

public sealed class TileMapMgrTests
{
    /// <summary>A bag and map store kept in memory, recording what is taken and saved.</summary>
    private sealed class Stores : ITileStores
    {
        /// <summary>
        /// Amounts held by item id. An absent id counts as 0 in GetItemCount but makes the
        /// subtraction in CostItems throw, so taking a cost in an item the test never gave fails
        /// loudly.
        /// </summary>
        public readonly Dictionary<int, int> Items = new();
        public readonly HashSet<string> Unlocked = new(StringComparer.Ordinal);
        public readonly List<(List<string> Keys, bool Send)> Saves = new();
        public readonly List<(int, int)> Taken = new();
        public int GetItemCount(int itemId) => Items.GetValueOrDefault(itemId);
        public int PlayerLevel { get; set; } = 1;
        /// <summary>
        /// Ready-made names let ItemName answer for ids 0 to 2 without building a string. Item 1 is
        /// the one refused in the tests that expect zero allocated bytes; larger ids concatenate a
        /// new string per call.
        /// </summary>
        private static readonly string[] Names = ["item0", "item1", "item2"];
        public string ItemName(int itemId) => itemId is >= 0 and < 3 ? Names[itemId] : "item" + itemId;
        public void CostItems(IReadOnlyList<(int ItemId, int Count)> pairs)
        {
            foreach (var (id, n) in pairs) { Items[id] -= n; Taken.Add((id, n)); }
        }
        public bool IsTileUnlocked(string key, int mapId) => Unlocked.Contains(key);
        public void AddUnlockedTiles(IReadOnlyCollection<string> keys, int mapId, bool send)
        {
            Unlocked.UnionWith(keys);
            Saves.Add((keys.ToList(), send));
        }
    }

    /// <summary>
    /// Tiles −3..3 × −3..3; the centre seven open; group 1 the 13 tiles of columns 2..3 (less a corner), costing
    /// 100 of item 1; group 2 the column −3, gated at level 5; 3_3 forbidden.
    /// </summary>
    private static (TileMapMgr Mgr, Stores Stores, List<string> Obstacles) Fixture(int eastLevel = 0) => Fixture(Data(eastLevel), Vector2.Zero);

    /// <summary>
    /// The callbacks are hooked and beforeLoad has run before Load, because loading already draws
    /// clouds, panels and obstacles, and a later hook would miss them.
    /// </summary>
    private static (TileMapMgr Mgr, Stores Stores, List<string> Obstacles) Fixture(ResDataTilemap data, Vector2 origin, Action<TileMapMgr>? beforeLoad = null)
    {
        var stores = new Stores();
        var mgr = new TileMapMgr(stores);
        var obstacles = new List<string>();
        mgr.AddCloudObstacle = (key, _) => obstacles.Add(key);
        mgr.RemoveCloudObstacle = key => obstacles.Remove(key);
        mgr.TileUnlockAnalytics = static (_, _) => { };
        beforeLoad?.Invoke(mgr);
        mgr.Load(331, data, origin);
        return (mgr, stores, obstacles);
    }

    /// <summary>
    /// Tile keys are column_row. With a cell size of 1, neighbouring centres lie one unit apart,
    /// which the distance checks near 1 depend on. An eastLevel of 0 leaves group 1 without a level
    /// gate.
    /// </summary>
    private static ResDataTilemap Data(int eastLevel = 0)
    {
        var data = new ResDataTilemap { CellSize = 1f };
        for (var x = -3; x <= 3; x++)
            for (var y = -3; y <= 3; y++) data.GameTileDatas.Add($"{x}_{y}");
        var east = new MapTileGroup { Id = 1, CosumeDatas = [new ConsumeData { itemID = 1, num = 100, LevelUnlock = eastLevel }] };
        // Two columns of seven rows give 14 keys, and leaving out the forbidden 3_3 makes 13. The
        // last key added is 3_2, which the payment test expects as the last unlocked tile.
        for (var x = 2; x <= 3; x++)
            for (var y = -3; y <= 3; y++) if ($"{x}_{y}" != "3_3") east.Tiles.Add($"{x}_{y}");
        var west = new MapTileGroup { Id = 2, CosumeDatas = [new ConsumeData { itemID = 1, num = 10, LevelUnlock = 5 }] };
        for (var y = -3; y <= 3; y++) west.Tiles.Add($"-3_{y}");
        data.TileGroupDatas.AddRange([east, west]);
        // The store starts empty, so the open tiles come from this list. They touch group 1 in
        // column 2 but stay two steps from column -3, so group 2 has no panel until a tile between
        // them opens.
        data.UnlockTileIdList.AddRange(["0_0", "1_0", "-1_0", "0_1", "1_1", "0_-1", "1_-1"]);
        data.ForbiddenTileIdList.Add("3_3");
        return data;
    }

    [Fact]
    public void On_a_map_whose_tiles_start_away_from_the_origin_points_find_their_tiles_and_the_locked_land()
    {
        // The origin has unlike, non-zero values on both axes, so an offset left out or put on the
        // wrong axis shows up in the points below.
        var origin = new Vector2(10f, -4f);
        var (mgr, _, _) = Fixture(Data(), origin);
        Assert.Equal(origin, mgr.CellToPoint(new Vector3Int(0, 0)));
        Assert.All(mgr.Tiles, t => Assert.Equal(t.pos, mgr.PointToCell(mgr.CellToPoint(t.pos))));
        Assert.True(mgr.IsInLockedLand(mgr.CellToPoint(new Vector3Int(-3, 0))));
        Assert.False(mgr.IsInLockedLand(mgr.CellToPoint(new Vector3Int(0, 0))));
        // Off the tiles is no locked land, though the same point lies on a locked tile of a map at the origin.
        Assert.False(mgr.IsInLockedLand(new Vector2(-3f, 0f)));
    }

    [Fact]
    public void Lone_frontier_tiles_get_a_panel_each_and_loading_the_map_again_wipes_and_rebuilds_the_same_clouds_panels_and_obstacles()
    {
        var clouds = new List<(Vector3Int Cell, bool Shown)>();
        var panels = new List<(TileUnitView View, bool Shown)>();
        var data = Data();
        var (mgr, _, obstacles) = Fixture(data, Vector2.Zero, m =>
        {
            m.CloudChanged = (cell, shown) => clouds.Add((cell, shown));
            m.PanelChanged = (view, shown) => panels.Add((view, shown));
        });
        // GroupID 0 marks a tile of no group. Each such frontier tile must be the sole key of one
        // view, so Assert.Single fails on a view that holds two.
        var lone = mgr.FrontierCells.Where(c => mgr.TryGetTileAt(c)!.GroupID == 0).Select(TileMapMgr.TileKey).OrderBy(k => k).ToList();
        Assert.NotEmpty(lone);
        var loneViews = mgr.UnitViews.Where(v => v.GroupId == 0).ToList();
        Assert.Equal(lone, loneViews.Select(v => Assert.Single(v.TileKeys)).OrderBy(k => k).ToList());
        var clouded = clouds.Where(c => c.Shown).Select(c => c.Cell).ToList();
        var frontier = mgr.FrontierCells.ToList();
        var views = mgr.UnitViews.Select(v => (v.GroupId, string.Join(",", v.TileKeys.Order()))).ToList();
        var firstObstacles = obstacles.Order().ToList();
        Assert.Equal(mgr.Tiles.Count(t => mgr.HasCloud(t.pos)), clouded.Count);
        Assert.Equal(mgr.UnitViews.Count, panels.Count(p => p.Shown));

        // With the lists emptied, what follows comes from the second load alone. Emptying the
        // obstacles by hand is harmless, since removing a key that is no longer there does
        // nothing.
        clouds.Clear();
        panels.Clear();
        obstacles.Clear();
        mgr.Load(331, data, Vector2.Zero);
        // Leaving the map erases every cloud and hides every panel it drew; the new load draws them all again.
        Assert.Equal(clouded.Select(TileMapMgr.TileKey).Order(), clouds.Where(c => !c.Shown).Select(c => TileMapMgr.TileKey(c.Cell)).Order());
        Assert.Equal(views.Count, panels.Count(p => !p.Shown));
        Assert.Equal(clouded, clouds.Where(c => c.Shown).Select(c => c.Cell));
        Assert.Equal(frontier, mgr.FrontierCells);
        Assert.Equal(views, mgr.UnitViews.Select(v => (v.GroupId, string.Join(",", v.TileKeys.Order()))));
        Assert.Equal(firstObstacles, obstacles.Order());
        Assert.True(mgr.Loaded);
        Assert.False(mgr.IsPaying);
    }

    [Fact]
    public void A_paid_group_erases_each_of_its_clouds_once_as_it_clears()
    {
        var clouds = new List<(Vector3Int Cell, bool Shown)>();
        var (mgr, stores, _) = Fixture(Data(), Vector2.Zero, m => m.CloudChanged = (cell, shown) => clouds.Add((cell, shown)));
        stores.Items[1] = 100;
        var east = mgr.UnitViews.Single(v => v.GroupId == 1);
        mgr.TrackLeader(mgr.CellToPoint(new Vector3Int(1, 0)) + new Vector2(0.4f, 0));
        // Fill adds a share to the bar and returns true once it is full, so one call of 1 stands
        // for the whole wait. The cloud list is cleared next to drop the load's events.
        Assert.True(east.Fill(1f));
        clouds.Clear();
        Assert.True(mgr.CompleteUnlock(east));
        while (mgr.Clearing) mgr.StepClearing();
        Assert.Equal(east.TileKeys.Order(), clouds.Select(c => TileMapMgr.TileKey(c.Cell)).Order());
        Assert.All(clouds, c => Assert.False(c.Shown));
    }

    /// <summary>
    /// Columns are the name, the costs as item, amount and level, the player's level, the expected
    /// gate and whether it is passed. Costs with levels 0 and 7 give a gate of 7, so level 6 fails
    /// and level 7 passes.
    /// </summary>
    public static TheoryData<string, (int Item, int Num, int Level)[], int, int, bool> LevelGateCases => new()
    {
        { "no gate", [(1, 10, 0)], 1, 0, true },
        { "exactly the level", [(1, 10, 5)], 5, 5, true },
        { "one level short", [(1, 10, 5)], 4, 5, false },
        // The gate may sit on any of the costs.
        { "gate on the second cost", [(1, 10, 0), (2, 1, 7)], 6, 7, false },
        { "gate on the second cost, reached", [(1, 10, 0), (2, 1, 7)], 7, 7, true },
    };

    [Theory]
    [MemberData(nameof(LevelGateCases))]
    public void A_level_gate_on_any_cost_lets_a_player_at_exactly_its_level_pay_and_refuses_one_below(string _, (int Item, int Num, int Level)[] costs, int playerLevel, int gate, bool ok)
    {
        var (mgr, stores, _) = Fixture();
        stores.Items[1] = 100;
        stores.Items[2] = 100;
        stores.PlayerLevel = playerLevel;
        var list = costs.Select(c => new ConsumeData { itemID = c.Item, num = c.Num, LevelUnlock = c.Level }).ToList();
        Assert.Equal(gate, TileMapMgr.RequiredLevel(list));
        var flags = mgr.CostFlags(list, out var levelOk, out var level);
        Assert.Equal(gate, level);
        Assert.Equal(ok, levelOk);
        // The last flag shows the gate's result: with costs (1, 10, 0) and (2, 1, 7) at level 6 it
        // is false, although 100 of item 2 are held against a price of 1.
        Assert.Equal(ok, flags[^1]);
    }

    [Fact]
    public void Tile_keys_parse_to_cells()
    {
        Assert.Equal(new Vector3Int(12, -3), TileMapMgr.ParseTileKey("12_-3"));
        Assert.Equal(new Vector3Int(0, -21), TileMapMgr.ParseTileKey("0_-21"));
        Assert.Equal("0_-21", TileMapMgr.TileKey(new Vector3Int(0, -21)));
    }

    [Fact]
    public void The_neighbour_walk_gives_the_six_hexagon_neighbours_diagonals_first_and_a_locked_centre_last()
    {
        var (mgr, _, _) = Fixture();
        // One centre is on an even row and one on an odd row, whose diagonal neighbours have
        // different column numbers because the rows are staggered. They also differ in state: 0_2
        // is locked and 0_1 open, so the walk holds seven cells for the first and six for the
        // second.
        foreach (var centre in new[] { new Vector3Int(0, 2), new Vector3Int(0, 1) })
        {
            var walk = new List<Vector3Int>();
            mgr.NeighbourWalk(centre, walk);
            var around = walk.Where(c => c != centre).ToList();
            Assert.Equal(6, around.Count);
            // Every neighbour is one hexagon step away in the world: the walk uses the drawing's layout.
            foreach (var n in around)
                Assert.InRange(Vector2.Distance(mgr.CellToPoint(n), mgr.CellToPoint(centre)), 0.99f, 1.01f);
            // The first two cells change both row and column; the other two cells in the adjoining
            // rows share the centre's column number.
            Assert.All(walk.Take(2), c => Assert.NotEqual(centre.Y, c.Y));
            Assert.All(walk.Take(2), c => Assert.NotEqual(centre.X, c.X));
            Assert.Equal(centre == new Vector3Int(0, 2), walk[^1] == centre);
        }
    }

    [Fact]
    public void The_frontier_is_exactly_the_locked_tiles_next_to_open_ones_each_with_one_obstacle_and_one_panel_per_group()
    {
        var (mgr, stores, obstacles) = Fixture();
        // The expected frontier is worked out the slow way, testing each tile against the open
        // ones by world distance, which keeps it independent of NeighbourWalk. Below 1.01 means
        // one step, with room for rounding.
        var expected = mgr.Tiles.Where(t => !stores.Unlocked.Contains(t.ID) && !mgr.IsForbidden(t.ID)
                && mgr.Tiles.Any(o => stores.Unlocked.Contains(o.ID) && Vector2.Distance(mgr.CellToPoint(o.pos), mgr.CellToPoint(t.pos)) < 1.01f))
            .Select(t => t.ID).OrderBy(k => k).ToList();
        Assert.Equal(expected, mgr.FrontierCells.Select(TileMapMgr.TileKey).OrderBy(k => k).ToList());
        Assert.Equal(expected, obstacles.OrderBy(k => k).ToList());
        Assert.False(mgr.HasCloud(new Vector3Int(3, 3)));
        // Clouds reach beyond the frontier: -3_0 is two steps from the nearest open tile, -1_0,
        // and is clouded all the same.
        Assert.True(mgr.HasCloud(new Vector3Int(-3, 0)));
        Assert.False(mgr.HasCloud(new Vector3Int(0, 0)));
        // Lone frontier tiles get a panel each; group 1 gets one panel listing its 13 tiles.
        var east = Assert.Single(mgr.UnitViews, v => v.GroupId == 1);
        Assert.Equal(13, east.TileKeys.Count);
        Assert.DoesNotContain(mgr.UnitViews, v => v.GroupId == 2);
    }

    /// <summary>
    /// Columns are the name, the costs as item, amount and tip, the held amount of item 1, whether
    /// it covers them and the expected tip. A tip of 0 falls back to 105, which also comes back
    /// when the costs are covered. Item 2 is never given, so in the last case its price of 1 is
    /// short while 60 of item 1 cover 10.
    /// </summary>
    public static TheoryData<string, (int Item, int Num, int Tip)[], int, bool, int> CostCases => new()
    {
        { "covered", [(1, 50, 0)], 60, true, 105 },
        { "short, default tip", [(1, 100, 0)], 60, false, 105 },
        { "short, own tip", [(1, 100, 22014)], 60, false, 22014 },
        // Two costs of one item: 60 held covers each alone but not their sum.
        { "duplicate item summed", [(1, 50, 0), (1, 50, 0)], 60, false, 105 },
        { "duplicate item covered", [(1, 30, 0), (1, 30, 0)], 60, true, 105 },
        { "second cost short", [(1, 10, 0), (2, 1, 30132)], 60, false, 30132 },
    };

    [Theory]
    [MemberData(nameof(CostCases))]
    public void Costs_are_checked_against_the_held_amounts_summed_per_item(string _, (int Item, int Num, int Tip)[] costs, int held, bool covered, int tip)
    {
        var (mgr, stores, _) = Fixture();
        stores.Items[1] = held;
        var list = costs.Select(c => new ConsumeData { itemID = c.Item, num = c.Num, TipsStringID = c.Tip }).ToList();
        var pairs = new List<(int, int)>();
        Assert.Equal(covered, mgr.CheckCosts(list, pairs, out int tipId, out string name));
        Assert.Equal(tip, tipId);
        // The name belongs to the first cost whose item is short after summing: for 50 and 50 with
        // 60 held, 60 is below 100, so item 1 is named. Covered costs give an empty name.
        Assert.Equal(covered ? "" : "item" + list.First(c => stores.GetItemCount(c.itemID) < list.Where(o => o.itemID == c.itemID).Sum(o => o.num)).itemID, name);
        // Duplicates are merged: 30 and 30 of item 1 come back as the one pair (1, 60). GroupBy
        // keeps the order of first appearance, so the pairs must follow the order of the costs.
        if (covered) Assert.Equal(list.GroupBy(c => c.itemID).Select(g => (g.Key, g.Sum(c => c.num))), pairs);
        Assert.Equal(covered, mgr.CostFlags(list, out var levelOk, out var gate).All(f => f));
        Assert.True(levelOk);
        Assert.Equal(0, gate);
    }

    [Fact]
    public void Standing_at_the_edge_fills_the_bar_then_takes_the_costs_saves_with_send_and_clears_13_clouds_six_a_frame()
    {
        var (mgr, stores, obstacles) = Fixture();
        stores.Items[1] = 150;
        var unlocked = new List<IReadOnlyList<Vector3Int>>();
        mgr.TilesUnlocked = cells => unlocked.Add(cells);
        var east = mgr.UnitViews.Single(v => v.GroupId == 1);
        // The leader on the open tile 1_0, by its east side: within reach of the frontier tile 2_0.
        mgr.TrackLeader(mgr.CellToPoint(new Vector3Int(1, 0)) + new Vector2(0.4f, 0));
        Assert.True(mgr.IsPaying);
        Assert.True(east.Filling);
        // Progress adds up between calls: 0.5 is not full, 0.5 more is. Filling takes nothing by
        // itself; CompleteUnlock takes the costs, writes the save and drops the panel.
        Assert.False(east.Fill(0.5f));
        Assert.True(east.Fill(0.5f));
        Assert.True(mgr.CompleteUnlock(east));

        Assert.Equal([(1, 100)], stores.Taken);
        Assert.Equal(50, stores.Items[1]);
        var save = Assert.Single(stores.Saves, s => s.Keys.Count == 13);
        Assert.True(save.Send);
        Assert.Equal(13, Assert.Single(unlocked).Count);
        Assert.False(mgr.IsPaying);
        Assert.DoesNotContain(east, mgr.UnitViews);
        // StepClearing returns how many clouds it removed. The first call after completion gives
        // 0, then the 13 go as 6, 6 and 1, and a call with nothing left gives 0 again.
        Assert.Equal([0, 6, 6, 1, 0], Enumerable.Range(0, 5).Select(_ => mgr.StepClearing()).ToList());
        Assert.All(east.TileKeys, k => Assert.DoesNotContain(k, obstacles));
        Assert.All(east.TileKeys, k => Assert.False(mgr.HasCloud(TileMapMgr.ParseTileKey(k))));
        // The frontier moved: no open tile, no forbidden tile; nothing of group 1 left on it.
        Assert.DoesNotContain(mgr.FrontierCells, c => east.TileKeys.Contains(TileMapMgr.TileKey(c)));
        Assert.Equal("3_2", mgr.LastUnlockedTileKey.CurrentValue);
    }

    [Fact]
    public void A_form_over_the_map_stops_the_hold_and_standing_still_starts_it_again_once_it_closes()
    {
        var (mgr, stores, _) = Fixture();
        stores.Items[1] = 150;
        var east = mgr.UnitViews.Single(v => v.GroupId == 1);
        var edge = mgr.CellToPoint(new Vector3Int(1, 0)) + new Vector2(0.4f, 0);
        mgr.TrackLeader(edge);
        // Had this 0.6 outlived StopHolds, the 0.6 added after it would pass 1 and return true
        // instead of false.
        Assert.False(east.Fill(0.6f));

        mgr.StopHolds();
        Assert.False(mgr.IsPaying);
        Assert.False(east.Filling);
        Assert.Equal(0f, east.Progress);
        Assert.Empty(stores.Taken);

        // The leader has not moved: the hold starts from an empty bar.
        mgr.TrackLeader(edge);
        Assert.True(mgr.IsPaying);
        Assert.False(east.Fill(0.6f));
        Assert.True(east.Fill(0.4f));
    }

    [Fact]
    public void A_press_on_the_groups_tiles_starts_the_hold_a_press_beside_them_does_not_and_release_resets()
    {
        var (mgr, stores, _) = Fixture();
        stores.Items[1] = 500;
        var east = mgr.UnitViews.Single(v => v.GroupId == 1);
        var inside = mgr.CellToPoint(TileMapMgr.ParseTileKey(east.TileKeys.First()));
        // An open tile of no group: outside every group's outline.
        Assert.Null(mgr.PressAt(mgr.CellToPoint(new Vector3Int(0, 0))));
        Assert.False(mgr.IsPaying);
        Assert.Same(east, mgr.PressAt(inside));
        Assert.True(mgr.IsPaying);
        // The leader standing elsewhere does not cancel a held press.
        mgr.TrackLeader(Vector2.Zero);
        // The origin is out of the group's reach, yet the bar keeps filling: a pressed hold does
        // not depend on where the leader stands and ends with EndPress.
        Assert.True(east.Filling);
        east.Fill(0.4f);
        mgr.EndPress();
        Assert.False(mgr.IsPaying);
        Assert.Equal(0f, east.Progress);
        // A press while a hold runs does nothing.
        mgr.PressAt(inside);
        // Null here means that no new hold was started, not that the point missed the group, since
        // the same point returned the view earlier.
        Assert.Null(mgr.PressAt(inside));
    }

    [Fact]
    public void Unlocks_by_dialogue_save_without_sending_and_an_empty_unlock_changes_nothing()
    {
        var (mgr, stores, _) = Fixture();
        var before = stores.Saves.Count;
        mgr.UnlockTiles([], 331, send: true);
        Assert.Equal(before, stores.Saves.Count);
        // This path asks for neither costs nor level: -3_0 belongs to the group gated at 5, and it
        // opens for a level 1 player who holds nothing.
        mgr.UnlockTiles(["-3_0"], 331, send: false);
        Assert.False(stores.Saves[^1].Send);
        Assert.Contains("-3_0", stores.Unlocked);
    }

    [Fact]
    public void Checking_a_panel_again_and_again_allocates_nothing_covered_or_short()
    {
        // The leader standing by a panel checks it every few frames.
        var (mgr, stores, _) = Fixture();
        mgr.Feedback = static (_, _, _) => { };
        var east = mgr.UnitViews.Single(v => v.GroupId == 1);
        east.SetHighlight(1, 0);
        var pairs = new List<(int, int)>();
        foreach (var held in new[] { 500, 20 })
        {
            stores.Items[1] = held;
            // Three unmeasured passes for each amount let buffers grow and code be prepared, so
            // one-time allocations do not count against the 50 measured passes.
            for (var i = 0; i < 3; i++) Check();
            Assert.Equal(0, ThreadBytes.Of(() =>
            {
                for (var i = 0; i < 50; i++) Check();
            }));
        }
        stores.Items[1] = 20;
        mgr.StartHoldToPay(east);
        Assert.False(mgr.IsPaying);

        void Check()
        {
            pairs.Clear();
            // The relational operator binds tighter than the inequality, so the result is compared
            // with whether 100 or more are held. The hold is tried just for the short amount,
            // where it is refused and leaves nothing running for the next pass.
            if (mgr.CheckCosts(east.Costs, pairs, out _, out _) != stores.Items[1] >= 100) throw new InvalidOperationException("wrong check");
            if (stores.Items[1] < 100) mgr.StartHoldToPay(east);
        }
    }

    [Fact]
    public void Refusals_show_their_tip_and_sound_reset_the_bar_and_clear_the_paying_flag()
    {
        var (mgr, stores, _) = Fixture();
        var feedback = new List<(int Tip, string Arg, UIAudioId Sound)>();
        mgr.Feedback = (tip, arg, sound) => feedback.Add((tip, arg, sound));
        var east = mgr.UnitViews.Single(v => v.GroupId == 1);
        east.SetHighlight(1, 0);

        // Short of coins at the start: item tip and the refusal sound, no hold.
        stores.Items[1] = 20;
        mgr.StartHoldToPay(east);
        Assert.Equal((105, "item1", UIAudioId.UnlockButLackRes), feedback[^1]);
        Assert.False(mgr.IsPaying);

        // An enemy near: tip 138 only.
        stores.Items[1] = 500;
        mgr.EnemyNear = static () => true;
        mgr.StartHoldToPay(east);
        Assert.Equal((138, "", UIAudioId.None), feedback[^1]);
        mgr.EnemyNear = static () => false;

        // The coins went while the bar filled: refused at completion, bar reset, the flag cleared.
        mgr.StartHoldToPay(east);
        Assert.True(mgr.IsPaying);
        // CompleteUnlock checks the costs again, because the held amount can change while the bar
        // fills, and it must do so before taking anything.
        stores.Items[1] = 0;
        Assert.False(mgr.CompleteUnlock(east));
        Assert.Equal(UIAudioId.UnlockButLackRes, feedback[^1].Sound);
        Assert.False(mgr.IsPaying);
        Assert.Equal(0f, east.Progress);
        Assert.Empty(stores.Taken);
    }

    [Fact]
    public void A_panel_the_leader_cannot_pay_refuses_once_per_approach_and_again_on_a_press_a_new_approach_or_a_new_reason()
    {
        var (mgr, stores, _) = Fixture();
        var feedback = new List<(int Tip, string Arg, UIAudioId Sound)>();
        mgr.Feedback = (tip, arg, sound) => feedback.Add((tip, arg, sound));
        stores.Items[1] = 20;
        var east = mgr.UnitViews.Single(v => v.GroupId == 1);
        // On the open tile 1_0, by its east side: within reach of group 1's tiles, out of reach on its west side.
        var edge = mgr.CellToPoint(new Vector3Int(1, 0));
        var near = edge + new Vector2(0.4f, 0);
        var away = edge + new Vector2(-0.45f, 0);
        // Offsets run from -0.3 to just under 0.3: 5 passes give -0.3, -0.18, -0.06, 0.06 and
        // 0.18. Multiplying by 0.6f first makes the division a float one; dividing i by passes
        // first would give 0.
        void Walk(Vector2 from, int passes)
        {
            // Tracked every sixth frame while the leader jostles along the edge.
            for (var i = 0; i < passes; i++) mgr.TrackLeader(from + new Vector2(0, -0.3f + 0.6f * i / passes));
        }

        Walk(near, 20);
        // Twenty passes give one entry: a refusal is remembered while the leader stays within
        // reach, so the same reason is not reported again.
        Assert.Equal([(105, "item1", UIAudioId.UnlockButLackRes)], feedback);
        Assert.False(mgr.IsPaying);

        // A press is an attempt of its own; the tracking after it stays quiet.
        Assert.Same(east, mgr.PressAt(east.Position));
        // The press returned the view although the coins were short, so a returned view does not
        // mean that a hold is running.
        mgr.EndPress();
        Walk(near, 5);
        Assert.Equal(2, feedback.Count);

        // Out of reach and back: a new approach, refused once more.
        mgr.TrackLeader(away);
        Assert.Equal(2, feedback.Count);
        Walk(near, 5);
        Assert.Equal(3, feedback.Count);

        // A monster comes near: its own tip, once; once it is gone, the coins' tip again, once.
        mgr.EnemyNear = static () => true;
        Walk(near, 5);
        Assert.Equal((138, "", UIAudioId.None), feedback[^1]);
        // The reason is part of what is remembered: going from coins to enemy and back adds
        // entries four and five, though the leader stayed within reach throughout.
        Assert.Equal(4, feedback.Count);
        mgr.EnemyNear = static () => false;
        Walk(near, 5);
        Assert.Equal((105, "item1", UIAudioId.UnlockButLackRes), feedback[^1]);
        Assert.Equal(5, feedback.Count);

        // The coins in hand: the hold starts on the next pass.
        stores.Items[1] = 500;
        // An earlier refusal does not block the approach: once the costs are held, the next pass
        // starts the hold and reports tip 0 with the start sound.
        mgr.TrackLeader(near);
        Assert.True(mgr.IsPaying);
        Assert.Equal((0, "", UIAudioId.UnlockGirdReadingPay), feedback[^1]);
    }

    // The leader's first walks up to a panel on a map just loaded: a refused approach left again, one that starts the
    // hold, one along the edge. What the process does once (its first walk on any map) is done on another map first.
    [Theory]
    [InlineData("refused, then away", 20, false)]
    [InlineData("paid", 500, false)]
    [InlineData("along the edge", 20, true)]
    public void The_leaders_first_approach_to_a_panel_on_a_map_makes_nothing(string _, int held, bool along)
    {
        Walk(Fixture().Mgr);
        // The manager is made outside the measured delegate, so loading the map stays out of the
        // count while its own first approach stays in.
        var mgr = Fixture().Mgr;
        Assert.Equal(0, ThreadBytes.Of(() => Walk(mgr)));
        Assert.Equal(held >= 100, mgr.IsPaying);

        (TileMapMgr Mgr, Stores Stores, List<string>) Fixture()
        {
            // The class name is needed because this local function hides the method of the same
            // name.
            var fixture = TileMapMgrTests.Fixture();
            fixture.Mgr.Feedback = static (_, _, _) => { };
            fixture.Stores.Items[1] = held;
            return fixture;
        }

        void Walk(TileMapMgr m)
        {
            var edge = m.CellToPoint(new Vector3Int(1, 0));
            var near = edge + new Vector2(0.4f, 0);
            var away = edge + new Vector2(-0.45f, 0);
            // Starting out of reach makes the first near pass an approach. The walk ends near the
            // panel, so afterwards a hold is running with 500 held and none with 20.
            m.TrackLeader(away);
            if (along)
                for (var i = 0; i < 10; i++) m.TrackLeader(near + new Vector2(0, -0.3f + 0.06f * i));
            else m.TrackLeader(near);
            m.TrackLeader(away);
            m.TrackLeader(near);
        }
    }

    [Fact]
    public void A_level_gate_the_leader_stands_at_refuses_one_full_bar_per_approach()
    {
        var (mgr, stores, _) = Fixture(eastLevel: 5);
        stores.Items[1] = 500;
        var tips = new List<int>();
        mgr.Feedback = (tip, _, sound) => { if (sound == UIAudioId.UnlockButLackRes) tips.Add(tip); };
        var east = mgr.UnitViews.Single(v => v.GroupId == 1);
        var edge = mgr.CellToPoint(new Vector3Int(1, 0));
        // The costs are held: the bar fills, and the level refuses it full.
        mgr.TrackLeader(edge + new Vector2(0.4f, 0));
        Assert.True(east.Filling);
        Assert.True(east.Fill(1f));
        // Level 1 is below the gate of 5, and the gate is tested at completion rather than at the
        // start, so the leader can fill the whole bar and still be refused.
        Assert.False(mgr.CompleteUnlock(east));
        Assert.Equal([105], tips);
        // Lingering there fills no bar again.
        for (var i = 0; i < 10; i++) mgr.TrackLeader(edge + new Vector2(0.4f, 0.02f * i));
        // A refusal at the full bar counts for the approach too, so standing near does not restart
        // the hold until the leader has been out of reach.
        Assert.False(east.Filling);
        Assert.False(mgr.IsPaying);
        // Back after a step away: one more try.
        mgr.TrackLeader(edge + new Vector2(-0.45f, 0));
        mgr.TrackLeader(edge + new Vector2(0.4f, 0));
        Assert.True(east.Filling);
        Assert.Equal([105], tips);
    }

    [Fact]
    public void A_level_gate_refuses_at_completion_with_tip_105_and_its_panel_shows_the_level()
    {
        var (mgr, stores, _) = Fixture();
        stores.Items[1] = 500;
        // Opening -2_0 puts an open tile next to -3_0, which brings group 2 onto the frontier and
        // so gives it a panel.
        mgr.UnlockTiles(["-2_0"], 331, send: false);
        var west = Assert.Single(mgr.UnitViews, v => v.GroupId == 2);
        var flags = mgr.CostFlags(west.Costs, out var levelOk, out var level);
        Assert.False(levelOk);
        Assert.Equal(5, level);
        // The flag is false although 500 cover the price of 10, because it combines the amount
        // with the level.
        Assert.False(flags[0]);
        var tips = new List<int>();
        mgr.Feedback = (tip, _, _) => tips.Add(tip);
        west.SetHighlight(1, 0);
        mgr.StartHoldToPay(west);
        Assert.True(mgr.IsPaying);
        Assert.False(mgr.CompleteUnlock(west));
        Assert.Equal(105, tips[^1]);
        Assert.False(mgr.IsPaying);
        stores.PlayerLevel = 5;
        mgr.StartHoldToPay(west);
        // No Fill is called in this test, yet the unlock succeeds: waiting for a full bar is the
        // caller's part, while costs and level are checked inside.
        Assert.True(mgr.CompleteUnlock(west));
    }

    /// <summary>Scene missions kept in memory: rows, finished flags (absent: no record) and commits.</summary>
    private sealed class Missions : TilePatchMissions
    {
        public readonly List<global::TamselScript.Data.Sys_SceneMissionEntity> List = new();
        public readonly Dictionary<int, bool> Finished = new();
        public readonly List<int> Commits = new();
        public override IReadOnlyList<global::TamselScript.Data.Sys_SceneMissionEntity> Rows => List;
        public override global::TamselScript.Data.Sys_SceneMissionEntity? Row(int id) => List.Find(r => r.Id == id);
        /// <summary>
        /// Null, for no record, is not the same as false to the manager: a home patch without a
        /// record still waits for its mission, but a tile mission without one is not committed.
        /// </summary>
        public override bool? IsFinished(int id, global::TamselScript.Data.MissionType type) => Finished.TryGetValue(id, out var f) ? f : null;
        public override void Commit(int id, global::TamselScript.Data.MissionType type) => Commits.Add(id);

        /// <summary>
        /// Keys 4_4 and 4_5 give the text (4_4,4_5) beside the list, no keys give an empty text,
        /// and a target of 0 gives an empty target list.
        /// </summary>
        public void Add(int id, int map, int kind, string[] keys, int target = 0, string fogKey = "") => List.Add(new()
        {
            Id = id, MapId = map, MissionTypeName = "Building", CompleteKind = kind, TileKeysText = keys.Length == 0 ? "" : "(" + string.Join(",", keys) + ")",
            TileKeys = keys.ToList(), Targets = target == 0 ? [] : [(target, 1)], UnlockTileKey = fogKey,
        });
    }

    /// <summary>
    /// The manager is returned without a load, because the missions must be in place before the
    /// call under test reads them.
    /// </summary>
    private static (TileMapMgr Mgr, Stores Stores, Missions Missions, List<(string, int)> Reports) PatchFixture()
    {
        var stores = new Stores();
        var missions = new Missions();
        var reports = new List<(string, int)>();
        var mgr = new TileMapMgr(stores) { PatchMissions = missions, TileUnlockAnalytics = (k, g) => reports.Add((k, g)) };
        return (mgr, stores, missions, reports);
    }

    [Fact]
    public void Home_patches_wait_for_unfinished_missions_and_open_locally_once_when_one_finishes()
    {
        var (mgr, stores, missions, reports) = PatchFixture();
        // Mission 1 is the one that waits: it is on the home map, has tiles and no finished
        // record. Mission 2 is finished, 3 belongs to map 331 and 4 has no tiles.
        missions.Add(1, TileMapMgr.HomeMapId, 1, ["4_4", "4_5"]);
        missions.Add(2, TileMapMgr.HomeMapId, 1, ["6_6"]);
        missions.Add(3, 331, 1, ["7_7"]);
        missions.Add(4, TileMapMgr.HomeMapId, 1, []);
        missions.Finished[2] = true;
        var finished = new R3.Subject<int>();

        mgr.LoadPendingTilePatches(finished);
        Assert.Equal([1], mgr.PendingTilePatches.Keys);

        // The subject delivers synchronously, so results can be checked right away. The second
        // signal finds the patch gone from the pending set and must neither save nor report again.
        finished.OnNext(1);
        finished.OnNext(1);
        Assert.Equal([(new List<string> { "4_4", "4_5" }, false)], stores.Saves.Select(s => (s.Keys, s.Send)));
        // Two tiles opened but one report is made, for the first key.
        Assert.Equal([("4_4", 0)], reports);
        Assert.Empty(mgr.PendingTilePatches);
    }

    [Fact]
    public void A_finished_build_gets_its_lost_tiles_back_sent_to_the_server_and_forbidden_tiles_get_obstacles()
    {
        var (mgr, stores, missions, _) = PatchFixture();
        var obstacles = new List<string>();
        mgr.AddCloudObstacle = (key, _) => obstacles.Add(key);
        missions.Add(10, 0, 4, []);
        missions.Add(11, 0, 4, []);
        missions.Add(1, TileMapMgr.HomeMapId, 3, ["1_1", "1_2"], target: 10);
        missions.Add(2, TileMapMgr.HomeMapId, 3, ["2_1"], target: 10);
        missions.Add(3, TileMapMgr.HomeMapId, 3, ["3_1"], target: 11);
        missions.Finished[10] = true;
        missions.Finished[11] = false;
        // With 1_1 open and 1_2 not, mission 1 has lost a tile, and both its keys are saved, not
        // just the missing one. Mission 2 has its single tile open and mission 3 depends on the
        // unfinished build 11, so neither adds a save.
        stores.Unlocked.UnionWith(["1_1", "2_1"]);
        var data = new ResDataTilemap { CellSize = 1f };
        data.GameTileDatas.AddRange(["0_0", "5_5"]);
        data.ForbiddenTileIdList.Add("5_5");

        mgr.Load(TileMapMgr.HomeMapId, data, Vector2.Zero);

        Assert.Equal([(new List<string> { "1_1", "1_2" }, true)], stores.Saves.Select(s => (s.Keys, s.Send)));
        Assert.Contains("5_5", obstacles);
    }

    [Fact]
    public void Tile_missions_whose_tile_is_open_are_committed_unless_finished_or_unrecorded()
    {
        var (mgr, stores, missions, _) = PatchFixture();
        // Mission 1 meets the conditions: kind 4, tile open, recorded as unfinished. The others
        // miss one each: 2 has a closed tile, 3 is finished, 4 has no record and 5 is of kind 3.
        missions.Add(1, 331, 4, [], fogKey: "1_0");
        missions.Add(2, 331, 4, [], fogKey: "2_0");
        missions.Add(3, 331, 4, [], fogKey: "1_0");
        missions.Add(4, 331, 4, [], fogKey: "1_0");
        missions.Add(5, 331, 3, [], fogKey: "1_0");
        missions.Finished[1] = false;
        missions.Finished[2] = false;
        missions.Finished[3] = true;
        missions.Finished[5] = false;
        stores.Unlocked.Add("1_0");

        // No map is loaded here: the sync works from the mission rows and the store.
        mgr.SyncTilePatchMissions();

        Assert.Equal([1], missions.Commits);
    }
}
