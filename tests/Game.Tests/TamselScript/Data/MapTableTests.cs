/*
 * Checks the map tables and, in a second class, the mall items. Rows are loaded from short texts
 * and the tests read back points, bounds, id lists and scaled numbers. Many columns depend on
 * brackets, and a text without them falls back to null or a zero value instead of failing. Where
 * several rows compete for one slot, the winner depends on the lookup: the first reborn point of a
 * map, but the last home point and the last item of a product.
 */
using System.Numerics;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

public class MapTableTests
{
    private static Map_PointSpecificEntity Point(int id, int map, int type, string pos) => new() { Id = id, MapId = map, PointType = type, Position = pos };

    [Fact]
    public void The_home_map_points_are_its_last_reborn_and_teleport_points_and_each_map_keeps_its_first_reborn_point()
    {
        // Type 1 is a reborn point, type 2 a teleport point, and map 101 is the home map. Its two
        // reborn points are used differently: the last, (3,4), is the home point, and the first,
        // (1,2), is the map's entry in RebornPoints. The rows of map 202 come later but leave the
        // home values alone.
        var t = Load<Map_PointSpecificDBModel>(
            Point(1, 101, 1, "(1,2)"), Point(2, 101, 1, "(3,4)"), Point(3, 101, 2, "(5,6)"), Point(4, 202, 2, "(9,9)"), Point(5, 202, 1, "(7,8)"));
        Assert.Equal(new Vector2(3, 4), t.HomePoint);
        Assert.Equal(new Vector2(5, 6), t.HomeDoorPos);
        Assert.Equal(new Vector2(1, 2), t.RebornPoints![101]);
        Assert.Equal(new Vector2(7, 8), t.RebornPoints[202]);
    }

    [Fact]
    public void Hundredths_become_fractions()
    {
        Assert.Equal(2.5f, Load<Map_RestoreFieldDBModel>(new Map_RestoreFieldEntity { Id = 1, HealInterval = 250 }).Get(1)!.HealIntervalSeconds);
        // The light values are computed from the raw columns when read, so this row needs no
        // loading; the other two rows are loaded first.
        var light = new Map_LightEntity { Intensity1 = 150, Intensity2 = 40 };
        Assert.Equal((1.5f, 0.4f), (light.StartIntensity, light.AltIntensity));
        Assert.Equal(1.5f, Load<Map_TeleportOneWayDBModel>(new Map_TeleportOneWayEntity { Id = 1, TriggerRadius = 150, TargetPos = "(3,-4)" }).Get(1)!.Radius);
    }

    /// <summary>
    /// The text must contain a bracket, or the result is null. Adjacent groups are joined as one
    /// list: (101)(102) gives two ids and not 101102.
    /// </summary>
    [Theory]
    [InlineData("(101,102,103)", "101,102,103")]
    [InlineData("101,102", null)]
    [InlineData("(101)(102)", "101,102")]
    public void Kill_enemy_ids_drop_every_bracket_but_need_one(string text, string? ids)
    {
        var row = Load<Map_TaskKillEnemyDBModel>(new Map_TaskKillEnemyEntity { Id = 1, EnemyIds = text }).Get(1)!;
        Assert.Equal(ids, row.EnemyIdList is { } l ? string.Join(',', l) : null);
    }

    [Fact]
    public void Tile_keys_are_kept_as_written()
    {
        var row = Load<Map_TilePatchUnlockDBModel>(new Map_TilePatchUnlockEntity { Id = 1, TileKeys = "(3_4, 5_6)" }).Get(1)!;
        // Keys are text and are not trimmed, so the space after the comma becomes part of the
        // second key. A lookup for "5_6" would not match it.
        Assert.Equal(new[] { "3_4", " 5_6" }, row.TileKeyList);
        Assert.Null(Load<Map_TilePatchUnlockDBModel>(new Map_TilePatchUnlockEntity { Id = 1, TileKeys = "3_4" }).Get(1)!.TileKeyList);
    }

