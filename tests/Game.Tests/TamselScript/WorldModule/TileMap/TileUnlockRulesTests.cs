/*
 * Drives a TileMapMgr over a ten-tile strip map, with an in-memory bag and land record in place of
 * the game's stores, and checks prices, charges, opened land, clouds, obstacles and panels. Load
 * builds the manager and wires the obstacle callbacks before loading, Panel picks a group's panel,
 * and Buy walks the whole purchase from hold to unlock. The Stores object is the state that
 * outlives a manager: it carries bought land and charges into a second load. Clouds clear
 * separately from the purchase, in StepClearing calls, so a test that looks at them after an
 * unlock has to run the clearing first.
 */
using System.Numerics;
using Engine.Objects;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

/// <summary>What a tile costs, what buying it takes from the bag, and what it opens, on a reload too.</summary>
public sealed class TileUnlockRulesTests
{
    /// <summary>
    /// Bag, level and open land held in memory, with a log of charges and saves for the asserts.
    /// Handing one instance to two managers is how a reload is played out.
    /// </summary>
    private sealed class Stores : ITileStores
    {
        public readonly Dictionary<int, int> Items = new();
        /// <summary>
        /// Keys from every map in one set, read by the asserts alone; the manager's question
        /// whether a tile is open is answered from _open, which also knows the map.
        /// </summary>
        public readonly HashSet<string> Unlocked = new(StringComparer.Ordinal);
        /// <summary>
        /// Charges in the order they were taken, so an assert on this list checks order and repeats
        /// as well as amounts.
        /// </summary>
        public readonly List<(int, int)> Taken = new();
        public readonly List<(List<string> Keys, int Map, bool Send)> Saves = new();
        public int GetItemCount(int itemId) => Items.GetValueOrDefault(itemId);
        public int PlayerLevel { get; set; } = 1;
        public string ItemName(int itemId) => "item" + itemId;
        public void CostItems(IReadOnlyList<(int ItemId, int Count)> pairs)
        {
            // Nothing here guards against overspending: an amount above what is held would go
            // negative, and an item never put in the bag throws. The price check has to come
            // before this call.
            foreach (var (id, n) in pairs) { Items[id] -= n; Taken.Add((id, n)); }
        }
        /// <summary>Open land by map: the same key on another map is other land.</summary>
        private readonly HashSet<(int, string)> _open = new();
        /// <summary>
        /// Asked with map and key together: 1_0 bought on map 331 still reads as closed on map 332.
        /// </summary>
        public bool IsTileUnlocked(string key, int mapId) => _open.Contains((mapId, key));
        public void AddUnlockedTiles(IReadOnlyCollection<string> keys, int mapId, bool send)
        {
            Unlocked.UnionWith(keys);
            foreach (var key in keys) _open.Add((mapId, key));
            // The keys are copied into a new list, so a save keeps what it held even if the caller
            // reuses its collection afterwards.
            Saves.Add((keys.ToList(), mapId, send));
        }
    }

    /// <summary>
    /// A row of tiles 0_0 .. 4_0 and the row 0_1 .. 4_1 above it; 0_0 open. Group 1 (1_0, 1_1) costs 30 of item 1
    /// and 5 of item 2; group 2 (3_0, 3_1) costs 40 of item 1; the rest are lone tiles without a cost.
    /// </summary>
    private static ResDataTilemap Strip()
    {
        var data = new ResDataTilemap { CellSize = 1f };
        // Five columns by two rows, ten tiles in all.
        for (var x = 0; x <= 4; x++) data.GameTileDatas.AddRange([$"{x}_0", $"{x}_1"]);
        data.TileGroupDatas.Add(new MapTileGroup { Id = 1, Tiles = ["1_0", "1_1"], CosumeDatas = [new ConsumeData { itemID = 1, num = 30 }, new ConsumeData { itemID = 2, num = 5 }] });
        data.TileGroupDatas.Add(new MapTileGroup { Id = 2, Tiles = ["3_0", "3_1"], CosumeDatas = [new ConsumeData { itemID = 1, num = 40 }] });
        data.UnlockTileIdList.Add("0_0");
        return data;
    }

