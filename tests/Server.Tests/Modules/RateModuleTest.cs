/*
 * Claims the rating reward through RateRewardRule.Command on a WorldServer and checks that an
 * account gets it once. The claim is stored, so it outlasts a restart, and it belongs to the
 * account that is logged in when the command is sent. A body that is not an empty object is
 * refused before anything is claimed.
 */
using System.Text.Json.Nodes;
using Server.Handlers.Rewards;
using Server.Protocol;

namespace Server.Tests.Modules;

public sealed class RateModuleTest : IAsyncLifetime
{
    private WorldServer _world = null!;

    public async Task InitializeAsync() => _world = await WorldServer.StartAsync(new TestClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero)));

    public async Task DisposeAsync() => await _world.DisposeAsync();

    [Fact]
    public async Task The_rating_reward_comes_once_per_account_also_after_a_restart()
    {
        var account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(account);

        var first = await _world.OkAsync(RateRewardRule.Command, new JsonObject());
        // Compares the whole text, so an extra field or another key order fails too.
        Assert.Equal("""{"result":2000,"item_dict":{"2":50}}""", first.ToJsonString());
        await _world.RestartAsync();
        await _world.LoginDataAsync(account);
        var again = await _world.OkAsync(RateRewardRule.Command, new JsonObject());
        // OkAsync still returns a body for the second claim: the rule reports the refusal in the
        // body's own result and leaves item_dict out.
        Assert.Equal(RateRewardRule.AlreadyRewarded, again["result"]!.GetValue<int>());
        Assert.Null(again["item_dict"]);

        // Another account has its own claim.
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        Assert.Equal(RuleAnswer.Success, (await _world.OkAsync(RateRewardRule.Command, new JsonObject()))["result"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("""{"result":2000}""")]
    [InlineData("""{"item_dict":{"2":99999}}""")]
    [InlineData("[]")]
    [InlineData("7")]
    public async Task A_body_other_than_an_empty_object_is_refused_and_claims_nothing(string body)
    {
        var account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(account);

        var envelope = await _world.Client.BizAsync(RateRewardRule.Command, JsonNode.Parse(body));
        Assert.Equal(ResultCodes.BadRequest, WorldServer.Result(envelope));
        // The same account can still claim, which shows the refused body did not use up its
        // reward.
        Assert.Equal(RuleAnswer.Success, (await _world.OkAsync(RateRewardRule.Command, new JsonObject()))["result"]!.GetValue<int>());
    }
}
