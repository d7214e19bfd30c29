using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules.Ranking;

/// <summary>
/// The server rankings. "ranking/sync" {"ranking_list_type", "ranking_list_score"} stores the caller's latest score
/// of a known list that no dungeon run reports to; "ranking/get" {"ranking_list_type"} answers the top <see cref="MaxListLength"/> entries
/// {"ranking_list": [{"uid", "score", "nickname"?, "avatar"?}], "is_end", "next_index", "player_ranking": {"score",
/// "ranking"}} (ranking 0-based, -1 before the player has a score). Names and avatars come from the profiles.
/// Higher scores first; on a tie the score stored earlier keeps the higher place (rivals count as first).
/// The authored rivals of <see cref="ServerSettings.RankingRivals"/> stand in every list so a young server's
/// podium is not empty.
/// The dungeon lists also take "ranking/query" {"ranking_list_type"} (the id of this week's list and the week
/// index, {"ranking_list_id", "dun_weekly_index"}), "ranking/getself" {"ranking_list_type"} ({"player_ranking"}
/// as a JSON text of {"score", "ranking"}) and "ranking/update" {"ranking_list_type", "ranking_list_score",
/// "ranking_list_id"}, which keeps the week's best score and refuses an id that is not this week's list.
/// </summary>
public sealed class RankingModule : ServerModule
{
    public const string Get = "ranking/get";
    public const string Sync = "ranking/sync";
    public const string TypeMember = "ranking_list_type";
    public const string ScoreMember = "ranking_list_score";
    public const string Query = "ranking/query";
    public const string GetSelf = "ranking/getself";
    public const string Update = "ranking/update";
    public const string IdMember = "ranking_list_id";
    public const string WeekMember = "dun_weekly_index";

    /// <summary>A list type the server does not keep.</summary>
    public const int UnknownList = 4300;
    /// <summary>A score that is missing, not a whole number or negative.</summary>
    public const int BadScore = 4301;
    /// <summary>A dungeon score for a list id that is not this week's.</summary>
    public const int StaleList = 4302;
    /// <summary>A dungeon score above what the run could reach: more boss damage than the fight can deal, a tower floor above those cleared.</summary>
    public const int ScoreOutOfReach = 4303;

    public const string BossList = "world_boss_damage_ranking_list";
    public const string TowerList = "dun_tower_ranking_list";
    /// <summary>The client's save of its newest tower floor: (tower week &lt;&lt; 16) | floor.</summary>
    public const string TowerFloorKey = "DungeonType4.NewestKey2";
    public const int TowerWeeks = 3;

    public const int MaxListLength = 100;

    public static IReadOnlyList<string> KnownLists { get; } =
        ["compat_power_ranking_list", "dun_tower_ranking_list", "world_boss_damage_ranking_list"];

    /// <summary>The weekly lists the dungeon runs report to.</summary>
    public static IReadOnlyList<string> DungeonLists { get; } = ["dun_tower_ranking_list", "world_boss_damage_ranking_list"];

    private readonly IReadOnlyList<RankingRival> _rivals;
    private readonly DungeonScoreBounds _bounds;

    /// <param name="bounds">What the dungeon runs can score at most; none: every score is taken.</param>
    public RankingModule(IReadOnlyList<RankingRival>? rivals, DungeonScoreBounds? bounds = null)
    {
        _rivals = rivals ?? [];
        _bounds = bounds ?? DungeonScoreBounds.None;
    }

    public override string Name => "ranking";