    /// <summary>
    /// Returns the manager already loaded, with a live list of the obstacles standing now. It is a
    /// list and not a set, and a removal takes out one entry, so an obstacle placed twice shows up
    /// in the asserts.
    /// </summary>
    private static (TileMapMgr Mgr, List<string> Obstacles) Load(Stores stores, int mapId = 331)
    {
        var mgr = new TileMapMgr(stores) { TileUnlockAnalytics = static (_, _) => { } };
        var obstacles = new List<string>();
        // Both obstacle callbacks are set before Load, so that obstacles placed during the load
        // are in the list too.
        mgr.AddCloudObstacle = (key, _) => obstacles.Add(key);
        mgr.RemoveCloudObstacle = key => obstacles.Remove(key);
        mgr.Load(mapId, Strip(), Vector2.Zero);
        return (mgr, obstacles);
    }

    // A cell reached again by a later unlock is listed again; the scan skips what it has placed.
    private static IEnumerable<string> Frontier(TileMapMgr mgr) => mgr.FrontierCells.Select(TileMapMgr.TileKey).Distinct().Order();

    /// <summary>
    /// Single throws when the group has no panel or more than one, so each use also checks that the
    /// group's tiles share one panel.
    /// </summary>
    private static TileUnitView Panel(TileMapMgr mgr, int group) => mgr.UnitViews.Single(v => v.GroupId == group);

    /// <summary>
    /// Plays a purchase in the order the manager expects: highlight, hold, full bar, unlock. A hold
    /// that was refused leaves IsPaying false and ends it here, before anything could be charged;
    /// otherwise the result is that of CompleteUnlock.
    /// </summary>
    private static bool Buy(TileMapMgr mgr, TileUnitView view)
    {
        view.SetHighlight(1, 0);
        mgr.StartHoldToPay(view);
        if (!mgr.IsPaying) return false;
        view.Fill(1f);
        return mgr.CompleteUnlock(view);
    }

    public static TheoryData<string, int, int, bool> Prices => new()
    {
        // case, item 1 held, item 2 held, bought (the group asks for 30 and 5)
        { "exactly the price", 30, 5, true },
        { "one more of each", 31, 6, true },
        { "one short of the first cost", 29, 5, false },
        { "one short of the second cost", 30, 4, false },
    };

    /// <summary>
    /// The last row matters most: with 30 and 4 held the first cost could be paid, yet item 1 must
    /// stay at 30. Costs are checked together before any is taken.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prices))]
    public void A_group_is_bought_for_exactly_its_price_and_a_refusal_takes_nothing(string name, int first, int second, bool bought)
    {
        var stores = new Stores();
        stores.Items[1] = first;
        stores.Items[2] = second;
        var (mgr, _) = Load(stores);

        Assert.True(bought == Buy(mgr, Panel(mgr, 1)), name);

        Assert.Equal(bought ? [(1, 30), (2, 5)] : [], stores.Taken);
        Assert.Equal((bought ? first - 30 : first, bought ? second - 5 : second), (stores.Items[1], stores.Items[2]));
        Assert.Equal(bought, stores.Unlocked.IsSupersetOf(["1_0", "1_1"]));
        // Looks for a matching save anywhere in the log, because loading the map has already saved
        // its open tile 0_0.
        Assert.Equal(bought, stores.Saves.Exists(s => s.Send && s.Map == 331 && s.Keys.Order().SequenceEqual(["1_0", "1_1"])));
    }

    [Fact]
    public void A_cost_of_nothing_or_below_takes_nothing_and_gives_nothing()
    {
        var stores = new Stores();
        var (mgr, _) = Load(stores);
        var pairs = new List<(int, int)>();
        // The bag is empty here, so the check passes purely because amounts of zero or less ask
        // for nothing; they also stay out of the pairs to charge.
        Assert.True(mgr.CheckCosts([new ConsumeData { itemID = 1, num = -5 }, new ConsumeData { itemID = 2, num = 0 }], pairs, out _, out _));
        Assert.Empty(pairs);
        // A negative amount does not lower what another cost of the same item asks.
        stores.Items[1] = 9;
        // With 9 held, adding up 10 and -5 would ask for 5 and pass. The negative amount has to be
        // left out, so 10 is asked and refused.
        Assert.False(mgr.CheckCosts([new ConsumeData { itemID = 1, num = 10 }, new ConsumeData { itemID = 1, num = -5 }], pairs, out _, out _));
        // Both flags are false although the second cost asks for nothing by itself: costs of the
        // same item are judged on their shared total.
        Assert.Equal([false, false], mgr.CostFlags([new ConsumeData { itemID = 1, num = 10 }, new ConsumeData { itemID = 1, num = -5 }], out _, out _));
    }

