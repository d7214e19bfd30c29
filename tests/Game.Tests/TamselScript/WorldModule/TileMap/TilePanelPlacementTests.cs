/*
 * Checks how TilePanelPlacement shifts rectangles off the screen edges and the HUD, with y growing
 * upwards. Place takes the areas to avoid as separate arguments, LabelSpot and KeepOffHud take
 * them as one Hud value, and Apart separates a rectangle from those already taken. Apart and
 * KeepOffHud add the chosen rectangle to the list passed in, so the order of calls decides which
 * one makes way. Positions are centres: half sizes of 80 and 20 and a margin of 8 put a centre 88
 * sideways or 28 vertically from an edge it clears.
 */
using System.Numerics;
using Engine.Rendering;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

public sealed class TilePanelPlacementTests
{
    // A 720 x 1280 screen, the joystick's band over the bottom middle up to y 500, a 100-high top bar.
    private static readonly Vector2 Screen = new(720, 1280);
    private static readonly RectF Band = RectF.FromMinMax(new Vector2(200, -1), new Vector2(520, 500));
    private static readonly Vector2 Half = new(80, 20);

    /// <summary>
    /// A centre may lie from 88 to 632 across and from 28 to 1152 up, the last being 1280 - 100 -
    /// 28. From (360, 300) the way up to 528 is 228, shorter than the 248 to 112 or 608 at the
    /// sides. From (360, -10) the panel first comes in to y 28, where left and right are both 248
    /// away and left wins.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Cases => new()
    {
        { "a free spot stays", new(360, 800), new(360, 800) },
        { "half off the left edge: moved in", new(30, 800), new(88, 800) },
        { "off the right edge: moved in", new(715, 900), new(632, 900) },
        { "under the top bar: moved down", new(360, 1270), new(360, 1152) },
        { "on the joystick, no room beside: up above the band", new(360, 300), new(360, 528) },
        { "just inside the band's left edge: out to the left", new(230, 120), new(112, 120) },
        { "under the band, right of middle: out to the right", new(560, 40), new(608, 40) },
        { "half below the screen's bottom: in, then out to the nearer left", new(360, -10), new(112, 28) },
    };

    [Fact]
    public void A_panel_pushed_off_the_band_does_not_cover_the_leader_standing_above_it()
    {
        // A band as wide as a phone's screen: no room beside it.
        var wide = RectF.FromMinMax(new Vector2(40, -1), new Vector2(680, 500));
        var leader = RectF.FromMinMax(new Vector2(330, 500), new Vector2(390, 580));
        // Right above the band, at (360, 528), the panel would cover the leader. In a straight
        // line from the wanted point, (242, 528) is about 257 away and (360, 608) over the head is
        // 308. The right side is as far as the left, and left is taken.
        var placed = TilePanelPlacement.Place(new Vector2(360, 300), Half, Screen, wide, 100f, 8f, leader);
        // Beside the leader is a shorter step than over its head.
        Assert.Equal(new Vector2(242, 528), placed);
        // Without a leader the panel sits right above the band.
        Assert.Equal(new Vector2(360, 528), TilePanelPlacement.Place(new Vector2(360, 300), Half, Screen, wide, 100f, 8f));
    }

    [Fact]
    public void A_panel_stepping_off_the_leader_does_not_go_up_under_a_mission_bar_hanging_below_the_top_bar()
    {
        var leader = RectF.FromMinMax(new Vector2(330, 1000), new Vector2(390, 1100));
        var mission = RectF.FromMinMax(new Vector2(150, 1080), new Vector2(570, 1180));
        // Over the leader's head is as near as below its feet, and it lies under the mission bar.
        Assert.Equal(new Vector2(360, 1128), TilePanelPlacement.Place(new Vector2(360, 1050), Half, Screen, Band, 100f, 8f, leader));
        // The spots at 1128 above the leader and 972 below are both 78 away, and the tie goes up
        // when that spot is free. At 1128 the panel spans 1108 to 1148, inside the mission bar, so
        // here it goes down.
        var placed = TilePanelPlacement.Place(new Vector2(360, 1050), Half, Screen, Band, 100f, 8f, leader, mission: mission);
        Assert.Equal(new Vector2(360, 972), placed);
    }

