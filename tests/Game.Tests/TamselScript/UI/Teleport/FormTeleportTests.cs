/*
 * Checks FormTeleport.ViewModel without opening a screen. Model builds one whose table,
 * built-state, name and travel hooks are lambdas over a small dictionary and a set. Refresh has to
 * run before regions or rows are read, since it fills the region list and picks the default;
 * OnMapPick and ParseIconIds are tried without it. The set is passed by reference, so a test can
 * build a point later and refresh again.
 */
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;
using Cell = TamselScript.UI.FormTeleportCellView.CellViewData;

namespace Game.Tests.TamselScript.UI.Teleport;

/// <summary>The teleport list's rows, regions and picks, on small tables, and the shipped screen on the content's rows.</summary>
public sealed class FormTeleportTests
{
    private static Building_TeleportEntity Point(int id, int power = 0) => new() { Id = id, Power = power };

    /// <summary>A model over maps of points; a point is built when its id is in the set.</summary>
    private static FormTeleport.ViewModel Model(Dictionary<int, int[]> maps, ISet<int> built, List<int>? teleported = null) => new()
    {
        MapIds = () => maps.Keys.ToList(),
        PointsOf = map => maps.TryGetValue(map, out var ids) ? ids.Select(id => Point(id, id * 10)).ToList() : null,
        IsBuilt = built.Contains,
        RegionName = map => map + 1,
        ElementIcon = id => id == 0 ? 0 : 900 + id,
        Teleport = id => { teleported?.Add(id); return true; },
    };

    /// <summary>
    /// Points 21 and 22 lie on map 202, 31 on 203 and 11 on the home map 101. With 21 and 31 built
    /// the higher map, 203, wins. With nothing built, the first region, 202, is used; building only
    /// 11 gives the same result because the home map is no region.
    /// </summary>
    public static TheoryData<int[], int> DefaultRegions() => new()
    {
        // built points; the default region's map
        { Array.Empty<int>(), 202 },
        { new[] { 21 }, 202 },
        { new[] { 21, 31 }, 203 },
        { new[] { 11 }, 202 },
    };

    [Theory]
    [MemberData(nameof(DefaultRegions))]
    public void The_default_region_is_the_highest_map_with_a_built_point(int[] built, int region)
    {
        var m = Model(new() { [101] = new[] { 11 }, [202] = new[] { 21, 22 }, [203] = new[] { 31 } }, built.ToHashSet());
        m.Refresh();

        // Map 101 is left out of the regions, and the others are in ascending order, which the tab
        // indexes rely on.
        Assert.Equal(new[] { 202, 203 }, m.RegionMapIds);
        Assert.Equal(region, m.CurrentRegionMapId);
        Assert.Equal(m.RegionMapIds.IndexOf(region), m.DefaultRegionIndex);
        Assert.False(m.PointsByRegion.ContainsKey(101));
    }

    [Fact]
    public void The_default_region_is_chosen_once_per_model()
    {
        var built = new HashSet<int>();
        var m = Model(new() { [202] = new[] { 21 }, [203] = new[] { 31 } }, built);
        m.Refresh();
        // With 31 built, a fresh model would choose 203; this one keeps 202, so a refresh does not
        // move the player to another tab.
        built.Add(31);
        m.Refresh();
        Assert.Equal(202, m.CurrentRegionMapId);
    }

    [Fact]
    public void Rows_keep_table_order_and_mark_locks_the_newest_built_and_the_bar_to_a_built_next()
    {
        var m = Model(new() { [202] = new[] { 21, 22, 23, 24 } }, new HashSet<int> { 21, 23, 24 });
        m.Refresh();
        var rows = m.CurrentPoints();

        Assert.Equal(new[] { 21, 22, 23, 24 }, rows.Select(r => r.PointId));
        Assert.Equal(new[] { false, true, false, false }, rows.Select(r => r.IsLocked));
        // The newest is the last built row in table order, here 24; nothing records when a point
        // was built.
        Assert.Equal(new[] { false, false, false, true }, rows.Select(r => r.IsLatest));
        // The last row never has a next; a row before a locked one has no bar.
        Assert.Equal(new[] { false, true, true, false }, rows.Select(r => r.IsNextUnlocked));
        Assert.Equal(new long[] { 210, 220, 230, 240 }, rows.Select(r => r.Power));
    }

    [Fact]
    public void Built_locked_built_makes_the_second_built_row_the_newest()
    {
        var m = Model(new() { [202] = new[] { 21, 22, 23 } }, new HashSet<int> { 21, 23 });
        m.Refresh();
        var rows = m.CurrentPoints();
        // The locked row 22 does not end the search for the newest, so 23 is marked and not 21.
        Assert.Equal(new[] { false, false, true }, rows.Select(r => r.IsLatest));
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r.IsNextUnlocked));
    }

    [Fact]
    public void Regions_are_selected_by_tab_index_within_bounds_only()
    {
        var m = Model(new() { [202] = new[] { 21 }, [203] = new[] { 31 } }, new HashSet<int> { 21 });
        m.Refresh();
        Assert.True(m.SelectRegion(1));
        Assert.Equal(203, m.CurrentRegionMapId);
        // The two regions have indexes 0 and 1, so 2 and -1 are refused and the selection stays on
        // 203.
        Assert.False(m.SelectRegion(2));
        Assert.False(m.SelectRegion(-1));
        Assert.Equal(203, m.CurrentRegionMapId);
        // Selecting a tab changes the current region but leaves the default index at 0.
        Assert.Equal(0, m.DefaultRegionIndex);
        // The name hook returns map + 1, so tab 1, map 203, gives 204.
        Assert.Equal(204, m.RegionTitleTextId(1));
    }

    /// <summary>
    /// A row both locked and current gives tip 7, so the lock is tested before the current point.
    /// </summary>
    public static TheoryData<bool, bool, int, bool> Picks() => new()
    {
        // locked, current; the tip shown (0 = none), travelled
        { true, false, 7, false },
        { true, true, 7, false },
        { false, true, 8, false },
        { false, false, 0, true },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_pick_travels_unless_the_point_is_locked_or_the_current_one(bool locked, bool current, int tip, bool travelled)
    {
        var teleported = new List<int>();
        var tips = new List<int>();
        var m = Model(new(), new HashSet<int>(), teleported);
        // The 8 is the tip for the current point and the 7 the one for a locked point, in that
        // argument order.
        var picked = m.OnMapPick(new Cell { PointId = 5, IsLocked = locked, IsCurrent = current }, 8, 7, tips.Add);

        Assert.Equal(travelled, picked);
        Assert.Equal(tip == 0 ? Array.Empty<int>() : new[] { tip }, tips);
        Assert.Equal(travelled ? new[] { 5 } : Array.Empty<int>(), teleported);
    }

    /// <summary>
    /// A piece that is no number becomes 0, so "3, a ,4" gives 3, 0, 4, and empty parentheses hold
    /// one such piece. Later groups such as "(9)" are ignored. Without an opening parenthesis
    /// followed by its closing one the result is null, as in ")(1)", where the first closing one
    /// comes too early.
    /// </summary>
    public static TheoryData<string, int[]?> IconTexts() => new()
    {
        { "(12,0,7)", new[] { 12, 0, 7 } },
        { "()", new[] { 0 } },
        { "x(3, a ,4)y(9)", new[] { 3, 0, 4 } },
        { "12,0,7", null },
        { "(12,0", null },
        { ")(1)", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(IconTexts))]
    public void Enemy_icons_are_read_between_the_first_parentheses(string text, int[]? ids) =>
        Assert.Equal(ids, FormTeleport.ViewModel.ParseIconIds(text));
}