    [Fact]
    public void A_bought_group_opens_its_tiles_and_brings_the_land_behind_it_to_the_frontier_with_its_panel()
    {
        var stores = new Stores();
        stores.Items[1] = 100;
        stores.Items[2] = 100;
        var (mgr, obstacles) = Load(stores);
        var unlocked = new List<string>();
        // Collects the cells announced as opened, to compare with the group's full tile list: 1_1
        // did not border open land but opens along with 1_0.
        mgr.TilesUnlocked = cells => unlocked.AddRange(cells.Select(TileMapMgr.TileKey));
        var hidden = new List<int>();
        mgr.PanelChanged = (view, shown) => { if (!shown) hidden.Add(view.GroupId); };
        // At first only group 1's 1_0 and the lone 0_1 border the open tile (odd rows sit half a tile to the right).
        Assert.Equal(["0_1", "1_0"], Frontier(mgr));
        Assert.DoesNotContain(mgr.UnitViews, v => v.GroupId == 2);
        Assert.False(mgr.IsInLockedLand(mgr.CellToPoint(new Vector3Int(0, 0))));
        Assert.True(mgr.IsInLockedLand(mgr.CellToPoint(new Vector3Int(1, 0))));

        // The purchase leaves the clouds of 1_0 and 1_1 queued; the loop below runs the clearing
        // to its end before the cloud is looked at.
        Assert.True(Buy(mgr, Panel(mgr, 1)));
        while (mgr.Clearing) mgr.StepClearing();

        Assert.Equal(["1_0", "1_1"], unlocked.Order());
        Assert.False(mgr.IsInLockedLand(mgr.CellToPoint(new Vector3Int(1, 0))));
        Assert.False(mgr.HasCloud(new Vector3Int(1, 1)));
        Assert.DoesNotContain("1_0", obstacles);
        Assert.DoesNotContain("1_1", obstacles);
        // The tiles behind it border open land now: each one obstacle, lone 2_x a panel each, group 2 one panel.
        Assert.Equal(["0_1", "2_0", "2_1"], Frontier(mgr));
        // Compared without removing duplicates, unlike the frontier, so a tile reached from two
        // opened neighbours must still get a single obstacle.
        Assert.Equal(["0_1", "2_0", "2_1"], obstacles.Order());
        Assert.Equal(["0_1", "2_0", "2_1"], mgr.UnitViews.SelectMany(v => v.TileKeys).Order());
        Assert.DoesNotContain(mgr.UnitViews, v => v.GroupId == 1);
        Assert.Equal([1], hidden);
        // Group 2 lies one tile farther: not yet on the frontier.
        Assert.DoesNotContain(mgr.UnitViews, v => v.GroupId == 2);
        // A lone tile without a cost goes through the same hold and unlock. Opening 2_0 brings 3_0
        // to the frontier, and with it group 2's panel at its price of 40; 3_1 does not touch 2_0
        // and stays off.
        Assert.True(Buy(mgr, mgr.FindUnitViewByTileKey("2_0")!));
        Assert.Equal(40, Panel(mgr, 2).Costs.Sum(c => c.num));
        Assert.Equal(["0_1", "2_1", "3_0"], Frontier(mgr));
        // The first tile found on the frontier leaves it once bought, like any other.
        Assert.True(Buy(mgr, mgr.FindUnitViewByTileKey("0_1")!));
        Assert.Equal(["2_1", "3_0"], Frontier(mgr));
    }

