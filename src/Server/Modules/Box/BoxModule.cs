using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules;

/// <summary>
/// The treasure boxes standing on the player's world maps and whether each was opened. "boxopen/update"
/// {"tid", "has_claimed", "sub_type", "worldpos", "mapid"} records a box, or updates the one of the same kind
/// on the same map within 0.01 of the position. Kinds whose Sys_TreasureBox limit names group 1 are limited
/// per server day: a new waiting box of such a kind is refused while the waiting boxes of group 1 and those
/// opened today reach the kind's maximum. The login data carries every box back as "treasure_box".
/// </summary>
public sealed class BoxModule : ServerModule
{
    public const string Update = "boxopen/update";
    public const string BoxesMember = "treasure_box";
    /// <summary>Two boxes closer than this are the same box.</summary>
    public const double SamePlace = 0.01;
    /// <summary>The day's limit of the box's group is reached.</summary>
    public const int DailyLimitReached = 4120;
    /// <summary>Boxes one account may have recorded.</summary>
    public const int MaxBoxes = 10_000;

    private readonly GameTables _tables;

    public BoxModule(GameTables tables) => _tables = tables;

    public override string Name => "boxopen";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE treasure_boxes (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                tid INTEGER NOT NULL,
                map_id INTEGER NOT NULL,
                x REAL NOT NULL,
                y REAL NOT NULL,
                has_claimed INTEGER NOT NULL,
                sub_type INTEGER NOT NULL,
                limit_group INTEGER NOT NULL,
                claimed_day TEXT);
            CREATE INDEX treasure_boxes_by_kind ON treasure_boxes(uid, tid, map_id);
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry) => registry.AddBizHandler(Update, Handle);

    private BizResult Handle(BizContext context)
    {
        var body = context.BodyObject;
        var tid = BodyValues.Int(body, "tid");
        if (tid <= 0) throw BodyValues.Bad("\"tid\" must be a treasure-box kind.");
        var mapId = BodyValues.Int(body, "mapid");
        var claimed = BodyValues.Bool(body, "has_claimed");
        var (x, y) = ParsePosition(BodyValues.Text(body, "worldpos"));
        _tables.TreasureBoxes.TryGetValue(tid, out var kind);
        if (kind is null && _tables.TreasureBoxes.Count > 0) throw BodyValues.Bad($"No treasure-box kind {tid}.");
        // The server's own row names the sub-type; a server without tables keeps what the client sent.
        var subType = kind?.SubType ?? (BodyValues.TryInt(body["sub_type"], out var sent) ? sent : 0);
        var today = MiscModule.DayOf(context.Now, context.TimeZone);

        long? found = null;
        var wasClaimed = false;
        using (var find = context.CreateCommand("SELECT id, x, y, has_claimed FROM treasure_boxes WHERE uid = $u AND tid = $t AND map_id = $m ORDER BY id;"))
        {
            find.Parameters.AddWithValue("$u", context.Uid);
            find.Parameters.AddWithValue("$t", tid);
            find.Parameters.AddWithValue("$m", mapId);
            using var reader = find.ExecuteReader();
            while (reader.Read())
            {
                var dx = reader.GetDouble(1) - x;
                var dy = reader.GetDouble(2) - y;
                if (Math.Sqrt(dx * dx + dy * dy) > SamePlace) continue;
                found = reader.GetInt64(0);
                wasClaimed = reader.GetInt64(3) != 0;
                break;
            }
        }

        // A box that starts waiting (new, or closed again) counts against its group's day.
        var startsWaiting = !claimed && (found is null || wasClaimed);
        if (startsWaiting && kind is { IsDailyLimited: true })
        {
            var (waiting, openedToday) = GroupCounts(context, kind.LimitGroup, today);
            if (waiting + openedToday >= kind.LimitMax)
                return BizResult.Fail(DailyLimitReached, $"{waiting} boxes of group {kind.LimitGroup} wait and {openedToday} were opened today (at most {kind.LimitMax}).");
        }
        var claimedDay = claimed && (found is null || !wasClaimed) ? today : null;

        if (found is { } id)
        {
            using var put = context.CreateCommand("""
                UPDATE treasure_boxes SET has_claimed = $c, sub_type = $s,
                    claimed_day = CASE WHEN $c = 0 THEN NULL ELSE COALESCE($day, claimed_day) END
                WHERE id = $id;
                """);
            put.Parameters.AddWithValue("$c", claimed ? 1 : 0);
            put.Parameters.AddWithValue("$s", subType);
            put.Parameters.AddWithValue("$day", (object?)claimedDay ?? DBNull.Value);
            put.Parameters.AddWithValue("$id", id);
            put.ExecuteNonQuery();
            return BizResult.Ok();
        }

        using (var count = context.CreateCommand("SELECT COUNT(*) FROM treasure_boxes WHERE uid = $u;"))
        {
            count.Parameters.AddWithValue("$u", context.Uid);
            if ((long)count.ExecuteScalar()! >= MaxBoxes) throw BodyValues.Bad($"At most {MaxBoxes} boxes are recorded.");
        }
        using var add = context.CreateCommand("""
            INSERT INTO treasure_boxes(uid, tid, map_id, x, y, has_claimed, sub_type, limit_group, claimed_day)
            VALUES($u, $t, $m, $x, $y, $c, $s, $g, $day);
            """);
        add.Parameters.AddWithValue("$u", context.Uid);
        add.Parameters.AddWithValue("$t", tid);
        add.Parameters.AddWithValue("$m", mapId);
        add.Parameters.AddWithValue("$x", x);
        add.Parameters.AddWithValue("$y", y);
        add.Parameters.AddWithValue("$c", claimed ? 1 : 0);
        add.Parameters.AddWithValue("$s", subType);
        add.Parameters.AddWithValue("$g", kind?.LimitGroup ?? 0);
        add.Parameters.AddWithValue("$day", (object?)claimedDay ?? DBNull.Value);
        add.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private static (long Waiting, long OpenedToday) GroupCounts(BizContext context, int group, string today)
    {
        using var count = context.CreateCommand("""
            SELECT COALESCE(SUM(has_claimed = 0), 0), COALESCE(SUM(has_claimed <> 0 AND claimed_day = $d), 0)
            FROM treasure_boxes WHERE uid = $u AND limit_group = $g;
            """);
        count.Parameters.AddWithValue("$u", context.Uid);
        count.Parameters.AddWithValue("$g", group);
        count.Parameters.AddWithValue("$d", today);
        using var reader = count.ExecuteReader();
        reader.Read();
        return (reader.GetInt64(0), reader.GetInt64(1));
    }

    /// <summary>"(x, y)": the brackets and spaces around the two numbers are optional; a point is the decimal mark.</summary>
    public static (double X, double Y) ParsePosition(string text)
    {
        var parts = text.Replace("(", "").Replace(")", "").Split(',');
        if (parts.Length == 2
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && double.IsFinite(x) && double.IsFinite(y))
            return (x, y);
        throw BodyValues.Bad($"\"worldpos\" must be \"(x, y)\", not \"{text}\".");
    }

    /// <summary>The position as the client writes it: two decimals, a point as the decimal mark.</summary>
    public static string FormatPosition(double x, double y) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", x, y);

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        var boxes = new JsonArray();
        using var read = context.CreateCommand("SELECT tid, has_claimed, x, y, map_id FROM treasure_boxes WHERE uid = $u ORDER BY id;");
        read.Parameters.AddWithValue("$u", context.Uid);
        using var reader = read.ExecuteReader();
        while (reader.Read())
            boxes.Add(new JsonObject
            {
                ["tid"] = reader.GetInt64(0),
                ["has_claimed"] = reader.GetInt64(1) != 0,
                ["worldpos"] = FormatPosition(reader.GetDouble(2), reader.GetDouble(3)),
                ["mapid"] = reader.GetInt64(4),
            });
        data[BoxesMember] = boxes;
    }
}