    [Fact]
    public void Over_the_leader_and_beside_the_side_buttons_is_found_when_nothing_nearer_is_free()
    {
        // A phone: the band as wide as the screen, a leader (seen close) too wide to pass beside, the side buttons
        // over the right third.
        var wide = RectF.FromMinMax(new Vector2(0, -1), new Vector2(720, 500));
        var leader = RectF.FromMinMax(new Vector2(60, 500), new Vector2(560, 700));
        var side = RectF.FromMinMax(new Vector2(480, 600), new Vector2(720, 1280));
        // At y 528 the leader is in the way, and passing beside it needs x -28 or 648, outside 88
        // to 632. Over it, at 728, the panel would reach x 500 and touch the side buttons at 480,
        // so it also moves left to 392.
        var placed = TilePanelPlacement.Place(new Vector2(420, 300), Half, Screen, wide, 100f, 8f, leader, side);
        Assert.Equal(new Vector2(392, 728), placed);
    }

    [Fact]
    public void A_panel_wholly_off_the_screen_stays_where_it_is()
    {
        // A partly visible panel, such as one at x 30, is pulled in, but one at x -200 ends at
        // -120 and is left alone.
        foreach (var want in new Vector2[] { new(-200, 800), new(900, 300), new(360, 1400), new(360, -100) })
            Assert.Equal(want, TilePanelPlacement.Place(want, Half, Screen, Band, 100f, 8f));
    }