    /// <summary>
    /// The key 9_9 has no tile on the strip. It must not stop 0_1 from opening, nor reach the save.
    /// </summary>
    [Fact]
    public void An_unlock_naming_a_key_without_a_tile_opens_the_others_and_saves_only_real_tiles()
    {
        var stores = new Stores();
        var (mgr, obstacles) = Load(stores);
        var cells = new List<string>();
        mgr.TilesUnlocked = c => cells.AddRange(c.Select(TileMapMgr.TileKey));
        mgr.UnlockTiles(["9_9", "0_1"], 331, send: false);
        var cleared = 0;
        while (mgr.Clearing) cleared += mgr.StepClearing();

        Assert.Equal(1, cleared);
        // TilesUnlocked passes on the keys as they were asked for, 9_9 included, so a listener can
        // be handed a cell that has no tile. The save and the cloud count below leave it out.
        Assert.Equal(["9_9", "0_1"], cells);
        Assert.Equal(["0_1"], stores.Saves[^1].Keys);
        Assert.DoesNotContain("0_1", obstacles);
        Assert.False(mgr.HasCloud(new Vector3Int(0, 1)));
    }

    [Fact]
    public void Loading_another_map_forgets_the_tiles_panels_and_frontier_of_the_last()
    {
        var stores = new Stores();
        var (mgr, _) = Load(stores);
        // Shares no key with the strip, so anything of the first map still found after this load
        // is a leftover.
        var other = new ResDataTilemap { CellSize = 1f, GameTileDatas = ["10_0", "11_0"], UnlockTileIdList = ["10_0"] };
        mgr.Load(332, other, Vector2.Zero);

        Assert.Null(mgr.TryGetTile("1_0"));
        Assert.Null(mgr.TryGetTileAt(new Vector3Int(1, 0)));
        Assert.False(mgr.IsInLockedLand(mgr.CellToPoint(new Vector3Int(1, 0))));
        Assert.Equal(["10_0", "11_0"], mgr.Tiles.Select(t => t.ID).Order());
        Assert.Equal(["11_0"], Frontier(mgr));
        Assert.Equal(["11_0"], mgr.UnitViews.SelectMany(v => v.TileKeys));
        Assert.Null(mgr.FindUnitViewByTileKey("1_0"));
        mgr.Clear();
        Assert.False(mgr.Loaded);
        Assert.Empty(mgr.UnitViews);
        Assert.Empty(mgr.FrontierCells);
    }

    /// <summary>
    /// Both maps use the same keys, so state kept by key alone from the first map would pass for
    /// state of the second. Three such leftovers are tried: queued clouds, a forbidden tile and a
    /// group's price.
    /// </summary>
    [Fact]
    public void A_map_loaded_while_the_last_one_clears_its_clouds_keeps_nothing_of_it()
    {
        var stores = new Stores();
        stores.Items[1] = 100;
        stores.Items[2] = 100;
        var first = Strip();
        first.ForbiddenTileIdList.Add("2_0");
        var mgr = new TileMapMgr(stores) { TileUnlockAnalytics = static (_, _) => { } };
        mgr.Load(331, first, Vector2.Zero);
        var clouds = new List<(string Key, bool Shown)>();
        // Set after the first load, so the clouds that load put up are not in the list; those put
        // up by the second load are.
        mgr.CloudChanged = (cell, shown) => clouds.Add((TileMapMgr.TileKey(cell), shown));
        // Bought: its clouds wait to clear when the next map comes.
        Assert.True(Buy(mgr, Panel(mgr, 1)));
        Assert.True(mgr.Clearing);

        // The next map has the same cells: nothing bought there, nothing forbidden, group 1 at its own price.
        var next = Strip();
        next.TileGroupDatas[0].CosumeDatas = [new ConsumeData { itemID = 1, num = 50 }];
        mgr.Load(332, next, Vector2.Zero);
        // Nine of the ten tiles, all but the open 0_0. That includes 1_0 and 1_1, which were
        // bought on map 331 only.
        Assert.Equal(["0_1", "1_0", "1_1", "2_0", "2_1", "3_0", "3_1", "4_0", "4_1"], clouds.Where(c => c.Shown).Select(c => c.Key).Order());
        clouds.Clear();
        // Steps a few times regardless of Clearing; a queue carried over from the first map would
        // clear cells here and make the sum more than zero.
        Assert.Equal(0, Enumerable.Range(0, 4).Sum(_ => mgr.StepClearing()));
        Assert.Empty(clouds);
        Assert.True(mgr.HasCloud(new Vector3Int(1, 0)) && mgr.HasCloud(new Vector3Int(1, 1)), "the last map's bought cells lost their clouds here");
        Assert.True(mgr.IsInLockedLand(mgr.CellToPoint(new Vector3Int(1, 0))));
        Assert.False(mgr.IsForbidden("2_0"));
        Assert.True(mgr.HasCloud(new Vector3Int(2, 0)));
        Assert.Equal([(1, 50)], Panel(mgr, 1).Costs.Select(c => (c.itemID, c.num)));
    }

