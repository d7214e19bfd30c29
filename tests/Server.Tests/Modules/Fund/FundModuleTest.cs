/*
 * Plays the fund commands against a running server: claiming one step, claiming all reached steps,
 * and the weekly plan. Each test gets a fresh WorldServer on the tables below, with one account
 * logged in and a clock the test can move. Progress is made through other commands, bag/add for
 * experience and iap/confirm for purchases, and the fund commands are then judged by result code,
 * paid items and the lists of claimed steps.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.Modules.Fund;

public sealed class FundModuleTest : IAsyncLifetime
{
    /// <summary>
    /// A reward such as 1:(1,600,100) pays 600 of item 1. RewardFree, RewardPayment1 and
    /// RewardPayment2 pay from the FreeReward, AdvancedReward and SupremeReward columns. Fund 1 is
    /// measured by player level, which follows from the ExpThreshold column: 260 experience passes
    /// 250 but not 450, hence level 3.
    /// </summary>
    private static readonly Dictionary<string, string[]> Tables = new()
    {
        ["Sys_ItemId"] = ["Id\tNameId\tKind\tTargetId\tQuality\tInitialCount", "1\t1\t1\t0\t1\t999999", "2\t2\t1\t0\t1\t999999", "7\t7\t1\t0\t1\t999999"],
        ["Sys_LvTable"] = ["Id\tExpThreshold\tParam2", "1\t0\t0", "2\t100\t0", "3\t250\t0", "4\t450\t0"],
        ["Mall_ShopResources"] =
        [
            "Id\tRewards\tExtraRewards\tBuyLimit\tLimitType\tPayType\tCost\tProductId\tPrivilegeId\tIncludedProductIds\tCheckInKey\tCategory",
            "3001\t\t\t1\t0\t3\t\t\t6\t\t\t5",
            "4001\t\t\t1\t2\t3\t\t\t11\t\t\t7",
        ],
        ["Mall_Fund"] =
        [
            "Id\tFundType\tLevel\tFreeReward\tParam4\tAdvancedReward\tParam6\tSupremeReward",
            "102\t1\t2\t1:(1,400,100)\t0\t1:(2,20,100)\t0\t1:(2,40,100)",
            "103\t1\t3\t1:(1,600,100)\t0\t1:(2,30,100)\t0\t1:(2,60,100)",
            "104\t1\t4\t1:(1,800,100)\t0\t1:(2,40,100)\t0\t1:(2,80,100)",
            "10001\t101\t1\t1:(1,600,100)\t0\t1:(2,25,100)\t0\t",
            "10002\t101\t2\t1:(1,700,100)\t0\t1:(2,30,100)\t0\t",
            "10004\t101\t4\t1:(1,900,100)\t0\t1:(2,40,100)\t0\t",
        ],
    };

    /// <summary>
    /// The clock starts on a fixed Wednesday in a zone with no offset, because the weekly plan
    /// depends on the weekday.
    /// </summary>
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 10, 0, 0, TimeSpan.Zero), TestClock.FixedZone(0));
    private WorldServer _world = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock, Tables, sandbox: true);
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// Item 7 is the experience that Sys_LvTable turns into levels.
    /// </summary>
    private Task Experience(int count) => _world.OkAsync("bag/add", new JsonObject
    {
        ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 7, ["item_id"] = 7, ["num"] = count }),
    });

    /// <summary>
    /// Gives back the bare result code, so that a refusal can be compared by number.
    /// </summary>
    private async Task<int> Code(string cmd, JsonObject body) => WorldServer.Result(await _world.Client.BizAsync(cmd, body));

    private static JsonObject Recv(string tier, int goal) => new() { ["fund_type"] = 1, ["fund_rewards_type"] = tier, ["fund_recvs"] = goal };

    [Fact]
    public async Task A_step_is_claimed_once_only_when_the_servers_level_reaches_it()
    {
        await Experience(260); // level 3
        // 4432 means the step exists but is not reached yet.
        Assert.Equal(4432, await Code("fund/recv", Recv("RewardFree", 4)));
        var answer = await _world.OkAsync("fund/recv", Recv("RewardFree", 3));
        Assert.Equal(600, (int)answer["item_dict"]!["1"]!);
        Assert.Equal("[3]", answer["fund_recvs"]!["RewardFree"]!.ToJsonString());
        // 4434 means this step of this track is already claimed.
        Assert.Equal(4434, await Code("fund/recv", Recv("RewardFree", 3)));
        // The paid track waits for its store privilege; a step or tier the fund lacks is refused.
        Assert.Equal(4433, await Code("fund/recv", Recv("RewardPayment1", 2)));
        // The fund has steps 2 to 4, so step 5 answers 4430; the next line names a track that does
        // not exist and gets 4431.
        Assert.Equal(4430, await Code("fund/recv", Recv("RewardFree", 5)));
        Assert.Equal(4431, await Code("fund/recv", Recv("RewardPaid", 2)));

        var info = await _world.OkAsync("fund/get", new JsonObject { ["fund_type"] = 1 });
        Assert.Equal("""{"RewardFree":[3],"RewardPayment1":[],"RewardPayment2":[]}""", info["fund_recvs"]!.ToJsonString());
    }

    [Fact]
    public async Task Claim_all_takes_every_reached_step_of_the_held_tracks_up_to_the_servers_progress()
    {
        await Experience(260);
        // Good 3001 grants privilege 6, which opens RewardPayment1 alone, so RewardPayment2 stays
        // empty in the answer below.
        await _world.OkAsync("iap/confirm", new JsonObject { ["trader_uid"] = _world.Client.Uid, ["product_id"] = 3001, ["purchase_token"] = "-------" });
        await _world.OkAsync("fund/recv", Recv("RewardFree", 2));
        // The client claims level 4; the server holds it at 3.
        var answer = await _world.OkAsync("fund/getall", new JsonObject { ["fund_type"] = 1, ["fund_recvs"] = 4 });
        // Step 2's 400 was claimed just before, so the free track adds only step 3's 600.
        Assert.Equal(600, (int)answer["item_dict"]!["1"]!);
        // Steps 2 and 3 of the paid track give 20 + 30.
        Assert.Equal(50, (int)answer["item_dict"]!["2"]!);
        Assert.Equal("""{"RewardFree":[2,3],"RewardPayment1":[2,3],"RewardPayment2":[]}""", answer["fund_recvs"]!.ToJsonString());
        // With each reached step of the held tracks taken, a second claim-all answers 4435 instead
        // of an empty success.
        Assert.Equal(4435, await Code("fund/getall", new JsonObject { ["fund_type"] = 1, ["fund_recvs"] = 4 }));
        Assert.Equal(4430, await Code("fund/get", new JsonObject { ["fund_type"] = 9 }));
    }

    [Fact]
    public async Task The_weekly_premium_track_opens_on_the_day_of_its_purchase_and_the_days_follow_the_servers_weekday()
    {
        static JsonObject Day(string tier, int goal) => new() { ["fund_type"] = 101, ["fund_rewards_type"] = tier, ["fund_recvs"] = goal };
        // 2024-05-01 is a Wednesday: days 1 and 2 are late, day 4 is ahead.
        Assert.Equal(4433, await Code("fund/recv", Day("RewardPayment1", 1)));
        await _world.OkAsync("iap/confirm", new JsonObject { ["trader_uid"] = _world.Client.Uid, ["product_id"] = 4001, ["purchase_token"] = "-------" });
        // Day 1 has passed by Wednesday but can still be claimed, since a day counts as reached
        // from then until the week ends.
        Assert.Equal(25, (int)(await _world.OkAsync("fund/recv", Day("RewardPayment1", 1)))["item_dict"]!["2"]!);
        Assert.Equal(4432, await Code("fund/recv", Day("RewardFree", 4)));
        // The next day the purchase is yesterday's: the premium track is closed again, the free one still open.
        _clock.Advance(TimeSpan.FromDays(1));
        // Day 2 is reached and unclaimed, so only the lapsed privilege can be the reason for 4433.
        Assert.Equal(4433, await Code("fund/recv", Day("RewardPayment1", 2)));
        Assert.Equal(700, (int)(await _world.OkAsync("fund/recv", Day("RewardFree", 2)))["item_dict"]!["1"]!);
        // This step was refused on Wednesday; Thursday is day 4, so it now pays.
        Assert.Equal(900, (int)(await _world.OkAsync("fund/recv", Day("RewardFree", 4)))["item_dict"]!["1"]!);
    }
}
