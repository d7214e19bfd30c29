using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Server.Handlers.Rewards;

/// <summary>
/// The server's decision on "rate/post": the rating reward is granted once per account. The answer's data
/// carries "result" (2000 when granted) and, with a reward, "item_dict" (item id texts to counts); a repeated
/// visit answers <see cref="AlreadyRewarded"/> and grants nothing. The client only applies what it is told.
/// </summary>
public sealed class RateRewardRule
{
    public const string Command = "rate/post";
    public const string ClaimKind = "rate";
    public const int AlreadyRewarded = 4101;

    private readonly IReadOnlyDictionary<int, int> _reward;
    private readonly Action<SqliteConnection, SqliteTransaction?, long, IReadOnlyDictionary<int, int>>? _grant;

    /// <param name="reward">Item id to count (a setting of the server).</param>
    /// <param name="grant">Adds the items to the account's server-side bag in the same transaction, once the bag module exists.</param>
    public RateRewardRule(IReadOnlyDictionary<int, int> reward, Action<SqliteConnection, SqliteTransaction?, long, IReadOnlyDictionary<int, int>>? grant = null)
    {
        foreach (var (id, count) in reward)
            if (id <= 0 || count <= 0) throw new ArgumentException($"The rating reward holds a bad entry {id}:{count}.", nameof(reward));
        _reward = reward;
        _grant = grant;
    }

    /// <summary>The default reward of a rating: 50 diamonds.</summary>
    public static IReadOnlyDictionary<int, int> DefaultReward { get; } = new Dictionary<int, int> { [2] = 50 };

    public JsonObject Handle(SqliteConnection connection, SqliteTransaction? transaction, long uid, DateTimeOffset now)
    {
        if (RewardClaims.Count(connection, transaction, uid, ClaimKind, RewardClaims.OncePeriod) > 0)
            return new JsonObject { ["result"] = AlreadyRewarded };

        RewardClaims.Add(connection, transaction, uid, ClaimKind, RewardClaims.OncePeriod, now);
        _grant?.Invoke(connection, transaction, uid, _reward);
        var items = new JsonObject();
        foreach (var (id, count) in _reward) items[id.ToString(CultureInfo.InvariantCulture)] = count;
        return new JsonObject { ["result"] = RuleAnswer.Success, ["item_dict"] = items };
    }
}