    /// <summary>
    /// The bag holds exactly 10 and 3, so a false flag can come from the level alone. At level 4
    /// with the gate second, the plain cost before it stays true; at level 5 the gate of 5 is met,
    /// as the limit is inclusive. The level is reported as 5 even when it is met.
    /// </summary>
    [Theory]
    // whether the level gate comes first, the player's level -> level met, the level shown, the flags (both costs held)
    [InlineData(true, 4, false, 5, new[] { false, false })]
    [InlineData(true, 5, true, 5, new[] { true, true })]
    [InlineData(false, 4, false, 5, new[] { true, false })]
    public void A_level_gate_reddens_every_cost_from_it_on_and_names_its_level(bool gateFirst, int playerLevel, bool levelOk, int level, bool[] flags)
    {
        var stores = new Stores { PlayerLevel = playerLevel };
        stores.Items[1] = 10;
        stores.Items[2] = 3;
        var (mgr, _) = Load(stores);
        ConsumeData gate = new() { itemID = 1, num = 10, LevelUnlock = 5 }, plain = new() { itemID = 2, num = 3 };
        Assert.Equal(flags, mgr.CostFlags(gateFirst ? [gate, plain] : [plain, gate], out var ok, out var shown));
        Assert.Equal((levelOk, level), (ok, shown));
    }

    /// <summary>
    /// Cell 0_0 equals the default value of Vector3Int, so a last-seen cell that simply started at
    /// the default would make this arrival look like no move at all.
    /// </summary>
    [Fact]
    public void A_leader_on_the_cell_at_the_maps_origin_starts_the_hold_beside_it_on_arrival_and_again_after_a_form()
    {
        var stores = new Stores();
        stores.Items[1] = 30;
        stores.Items[2] = 5;
        var (mgr, _) = Load(stores);
        // Cell 0_0, close to group 1's edge.
        var by = Vector2.Lerp(mgr.CellToPoint(new Vector3Int(0, 0)), mgr.CellToPoint(new Vector3Int(1, 0)), 0.45f);
        // At 0.45 of the way to 1_0 the point is short of the halfway line, so it still belongs to
        // 0_0 while lying close enough to start the hold.
        Assert.Equal(new Vector3Int(0, 0), mgr.PointToCell(by));
        mgr.TrackLeader(by);
        Assert.True(mgr.IsPaying, "the first look at the leader started no hold");
        mgr.StopHolds();
        Assert.False(mgr.IsPaying);
        // The same point as before: the hold has to start again although the leader has not
        // changed cell.
        mgr.TrackLeader(by);
        Assert.True(mgr.IsPaying, "the leader standing still started no hold once the form closed");
    }

    /// <summary>
    /// A press and the leader's walk both start holds on the same panel. Whatever ended the press,
    /// the next hold must belong to the walk again, or leaving would not stop it.
    /// </summary>
    [Theory]
    [InlineData("a press released")]
    [InlineData("a form opened over the map")]
    public void After_a_press_ends_walking_away_from_a_panel_still_stops_its_hold(string ended)
    {
        var stores = new Stores();
        stores.Items[1] = 30;
        stores.Items[2] = 5;
        var (mgr, _) = Load(stores);
        var view = Panel(mgr, 1);
        Assert.Same(view, mgr.PressAt(mgr.CellToPoint(new Vector3Int(1, 0))));
        if (ended == "a press released") mgr.EndPress();
        else mgr.StopHolds();
        Assert.False(mgr.IsPaying, ended);

        // The leader walks up to the group from the open tile: the hold starts ...
        var open = mgr.CellToPoint(new Vector3Int(0, 0));
        mgr.TrackLeader(Vector2.Lerp(open, mgr.CellToPoint(new Vector3Int(1, 0)), 0.45f));
        Assert.True(mgr.IsPaying, ended);
        // Half a bar, so there is progress to lose when the leader walks off.
        Assert.False(view.Fill(0.5f));
        // ... and walking off stops it before the bar is full: nothing is paid for land left behind.
        mgr.TrackLeader(open + new Vector2(-3f, 0));
        Assert.True((false, false, 0f) == (mgr.IsPaying, view.Filling, view.Progress), $"{ended}: paying {mgr.IsPaying}, filling {view.Filling}, progress {view.Progress}");
        Assert.Empty(stores.Taken);
    }

