using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Handlers.Rewards;

namespace Server.Modules;

/// <summary>
/// "ad/get_exchange_item" and "ad/update_exchange_item": the day's watch counts of the rewarded-ad offers, kept and
/// limited by the server (<see cref="AdWatchRule"/>). A refused watch answers the rule's code.
/// </summary>
public sealed class AdModule : ServerModule
{
    private readonly AdWatchRule _rule;

    /// <param name="limits">Offer id (Ad_GetItem row) to its daily watch limit.</param>
    /// <param name="cooldowns">Offer id to the seconds after a watch before the next.</param>
    public AdModule(IReadOnlyDictionary<int, int> limits, IReadOnlyDictionary<int, int>? cooldowns = null) => _rule = new AdWatchRule(limits, cooldowns);

    public override string Name => "ad";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion < 1) RewardClaims.Migrate(connection, transaction);
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(AdWatchRule.GetCommand, c => Answer(_rule.Get(c.Connection, c.Transaction, c.Uid, c.BodyObject, c.Now)));
        registry.AddBizHandler(AdWatchRule.UpdateCommand, c => Answer(_rule.Update(c.Connection, c.Transaction, c.Uid, c.BodyObject, c.Now)));
    }

    private static BizResult Answer(RuleAnswer answer) =>
        answer.IsSuccess ? BizResult.Ok(answer.Data) : BizResult.Fail(answer.Result, answer.Detail);
}