    [Fact]
    public void Panels_pushed_to_one_edge_stand_apart_by_the_shorter_step()
    {
        var taken = new List<RectF>();
        // Each call adds its rectangle to the list, and earlier ones do not move again. Centres
        // need 48 between them, 40 of height and 8 of margin, so 790 goes 38 down to 752 rather
        // than 58 up to 848.
        var first = TilePanelPlacement.Apart(new Vector2(88, 800), Half, taken, 8f);
        var second = TilePanelPlacement.Apart(new Vector2(88, 790), Half, taken, 8f);
        var third = TilePanelPlacement.Apart(new Vector2(88, 812), Half, taken, 8f);
        Assert.Equal(new Vector2(88, 800), first);
        Assert.Equal(new Vector2(88, 752), second); // 10 below the first: down
        Assert.Equal(new Vector2(88, 848), third);  // 12 above it: up
        Assert.Equal(3, taken.Count);
        for (var i = 0; i < taken.Count; i++)
            for (var j = i + 1; j < taken.Count; j++)
                Assert.False(taken[i].Overlaps(taken[j]));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_panel_stays_whole_on_screen_and_out_of_the_joystick_band(string name, Vector2 want, Vector2 expected)
    {
        var placed = TilePanelPlacement.Place(want, Half, Screen, Band, 100f, 8f);
        Assert.True(Vector2.Distance(expected, placed) < 0.01f, $"{name}: {placed}");
        var rect = new RectF(placed.X - Half.X, placed.Y - Half.Y, Half.X * 2, Half.Y * 2);
        Assert.False(rect.Overlaps(Band), name);
        Assert.True(rect.X >= 0 && rect.XMax <= Screen.X && rect.Y >= 0 && rect.YMax <= Screen.Y - 100f, name);
    }
    // A wide window: the hub's bottom bar along the bottom right, the side buttons under the top bar at the right.
    private static readonly Vector2 Wide = new(1280, 720);
    private static readonly RectF BottomBar = RectF.FromMinMax(new Vector2(700, 8), new Vector2(1274, 130));
    private static readonly RectF WideSide = RectF.FromMinMax(new Vector2(1150, 300), new Vector2(1280, 720));
    private static readonly RectF WideBand = RectF.FromMinMax(new Vector2(200, -1), new Vector2(640, 250));

    /// <summary>
    /// From (690, 60) the way left to 612 is 78, against 98 up to 158. From (1200, 400) the label
    /// first moves in to x 1192; then down to 272 is 128, against 130 left to 1062.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> LabelCases => new()
    {
        { "a free spot stays", new(600, 400), new(600, 400) },
        { "over the joystick's band stays: the map shows through there", new(400, 100), new(400, 100) },
        { "cut by the bottom bar: up above it", new(900, 120), new(900, 158) },
        { "half under the bottom bar's left end: out to its left", new(690, 60), new(612, 60) },
        { "under the side buttons at the edge: in, then down below them, the nearer way out", new(1200, 400), new(1192, 272) },
        { "cut by the top bar: down under it", new(600, 690), new(600, 592) },
    };

    [Theory]
    [MemberData(nameof(LabelCases))]
    public void A_building_title_keeps_clear_of_the_bars_and_buttons_that_would_cut_it(string name, Vector2 want, Vector2 expected)
    {
        var hud = new TilePanelPlacement.Hud(Wide, WideBand, WideSide, 100f, 8f, BottomBar);
        var placed = TilePanelPlacement.LabelSpot(want, Half, hud);
        Assert.True(Vector2.Distance(expected, placed) < 0.01f, $"{name}: {placed}");
        var rect = new RectF(placed.X - Half.X, placed.Y - Half.Y, Half.X * 2, Half.Y * 2);
        Assert.False(rect.Overlaps(BottomBar), name);
        Assert.False(rect.Overlaps(WideSide), name);
        Assert.True(rect.YMax <= Wide.Y - 100f, name);
    }

    [Fact]
    public void A_world_button_over_the_bottom_bar_steps_up_off_it()
    {
        var hud = new TilePanelPlacement.Hud(Wide, WideBand, WideSide, 100f, 8f, BottomBar);
        var taken = new List<RectF>();
        var placed = TilePanelPlacement.KeepOffHud(new Vector2(900, 100), Half, hud, taken);
        Assert.Equal(new Vector2(900, 158), placed);
        // The recorded rectangle is the button's own 160 by 40, without the margin.
        Assert.Equal([new RectF(820, 138, 160, 40)], taken);
    }

    [Fact]
    public void A_world_button_under_the_mission_bar_or_the_side_buttons_comes_down_clear_of_both_and_of_the_button_before_it()
    {
        var side = RectF.FromMinMax(new Vector2(560, 700), new Vector2(720, 1280));
        var hud = new TilePanelPlacement.Hud(Screen, Band, side, 100f, 8f);
        var taken = new List<RectF>();
        var first = TilePanelPlacement.KeepOffHud(new Vector2(360, 1200), Half, hud, taken);
        var second = TilePanelPlacement.KeepOffHud(new Vector2(600, 1100), Half, hud, taken);
        // The first button stops at the highest centre the top bar allows. For the second, which
        // starts over the side buttons, no exact spot is fixed, just that it is clear.
        Assert.Equal(new Vector2(360, 1152), first);
        Assert.Equal(2, taken.Count);
        Assert.False(taken[0].Overlaps(taken[1]));
        foreach (var r in taken)
        {
            Assert.False(r.Overlaps(side));
            Assert.True(r.YMax <= Screen.Y - 100f, $"{r} reaches under the top bar");
        }
    }

    [Fact]
    public void A_panel_stepping_off_a_world_button_just_under_the_top_bar_steps_down_not_under_the_bar()
    {
        // The deliver button stands just under the bar; the panel wants a spot a little above its centre.
        var button = new RectF(280, 1120, 160, 40);
        var taken = new List<RectF> { button };
        // The last argument is the highest y a panel may reach, 1180. Up to 1188 is 38 away but
        // would end at 1208, so the panel takes the 58 down to 1092.
        var placed = TilePanelPlacement.Apart(new Vector2(360, 1150), Half, taken, 8f, Screen.Y - 100f);
        Assert.Equal(new Vector2(360, 1092), placed);
        Assert.False(taken[1].Overlaps(button));
    }

    [Fact]
    public void A_panel_squeezed_between_a_world_button_and_the_leader_goes_to_the_nearest_spot_clear_of_both()
    {
        var button = new RectF(280, 700, 160, 110);
        var leader = new RectF(330, 560, 60, 130);
        var taken = new List<RectF> { button, leader };
        // The gap of 10 between button and leader cannot hold a panel 40 high. Above the button,
        // 838 is 118 away; passing to its left takes 168 and going below the leader 188.
        var placed = TilePanelPlacement.Apart(new Vector2(360, 720), Half, taken, 8f, Screen.Y - 100f);
        var mine = taken[^1];
        Assert.False(mine.Overlaps(button), $"{placed} covers the button");
        Assert.False(mine.Overlaps(leader), $"{placed} covers the leader");
        Assert.Equal(new Vector2(360, 838), placed);
    }
}
