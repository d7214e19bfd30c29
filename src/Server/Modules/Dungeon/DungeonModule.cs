using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules;

/// <summary>
/// The dungeon side of the save that the server owns: the weekly rotation ("weekly_dun_boss_id" in the login
/// data) and the boss dungeon's damage rewards, claimed once per server day through the check-in commands.
/// "checkin/dun_event_get" answers today's claimed reward ids; "checkin/dun_event_reward" {"event_id"}
/// claims every reward that today's boss damage has passed and answers all of today's claimed ids with the
/// rolled items. The damage and the fight time are the client's generic saves; damage counts only on the
/// server day of the last home fight. The dungeon progress values themselves are generic saves.
/// </summary>
public sealed class DungeonModule : ServerModule
{
    public const string GetEvents = "checkin/dun_event_get";
    public const string ClaimEvent = "checkin/dun_event_reward";
    public const string WeeklyBossMember = "weekly_dun_boss_id";
    public const string DamageKey = "DungeonType3.FightHurt";
    public const string HomeFightTimeKey = "DungeonType3.KEY_Dungeon3BossFightTimestepAtHome";
    public const int BossDungeonType = 3;

    /// <summary>Every reward the damage reaches was claimed today already.</summary>
    public const int AlreadyClaimed = 4110;
    /// <summary>Today's damage has not passed the reward's threshold.</summary>
    public const int NotReached = 4111;
    /// <summary>No boss reward has that id.</summary>
    public const int UnknownEvent = 4112;

    /// <summary>The Monday the weekly rotation counts from.</summary>
    private static readonly DateTime s_firstMonday = new(1970, 1, 5);

    private readonly GameTables _tables;
    private readonly Func<int> _percent;

    public DungeonModule(GameTables tables, Func<int>? percent = null)
    {
        _tables = tables;
        _percent = percent ?? (static () => Random.Shared.Next(0, 101));
    }

    public override string Name => "dungeon";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE dungeon_event_claims (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                day TEXT NOT NULL,
                event_id INTEGER NOT NULL,
                PRIMARY KEY (uid, day, event_id));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(GetEvents, context => BizResult.Ok(new JsonObject { ["event_list"] = Ids(Claimed(context, Today(context))) }));
        registry.AddBizHandler(ClaimEvent, Claim);
    }

    /// <summary>Weeks from the Monday 1970-01-05 to the server day of <paramref name="now"/> (a new id every Monday).</summary>
    public static int WeekIndex(DateTimeOffset now, TimeZoneInfo zone) =>
        (int)Math.Floor((TimeZoneInfo.ConvertTime(now, zone).Date - s_firstMonday).TotalDays / 7);

    private static string Today(BizContext context) => MiscModule.DayOf(context.Now, context.TimeZone);

    private BizResult Claim(BizContext context)
    {
        var id = BodyValues.Int(context.BodyObject, "event_id");
        var row = _tables.DungeonEvents.FirstOrDefault(r => r.Id == id && r.DungeonType == BossDungeonType);
        if (row is null) return BizResult.Fail(UnknownEvent, $"No boss reward {id}.");

        var today = Today(context);
        var damage = TodaysDamage(context, today);
        if (row.NeedScore >= damage) return BizResult.Fail(NotReached, $"The boss reward {id} needs more than {row.NeedScore} damage today.");

        var claimed = Claimed(context, today);
        var roll = new DropRoll();
        var any = false;
        using var add = context.CreateCommand("INSERT INTO dungeon_event_claims(uid, day, event_id) VALUES($u, $d, $e);");
        add.Parameters.AddWithValue("$u", context.Uid);
        add.Parameters.AddWithValue("$d", today);
        var eventId = add.Parameters.Add("$e", SqliteType.Integer);
        // One claim takes every reward the damage has passed.
        foreach (var reward in _tables.DungeonEvents)
        {
            if (reward.DungeonType != BossDungeonType || reward.NeedScore >= damage || claimed.Contains(reward.Id)) continue;
            eventId.Value = reward.Id;
            add.ExecuteNonQuery();
            claimed.Add(reward.Id);
            DropText.Roll(DropText.Parse(reward.Reward), _percent, roll);
            any = true;
        }
        if (!any) return BizResult.Fail(AlreadyClaimed, $"The boss rewards up to {id} were claimed today.");

        var items = new JsonObject();
        foreach (var (item, count) in roll.Items) items[item.ToString(CultureInfo.InvariantCulture)] = count;
        return BizResult.Ok(new JsonObject
        {
            ["total_claimed_ids"] = Ids(claimed),
            ["item_dict"] = items,
        });
    }

    private static SortedSet<int> Claimed(BizContext context, string day)
    {
        var ids = new SortedSet<int>();
        using var read = context.CreateCommand("SELECT event_id FROM dungeon_event_claims WHERE uid = $u AND day = $d;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$d", day);
        using var reader = read.ExecuteReader();
        while (reader.Read()) ids.Add((int)reader.GetInt64(0));
        return ids;
    }

    /// <summary>The boss damage the client saved, when its last home fight was on the server's today; else 0.</summary>
    private static long TodaysDamage(BizContext context, string today)
    {
        var fightTime = MiscNumber(context, HomeFightTimeKey);
        if (fightTime is not { } seconds || seconds < 0) return 0;
        DateTimeOffset fought;
        try { fought = DateTimeOffset.FromUnixTimeSeconds(seconds); }
        catch (ArgumentOutOfRangeException) { return 0; }
        return MiscModule.DayOf(fought, context.TimeZone) == today ? MiscNumber(context, DamageKey) ?? 0 : 0;
    }

    /// <summary>A generic save read as a whole number (sent as a number or as its text); none when absent or not one.</summary>
    internal static long? MiscNumber(BizContext context, string name)
    {
        using var read = context.CreateCommand("SELECT value_json FROM misc_strings WHERE uid = $u AND name = $n;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$n", name);
        if (read.ExecuteScalar() is not string json) return null;
        try
        {
            var node = JsonNode.Parse(json);
            var text = node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node?.ToJsonString();
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && Math.Abs(d) < 9e18 ? (long)d : null;
        }
        catch (JsonException) { return null; }
    }

    private static JsonArray Ids(IEnumerable<int> ids) => new(ids.Select(i => (JsonNode)i).ToArray());

    public override void FillLoginData(LoginContext context, JsonObject data) =>
        data[WeeklyBossMember] = WeekIndex(context.Now, context.TimeZone);
}
