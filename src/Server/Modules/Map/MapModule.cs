/*
 * Stores which tiles an account has unlocked on each map, one row per tile, and hands them back at
 * login. Migrate creates the table that the other two paths rely on. Sync checks a whole request
 * before it adds rows, and rows are only ever added, so a client may resend tiles it has already
 * reported. FillLoginData reads the rows back and groups them by map in the order they were first
 * stored.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules;

/// <summary>
/// The unlocked tiles of every world map. "map/sync_tile" {"map_id", "tiles"} merges tile keys ("x_y") into a
/// map's set; the login data carries every map's set back as "tile_data" [{"wid", "tiles"}]. The other parts
/// of the world-map state (current map, reborn points, hero choice, dead roles) are generic saves.
/// </summary>
public sealed class MapModule : ServerModule
{
    public const string SyncTile = "map/sync_tile";
    public const string TileDataMember = "tile_data";
    /// <summary>Most keys one call may carry; a map has far fewer tiles.</summary>
    public const int MaxTilesPerCall = 4096;
    /// <summary>
    /// Two of the longest int values, such as "-2147483648", take 11 characters each, so with the
    /// underscore a plain key needs at most 23.
    /// </summary>
    public const int MaxTileKeyLength = 24;

    public override string Name => "map";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        // The primary key covers the tile but not the position, which makes a repeated tile a
        // conflict that Sync's insert can ignore; position serves only for ordering.
        create.CommandText = """
            CREATE TABLE map_tiles (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                map_id INTEGER NOT NULL,
                position INTEGER NOT NULL,
                tile TEXT NOT NULL,
                PRIMARY KEY (uid, map_id, tile));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry) => registry.AddBizHandler(SyncTile, Sync);

    private static BizResult Sync(BizContext context)
    {
        var body = context.BodyObject;
        var mapId = BodyValues.Int(body, "map_id");
        var tiles = BodyValues.ArrayOrText(body, "tiles");
        if (tiles.Count > MaxTilesPerCall) throw BodyValues.Bad($"At most {MaxTilesPerCall} tiles per call.");
        var keys = new List<string>(tiles.Count);
        // Every key is checked before the first insert, so one bad key refuses the call with
        // nothing written.
        foreach (var node in tiles)
        {
            var key = node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
            if (key is null || !IsTileKey(key)) throw BodyValues.Bad($"\"{node?.ToJsonString()}\" is not a tile key \"x_y\".");
            keys.Add(key);
        }

        // The subquery runs again for each insert: a map holding positions 1 and 2 gives the next
        // new tile 3, while an ignored duplicate uses up no number.
        using var add = context.CreateCommand("""
            INSERT OR IGNORE INTO map_tiles(uid, map_id, position, tile)
            VALUES($u, $m, (SELECT COALESCE(MAX(position), 0) + 1 FROM map_tiles WHERE uid = $u AND map_id = $m), $t);
            """);
        add.Parameters.AddWithValue("$u", context.Uid);
        add.Parameters.AddWithValue("$m", mapId);
        var tile = add.Parameters.Add("$t", SqliteType.Text);
        foreach (var key in keys)
        {
            tile.Value = key;
            add.ExecuteNonQuery();
        }
        return BizResult.Ok();
    }

    /// <summary>Two whole numbers joined by an underscore, as the tile views write a cell.</summary>
    public static bool IsTileKey(string key)
    {
        if (key.Length is 0 or > MaxTileKeyLength) return false;
        // Splitting at the first underscore accepts "3_-4" but refuses "_4" (bar is 0), "3_"
        // (empty second part) and "1_2_3" ("2_3" is no int).
        var bar = key.IndexOf('_');
        return bar > 0 && IsInt(key.AsSpan(0, bar)) && IsInt(key.AsSpan(bar + 1));

        static bool IsInt(ReadOnlySpan<char> s) =>
            int.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _);
    }

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        var maps = new JsonArray();
        using var read = context.CreateCommand("SELECT map_id, tile FROM map_tiles WHERE uid = $u ORDER BY map_id, position;");
        read.Parameters.AddWithValue("$u", context.Uid);
        using var reader = read.ExecuteReader();
        JsonArray? current = null;
        long currentMap = long.MinValue;
        while (reader.Read())
        {
            var map = reader.GetInt64(0);
            // Starting a new group whenever the id changes works only because the query sorts by
            // map_id first; otherwise one map could appear several times.
            if (current is null || map != currentMap)
            {
                current = new JsonArray();
                currentMap = map;
                maps.Add(new JsonObject { ["wid"] = map, ["tiles"] = current });
            }
            current.Add((JsonNode)reader.GetString(1));
        }
        // A player without tiles gets an empty list here, not a missing member.
        data[TileDataMember] = maps;
    }
}
