/*
 * Tests the funds from end to end on a WorldServer: which purchase opens which paid track, what
 * the server measures progress by, how the weekly plan turns over, and what survives a restart.
 * Each case has its own server, clock and account name. The small helpers send the commands that
 * make progress or claim steps, and the tests compare result codes, paid amounts and claimed
 * lists. After RestartAsync a test must log in again before it sends anything else.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.Modules.Fund;

/// <summary>Which privilege opens which track, how the server measures each fund, and claims kept over a restart.</summary>
public sealed class FundTracksTest : IAsyncLifetime
{
    /// <summary>
    /// Fund 101 has rows for days 1, 6 and 7 only, so the weekly tests ask for just these; another
    /// day would be a missing step, not an unreached one.
    /// </summary>
    private static readonly Dictionary<string, string[]> Tables = new()
    {
        ["Sys_ItemId"] = ["Id\tNameId\tKind\tTargetId\tQuality\tInitialCount", "1\t1\t1\t0\t1\t999999", "2\t2\t1\t0\t1\t999999", "7\t7\t1\t0\t1\t999999"],
        ["Sys_LvTable"] = ["Id\tExpThreshold\tParam2", "1\t0\t0", "2\t100\t0", "3\t250\t0", "4\t450\t0"],
        // One good per paid track; each grants the track's privilege.
        ["Mall_ShopResources"] =
        [
            "Id\tRewards\tExtraRewards\tBuyLimit\tLimitType\tPayType\tCost\tProductId\tPrivilegeId\tIncludedProductIds\tCheckInKey\tCategory",
            "3001\t\t\t1\t0\t3\t\t\t6\t\t\t5",
            "3002\t\t\t1\t0\t3\t\t\t7\t\t\t5",
            "3011\t\t\t1\t0\t3\t\t\t8\t\t\t5",
            "3021\t\t\t1\t0\t3\t\t\t9\t\t\t5",
            "3031\t\t\t1\t0\t3\t\t\t10\t\t\t5",
            "4001\t\t\t1\t2\t3\t\t\t11\t\t\t7",
        ],
        ["Mall_Fund"] =
        [
            "Id\tFundType\tLevel\tFreeReward\tParam4\tAdvancedReward\tParam6\tSupremeReward",
            "102\t1\t2\t1:(1,400,100)\t0\t1:(2,20,100)\t0\t1:(2,40,100)",
            "103\t1\t3\t1:(1,600,100)\t0\t1:(2,30,100)\t0\t1:(2,60,100)",
            "104\t1\t4\t1:(1,800,100)\t0\t1:(2,40,100)\t0\t1:(2,80,100)",
            "201\t2\t1\t1:(1,100,100)\t0\t1:(2,10,100)\t0\t",
            "202\t2\t3\t1:(1,300,100)\t0\t1:(2,30,100)\t0\t",
            "301\t3\t5\t1:(1,500,100)\t0\t1:(2,50,100)\t0\t",
            // A supreme reward on a fund that sells no supreme track is never paid.
            "302\t3\t6\t1:(1,600,100)\t0\t1:(2,60,100)\t0\t1:(2,999,100)",
            "401\t4\t2\t1:(1,200,100)\t0\t1:(2,20,100)\t0\t",
            "402\t4\t3\t1:(1,300,100)\t0\t1:(2,30,100)\t0\t",
            "10001\t101\t1\t1:(1,600,100)\t0\t1:(2,25,100)\t0\t",
            "10006\t101\t6\t1:(1,1100,100)\t0\t1:(2,50,100)\t0\t",
            "10007\t101\t7\t1:(1,1200,100)\t0\t1:(2,55,100)\t0\t",
        ],
        // The enchant fund counts the stage of the newest passed level.
        ["Dungeon_Type2_Enter"] = ["Id\tStage", "2001\t1", "2002\t2", "2003\t3"],
    };

    // Saturday 2024-05-04 20:30 UTC is Sunday 05:30 in the server's zone (UTC+9).
    private static readonly DateTimeOffset SundayMorning = new(2024, 5, 4, 20, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// At the start the UTC weekday is Saturday but the server's is Sunday, so a weekday taken from
    /// UTC would show up as a wrong answer.
    /// </summary>
    private readonly TestClock _clock = new(SundayMorning, TestClock.FixedZone(9));
    private WorldServer _world = null!;
    /// <summary>
    /// Kept in a field so that a test can log in to the same account after a restart.
    /// </summary>
    private readonly string _account = "device-" + Guid.NewGuid();

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock, Tables, sandbox: true);
        await _world.LoginDataAsync(_account);
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private Task Buy(int product) => _world.OkAsync("iap/confirm", new JsonObject { ["trader_uid"] = _world.Client.Uid, ["product_id"] = product, ["purchase_token"] = "-------" });

    private Task Experience(int count) => _world.OkAsync("bag/add", new JsonObject
    {
        ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 7, ["item_id"] = 7, ["num"] = count }),
    });

    /// <summary>
    /// Stores a value under a key as the game would; the server reads the two dungeon keys to
    /// measure funds 3 and 4.
    /// </summary>
    private Task Save(string key, JsonNode value) => _world.OkAsync("misc/update_string", new JsonObject { ["key"] = key, ["value"] = value });

    /// <summary>
    /// Answers the result code alone, so refusals can be compared; the paid items are checked
    /// through ClaimAll.
    /// </summary>
    private async Task<int> Claim(int type, string tier, int goal) => WorldServer.Result(await _world.Client.BizAsync("fund/recv",
        new JsonObject { ["fund_type"] = type, ["fund_rewards_type"] = tier, ["fund_recvs"] = goal }));

    /// <summary>
    /// The sent figure is an upper limit: the server also applies its own measure where it has one.
    /// </summary>
    private async Task<JsonObject> ClaimAll(int type, int sent) => await _world.OkAsync("fund/getall", new JsonObject { ["fund_type"] = type, ["fund_recvs"] = sent });

    private async Task<string> Claimed(int type) => (await _world.OkAsync("fund/get", new JsonObject { ["fund_type"] = type }))["fund_recvs"]!.ToJsonString();

    // Every fund's first step reached.
    private async Task ReachEveryFirstStep()
    {
        // 100 experience is exactly the threshold of level 2, fund 1's first step. The saves below
        // reach step 5 of fund 3 and, through stage 2 of level 2002, step 2 of fund 4. Fund 2
        // needs nothing, because the server has no figure of its own for it.
        await Experience(100);
        await Save("DungeonType1.NewestKey", 5);
        await Save("DungeonType2.NewestKey", 2002);
    }

    public static TheoryData<int, string, int, int, int> PaidTracks => new()
    {
        // fund, track, its step, the good that opens it, a neighbour's good that does not
        { 1, "RewardPayment1", 2, 3001, 3002 },
        { 1, "RewardPayment2", 2, 3002, 3001 },
        { 2, "RewardPayment1", 1, 3011, 3021 },
        { 3, "RewardPayment1", 5, 3021, 3031 },
        { 4, "RewardPayment1", 2, 3031, 3011 },
    };

    [Theory]
    [MemberData(nameof(PaidTracks))]
    public async Task A_paid_track_opens_with_its_own_funds_privilege_only(int type, string tier, int goal, int opens, int other)
    {
        // With the step reached beforehand, a 4433 below can only come from the missing privilege
        // and not from missing progress.
        await ReachEveryFirstStep();
        Assert.Equal(4433, await Claim(type, tier, goal));
        // The neighbour's good is bought first, to show that holding some fund privilege is not
        // enough.
        await Buy(other);
        Assert.Equal(4433, await Claim(type, tier, goal));
        await Buy(opens);
        Assert.Equal(2000, await Claim(type, tier, goal));
        Assert.Equal(4434, await Claim(type, tier, goal));
    }

    [Theory]
    // fund, what the player holds (experience, equip dungeon save, enchant dungeon save), step, answer
    [InlineData(1, "exp 249", 3, 4432)]
    [InlineData(1, "exp 250", 3, 2000)]   // exactly the threshold
    [InlineData(1, "exp 250", 4, 4432)]
    [InlineData(3, "equip 5", 5, 2000)]
    [InlineData(3, "equip 5", 6, 4432)]
    [InlineData(3, "equip \"6\"", 6, 2000)]  // a saved text counts as its number
    [InlineData(3, "equip none", 5, 4432)]
    [InlineData(3, "equip \"x\"", 5, 4432)]
    [InlineData(4, "enchant 2002", 2, 2000)] // level 2002 is stage 2
    [InlineData(4, "enchant 2002", 3, 4432)]
    [InlineData(4, "enchant 2003", 3, 2000)]
    [InlineData(4, "enchant 0", 2, 4432)]
    [InlineData(2, "teleport unknown", 3, 2000)] // the teleport count lives on the client
    public async Task Each_fund_is_measured_by_the_server_from_what_the_player_holds(int type, string holds, int goal, int code)
    {
        // The first word picks the kind of progress and the second is its value. "teleport
        // unknown" matches neither branch below, so nothing is saved for it.
        var (what, value) = (holds.Split(' ')[0], holds.Split(' ')[1]);
        if (what == "exp") await Experience(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        // The pattern covers both names before && applies, so "none" skips the save for either.
        // The value is parsed as JSON, so 6 is sent as a number and "6" with its quotes as a text.
        if (what is "equip" or "enchant" && value != "none")
            await Save(what == "equip" ? "DungeonType1.NewestKey" : "DungeonType2.NewestKey", JsonNode.Parse(value)!);
        // The free track needs no privilege, so the code depends on progress alone.
        Assert.Equal(code, await Claim(type, "RewardFree", goal));
    }

    [Theory]
    // hours after Sunday 05:30 in the server's zone -> the weekday reached
    [InlineData(0, 7)]
    [InlineData(18, 7)]   // Sunday 23:30
    [InlineData(19, 1)]   // Monday 00:30
    [InlineData(139, 6)]  // Saturday 00:30
    public async Task The_weekly_plan_counts_monday_as_one_and_sunday_as_seven_on_the_servers_clock(int hours, int day)
    {
        // The server's clock stands at Sunday 05:30: 18 hours later it is still Sunday, and 19
        // hours later Monday has begun there while UTC is still on Sunday. After 139 hours, five
        // days past that Monday 00:30, it is Saturday.
        _clock.Advance(TimeSpan.FromHours(hours));
        // Days up to the present one can be claimed and later ones cannot: on Saturday, day 6,
        // goals 1 and 6 answer 2000 and goal 7 answers 4432.
        foreach (var goal in new[] { 1, 6, 7 })
            Assert.Equal(goal <= day ? 2000 : 4432, await Claim(101, "RewardFree", goal));
    }

    [Fact]
    public async Task The_weekly_plan_starts_again_each_server_week_and_a_week_keeps_its_claims_over_a_restart()
    {
        // Level 3 lets fund 1 claim step 2, which serves as the claim that must outlive the change
        // of week.
        await Experience(250);
        Assert.Equal(2000, await Claim(1, "RewardFree", 2));
        foreach (var goal in new[] { 1, 6, 7 }) Assert.Equal(2000, await Claim(101, "RewardFree", goal));
        await _world.RestartAsync();
        await _world.LoginDataAsync(_account);
        Assert.Equal("""{"RewardFree":[1,6,7],"RewardPayment1":[],"RewardPayment2":[]}""", await Claimed(101));
        Assert.Equal(4434, await Claim(101, "RewardFree", 1));

        // Monday 00:30: a new week, its first day open again; a fund's claims stay.
        _clock.Advance(TimeSpan.FromHours(19));
        // The list is already empty when read, before any claim is made in the new week.
        Assert.Equal("""{"RewardFree":[],"RewardPayment1":[],"RewardPayment2":[]}""", await Claimed(101));
        Assert.Equal(2000, await Claim(101, "RewardFree", 1));
        Assert.Equal(4432, await Claim(101, "RewardFree", 6));
        // Fund 1 does not run by the week, so its step stays claimed.
        Assert.Equal(4434, await Claim(1, "RewardFree", 2));
        Assert.Equal("""{"RewardFree":[1],"RewardPayment1":[],"RewardPayment2":[]}""", await Claimed(101));
    }

    [Fact]
    public async Task Plan_claims_kept_before_weeks_were_recorded_count_for_the_week_they_are_first_read_in()
    {
        // Makes the one claim row that is altered below; it is Sunday, so day 7 is reached.
        Assert.Equal(2000, await Claim(101, "RewardFree", 7));
        // The row is changed directly in the server's database. Without pooling, the connection
        // lets go of the file when disposed, before the server restarts on it.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_world.Server.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var old = db.CreateCommand();
            old.CommandText = "UPDATE fund_claims SET week = -1;";
            // The update has no WHERE clause, so a count of one proves that the claim above is the
            // only row.
            Assert.Equal(1, old.ExecuteNonQuery());
        }
        await _world.RestartAsync();
        await _world.LoginDataAsync(_account);
        // The game asks for the plan at each login.
        Assert.Equal("""{"RewardFree":[7],"RewardPayment1":[],"RewardPayment2":[]}""", await Claimed(101));
        // The row marked -1 has been counted for the present week, so the same day cannot be
        // claimed twice.
        Assert.Equal(4434, await Claim(101, "RewardFree", 7));
        // Seven days on it is Sunday again with day 7 reached, so the success below shows that the
        // old claim did not carry into the next week.
        _clock.Advance(TimeSpan.FromDays(7));
        Assert.Equal(2000, await Claim(101, "RewardFree", 7));
    }

    [Fact]
    public async Task Claim_all_stops_at_the_lower_of_the_sent_and_the_servers_figure_and_pays_no_track_the_fund_does_not_sell()
    {
        await Experience(450); // level 4
        await Buy(3001);
        await Buy(3002);
        // The client says 3: steps 2 and 3 of all three tracks, and the amounts of one item add up.
        var first = await ClaimAll(1, 3);
        // Item 1 is 400 + 600 from the free track. Item 2 is 20 + 30 from the advanced track and
        // 40 + 60 from the supreme one. Step 4 is reached but left out, because the client sent 3.
        Assert.Equal("""{"1":1000,"2":150}""", first["item_dict"]!.ToJsonString());
        Assert.Equal("""{"RewardFree":[2,3],"RewardPayment1":[2,3],"RewardPayment2":[2,3]}""", first["fund_recvs"]!.ToJsonString());

        // Fund 2 has no supreme track: its claim-all takes the free and advance steps only.
        await Buy(3011);
        // Nothing was saved for fund 2, so the sent 3 alone decides how far the claim goes.
        var teleport = await ClaimAll(2, 3);
        // The free steps give 100 + 300 and the paid ones 10 + 30.
        Assert.Equal("""{"1":400,"2":40}""", teleport["item_dict"]!.ToJsonString());
        Assert.Equal("""{"RewardFree":[1,3],"RewardPayment1":[1,3],"RewardPayment2":[]}""", teleport["fund_recvs"]!.ToJsonString());
        // Row 201 has an empty supreme reward, so the step counts as missing on that track and
        // answers 4430, not 4433.
        Assert.Equal(4430, await Claim(2, "RewardPayment2", 1));

        await Save("DungeonType1.NewestKey", 6);
        await Buy(3021);
        // Row 302 does have a supreme reward, so the step is found, but no held privilege opens
        // the track and the answer is 4433.
        Assert.Equal(4433, await Claim(3, "RewardPayment2", 6));
        var equip = await ClaimAll(3, 6);
        // The sums are 500 + 600 and 50 + 60; the 999 in the supreme column is not in them.
        Assert.Equal("""{"1":1100,"2":110}""", equip["item_dict"]!.ToJsonString());
        Assert.Equal("""{"RewardFree":[5,6],"RewardPayment1":[5,6],"RewardPayment2":[]}""", equip["fund_recvs"]!.ToJsonString());
    }

    [Fact]
    public async Task Claims_are_kept_over_a_restart_of_the_server_and_stay_claimed()
    {
        await Experience(250);
        Assert.Equal(2000, await Claim(1, "RewardFree", 2));
        await _world.RestartAsync();
        await _world.LoginDataAsync(_account);

        Assert.Equal("""{"RewardFree":[2],"RewardPayment1":[],"RewardPayment2":[]}""", await Claimed(1));
        Assert.Equal(4434, await Claim(1, "RewardFree", 2));
        // Level 3 limits the sent 4, and step 2 was claimed before the restart, so step 3's 600 is
        // all that is left. With no paid track bought, item 2 is missing from the answer.
        Assert.Equal("""{"1":600}""", (await ClaimAll(1, 4))["item_dict"]!.ToJsonString());

        // Another account has claimed nothing.
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        // The login just above moves the client to the new account, so this reads that account's
        // list.
        Assert.Equal("""{"RewardFree":[],"RewardPayment1":[],"RewardPayment2":[]}""", await Claimed(1));
    }
}