    public override int SchemaVersion => 2;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion < 1) CreateScores(connection, transaction);
        if (fromVersion < 2)
        {
            using var alter = connection.CreateCommand();
            alter.Transaction = transaction;
            alter.CommandText = "ALTER TABLE ranking_scores ADD COLUMN list_id TEXT NOT NULL DEFAULT '';";
            alter.ExecuteNonQuery();
        }
    }

    private static void CreateScores(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE ranking_scores (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                list_type TEXT NOT NULL,
                score INTEGER NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (uid, list_type));
            CREATE INDEX ranking_by_list ON ranking_scores(list_type, score DESC, updated_at);
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddReadOnlyBizHandler(Get, GetList);
        registry.AddBizHandler(Sync, SyncScore);
        registry.AddReadOnlyBizHandler(Query, QueryListId);
        registry.AddReadOnlyBizHandler(GetSelf, GetOwnRanking);
        registry.AddBizHandler(Update, UpdateDungeonScore);
    }

    private static string ListType(BizContext context, IReadOnlyList<string>? lists = null)
    {
        var type = context.BodyObject[TypeMember] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        if (type is null || !(lists ?? KnownLists).Contains(type))
            throw new BizException(UnknownList, $"\"{type}\" is not a ranking list.");
        return type;
    }

    private static long ScoreOf(BizContext context)
    {
        var node = context.BodyObject[ScoreMember];
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue<long>(out var score) || score < 0 || score > int.MaxValue)
            throw new BizException(BadScore, $"{ScoreMember} must be a whole number from 0 to {int.MaxValue}.");
        return score;
    }

    private static int Week(BizContext context) => DungeonModule.WeekIndex(context.Now, context.TimeZone);

    /// <summary>This week's list of a dungeon list type.</summary>
    public static string WeeklyListId(string type, int week) => type + ":" + week.ToString(CultureInfo.InvariantCulture);

    private static BizResult QueryListId(BizContext context)
    {
        var type = ListType(context, DungeonLists);
        var week = Week(context);
        return BizResult.Ok(new JsonObject { [IdMember] = WeeklyListId(type, week), [WeekMember] = week });
    }

    private BizResult GetOwnRanking(BizContext context)
    {
        var (entries, own) = Ranked(context, ListType(context));
        var ranking = new JsonObject { ["score"] = own < 0 ? 0 : entries[own].Score, ["ranking"] = own };
        // The client reads this member as a JSON text.
        return BizResult.Ok(new JsonObject { ["player_ranking"] = ranking.ToJsonString() });
    }

    /// <summary>
    /// A run's score: the week's best is kept; a score for last week's (or an unknown) list is refused, and so is a
    /// score the run could not reach (boss damage above the fight's bound, a tower floor above those cleared this week).
    /// </summary>
    private BizResult UpdateDungeonScore(BizContext context)
    {
        var type = ListType(context, DungeonLists);
        var score = ScoreOf(context);
        var id = context.BodyObject[IdMember] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        var week = Week(context);
        var current = WeeklyListId(type, week);
        if (id != current) throw new BizException(StaleList, $"\"{id}\" is not this week's list ({current}).");
        if (type == BossList && score > _bounds.BossDamage)
            throw new BizException(ScoreOutOfReach, $"{score} damage is more than a boss fight can deal ({_bounds.BossDamage}).");
        if (type == TowerList && score > TowerFloorsCleared(context, week))
            throw new BizException(ScoreOutOfReach, $"Tower floor {score} is above the floors cleared this week ({TowerFloorsCleared(context, week)}).");
        using var write = context.CreateCommand("""
            INSERT INTO ranking_scores(uid, list_type, score, updated_at, list_id) VALUES($u, $t, $s, $at, $id)
            ON CONFLICT(uid, list_type) DO UPDATE SET
                updated_at = CASE WHEN list_id = excluded.list_id AND score >= excluded.score THEN updated_at ELSE excluded.updated_at END,
                score = CASE WHEN list_id = excluded.list_id THEN MAX(score, excluded.score) ELSE excluded.score END,
                list_id = excluded.list_id;
            """);
        write.Parameters.AddWithValue("$u", context.Uid);
        write.Parameters.AddWithValue("$t", type);
        write.Parameters.AddWithValue("$s", score);
        write.Parameters.AddWithValue("$at", context.Now.ToUnixTimeMilliseconds());
        write.Parameters.AddWithValue("$id", current);
        write.ExecuteNonQuery();
        return BizResult.Ok();
    }

    /// <summary>The newest tower floor the player saved for this week's tower; 0 when the save is of another week or missing.</summary>
    public static long TowerFloorsCleared(BizContext context, int week)
    {
        if (DungeonModule.MiscNumber(context, TowerFloorKey) is not { } packed || packed < 0 || packed > int.MaxValue) return 0;
        var towerWeek = (int)(((week % TowerWeeks) + TowerWeeks) % TowerWeeks) + 1;
        return (packed >> 16) == towerWeek ? packed & 0xFFFF : 0;
    }

    private BizResult SyncScore(BizContext context)
    {
        var type = ListType(context);
        // A dungeon list's scores are checked against the week's list and what the run could reach.
        if (DungeonLists.Contains(type))
            throw new BizException(UnknownList, $"\"{type}\" takes its scores from dungeon runs only (\"{Update}\").");
        var score = ScoreOf(context);

        using var write = context.CreateCommand("""
            INSERT INTO ranking_scores(uid, list_type, score, updated_at) VALUES($u, $t, $s, $at)
            ON CONFLICT(uid, list_type) DO UPDATE SET
                updated_at = CASE WHEN score = excluded.score THEN updated_at ELSE excluded.updated_at END,
                score = excluded.score;
            """);
        write.Parameters.AddWithValue("$u", context.Uid);
        write.Parameters.AddWithValue("$t", type);
        write.Parameters.AddWithValue("$s", score);
        write.Parameters.AddWithValue("$at", context.Now.ToUnixTimeMilliseconds());
        write.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private sealed record Entry(string Uid, int Score, long At, string Nick, int Avatar);

    /// <summary>Every entry of a list in rank order, and the caller's index in it (-1 without a score).</summary>
    private (List<Entry> Entries, int Own) Ranked(BizContext context, string type)
    {
        var entries = new List<Entry>();
        foreach (var rival in _rivals)
            if (rival.Scores.TryGetValue(type, out var s)) entries.Add(new Entry(rival.Uid, s, long.MinValue, rival.Nick, rival.Avatar));

        using (var read = context.CreateCommand("""
            SELECT r.uid, r.score, r.updated_at, COALESCE(p.nick_name, ''), COALESCE(p.avatar, 0)
            FROM ranking_scores r LEFT JOIN profiles p ON p.uid = r.uid WHERE r.list_type = $t;
            """))
        {
            read.Parameters.AddWithValue("$t", type);
            using var reader = read.ExecuteReader();
            while (reader.Read())
                entries.Add(new Entry(reader.GetInt64(0).ToString(CultureInfo.InvariantCulture), reader.GetInt32(1), reader.GetInt64(2),
                    reader.GetString(3), reader.GetInt32(4)));
        }

        entries.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score)
            : a.At != b.At ? a.At.CompareTo(b.At) : string.CompareOrdinal(a.Uid, b.Uid));

        var own = context.Uid.ToString(CultureInfo.InvariantCulture);
        return (entries, entries.FindIndex(e => e.Uid == own));
    }

    private BizResult GetList(BizContext context)
    {
        var (entries, ownIndex) = Ranked(context, ListType(context));
        var list = new JsonArray();
        foreach (var e in entries.Take(MaxListLength))
        {
            var item = new JsonObject { ["uid"] = e.Uid, ["score"] = e.Score };
            if (e.Nick.Length > 0) item["nickname"] = e.Nick;
            if (e.Avatar > 0) item["avatar"] = e.Avatar;
            list.Add(item);
        }
        var shown = Math.Min(entries.Count, MaxListLength);
        return BizResult.Ok(new JsonObject
        {
            ["ranking_list"] = list,
            ["is_end"] = shown == entries.Count,
            ["next_index"] = shown,
            ["player_ranking"] = new JsonObject { ["score"] = ownIndex < 0 ? 0 : entries[ownIndex].Score, ["ranking"] = ownIndex },
        });
    }
}

