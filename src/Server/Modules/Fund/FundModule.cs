/*
 * Serves the reading and claiming of fund rewards, keeping each claim as a row of fund_claims. A
 * request first has its fund_type checked against the fund table; a claim then needs an open
 * track, enough progress and no earlier claim before Take records it and passes its reward text to
 * StoreModule.Reward. The answer re-reads the claims from the database, so it includes the new
 * ones. Weekly plan claims must be read through ClaimedSet before a new one is stored, because
 * that read first clears the claims of other weeks.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Modules.Store;

namespace Server.Modules.Fund;

/// <summary>
/// The growth funds and the weekly plan: "fund/get" {"fund_type"} answers the claimed goals of each track;
/// "fund/recv" {"fund_type", "fund_rewards_type", "fund_recvs": goal} claims one step's track once;
/// "fund/getall" {"fund_type", "fund_recvs"} claims every reached, unclaimed step of the held tracks. The server
/// measures progress itself (the level from held experience, the dungeons from their saved newest levels, the
/// weekly plan from the server's weekday) and never takes the client's figure above its own; the paid tracks need
/// the fund's store privilege. The teleport fund's building count lives only on the client, so its figure is
/// taken as sent.
/// </summary>
public sealed class FundModule : ServerModule
{
    public const string Get = "fund/get";
    public const string Receive = "fund/recv";
    public const string GetAll = "fund/getall";

    public const string Free = "RewardFree";
    public const string Advance = "RewardPayment1";
    public const string Supreme = "RewardPayment2";
    /// <summary>
    /// The position in this array is the tier number kept in fund_claims and taken by PrivilegeOf
    /// and Track: 0 free, 1 advance, 2 supreme. Reordering it would move stored claims to another
    /// track.
    /// </summary>
    private static readonly string[] s_tiers = [Free, Advance, Supreme];

    public const int UnknownStep = 4430;
    public const int UnknownTier = 4431;
    public const int NotReached = 4432;
    public const int PrivilegeNotHeld = 4433;
    public const int AlreadyClaimed = 4434;
    public const int NothingToClaim = 4435;

    /// <summary>
    /// The bag item whose held count is the experience that Progress turns into a level for fund 1.
    /// </summary>
    public const int ExperienceItem = 7;
    /// <summary>
    /// The fund_type whose progress is the weekday, 1 for Monday to 7 for Sunday, and whose claims
    /// last one server week.
    /// </summary>
    public const int WeeklyPlan = 101;

    private readonly FundTable _table;

    public FundModule(FundTable table) => _table = table;

    public override string Name => "fund";

    public override int SchemaVersion => 2;

    /// <summary>
    /// The steps build on each other: from version 0 both run in order, from version 1 only the
    /// added column. A further step needs its own version check here and a higher SchemaVersion.
    /// </summary>
    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        if (fromVersion < 1)
        {
            create.CommandText = """
                CREATE TABLE fund_claims (
                    uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                    fund_type INTEGER NOT NULL,
                    tier INTEGER NOT NULL,
                    goal INTEGER NOT NULL,
                    PRIMARY KEY (uid, fund_type, tier, goal));
                """;
            create.ExecuteNonQuery();
        }
        if (fromVersion < 2)
        {
            // The weekly plan's claims belong to a server week; -1 for the funds, and for plan claims kept before
            // weeks were recorded (those count for the week they are first read in).
            create.CommandText = "ALTER TABLE fund_claims ADD COLUMN week INTEGER NOT NULL DEFAULT -1;";
            // SQLite adds a NOT NULL column to an existing table only with a non-null default, so
            // the default is required as well as meaningful. The primary key stays without the
            // week, which is why old weekly claims have to be deleted before the same step can be
            // claimed again.
            create.ExecuteNonQuery();
        }
    }

    public override void Register(ServerRegistry registry)
    {
        // FundType runs before Claimed, so an unknown fund is refused instead of being answered
        // with empty lists.
        registry.AddBizHandler(Get, c => BizResult.Ok(new JsonObject { ["fund_recvs"] = Claimed(c, FundType(c)) }));
        registry.AddBizHandler(Receive, ClaimOne);
        registry.AddBizHandler(GetAll, ClaimAll);
    }

    /// <summary>The store privilege that opens a fund's paid track; 0 when the fund has no such track.</summary>
    public static int PrivilegeOf(int fundType, int tier) => (fundType, tier) switch
    {
        (1, 1) => 6,
        (1, 2) => 7,
        (2, 1) => 8,
        (3, 1) => 9,
        (4, 1) => 10,
        (WeeklyPlan, 1) => 11,
        _ => 0,
    };

    /// <summary>
    /// A fund exists when the table holds at least one step for it; with an empty table every
    /// request is refused here.
    /// </summary>
    private int FundType(BizContext context)
    {
        var type = BodyValues.Int(context.BodyObject, "fund_type");
        if (!_table.Of(type).Any()) throw new BizException(UnknownStep, $"There is no fund {type}.");
        return type;
    }

    /// <summary>The fund's progress as the server knows it.</summary>
    public int Progress(BizContext context, int fundType, int sent) => fundType switch
    {
        1 => _table.LevelOf(StoreModule.BagCount(context, ExperienceItem)),
        2 => sent,
        3 => SavedInt(context, "DungeonType1.NewestKey"),
        4 => SavedInt(context, "DungeonType2.NewestKey") is var level and >= 1 ? _table.EnchantStages.GetValueOrDefault(level) : 0,
        WeeklyPlan => ServerDay.Of(context.Now, context.TimeZone).DayOfWeek is var d && d == DayOfWeek.Sunday ? 7 : (int)d,
        _ => 0,
    };

    /// <summary>
    /// Reads a number the player has saved as JSON under a name. A missing row, text that is not
    /// JSON and a value that is not an int all give 0, which counts as no progress rather than
    /// failing the request.
    /// </summary>
    private static int SavedInt(BizContext context, string name)
    {
        using var read = context.CreateCommand("SELECT value_json FROM misc_strings WHERE uid = $u AND name = $n;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$n", name);
        if (read.ExecuteScalar() is not string json) return 0;
        try
        {
            var node = JsonNode.Parse(json);
            if (BodyValues.TryInt(node, out var value)) return value;
        }
        catch (JsonException) { }
        return 0;
    }

    /// <summary>The store row of the weekly plan's premium track.</summary>
    public const int WeeklyPlanProduct = 4001;

    /// <summary>
    /// The free track is always open; a paid one needs its privilege, and the weekly plan's premium track also its
    /// purchase on the server's day (as the game shows it).
    /// </summary>
    private static bool TrackOpen(BizContext context, int fundType, int tier) =>
        tier == 0 || (Holds(context, PrivilegeOf(fundType, tier)) && (fundType != WeeklyPlan || BoughtToday(context, WeeklyPlanProduct)));

    private static bool BoughtToday(BizContext context, int configId)
    {
        using var read = context.CreateCommand("SELECT last_time FROM store_counts WHERE uid = $u AND config_id = $c;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$c", configId);
        // Compares server days, not elapsed hours: a purchase late on one server day no longer
        // opens the track once the next begins, even minutes later. No row, or a time of 0, means
        // not bought.
        return read.ExecuteScalar() is long last && last > 0 && ServerDay.Of(last, context.TimeZone) == ServerDay.Of(context.Now, context.TimeZone);
    }

    private static bool Holds(BizContext context, int privilege)
    {
        // PrivilegeOf gives 0 for a track it does not list, such as tier 2 of fund 3, so that
        // track stays closed without a query.
        if (privilege <= 0) return false;
        using var read = context.CreateCommand("SELECT 1 FROM store_privileges WHERE uid = $u AND privilege = $p;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$p", privilege);
        return read.ExecuteScalar() is not null;
    }

    /// <summary>The weekly plan starts again each server week: its claims of earlier weeks go.</summary>
    private static void ForgetEarlierWeeks(BizContext context)
    {
        var week = ServerDay.WeekOf(context.Now, context.TimeZone);
        // Stamping has to come before the delete: rows still at -1 also differ from the current
        // week and would be dropped instead of counted for it.
        using (var stamp = context.CreateCommand("UPDATE fund_claims SET week = $w WHERE uid = $u AND fund_type = $t AND week < 0;"))
        {
            stamp.Parameters.AddWithValue("$w", week);
            stamp.Parameters.AddWithValue("$u", context.Uid);
            stamp.Parameters.AddWithValue("$t", WeeklyPlan);
            stamp.ExecuteNonQuery();
        }
        using var drop = context.CreateCommand("DELETE FROM fund_claims WHERE uid = $u AND fund_type = $t AND week <> $w;");
        drop.Parameters.AddWithValue("$w", week);
        drop.Parameters.AddWithValue("$u", context.Uid);
        drop.Parameters.AddWithValue("$t", WeeklyPlan);
        drop.ExecuteNonQuery();
    }

    /// <summary>
    /// The fund's claims as (tier, goal) pairs. For the weekly plan this read also writes, since it
    /// stamps and deletes rows first; the claim methods rely on that to keep Take's insert from
    /// colliding with last week's row for the same step.
    /// </summary>
    private static HashSet<(int Tier, int Goal)> ClaimedSet(BizContext context, int fundType)
    {
        if (fundType == WeeklyPlan) ForgetEarlierWeeks(context);
        var set = new HashSet<(int, int)>();
        using var read = context.CreateCommand("SELECT tier, goal FROM fund_claims WHERE uid = $u AND fund_type = $t;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$t", fundType);
        using var rows = read.ExecuteReader();
        while (rows.Read()) set.Add((rows.GetInt32(0), rows.GetInt32(1)));
        return set;
    }

    private static JsonObject Claimed(BizContext context, int fundType)
    {
        // One sorted set per tier, so goals are answered in rising order whatever order the rows
        // come in, and a track without claims still gets an empty array.
        var lists = s_tiers.Select(_ => new SortedSet<int>()).ToArray();
        foreach (var (tier, goal) in ClaimedSet(context, fundType)) lists[tier].Add(goal);
        var answer = new JsonObject();
        for (var t = 0; t < s_tiers.Length; t++) answer[s_tiers[t]] = new JsonArray(lists[t].Select(g => (JsonNode)g).ToArray());
        return answer;
    }

    /// <summary>
    /// Expects a tier of 0 to 2; anything but 0 and 1 falls to the supreme text. An empty text
    /// means the step has no reward on that track, and both claim methods treat it as not
    /// claimable.
    /// </summary>
    private static string Track(FundRow row, int tier) => tier switch { 0 => row.Free, 1 => row.Advance, _ => row.Supreme };

    /// <summary>
    /// The checks run from unknown track and unknown step to closed track, unreached goal and
    /// earlier claim, and a request failing several gets the code of the first. Nothing is recorded
    /// until they have all passed.
    /// </summary>
    private BizResult ClaimOne(BizContext context)
    {
        var type = FundType(context);
        var tierText = BodyValues.Text(context.BodyObject, "fund_rewards_type");
        var tier = Array.IndexOf(s_tiers, tierText);
        if (tier < 0) throw new BizException(UnknownTier, "The track must be one of " + string.Join(", ", s_tiers) + ".");
        var goal = BodyValues.Int(context.BodyObject, "fund_recvs");
        var row = _table.Of(type).FirstOrDefault(r => r.Goal == goal);
        if (row is null || Track(row, tier).Trim().Length == 0) throw new BizException(UnknownStep, $"Fund {type} has no {tierText} step {goal}.");
        if (!TrackOpen(context, type, tier)) throw new BizException(PrivilegeNotHeld, $"Fund {type}'s {tierText} track is not bought.");
        if (Progress(context, type, goal) < goal) throw new BizException(NotReached, $"Fund {type} has not reached {goal}.");
        if (ClaimedSet(context, type).Contains((tier, goal))) throw new BizException(AlreadyClaimed, $"Fund {type}'s {tierText} step {goal} was claimed already.");
        var items = new Dictionary<int, long>();
        Take(context, type, tier, row, items);
        return BizResult.Ok(Answer(context, type, items));
    }

    private BizResult ClaimAll(BizContext context)
    {
        var type = FundType(context);
        var sent = BodyValues.Int(context.BodyObject, "fund_recvs");
        // Never more than the server's own figure.
        var progress = Math.Min(sent, Progress(context, type, sent));
        // Read once for all three tracks, and before any Take, so the weekly clean-up is done when
        // the inserts start.
        var claimed = ClaimedSet(context, type);
        var items = new Dictionary<int, long>();
        var any = false;
        for (var tier = 0; tier < s_tiers.Length; tier++)
        {
            // A closed track is skipped rather than refused, so a player without a privilege still
            // collects the free steps.
            if (!TrackOpen(context, type, tier)) continue;
            foreach (var row in _table.Of(type))
            {
                // Stopping here relies on the table listing a fund's goals in rising order. With
                // goals 10, 20 and 30 and a progress of 25, the first two are considered and the
                // loop ends at 30.
                if (row.Goal > progress) break;
                if (claimed.Contains((tier, row.Goal)) || Track(row, tier).Trim().Length == 0) continue;
                Take(context, type, tier, row, items);
                any = true;
            }
        }
        if (!any) throw new BizException(NothingToClaim, $"Fund {type} has nothing to claim at {progress}.");
        return BizResult.Ok(Answer(context, type, items));
    }

    /// <summary>
    /// Records one step as claimed, then adds its reward to items, which the caller shares across
    /// steps to answer one total. The caller must have checked the claim already: a second insert
    /// of the same step breaks the primary key and throws.
    /// </summary>
    private static void Take(BizContext context, int type, int tier, FundRow row, Dictionary<int, long> items)
    {
        using (var put = context.CreateCommand("INSERT INTO fund_claims(uid, fund_type, tier, goal, week) VALUES($u, $t, $r, $g, $w);"))
        {
            // Only weekly plan claims carry a real week; the -1 of other funds is never stamped or
            // deleted, as both clean-up statements filter on the weekly plan, so those claims are
            // permanent.
            put.Parameters.AddWithValue("$w", type == WeeklyPlan ? ServerDay.WeekOf(context.Now, context.TimeZone) : -1);
            put.Parameters.AddWithValue("$u", context.Uid);
            put.Parameters.AddWithValue("$t", type);
            put.Parameters.AddWithValue("$r", tier);
            put.Parameters.AddWithValue("$g", row.Goal);
            put.ExecuteNonQuery();
        }
        foreach (var (id, count) in StoreModule.Reward(context, Track(row, tier))["item_dict"]!.AsObject())
        {
            var item = int.Parse(id, CultureInfo.InvariantCulture);
            // Items repeated across steps add up: 100 from one step and 50 from another are
            // answered as 150.
            items[item] = items.GetValueOrDefault(item) + (BodyValues.TryInt(count, out var n) ? n : 0);
        }
    }

    /// <summary>
    /// Must follow the Take calls, because Claimed reads the table again and the client gets the
    /// full claim lists, not just the new steps. Item ids become text, as JSON keys require, after
    /// being sorted as numbers, so 9 comes before 10.
    /// </summary>
    private static JsonObject Answer(BizContext context, int type, Dictionary<int, long> items)
    {
        var dict = new JsonObject();
        foreach (var (id, count) in items.OrderBy(p => p.Key)) dict[id.ToString(CultureInfo.InvariantCulture)] = count;
        return new JsonObject { ["item_dict"] = dict, ["fund_recvs"] = Claimed(context, type) };
    }
}
