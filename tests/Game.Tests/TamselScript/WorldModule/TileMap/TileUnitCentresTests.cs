using System.Numerics;
using Engine.Objects;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

/// <summary>A group's panel keeps one spot per member tile and moves its button to the one nearest the leader.</summary>
public sealed class TileUnitCentresTests
{
    private static TileUnitView View(params string[] keys)
    {
        var view = new TileUnitView { Uid = 1, GroupId = 1, Position = new Vector2(10, 0) };
        foreach (var k in keys) view.TileKeys.Add(k);
        view.TileIdList.AddRange(keys);
        return view;
    }

    public static TheoryData<string, Vector2[], Vector2, float, float, Vector2[], Vector2> Centres => new()
    {
        // name, centres, leader, aspect, tile factor, scaled centres, button
        { "one centre: unscaled, button stays", [new(1, 0)], new(0, 0), 0.5f, 175f, [new(1, 0)], Vector2.Zero },
        { "phone shape: nearest wins", [new(2, 0), new(-2, 0)], new(0, 0), 0.5f, 175f, [new(350, 0), new(-350, 0)], new(-350, 0) },
        { "measured before scaling", [new(0, 3), new(0, -1)], new(10, 2.5f), 0.75f, 300f, [new(0, 675), new(0, -225)], new(0, 675) },
        { "a tie goes to the first", [new(0, 1), new(0, -1)], new(10, 0), 0.5f, 175f, [new(0, 175), new(0, -175)], new(0, 175) },
        { "landscape: no mirror", [new(1, 0), new(-1, 0)], new(0, 0), 1.78f, 175f, [Vector2.Zero, Vector2.Zero], Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Centres))]
    public void Centres_scale_for_the_screen_and_the_button_takes_the_one_nearest_the_leader(
        string _, Vector2[] centres, Vector2 leader, float aspect, float factor, Vector2[] scaled, Vector2 button)
    {
        var view = View(centres.Select((_, i) => $"{i}_0").ToArray());
        var authored = centres.ToList();
        view.SetUICenters(authored, leader, aspect, factor);
        Assert.Equal(scaled, view.UICenters);
        Assert.Equal(button, view.ButtonPosition);
        Assert.Equal(centres, authored);
    }

    [Fact]
    public void The_nearest_tile_is_kept_until_a_nearer_one_and_only_it_moves_the_button()
    {
        var view = View("0_0", "1_0", "2_0");
        view.SetUICenters([new(0, 0), new(1, 0), new(2, 0)], new Vector2(10, 0), 0.5f, 175f);
        Assert.Equal(Vector2.Zero, view.ButtonPosition);

        // Before the first reset nothing counts (no key, distance 0).
        view.NoteNearestTile("2_0", 0.5f);
        Assert.Null(view.NearestTileKey);
        view.SetHighlight(0, 0);
        Assert.Equal(("", 100f), (view.NearestTileKey, view.NearestTileDistance));

        var steps = new (string Key, float Distance, string Kept, float KeptDistance)[]
        {
            ("1_0", 2f, "1_0", 2f),
            ("2_0", 3f, "1_0", 2f),   // farther: ignored
            ("1_0", 4f, "1_0", 4f),   // the same tile takes its new distance
            ("2_0", 3f, "2_0", 3f),   // now nearer
        };
        foreach (var s in steps)
        {
            view.NoteNearestTile(s.Key, s.Distance);
            Assert.Equal((s.Kept, s.KeptDistance), (view.NearestTileKey, view.NearestTileDistance));
        }

        view.MoveToNearestTile("1_0");
        Assert.Equal(Vector2.Zero, view.ButtonPosition);
        view.MoveToNearestTile("2_0");
        Assert.Equal(new Vector2(350, 0), view.ButtonPosition);
        Assert.Equal(new Vector2(12, 0), view.ButtonWorldPosition);
        // The press area follows the button.
        Assert.True(view.HitTest(new Vector2(12, 0)));
        Assert.False(view.HitTest(new Vector2(10 - 1.7f, 0)));
    }

    private sealed class Stores : ITileStores
    {
        public readonly HashSet<string> Unlocked = new(StringComparer.Ordinal);
        public int GetItemCount(int itemId) => 0;
        public int PlayerLevel => 1;
        public string ItemName(int itemId) => "item" + itemId;
        public void CostItems(IReadOnlyList<(int ItemId, int Count)> pairs) { }
        public bool IsTileUnlocked(string key, int mapId) => Unlocked.Contains(key);
        public void AddUnlockedTiles(IReadOnlyCollection<string> keys, int mapId, bool send) => Unlocked.UnionWith(keys);
    }

    [Fact]
    public void Walking_along_a_group_moves_its_button_to_the_member_tile_by_the_leader()
    {
        // Columns −3..3 by rows −3..3; the middle three columns open, the east columns 2..3 one group with a spot on
        // each tile, the west columns lone tiles.
        var data = new ResDataTilemap { CellSize = 1f };
        for (var x = -3; x <= 3; x++)
            for (var y = -3; y <= 3; y++) data.GameTileDatas.Add($"{x}_{y}");
        var east = new MapTileGroup { Id = 1, BtnPosition = new Vector2(2.5f, 0), CosumeDatas = [new ConsumeData { itemID = 1, num = 100 }] };
        for (var x = 2; x <= 3; x++)
            for (var y = -3; y <= 3; y++) east.Tiles.Add($"{x}_{y}");
        data.TileGroupDatas.Add(east);
        for (var x = -1; x <= 1; x++)
            for (var y = -3; y <= 3; y++) data.UnlockTileIdList.Add($"{x}_{y}");
        var mgr = new TileMapMgr(new Stores()) { TileUnlockAnalytics = static (_, _) => { } };
        mgr.Load(331, data, Vector2.Zero);
        foreach (var key in east.Tiles) east.UILocalCenters.Add(mgr.CellToPoint(TileMapMgr.ParseTileKey(key)) - east.BtnPosition);
        // The panels are built on load; build them again now that the spots are authored, with the leader at the south.
        mgr.LeaderPosition = () => mgr.CellToPoint(new Vector3Int(1, -2));
        mgr.Load(331, data, Vector2.Zero);
        var view = mgr.FindUnitViewByTileKey("2_0")!;
        Assert.True(Vector2.Distance(mgr.CellToPoint(new Vector3Int(2, -2)), view.ButtonWorldPosition) < 1e-4f, $"button at {view.ButtonWorldPosition}");

        // Far from the group its nearest tile is forgotten; walking north along the open column the button follows.
        mgr.TrackLeader(mgr.CellToPoint(new Vector3Int(-1, 3)));
        var moves = new HashSet<Vector2>();
        foreach (var y in new[] { -2, -1, 0, 1, 2 })
        {
            // Out of reach of a hold (0.6 from a tile's edge), off the line between two tiles.
            var at = mgr.CellToPoint(new Vector3Int(1, y)) + new Vector2(-0.4f, 0.1f);
            mgr.TrackLeader(at);
            var nearest = mgr.FrontierCells.Where(c => view.TileKeys.Contains(TileMapMgr.TileKey(c)))
                .OrderBy(c => Vector2.Distance(mgr.CellToPoint(c), at)).First();
            var shown = view.ButtonWorldPosition;
            Assert.True(Vector2.Distance(shown, mgr.CellToPoint(nearest)) < 1e-4f, $"leader at row {y}: button at {shown}, nearest tile {nearest}");
            Assert.False(mgr.IsPaying);
            moves.Add(shown);
        }
        // The odd rows sit half a tile east: there the tile above is the nearest, the one of the next row.
        Assert.Equal(3, moves.Count);
    }
}
