/*
 * Feeds map files to MapFileReader as bytes and checks the map it returns or the errors it
 * reports. Most tests take the good file from MapFixture, edit its JSON tree, serialize it and
 * read it back, so a case differs from a good file only by its edit. A refused file gives a null
 * map and errors that each hold a JSON path and a reason. The last test works on raw bytes
 * instead, to reach input that is not JSON at all.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.MapFile;

public sealed class MapFileReaderTests
{
    [Fact]
    public void A_good_file_gives_its_areas_land_tiles_and_units()
    {
        var map = MapFileReader.Read(MapFixture.Bytes(), out var errors);
        Assert.Empty(errors);
        Assert.NotNull(map);
        Assert.Equal(331, map!.Id);
        Assert.Equal((3, 3), map.Areas!.CellCount);
        Assert.Equal(12, map.Land!.Columns);
        // A ground that cannot be walked on is still returned, while a point off the land, such as
        // (7, 0) below, gives null.
        Assert.False(map.Land.GroundAt(new Vector2(-5.5f, 5.5f))!.Walkable);
        Assert.Equal("grass", map.Land.GroundAt(new Vector2(0.5f, 0.5f))!.Kind);
        Assert.Null(map.Land.GroundAt(new Vector2(7, 0)));
        Assert.Equal(3310001, Assert.Single(map.UnitsOf(MapUnitType.Npc)).Uid);
        // A link pairs a unit's uid with the key of its tile, written x_y.
        Assert.Equal((3310002, "1_1"), Assert.Single(map.Tilemap!.UnitLinkTileDatas));
        Assert.True(Assert.Single(map.Obstacles).IsCircle);
    }

    [Fact]
    public void Format_2_gives_the_tile_size_and_each_group_its_costs_and_panel_position()
    {
        var json = JsonNode.Parse(MapFixture.Bytes())!.AsObject();
        // The format number decides which keys are known: the costs added below are refused as an
        // unknown key in format 1.
        json["format"] = 2;
        json["tilemap"]!["cellSize"] = 2.5;
        var group = json["tilemap"]!["groups"]![0]!;
        group["button"] = new JsonArray(1.5, -2);
        // The first cost leaves out tip and level, which are read as 0; the second sets both, so
        // the defaults and the given values are checked together.
        group["costs"] = new JsonArray(new JsonObject { ["item"] = 1, ["num"] = 300 }, new JsonObject { ["item"] = 3, ["num"] = 2, ["tip"] = 22014, ["level"] = 4 });
        var map = MapFileReader.Read(Encoding.UTF8.GetBytes(json.ToJsonString()), out var errors);
        Assert.Empty(errors);
        Assert.Equal(2.5f, map!.Tilemap!.CellSize);
        var read = map.Tilemap.TileGroupDatas[0];
        Assert.Equal(new Vector2(1.5f, -2), read.BtnPosition);
        Assert.Equal([(1, 300, 0, 0), (3, 2, 22014, 4)], read.CosumeDatas.Select(c => (c.itemID, c.num, c.TipsStringID, c.LevelUnlock)));
    }

    [Fact]
    public void Format_3_gives_a_group_one_panel_centre_per_tile_in_tile_order()
    {
        var json = JsonNode.Parse(MapFixture.Bytes())!.AsObject();
        json["format"] = 3;
        var group = json["tilemap"]!["groups"]![0]!;
        // Taken from the fixture because the reader demands one centre per tile; a fixed number
        // would break once the fixture's group changed.
        var count = group["tiles"]!.AsArray().Count;
        // Centre i is (i, -0.5 * i), so tile 2 gets (2, -1). No two centres are alike, and a
        // changed order would show.
        group["centers"] = new JsonArray(Enumerable.Range(0, count).Select(i => (JsonNode)new JsonArray(i, -0.5 * i)).ToArray());
        var map = MapFileReader.Read(Encoding.UTF8.GetBytes(json.ToJsonString()), out var errors);
        Assert.Empty(errors);
        Assert.Equal(Enumerable.Range(0, count).Select(i => new Vector2(i, -0.5f * i)), map!.Tilemap!.TileGroupDatas[0].UILocalCenters);
    }

    /// <summary>
    /// Each case holds a label, an edit that damages the good tree, the exact path of the expected
    /// error and a piece of its reason. Several sit right at a limit: format 4 is the first unknown
    /// number, and 40 by 25 gives exactly 1000 areas where fewer are required. Indexes in paths
    /// count from 0, so a bad key added after the three good tiles is reported at tiles[3].
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Refusals => new()
    {
        { "unknown format", j => j["format"] = 4, "$.format", "format 4 is not known" },
        { "centres in format 2", j => { j["format"] = 2; j["tilemap"]!["groups"]![0]!["centers"] = new JsonArray(); }, "$.tilemap.groups[0].centers", "unknown key" },
        { "a centre short", j => { j["format"] = 3; j["tilemap"]!["groups"]![0]!["centers"] = new JsonArray(new JsonArray(0, 0)); }, "$.tilemap.groups[0].centers", "one centre per tile" },
        { "costs in format 1", j => j["tilemap"]!["groups"]![0]!["costs"] = new JsonArray(), "$.tilemap.groups[0].costs", "unknown key" },
        { "cost of no item", j => { j["format"] = 2; j["tilemap"]!["groups"]![0]!["costs"] = new JsonArray(new JsonObject { ["item"] = 0, ["num"] = 5 }); }, "$.tilemap.groups[0].costs[0].item", "above 0" },
        { "cost without amount", j => { j["format"] = 2; j["tilemap"]!["groups"]![0]!["costs"] = new JsonArray(new JsonObject { ["item"] = 1 }); }, "$.tilemap.groups[0].costs[0].num", "missing" },
        { "tile too small", j => { j["format"] = 2; j["tilemap"]!["cellSize"] = 0.01; }, "$.tilemap.cellSize", "0.1 to 100" },
        { "no areas", j => j.Remove("areas"), "$.areas", "missing" },
        { "too many areas", j => { j["areas"]!["columns"] = 40; j["areas"]!["rows"] = 25; }, "$.areas", "fewer than 1000 areas" },
        { "short mask", j => j["areas"]!["mask"] = new JsonArray(new JsonArray(0, 0, 0), new JsonArray(0, 0)), "$.areas.mask", "has 2 rows" },
        { "mask cell not 0 or 1", j => j["areas"]!["mask"] = new JsonArray(new JsonArray(0, 2, 0), new JsonArray(0, 0, 0), new JsonArray(0, 0, 0)), "$.areas.mask[0][1]", "0 (area) or 1" },
        { "ragged land", j => j["land"]!["rows"]!.AsArray()[3] = "~gg~", "$.land.rows[3]", "has 4 cells" },
        { "unknown ground", j => j["land"]!["rows"]!.AsArray()[2] = "~ggggxgggg~~", "$.land.rows[2]", "ground 'x'" },
        { "bad colour", j => j["land"]!["grounds"]!["g"]!["color"] = "green", "$.land.grounds.g.color", "not \"#RRGGBB\"" },
        { "uid outside the map", j => j["units"]!["npcs"]![0]!["uid"] = 3320001, "$.units.npcs[0].uid", "outside this map's range" },
        { "uid twice", j => j["units"]!["treasureBoxes"]![0]!["uid"] = 3310001, "$.units.treasureBoxes[0].uid", "used twice" },
        { "no table row", j => j["units"]!["npcs"]![0]!["configId"] = 0, "$.units.npcs[0].configId", "must name a table row" },
        { "unknown unit kind", j => j["units"]!["dragons"] = new JsonArray(), "$.units.dragons", "unknown unit kind" },
        { "misspelt key", j => j["lnad"] = new JsonObject(), "$.lnad", "unknown key" },
        { "tile key", j => j["tilemap"]!["tiles"]!.AsArray().Add("3-4"), "$.tilemap.tiles[3]", "not \"x_y\"" },
        { "link to no unit", j => j["tilemap"]!["unitLinks"]![0]!["uid"] = 3310099, "$.tilemap.unitLinks[0].uid", "names no unit" },
        { "group tile not a tile", j => j["tilemap"]!["groups"]![0]!["tiles"]!.AsArray().Add("5_5"), "$.tilemap.groups[0].tiles", "tile 5_5 is not among" },
        { "box and circle", j => j["obstacles"]![0]!["size"] = new JsonArray(1, 1), "$.obstacles[0]", "either a \"size\"" },
        { "position not a pair", j => j["units"]!["npcs"]![0]!["position"] = new JsonArray(1), "$.units.npcs[0].position", "must be [x, y]" },
        { "text for a number", j => j["id"] = "331", "$.id", "whole number" },
        { "wave area without radius", j => j["waveAreas"] = new JsonArray(new JsonObject { ["center"] = new JsonArray(1, 2) }), "$.waveAreas[0].radius", "missing" },
        { "wave area radius 0", j => j["waveAreas"] = new JsonArray(new JsonObject { ["center"] = new JsonArray(1, 2), ["radius"] = 0 }), "$.waveAreas[0].radius", "above 0" },
        { "wave areas not a list", j => j["waveAreas"] = new JsonObject(), "$.waveAreas", "array of circles" },
    };

    /// <summary>
    /// The label is not used by the test body and only tells the cases apart in the results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_file_is_refused_naming_the_path_and_the_reason(string _, Action<JsonObject> damage, string path, string reason)
    {
        var json = MapFixture.Json();
        // Edits the tree in place, so the bytes are made only afterwards.
        damage(json);
        var map = MapFileReader.Read(Encoding.UTF8.GetBytes(json.ToJsonString()), out var errors);
        Assert.Null(map);
        // Looks for one matching error among all reported, so an edit that upsets several rules
        // still passes as long as the named one is there. The path must match exactly, the reason
        // only in part.
        Assert.Contains(errors, e => e.Path == path && e.Reason.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Broken_bytes_give_an_error_and_never_throw()
    {
        var good = MapFixture.Bytes();
        // Empty input has a reason of its own and gives exactly one error.
        Assert.Null(MapFileReader.Read([], out var empty));
        Assert.Equal("the file is empty", Assert.Single(empty).Reason);
        // Every cut of a good file, and a few flipped bytes, are refused with a reason.
        for (var n = 1; n < good.Length; n += 7)
        {
            // The cuts are 1, 8, 15 bytes and so on; a step of 7 spreads them over the file
            // without reading it once per byte.
            Assert.Null(MapFileReader.Read(good[..n], out var errors));
            Assert.NotEmpty(errors);
        }
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            // Each round damages a fresh copy; without it the changes would pile up over the 200
            // rounds.
            var bytes = (byte[])good.Clone();
            // The drawn value can equal the byte already there, or change a character inside a
            // text, so the file may remain good.
            bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            var map = MapFileReader.Read(bytes, out var errors);
            // Either outcome is therefore accepted. What fails is a null map without a reason, or
            // an exception, which would end the test.
            Assert.True(map is not null || errors.Count > 0);
        }
    }
}
