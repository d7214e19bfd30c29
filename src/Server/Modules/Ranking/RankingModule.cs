using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules.Ranking;

/// <summary>
/// The server rankings. "ranking/sync" {"ranking_list_type", "ranking_list_score"} stores the caller's latest score
/// of a known list; "ranking/get" {"ranking_list_type"} answers the top <see cref="MaxListLength"/> entries
/// {"ranking_list": [{"uid", "score", "nickname"?, "avatar"?}], "is_end", "next_index", "player_ranking": {"score",
/// "ranking"}} (ranking 0-based, -1 before the player has a score). Names and avatars come from the profiles.
/// Higher scores first; on a tie the score stored earlier keeps the higher place (rivals count as first).
/// The authored rivals of <see cref="ServerSettings.RankingRivals"/> stand in every list so a young server's
/// podium is not empty.
/// </summary>
public sealed class RankingModule : ServerModule
{
    public const string Get = "ranking/get";
    public const string Sync = "ranking/sync";
    public const string TypeMember = "ranking_list_type";
    public const string ScoreMember = "ranking_list_score";

    /// <summary>A list type the server does not keep.</summary>
    public const int UnknownList = 4300;
    /// <summary>A score that is missing, not a whole number or negative.</summary>
    public const int BadScore = 4301;

    public const int MaxListLength = 100;

    public static IReadOnlyList<string> KnownLists { get; } =
        ["compat_power_ranking_list", "dun_tower_ranking_list", "world_boss_damage_ranking_list"];

    private readonly IReadOnlyList<RankingRival> _rivals;

    public RankingModule(IReadOnlyList<RankingRival>? rivals) => _rivals = rivals ?? [];

    public override string Name => "ranking";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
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
        registry.AddBizHandler(Get, GetList);
        registry.AddBizHandler(Sync, SyncScore);
    }

    private static string ListType(BizContext context)
    {
        var type = context.BodyObject[TypeMember] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        if (type is null || !KnownLists.Contains(type))
            throw new BizException(UnknownList, $"\"{type}\" is not a ranking list.");
        return type;
    }

    private BizResult SyncScore(BizContext context)
    {
        var type = ListType(context);
        var node = context.BodyObject[ScoreMember];
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue<long>(out var score) || score < 0 || score > int.MaxValue)
            throw new BizException(BadScore, $"{ScoreMember} must be a whole number from 0 to {int.MaxValue}.");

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

    private BizResult GetList(BizContext context)
    {
        var type = ListType(context);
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
        var ownIndex = entries.FindIndex(e => e.Uid == own);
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
