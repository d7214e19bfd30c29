using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Shared;

namespace Server.Handlers.Rewards;

/// <summary>
/// The server's count of watched rewarded ads per account, offer and UTC day. A watch is recorded only while
/// the day's count is below the offer's limit (its LimitTimes; 0 means no limit), and the count the server
/// answers is its own, whatever number the client sent. Serves "ad/get_exchange_item" and
/// "ad/update_exchange_item".
/// </summary>
public sealed class AdWatchRule
{
    public const string GetCommand = "ad/get_exchange_item";
    public const string UpdateCommand = "ad/update_exchange_item";
    public const int LimitReached = 4102;
    public const int UnknownOffer = 4103;
    public const int BadRequest = 4002;
    public const int CoolingDown = 4104;

    private readonly IReadOnlyDictionary<int, int> _limits;
    private readonly IReadOnlyDictionary<int, int> _cooldowns;

    /// <param name="limits">Offer id (Ad_GetItem row) to its daily watch limit.</param>
    /// <param name="cooldowns">Offer id to the seconds after a watch before the next one counts (none: no wait).</param>
    public AdWatchRule(IReadOnlyDictionary<int, int> limits, IReadOnlyDictionary<int, int>? cooldowns = null)
    {
        _limits = limits;
        _cooldowns = cooldowns ?? new Dictionary<int, int>();
    }

    private static string KindOf(int configId) => "ad:" + configId.ToString(CultureInfo.InvariantCulture);

    /// <summary>{"items": [id, ...]} → {"items": [{"config_id", "showed_count", "last_time" (ms, 0: none today), "enable"}, ...]} for the known offers.</summary>
    public RuleAnswer Get(SqliteConnection connection, SqliteTransaction? transaction, long uid, JsonObject? body, DateTimeOffset now)
    {
        if (body?["items"] is not JsonArray ids) return RuleAnswer.Refuse(BadRequest, "items must be a list of offer ids.");
        var day = RewardClaims.DayOf(now);
        var records = new JsonArray();
        foreach (var node in ids)
        {
            if (!TryInt(node, out var id) || !_limits.TryGetValue(id, out var limit)) continue;
            var count = RewardClaims.Count(connection, transaction, uid, KindOf(id), day);
            records.Add(new JsonObject
            {
                ["config_id"] = id,
                ["showed_count"] = count,
                ["last_time"] = RewardClaims.LastMs(connection, transaction, uid, KindOf(id), day),
                ["enable"] = limit == 0 || count < limit,
            });
        }
        return RuleAnswer.Ok(new JsonObject { ["items"] = records });
    }

    /// <summary>{"config_id", "showed_count"} → the recorded watch, or a refusal when the day's limit is reached or the last watch is within the cooldown.</summary>
    public RuleAnswer Update(SqliteConnection connection, SqliteTransaction? transaction, long uid, JsonObject? body, DateTimeOffset now)
    {
        if (body is null || !TryInt(body["config_id"], out var id)) return RuleAnswer.Refuse(BadRequest, "config_id is missing.");
        if (!_limits.TryGetValue(id, out var limit)) return RuleAnswer.Refuse(UnknownOffer, $"No ad offer {id}.");
        var day = RewardClaims.DayOf(now);
        var count = RewardClaims.Count(connection, transaction, uid, KindOf(id), day);
        if (limit != 0 && count >= limit) return RuleAnswer.Refuse(LimitReached, $"The ad offer {id} was watched {count} times today.");
        if (_cooldowns.GetValueOrDefault(id) is var cooldown and > 0 && count > 0
            && AdCooldown.IsCooling(now.ToUnixTimeMilliseconds(), RewardClaims.LastMs(connection, transaction, uid, KindOf(id), day), cooldown))
            return RuleAnswer.Refuse(CoolingDown, $"The ad offer {id} waits {cooldown} s after a watch.");
        count = RewardClaims.Add(connection, transaction, uid, KindOf(id), day, now);
        return RuleAnswer.Ok(new JsonObject
        {
            ["config_id"] = id,
            ["showed_count"] = count,
            ["last_time"] = now.ToUnixTimeMilliseconds(),
            ["enable"] = limit == 0 || count < limit,
        });
    }

    private static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue<int>(out value)) return true;
        return v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