/// <summary>An authored rival that stands in the rankings: its uid (not a number, so never a player's), name, avatar icon and score per list.</summary>
public sealed record RankingRival(string Uid, string Nick, int Avatar, IReadOnlyDictionary<string, int> Scores)
{
    /// <summary>The rivals of a fresh server.</summary>
    public static IReadOnlyList<RankingRival> Default { get; } =
    [
        new("rival-1", "Ardent Vale", 2005, new Dictionary<string, int> { ["compat_power_ranking_list"] = 9200, ["dun_tower_ranking_list"] = 38, ["world_boss_damage_ranking_list"] = 1250000 }),
        new("rival-2", "Mira Stone", 2006, new Dictionary<string, int> { ["compat_power_ranking_list"] = 6400, ["dun_tower_ranking_list"] = 24, ["world_boss_damage_ranking_list"] = 640000 }),
        new("rival-3", "Old Brann", 2007, new Dictionary<string, int> { ["compat_power_ranking_list"] = 3100, ["dun_tower_ranking_list"] = 12, ["world_boss_damage_ranking_list"] = 210000 }),
        new("rival-4", "Tessa Quill", 2008, new Dictionary<string, int> { ["compat_power_ranking_list"] = 1200, ["dun_tower_ranking_list"] = 6, ["world_boss_damage_ranking_list"] = 52000 }),
        new("rival-5", "Pip Marlow", 2004, new Dictionary<string, int> { ["compat_power_ranking_list"] = 400, ["dun_tower_ranking_list"] = 2, ["world_boss_damage_ranking_list"] = 9000 }),
    ];
}