    /// <summary>
    /// The same list is passed twice: it must be emptied on each call, or it would end with four
    /// flags. Item 1 is covered with 50 against 30, and item 2 is missing from the bag, which
    /// counts as zero against 5.
    /// </summary>
    [Fact]
    public void A_panel_checking_its_costs_into_one_list_gets_one_flag_per_cost()
    {
        var stores = new Stores();
        stores.Items[1] = 50;
        var (mgr, _) = Load(stores);
        var flags = new List<bool>();
        var costs = Panel(mgr, 1).Costs;
        mgr.CostFlags(costs, flags, out _, out _);
        mgr.CostFlags(costs, flags, out _, out _);
        Assert.Equal([true, false], flags);
    }

    [Fact]
    public void A_second_start_while_the_bar_fills_keeps_its_progress()
    {
        var stores = new Stores();
        stores.Items[1] = 30;
        stores.Items[2] = 5;
        var (mgr, _) = Load(stores);
        var view = Panel(mgr, 1);
        view.SetHighlight(1, 0);
        mgr.StartHoldToPay(view);
        Assert.False(view.Fill(0.5f));
        mgr.StartHoldToPay(view);
        // Two halves make a full bar, so Fill returns true. Had the second start reset the
        // progress, the bar would stand at 0.5 and this would be false.
        Assert.True(view.Fill(0.5f));
    }

    [Fact]
    public void The_walk_around_a_locked_tile_starts_with_the_far_corner_and_ends_with_the_tile_itself()
    {
        var (mgr, _) = Load(new Stores());
        var walk = new List<Vector3Int>();
        // Seen from 2_1, tile 3_0 is one off in both column and row, about 1.41 cells away, and so
        // comes first; 1_1, 3_1 and 2_0 are each 1 away. The strip has no row above, so four
        // neighbours are found.
        mgr.NeighbourWalk(new Vector3Int(2, 1), walk);
        // Farthest in cells first, equals in the order found, the locked centre last.
        Assert.Equal(["3_0", "1_1", "3_1", "2_0", "2_1"], walk.Select(TileMapMgr.TileKey));
    }

    [Fact]
    public void Bought_land_stays_open_when_the_map_is_loaded_again_and_nothing_is_charged_twice()
    {
        var stores = new Stores();
        stores.Items[1] = 30;
        stores.Items[2] = 5;
        var (first, _) = Load(stores);
        Assert.True(Buy(first, Panel(first, 1)));
        // Clears the manager but not the stores, so what the second manager knows of the purchase
        // can come only from the saved land.
        first.Clear();

        var clouds = new List<(Vector3Int, bool)>();
        var again = new TileMapMgr(stores) { TileUnlockAnalytics = static (_, _) => { } };
        again.CloudChanged = (cell, shown) => clouds.Add((cell, shown));
        again.Load(331, Strip(), Vector2.Zero);

        // The bought cells must not appear in any cloud event of the new load, neither shown nor
        // hidden.
        Assert.DoesNotContain(clouds, c => TileMapMgr.TileKey(c.Item1) is "1_0" or "1_1");
        Assert.DoesNotContain(again.UnitViews, v => v.GroupId == 1);
        Assert.Equal(["0_1", "2_0", "2_1"], Frontier(again));
        Assert.Equal([(1, 30), (2, 5)], stores.Taken);
        // The open tile the map lists is saved once, on the first load only.
        Assert.Single(stores.Saves, s => s.Keys.SequenceEqual(["0_0"]));
    }
}
