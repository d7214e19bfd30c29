/*
 * Builds the JSON of one valid map in code, either as a tree that a test may still change or as
 * the UTF-8 bytes a map reader takes. Unit uids are made from the map id, so the maps of one test
 * do not share them.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>A small valid map file: a 3 × 3 area grid of 4-unit cells, a 12 × 12 land of two grounds, two units and tiles.</summary>
internal static class MapFixture
{
    /// <summary>
    /// The treasure box and the unit link use the same uid, id × 10000 + 2, which ties tile 1_1 to
    /// the box. For map 331 the npc is 3310001 and the box 3310002.
    /// </summary>
    public static JsonObject Json(int id = 331)
    {
        var rows = new JsonArray();
        // Rows 0 and 11 are all water and the others have water at both ends, which leaves 10 × 10
        // cells of grass inside a ring one cell wide.
        for (var r = 0; r < 12; r++) rows.Add(r is 0 or 11 ? new string('~', 12) : "~" + new string('g', 10) + "~");
        return new JsonObject
        {
            ["format"] = 1,
            ["id"] = id,
            ["areas"] = new JsonObject { ["center"] = new JsonArray(0, 0), ["size"] = new JsonArray(12, 12), ["columns"] = 3, ["rows"] = 3, ["mask"] = new JsonArray() },
            ["land"] = new JsonObject
            {
                ["cellSize"] = 1,
                ["origin"] = new JsonArray(-6, 6),
                ["grounds"] = new JsonObject
                {
                    ["~"] = new JsonObject { ["kind"] = "water", ["color"] = "#3d78b0", ["walkable"] = false },
                    ["g"] = new JsonObject { ["kind"] = "grass", ["color"] = "#69ad4e" },
                },
                ["rows"] = rows,
                ["decorations"] = new JsonArray(new JsonObject { ["uid"] = 1, ["kind"] = "tree", ["position"] = new JsonArray(2, 2) }),
            },
            ["obstacles"] = new JsonArray(new JsonObject { ["position"] = new JsonArray(1, 1), ["radius"] = 0.5 }),
            ["tilemap"] = new JsonObject
            {
                ["tiles"] = new JsonArray("0_0", "1_0", "1_1"),
                ["groups"] = new JsonArray(new JsonObject { ["id"] = 1, ["tiles"] = new JsonArray("1_0", "1_1") }),
                ["unitLinks"] = new JsonArray(new JsonObject { ["uid"] = id * 10000 + 2, ["tile"] = "1_1" }),
                ["unlocked"] = new JsonArray("0_0"),
            },
            ["units"] = new JsonObject
            {
                ["npcs"] = new JsonArray(new JsonObject { ["uid"] = id * 10000 + 1, ["configId"] = 1, ["position"] = new JsonArray(-2, -2) }),
                ["treasureBoxes"] = new JsonArray(new JsonObject { ["uid"] = id * 10000 + 2, ["configId"] = 1001, ["position"] = new JsonArray(3, 3) }),
            },
        };
    }

    /// <summary>
    /// A new tree is made on each call, so a test that edits its own Json() does not change these
    /// bytes.
    /// </summary>
    public static byte[] Bytes(int id = 331) => Encoding.UTF8.GetBytes(Json(id).ToJsonString());
}
