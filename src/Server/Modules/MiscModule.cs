/*
 * Accepts four kinds of named per-account saves from the client and hands them back at login. Each
 * command handler bound in Register takes a name through AllowedName, shapes the value through
 * Value and, except for strings, Text, then writes to that kind's own table. A refused call throws
 * before its first write, so it leaves the stored saves as they were. FillLoginData later reads
 * the four tables into the login JSON, where strings and lists sit directly among the other
 * top-level members. That makes the allow list in Keys, consulted on each write, the guard against
 * a save replacing another module's member.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Protocol;

namespace Server.Modules;

/// <summary>
/// The generic saves whose meaning the client owns: named values ("misc/update_string"), named lists of texts
/// ("misc/update_string_array"), named dictionaries of texts ("misc/update_dict") and named texts that last
/// for the server's current day ("misc/update_daily_redis_string"). Only the names of <see cref="Keys"/> may be
/// written. The login data carries the values back as top-level members, the dictionaries under "dict_data"
/// and today's daily texts under "daily_redis_string".
/// </summary>
public sealed class MiscModule : ServerModule
{
    public const string UpdateString = "misc/update_string";
    public const string UpdateStringArray = "misc/update_string_array";
    public const string UpdateDict = "misc/update_dict";
    public const string UpdateDaily = "misc/update_daily_redis_string";
    public const string DictDataMember = "dict_data";
    public const string DailyMember = "daily_redis_string";
    /// <summary>
    /// Limits save names and also the free inner keys of dictionaries, counted in UTF-16 units.
    /// </summary>
    public const int MaxNameLength = 128;

    public MiscModule(MiscKeys? keys = null, Camp.CampLevels? camp = null)
    {
        // Without a given list each module builds its own MiscKeys, so names added to this
        // instance do not reach another module's.
        Keys = keys ?? MiscKeys.CreateDefault();
        Camp = camp;
    }

    /// <summary>The training camp's tracks, which check the camp's two level saves; none leaves them unchecked.</summary>
    public Camp.CampLevels? Camp { get; }

    /// <summary>The names the client may write; a feature module may add its own when it registers.</summary>
    public MiscKeys Keys { get; }

    public override string Name => "misc";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        // A database already at version 1 returns here, so editing the SQL below does not reach
        // it; a schema change needs a higher SchemaVersion and its own step.
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        // The constraints carry behaviour the handlers rely on: UNIQUE (uid, name, value) is what
        // makes a repeated list text conflict, and misc_daily leaves the day out of its key, so a
        // name has one row that a later save overwrites.
        create.CommandText = """
            CREATE TABLE misc_strings (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                name TEXT NOT NULL,
                value_json TEXT NOT NULL,
                PRIMARY KEY (uid, name));
            CREATE TABLE misc_lists (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                name TEXT NOT NULL,
                position INTEGER NOT NULL,
                value TEXT NOT NULL,
                PRIMARY KEY (uid, name, position),
                UNIQUE (uid, name, value));
            CREATE TABLE misc_dicts (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                dict TEXT NOT NULL,
                key TEXT NOT NULL,
                value TEXT NOT NULL,
                PRIMARY KEY (uid, dict, key));
            CREATE TABLE misc_daily (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                name TEXT NOT NULL,
                day TEXT NOT NULL,
                value TEXT NOT NULL,
                PRIMARY KEY (uid, name));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(UpdateString, SetString);
        registry.AddBizHandler(UpdateStringArray, AddToList);
        registry.AddBizHandler(UpdateDict, SetDictEntry);
        registry.AddBizHandler(UpdateDaily, SetDaily);
    }

    /// <summary>The server's day of <paramref name="now"/>, "yyyy-MM-dd" in its local zone.</summary>
    public static string DayOf(DateTimeOffset now, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTime(now, zone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The enchantment draw's record per configuration: {"ts", "drawcount"}, rolled by the client.</summary>
    public const string DrawRecordPrefix = "EnchatDrawCard_";

    /// <summary>The draws are the client's; the server only keeps a record that can be true: a free draw not in the future, a count not below 0.</summary>
    private static void CheckDrawRecord(JsonNode value, DateTimeOffset now)
    {
        // Sixty seconds of clock difference are tolerated: with the server at 1000, a "ts" of 1060
        // passes and 1061 is refused. A missing member or one of the wrong type is refused as
        // well.
        if (value is not JsonObject record || !BodyValues.TryInt(record["drawcount"], out var count) || count < 0
            || record["ts"] is not JsonValue ts || !ts.TryGetValue<long>(out var seconds) || seconds < 0 || seconds > now.ToUnixTimeSeconds() + 60)
            throw new BizException(ResultCodes.BadRequest, "A draw record is {\"ts\": seconds not in the future, \"drawcount\": a count from 0}.");
    }

    // ---- commands ----

    private BizResult SetString(BizContext context)
    {
        var body = context.BodyObject;
        var name = AllowedName(body, "key", MiscKind.String);
        // The camp check gets the new value and the stored JSON text, null on a first save, so it
        // must run before the upsert overwrites the old one. The type is written with its full
        // namespace because plain Camp in an expression here means the property.
        if (Camp is not null && Server.Modules.Camp.CampLevels.IsCampKey(name)) Camp.Check(name, Value(body), StoredString(context, name));
        // This is an extra check on the content; AllowedName has already settled the name, which
        // under the default keys is the prefix plus 1 to 10 digits, such as EnchatDrawCard_12.
        if (name.StartsWith(DrawRecordPrefix, StringComparison.Ordinal)) CheckDrawRecord(Value(body), context.Now);
        // Kept as sent (a text, a number or a structure), so the login data gives back the same JSON type.
        var value = Value(body).ToJsonString();
        var put = context.PreparedUserCommand(
            "INSERT INTO misc_strings(uid, name, value_json) VALUES($u, $n, $v) ON CONFLICT(uid, name) DO UPDATE SET value_json = excluded.value_json;", ("$n", name), ("$v", value));
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private BizResult AddToList(BizContext context)
    {
        var body = context.BodyObject;
        var name = AllowedName(body, "key", MiscKind.List);
        // Lists hold texts only, so the number 5 and the text "5" both become 5 and count as the
        // same entry.
        var value = Text(Value(body), "value");
        // A value already in the list is not added again.
        using var add = context.UserCommand("""
            INSERT OR IGNORE INTO misc_lists(uid, name, position, value)
            VALUES($u, $n, (SELECT COALESCE(MAX(position), 0) + 1 FROM misc_lists WHERE uid = $u AND name = $n), $v);
            """, ("$n", name), ("$v", value));
        // Positions start at 1, since MAX over no rows is NULL and COALESCE turns it into 0. A
        // duplicate is ignored and still answers Ok, keeping its first position.
        add.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private BizResult SetDictEntry(BizContext context)
    {
        var body = context.BodyObject;
        var dict = AllowedName(body, "dict", MiscKind.Dict);
        var key = Text(body["key"], "key");
        // Only the dictionary's name is on the allow list; the inner key is the client's choice
        // and is bound by length alone. An empty value is accepted, an empty key is not.
        if (key.Length is 0 or > MaxNameLength) throw new BizException(ResultCodes.BadRequest, $"The dictionary key must be 1 to {MaxNameLength} characters.");
        var value = Text(Value(body), "value");
        var put = context.PreparedUserCommand(
            "INSERT INTO misc_dicts(uid, dict, key, value) VALUES($u, $d, $k, $v) ON CONFLICT(uid, dict, key) DO UPDATE SET value = excluded.value;", ("$d", dict), ("$k", key), ("$v", value));
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private BizResult SetDaily(BizContext context)
    {
        var body = context.BodyObject;
        var name = AllowedName(body, "key", MiscKind.Daily);
        var value = Text(Value(body), "value");
        // The day turns at midnight in the server's zone: at UTC+2, 23:30 UTC on 1 May is already
        // 2 May.
        var today = DayOf(context.Now, context.TimeZone);
        // Removes this player's rows of other days under whatever name, so the upsert below can
        // only meet a row of today. The test is "not equal", so rows dated later go too if the
        // clock was set back.
        using (var prune = context.UserCommand("DELETE FROM misc_daily WHERE uid = $u AND day <> $day;", ("$day", today)))
        {
            prune.ExecuteNonQuery();
        }
        using var put = context.UserCommand(
            "INSERT INTO misc_daily(uid, name, day, value) VALUES($u, $n, $day, $v) ON CONFLICT(uid, name) DO UPDATE SET day = excluded.day, value = excluded.value;", ("$n", name), ("$day", today), ("$v", value));
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    /// <summary>
    /// Returns the stored JSON text undecoded, so a saved text still has its quotes; null means the
    /// name has no row yet.
    /// </summary>
    private static string? StoredString(BizContext context, string name)
    {
        using var read = context.UserCommand("SELECT value_json FROM misc_strings WHERE uid = $u AND name = $n;", ("$n", name));
        return read.ExecuteScalar() as string;
    }

    private string AllowedName(JsonObject body, string member, MiscKind kind)
    {
        // A missing member, a JSON null, a number or a structure all become null here and are
        // refused as a bad request, not as a forbidden name.
        var name = body[member] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
            throw new BizException(ResultCodes.BadRequest, $"The \"{member}\" must be a name of 1 to {MaxNameLength} characters.");
        // Uses the kind of the calling command, so a name allowed for lists is still refused when
        // sent as a string.
        if (!Keys.IsAllowed(kind, name))
            throw new BizException(ResultCodes.KeyNotAllowed, $"The save name {name} may not be written.");
        return name;
    }

    /// <summary>
    /// An explicit JSON null reads as a null node, exactly like an absent member, so a save cannot
    /// be cleared by sending null.
    /// </summary>
    private static JsonNode Value(JsonObject body) =>
        body["value"] ?? throw new BizException(ResultCodes.BadRequest, "The call needs a \"value\".");

    /// <summary>A text member as its text, a number or a flag as written; a structure as its JSON text.</summary>
    private static string Text(JsonNode? node, string member) => node switch
    {
        null => throw new BizException(ResultCodes.BadRequest, $"The call needs a \"{member}\"."),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    // ---- login data ----

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        // Parsing the stored JSON restores the type that was sent: 5 comes back as a number and
        // "5" as a text. Assigning by name replaces any member already there.
        using (var strings = context.UserCommand("SELECT name, value_json FROM misc_strings WHERE uid = $u ORDER BY name;"))
        {
            using var reader = strings.ExecuteReader();
            while (reader.Read()) data[reader.GetString(0)] = JsonNode.Parse(reader.GetString(1));
        }

        using (var lists = context.UserCommand("SELECT name, value FROM misc_lists WHERE uid = $u ORDER BY name, position;"))
        {
            using var reader = lists.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetString(0);
                // The first row of a name creates its array and later rows find it again in data;
                // ordering by position keeps the texts in the order they were added.
                if (data[name] is not JsonArray list) data[name] = list = new JsonArray();
                // The cast turns the text into a node and picks the Add overload for nodes instead
                // of the generic one.
                list.Add((JsonNode)reader.GetString(1));
            }
        }

        var dicts = new JsonObject();
        using (var entries = context.UserCommand("SELECT dict, key, value FROM misc_dicts WHERE uid = $u ORDER BY dict, key;"))
        {
            using var reader = entries.ExecuteReader();
            while (reader.Read())
            {
                var dict = reader.GetString(0);
                if (dicts[dict] is not JsonObject entry) dicts[dict] = entry = new JsonObject();
                entry[reader.GetString(1)] = reader.GetString(2);
            }
        }
        // Set even when the player has no entries, so the client receives an empty object, not a
        // missing member. The same holds for the daily texts below.
        data[DictDataMember] = dicts;

        var daily = new JsonObject();
        // Filtering by day hides expired rows, which stay in the table until the player's next
        // daily save prunes them; login itself deletes nothing. The day must come from DayOf, as
        // in SetDaily, or the texts would not match.
        using (var today = context.UserCommand("SELECT name, value FROM misc_daily WHERE uid = $u AND day = $day ORDER BY name;", ("$day", DayOf(context.Now, context.TimeZone))))
        {
            using var reader = today.ExecuteReader();
            while (reader.Read()) daily[reader.GetString(0)] = reader.GetString(1);
        }
        data[DailyMember] = daily;
    }
}
