using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Handlers.Rewards;
using Server.Protocol;

namespace Server.Modules;

/// <summary>
/// "rate/post": the player came back from rating the game in the store. The reward is granted once per account
/// (<see cref="RateRewardRule"/>): the answer's data is {"result": 2000, "item_dict": {item id: count}} the first
/// time and {"result": 4101} after that. The client adds the items itself and saves them with its bag, so the
/// server keeps only the claim. The body is an empty object.
/// </summary>
public sealed class RateModule : ServerModule
{
    private readonly RateRewardRule _rule;

    public RateModule(IReadOnlyDictionary<int, int>? reward = null) => _rule = new RateRewardRule(reward ?? RateRewardRule.DefaultReward);

    public override string Name => "rate";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion < 1) RewardClaims.Migrate(connection, transaction);
    }

    public override void Register(ServerRegistry registry) => registry.AddBizHandler(RateRewardRule.Command, Handle);

    private BizResult Handle(BizContext context)
    {
        var body = context.BodyObject;
        if (body.Count > 0) throw new BizException(ResultCodes.BadRequest, $"{RateRewardRule.Command} takes an empty body.");
        return BizResult.Ok(_rule.Handle(context.Connection, context.Transaction, context.Uid, context.Now));
    }
}
