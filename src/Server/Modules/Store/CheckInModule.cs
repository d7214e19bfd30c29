/*
 * Hands out daily gifts by group and remembers which days an account has claimed. A claim names a
 * group and a day; Claim looks the day up in the shop table, asks StartTime when the group began
 * for this account, and lets the day through once the server's calendar has reached it. The
 * checkins table is the one record of claims: Claim reads it to refuse a repeat and writes it
 * before the reward is rolled, and FillLoginData turns it into the list sent at login.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules.Store;

/// <summary>
/// The day-by-day gifts: "checkin/single" {"checkin_key", "checkin_id"} claims one CheckIn_Base day of a group once,
/// on or after its day, and answers its reward rolled here. The seven-day gift ("sevenday_reward") starts on the
/// day the account was made; a newcomer pack's group on the day its store good was first bought. Day n of a
/// group (from 0) is due n server days after the start day. The login data carries "checkin_single_list".
/// </summary>
public sealed class CheckInModule : ServerModule
{
    public const string Command = "checkin/single";
    public const string ListMember = "checkin_single_list";
    public const string SevenDayGroup = "sevenday_reward";

    /// <summary>
    /// Claim tests in the order of these codes, so a request that breaks several rules gets the
    /// lowest one.
    /// </summary>
    public const int UnknownDay = 4420;
    public const int NotStarted = 4421;
    public const int AlreadyClaimed = 4422;
    public const int TooEarly = 4423;

    private readonly ShopTable _shop;

    public CheckInModule(ShopTable shop) => _shop = shop;

    public override string Name => "checkin";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        // CREATE TABLE has no IF NOT EXISTS, so a second run would fail. A later schema step must
        // be placed where this return does not skip it.
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE checkins (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                checkin_id INTEGER NOT NULL,
                checkin_key TEXT NOT NULL,
                PRIMARY KEY (uid, checkin_id));
            """;
        // The key leaves out checkin_key because day ids are unique across groups in ShopTable;
        // the column is stored so that the login list can be grouped without the table.
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry) => registry.AddBizHandler(Command, Claim);

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        var groups = new SortedDictionary<string, List<int>>(StringComparer.Ordinal);
        using (var read = context.CreateCommand("SELECT checkin_key, checkin_id FROM checkins WHERE uid = $u ORDER BY checkin_id;"))
        {
            read.Parameters.AddWithValue("$u", context.Uid);
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                var key = rows.GetString(0);
                if (!groups.TryGetValue(key, out var ids)) groups[key] = ids = new List<int>();
                ids.Add(rows.GetInt32(1));
            }
        }
        var list = new JsonArray();
        // The id list goes out as text, not as a JSON array: days 3 and 5 of a group give the
        // string "[3,5]".
        foreach (var (key, ids) in groups)
            list.Add(new JsonObject { ["checkin_key"] = key, ["checkin_id_list"] = "[" + string.Join(",", ids) + "]" });
        data[ListMember] = list;
    }

    private BizResult Claim(BizContext context)
    {
        var key = BodyValues.Text(context.BodyObject, "checkin_key");
        var id = BodyValues.Int(context.BodyObject, "checkin_id");
        var day = _shop.Day(id);
        // The key is still raw client text here, hence Clip. Past this check it equals a group
        // name of the table.
        if (day is null || day.Group != key) throw new BizException(UnknownDay, $"Group \"{Clip(key)}\" has no day {id}.");
        var start = StartTime(context, key) ?? throw new BizException(NotStarted, $"Group \"{key}\" has not started.");
        using (var seen = context.CreateCommand("SELECT 1 FROM checkins WHERE uid = $u AND checkin_id = $i;"))
        {
            seen.Parameters.AddWithValue("$u", context.Uid);
            seen.Parameters.AddWithValue("$i", id);
            if (seen.ExecuteScalar() is not null) throw new BizException(AlreadyClaimed, $"Day {id} was claimed already.");
        }
        // The due day itself passes: with a start on Tuesday and Index 2 the day is due on
        // Thursday, so Wednesday is refused. There is no upper end, so a missed day can still be
        // claimed later.
        var due = ServerDay.Of(start, context.TimeZone).AddDays(day.Index);
        if (due > ServerDay.Of(context.Now, context.TimeZone))
            throw new BizException(TooEarly, $"Day {id} is due on {due.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}.");
        using (var put = context.CreateCommand("INSERT INTO checkins(uid, checkin_id, checkin_key) VALUES($u, $i, $k);"))
        {
            put.Parameters.AddWithValue("$u", context.Uid);
            put.Parameters.AddWithValue("$i", id);
            put.Parameters.AddWithValue("$k", key);
            put.ExecuteNonQuery();
        }
        return BizResult.Ok(StoreModule.Reward(context, day.Reward));
    }

    /// <summary>Seconds since 1970 when the group started; none when it has not.</summary>
    private long? StartTime(BizContext context, string key)
    {
        if (key == SevenDayGroup)
        {
            using var created = context.CreateCommand("SELECT created_at FROM accounts WHERE uid = $u;");
            created.Parameters.AddWithValue("$u", context.Uid);
            // created_at is in milliseconds while the callers work in seconds: 5500 becomes 5. A
            // missing account row gives null and so NotStarted.
            return created.ExecuteScalar() is long ms ? ms / 1000 : null;
        }
        if (_shop.StarterOf(key) is not { } good) return null;
        var counts = StoreModule.CountsOf(context.CreateCommand, context.Uid, good.Id);
        // A good without a row reads as default Counts with Paid 0. FirstTime stays at the first
        // purchase, so buying the good again does not move the due days.
        return counts.Paid > 0 ? counts.FirstTime : null;
    }

    private static string Clip(string text) => text.Length > 40 ? text[..40] : text;
}