    /// <summary>
    /// The four bounds are read in the order min x, min y, max x, max y. An empty text leaves all
    /// four at 0, and reversed brackets give a null template list.
    /// </summary>
    [Theory]
    [InlineData("(-100,-50,100,50)", "(1,2)", -100f, -50f, 100f, 50f, "1,2")]
    [InlineData("", ")1,2(", 0f, 0f, 0f, 0f, null)]
    public void World_basics_parse_drag_bounds_and_grid_templates_from_the_first_group(string bounds, string grid, float minX, float minY, float maxX, float maxY, string? ids)
    {
        var row = Load<Map_WorldBasicDBModel>(new Map_WorldBasicEntity { Id = 101, MapDragBounds = bounds, GridTemplateIds = grid, Origin = "(10,20)" }).Get(101)!;
        Assert.Equal((minX, minY, maxX, maxY), (row.DragMinX, row.DragMinY, row.DragMaxX, row.DragMaxY));
        Assert.Equal(ids, row.GridTemplateIdList is { } l ? string.Join(',', l) : null);
        Assert.Equal(new Vector2(10, 20), row.OriginPos);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Only_a_dun_fumo_map_is_a_fumo_dungeon_map(int kind, bool fumo) =>
        Assert.Equal(fumo, Load<Map_WorldBasicDBModel>(new Map_WorldBasicEntity { Id = 7, SceneKind = kind }).IsFumoDungeonMap(7));

    [Fact]
    public void A_map_without_a_row_is_no_fumo_map_and_a_negative_kind_reads_as_none()
    {
        using var log = new LogCapture();
        // Kind -1 falls outside the known kinds and is read as None. Map 8 has no row, so the
        // answer is false and one line is logged.
        var t = Load<Map_WorldBasicDBModel>(new Map_WorldBasicEntity { Id = 7, SceneKind = -1 });
        Assert.False(t.IsFumoDungeonMap(8));
        Assert.Single(log.Lines);
        Assert.Equal(SceneKind.None, t.Get(7)!.Kind);
    }

    [Fact]
    public void A_safe_place_without_a_row_is_open()
    {
        using var log = new LogCapture();
        var t = Load<Map_SafePlaceDBModel>(new Map_SafePlaceEntity { Id = 1, SceneMissionId = 300 });
        Assert.Equal(300, t.GetSceneMissionId(1));
        // A place without a row gives mission id 0 and a log line rather than an exception, so 0
        // has to be read as no mission needed.
        Assert.Equal(0, t.GetSceneMissionId(2));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Npc_boards_and_trackable_areas_read_their_points()
    {
        var npc = Load<Map_NpcDBModel>(new Map_NpcEntity { Id = 1, BoardOffset = "(0,1.5)", BoardScale = "(2,1)" }).Get(1)!;
        Assert.Equal((new Vector2(0, 1.5f), new Vector2(2, 1)), (npc.BoardOffsetPos, npc.BoardScalePos));
        var area = Load<Map_TrackableDBModel>(new Map_TrackableEntity { Id = 1, Size = "(4,3)", Center = "1,1" }).Get(1)!;
        // The centre text has no brackets and therefore reads as zero, although its numbers are
        // well formed.
        Assert.Equal((new Vector2(4, 3), Vector2.Zero), (area.SizeValue, area.CenterValue));
    }
}

public class MallTableTests
{
    private static Mall_ShopResourcesEntity Item(int id, int category, int group, string product = "") =>
        new() { Id = id, Category = category, Group = group, ProductId = product };

    [Fact]
    public void Store_items_are_indexed_by_product_and_grouped_for_four_tabs()
    {
        // Rows 1 and 3 share product p.a and the later row wins the product index, yet both stay
        // in group 7. Items 2 and 5 have an empty product id, which is not indexed.
        var t = Load<Mall_ShopResourcesDBModel>(Item(1, 1, 7, "p.a"), Item(2, 1, 9), Item(3, 1, 7, "p.a"), Item(4, 4, 1, "p.b"), Item(5, 5, 2));
        Assert.Equal(3, t.GetByProductId("p.a")!.Id);
        Assert.Null(t.GetByProductId(""));
        Assert.Null(t.GetByProductId("p.z"));
        Assert.Equal(new[] { 1, 3 }, t.Category1Groups[7].Select(r => r.Id));
        Assert.Equal(new[] { 2 }, t.Category1Groups[9].Select(r => r.Id));
        // Category 4 is kept out of the groups of categories 1 and 5, but the row itself can still
        // be fetched by id.
        Assert.DoesNotContain(t.Category1Groups.Values.Concat(t.Category5Groups.Values).SelectMany(l => l), r => r.Id == 4);
        Assert.NotNull(t.Get(4));
        Assert.Single(t.Category5Groups[2]);
    }

    [Theory]
    [InlineData("(30101,30102)(30103)", "30101,30102")]
    [InlineData("", "")]
    [InlineData("30101", "")]
    public void Description_ids_come_from_the_first_group_into_an_emptied_list(string text, string ids)
    {
        // The list starts with 1 and 2 to show that the method clears it before filling it. That
        // happens even when the text has no brackets and adds nothing, so a caller may reuse one
        // list.
        var list = new List<int> { 1, 2 };
        Mall_ShopResourcesDBModel.GetDescriptionStringIds(new Mall_ShopResourcesEntity { DescIds = text }, list);
        Assert.Equal(ids, string.Join(',', list));
    }
}
