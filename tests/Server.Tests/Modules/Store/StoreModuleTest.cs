/*
 * Runs the store, VIP reward and check-in commands against a started test server and checks result
 * codes and answer data. InitializeAsync starts a world from the small tables and logs one account
 * in; the tests then send commands through that world's client. A money purchase takes two steps:
 * Issue obtains a sandbox receipt with its transaction id, and Body carries both to iap/confirm.
 * Code reads the number of a refusal, while Paid logs in again to read the purchase counters.
 * Tests advance _clock by hand to cross the day and slot borders.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Server.Tests.Modules.Store;

public sealed class StoreModuleTest : IAsyncLifetime
{
    /// <summary>
    /// Tab-separated rows under a header row; an empty cell still needs its tab, or the later
    /// columns shift. As the tests use them, PayType 0 is money, 1 items, 2 an ad and 3 free;
    /// LimitType 1 counts per server day and 3 per four-hour slot. 1200 includes 1202, and 2001
    /// carries the key of the check-in group it opens.
    /// </summary>
    private static readonly Dictionary<string, string[]> Tables = new()
    {
        ["Sys_ItemId"] = ["Id\tNameId\tKind\tTargetId\tQuality\tInitialCount", "1\t1\t1\t0\t1\t999999", "2\t2\t1\t0\t1\t999999", "5\t5\t1\t0\t1\t999999"],
        ["Mall_ShopResources"] =
        [
            "Id\tRewards\tExtraRewards\tBuyLimit\tLimitType\tPayType\tCost\tProductId\tPrivilegeId\tIncludedProductIds\tCheckInKey\tCategory",
            "1010\t1:(1,1000,100)\t\t0\t0\t1\t(2,20)\t\t0\t\t\t1",
            "1011\t1:(1,500,100)\t\t2\t1\t2\t(1011,0)\t\t0\t\t\t1",
            "1012\t1:(1,300,100)\t\t1\t1\t3\t\t\t0\t\t\t1",
            "901\t1:(5,500,100)\t\t1\t3\t1\t(1,600)\t\t0\t\t\t1",
            "1101\t\t1:(2,20,100)\t1\t0\t0\t\tvip.noad\t1\t\t\t2",
            "1200\t1:(2,10,100)\t\t1\t1\t0\t\tpack.all\t0\t(1202)\t\t3",
            "1202\t1:(2,60,100)\t\t1\t1\t0\t\tpack.one\t0\t\t\t3",
            "2001\t1:(2,100,100)\t\t1\t0\t0\t\tnewcomer.1\t0\t\tnewcomer_pack_1\t4",
        ],
        ["CheckIn_Base"] =
        [
            "Id\tGroupName\tParam2\tReward",
            "101\tsevenday_reward\t0\t1:(1,300,100)", "102\tsevenday_reward\t0\t1:(2,30,100)", "103\tsevenday_reward\t0\t1:(5,100,100)",
            "111\tnewcomer_pack_1\t0\t1:(2,50,100)", "112\tnewcomer_pack_1\t0\t1:(1,3000,100)",
        ],
    };

    // 22:00 in the server's zone (UTC+2): two hours before the day turns.
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 20, 0, 0, TimeSpan.Zero), TestClock.FixedZone(2));
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test. It also makes a new class
    /// instance per test, so no purchases carry over from one test to another.
    /// </summary>
    private WorldServer _world = null!;
    private string _account = null!;
    private string _uid = null!;

    public async Task InitializeAsync()
    {
        // Without sandbox: true, iap/sandbox_issue answers 4406 and Issue could not work. The
        // login has to come before the uid is read from the client.
        _world = await WorldServer.StartAsync(_clock, Tables, sandbox: true);
        _account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(_account);
        _uid = _world.Client.Uid!;
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// With a null order the order_id key is left out rather than sent as null. The trader is the
    /// account of InitializeAsync, even after the client has logged in as another; such tests
    /// overwrite trader_uid themselves. The default token is the placeholder for goods that need no
    /// receipt.
    /// </summary>
    private JsonObject Body(int configId, string? order, string token = "-------", string? tx = null)
    {
        var body = new JsonObject { ["trader_uid"] = _uid, ["deviceId"] = "dev", ["transactionID"] = tx ?? "ABCDEFGH12345678", ["product_id"] = configId, ["purchase_token"] = token };
        if (order is not null) body["order_id"] = order;
        return body;
    }

    private async Task<int> Code(string cmd, JsonObject body) => WorldServer.Result(await _world.Client.BizAsync(cmd, body));

    /// <summary>
    /// Uses the item id as the entry's uid too, so a second call for the same item names the same
    /// bag entry.
    /// </summary>
    private Task Hold(int item, int count) => _world.OkAsync("bag/add", new JsonObject
    {
        ["items"] = new JsonArray(new JsonObject { ["item_uid"] = item, ["item_id"] = item, ["num"] = count }),
    });

    /// <summary>
    /// The order defaults to the caller's uid plus "-1", the same order the confirming bodies name.
    /// A test that needs a second order passes its own.
    /// </summary>
    private async Task<(string Receipt, string Tx)> Issue(int configId, string? order = null)
    {
        var data = await _world.OkAsync("iap/sandbox_issue", new JsonObject { ["product_id"] = configId, ["order_id"] = order ?? _uid + "-1" });
        return ((string)data["receipt"]!, (string)data["transaction_id"]!);
    }

    /// <summary>
    /// Reads the counters from a fresh login, so they are worked out at the clock's current time
    /// and not at the time of the purchase.
    /// </summary>
    private async Task<JsonObject> Paid(string id) => (await _world.LoginDataAsync(_account))["paid_iap_list"]![id]!.AsObject();

    [Fact]
    public async Task A_sandbox_receipt_grants_once_and_a_replayed_forged_or_foreign_one_is_refused()
    {
        var (receipt, tx) = await Issue(1101);
        var answer = await _world.OkAsync("iap/confirm", Body(1101, _uid + "-1", receipt, tx));
        Assert.Equal("[1]", answer["privileges_dict"]!["privileges"]!.ToJsonString());
        Assert.Equal(4405, await Code("iap/confirm", Body(1101, _uid + "-1", receipt, tx)));

        // One changed character of the signed part, or of the signature.
        var dot = receipt.IndexOf('.');
        // Swaps the second character before the dot and keeps the length: 'A' becomes 'B' and
        // anything else becomes 'A', so the text surely differs from the issued one.
        var forged = receipt[..(dot - 2)] + (receipt[dot - 2] == 'A' ? 'B' : 'A') + receipt[(dot - 1)..];
        Assert.Equal(4404, await Code("iap/confirm", Body(1202, _uid + "-1", forged, tx)));
        Assert.Equal(4404, await Code("iap/confirm", Body(1202, _uid + "-1", receipt[..^2] + "AA", tx)));
        // A receipt of one good does not buy another; the placeholder token buys no money good.
        Assert.Equal(4404, await Code("iap/confirm", Body(1202, _uid + "-1", receipt, tx)));
        Assert.Equal(4404, await Code("iap/confirm", Body(1202, _uid + "-1")));

        // Another account's receipt, even sent as its own trader.
        var (other, otherTx) = await Issue(1202);
        // From here the client speaks for a new account, while _uid still names the first. The
        // next body therefore sets trader_uid to the new uid, leaving the receipt's owner as the
        // mismatch; the last one keeps _uid and is refused with 4403.
        await _world.Client.LoginAsync("device-" + Guid.NewGuid());
        var body = Body(1202, null, other, otherTx);
        body["trader_uid"] = _world.Client.Uid;
        Assert.Equal(4404, await Code("iap/confirm", body));
        // Nor may one account buy under another's id.
        Assert.Equal(4403, await Code("iap/confirm", Body(1012, null)));
    }

    [Fact]
    public async Task Item_ad_and_free_goods_follow_their_pay_kind_limits_and_periods()
    {
        // 1010 costs 20 of item 2 and none has been added yet. With 25 held, the "ad_" order is
        // still refused, because the order's prefix must match the good's pay kind.
        Assert.Equal(4402, await Code("iap/confirm", Body(1010, "itemid_1010")));
        await Hold(2, 25);
        Assert.Equal(4403, await Code("iap/confirm", Body(1010, "ad_1010")));
        var coins = await _world.OkAsync("iap/confirm", Body(1010, "itemid_1010"));
        Assert.Equal(1000, (int)coins["item_dict"]!["1"]!);

        // 1011 has a BuyLimit of 2 per day, so two purchases pass and the third gets 4401.
        await _world.OkAsync("iap/confirm", Body(1011, "ad_1011"));
        await _world.OkAsync("iap/confirm", Body(1011, "ad_1011"));
        Assert.Equal(4401, await Code("iap/confirm", Body(1011, "ad_1011")));
        await _world.OkAsync("iap/confirm", Body(1012, null));
        Assert.Equal(4401, await Code("iap/confirm", Body(1012, null)));
        // The day's limit is already used up here, yet the answer is 4403 and not 4401: the
        // payment is checked before the limit.
        Assert.Equal(4403, await Code("iap/confirm", Body(1012, null, token: "forged-receipt")));

        var ad = await Paid("1011");
        Assert.Equal((2, 2), ((int)ad["daily_purchase"]!, (int)ad["paid_count"]!));
        // Midnight of the server's zone: the daily goods are buyable again.
        _clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(0, (int)(await Paid("1011"))["daily_purchase"]!);
        await _world.OkAsync("iap/confirm", Body(1012, null));
    }

    [Fact]
    public async Task A_bundle_counts_its_goods_and_the_four_hour_goods_come_back_after_a_re_roll()
    {
        // Buying bundle 1200 also counts one purchase of 1202, whose limit is 1 a day. Its own
        // receipt is then issued without trouble, but confirming it gets 4401.
        var (receipt, tx) = await Issue(1200);
        await _world.OkAsync("iap/confirm", Body(1200, _uid + "-1", receipt, tx));
        Assert.Equal(1, (int)(await Paid("1202"))["daily_purchase"]!);
        var (one, oneTx) = await Issue(1202, _uid + "-2");
        Assert.Equal(4401, await Code("iap/confirm", Body(1202, _uid + "-2", one, oneTx)));

        await Hold(1, 700);
        await _world.OkAsync("iap/confirm", Body(901, "itemid_901"));
        Assert.Equal(4401, await Code("iap/confirm", Body(901, "itemid_901")));
        // None of these pairs is an accepted price: 19 is one short, -1 goes only with 0, item 1
        // is the wrong item and -20 is negative. The right price (2, 20) gets past this check and
        // fails with 4402, as the bundle paid only 10 of item 2.
        foreach (var (id, num) in new[] { (2, 19), (-1, 5), (1, 20), (2, -20) })
            Assert.Equal(4407, await Code("iap/refresh_hourly", new JsonObject { ["cost_id"] = id, ["cost_num"] = num }));
        Assert.Equal(4402, await Code("iap/refresh_hourly", new JsonObject { ["cost_id"] = 2, ["cost_num"] = 20 }));
        await _world.OkAsync("iap/refresh_hourly", new JsonObject { ["cost_id"] = -1, ["cost_num"] = 0 });
        await _world.OkAsync("iap/confirm", Body(901, "itemid_901"));
        // Two purchases were made but the count is 1, since the re-roll set it back to 0 in
        // between.
        Assert.Equal(1, (int)(await Paid("901"))["paid_count"]!);
        // The hero exchange's re-roll leaves the black market's goods as bought.
        await _world.OkAsync("iap/refresh_hourly", new JsonObject { ["cost_id"] = -1, ["cost_num"] = 0, ["store"] = "hero_exchange" });
        Assert.Equal(4401, await Code("iap/confirm", Body(901, "itemid_901")));
        // The next four-hour slot sells it again without a re-roll.
        _clock.Advance(TimeSpan.FromHours(4));
        Assert.Equal(0, (int)(await Paid("901"))["paid_count"]!);
        await _world.OkAsync("iap/confirm", Body(901, "itemid_901"));
    }

    [Fact]
    public async Task The_vip_reward_is_claimed_once_per_server_day_by_its_holder()
    {
        // Cloned for each call because a JsonNode can have only one parent; a body attached to one
        // request could not be attached to the next.
        var claim = new JsonObject { ["privilege"] = 1, ["mall_shopid"] = 1101 };
        Assert.Equal(4408, await Code("viprewards/recv", claim.DeepClone().AsObject()));
        var (receipt, tx) = await Issue(1101);
        await _world.OkAsync("iap/confirm", Body(1101, _uid + "-1", receipt, tx));
        Assert.Equal("[{\"privilege\":1}]", (await _world.LoginDataAsync(_account))["privilege"]!.ToJsonString());

        var first = await _world.OkAsync("viprewards/recv", claim.DeepClone().AsObject());
        // The 20 of item 2 come from the ExtraRewards column of 1101. Asking for privilege 2
        // through the same good gets 4403, as its row grants privilege 1.
        Assert.Equal(20, (int)first["item_dict"]!["2"]!);
        Assert.Equal(4012, await Code("viprewards/recv", claim.DeepClone().AsObject()));
        Assert.Equal(4403, await Code("viprewards/recv", new JsonObject { ["privilege"] = 2, ["mall_shopid"] = 1101 }));
        // The same day of the next month is another day.
        _clock.Advance(TimeSpan.FromDays(31));
        await _world.OkAsync("viprewards/recv", claim.DeepClone().AsObject());
        var list = (await _world.OkAsync("viprewards/fetch", new JsonObject()))["vip_rewards"]!.AsArray();
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), (string?)list[0]!["recv_time"]);
    }

    [Fact]
    public async Task Check_in_days_pay_once_on_or_after_their_server_day()
    {
        JsonObject Day(string key, int id) => new() { ["checkin_key"] = key, ["checkin_id"] = id };
        var first = await _world.OkAsync("checkin/single", Day("sevenday_reward", 101));
        Assert.Equal(300, (int)first["item_dict"]!["1"]!);
        // Four refusals by cause: 4422 already claimed, 4423 day not yet due, 4420 an id from
        // another group, 4421 a group not started. Buying 2001 below starts newcomer_pack_1 and
        // makes 111 claimable.
        Assert.Equal(4422, await Code("checkin/single", Day("sevenday_reward", 101)));
        Assert.Equal(4423, await Code("checkin/single", Day("sevenday_reward", 102)));
        Assert.Equal(4420, await Code("checkin/single", Day("newcomer_pack_1", 102)));
        Assert.Equal(4421, await Code("checkin/single", Day("newcomer_pack_1", 111)));

        // Past the server's midnight (two hours later) day 2 is due; day 3 waits for the next.
        _clock.Advance(TimeSpan.FromHours(2));
        await _world.OkAsync("checkin/single", Day("sevenday_reward", 102));
        Assert.Equal(4423, await Code("checkin/single", Day("sevenday_reward", 103)));

        var (receipt, tx) = await Issue(2001);
        await _world.OkAsync("iap/confirm", Body(2001, _uid + "-1", receipt, tx));
        await _world.OkAsync("checkin/single", Day("newcomer_pack_1", 111));
        var list = (await _world.LoginDataAsync(_account))["checkin_single_list"]!.ToJsonString();
        // The groups come sorted by key, not in the order of the claims, and each id list is JSON
        // text inside a string.
        Assert.Equal("""[{"checkin_key":"newcomer_pack_1","checkin_id_list":"[111]"},{"checkin_key":"sevenday_reward","checkin_id_list":"[101,102]"}]""", list);
    }

    [Fact]
    public async Task A_server_without_sandbox_purchases_issues_and_takes_no_receipt()
    {
        await using var plain = await WorldServer.StartAsync(_clock, Tables);
        await plain.LoginDataAsync("device-" + Guid.NewGuid());
        Assert.Equal(4406, WorldServer.Result(await plain.Client.BizAsync("iap/sandbox_issue", new JsonObject { ["product_id"] = 1101, ["order_id"] = plain.Client.Uid + "-1" })));
        // The receipt comes from the sandbox server and is unused, and trader_uid is set to the
        // plain server's own account, so neither replay nor a foreign trader explains the 4406.
        var (receipt, tx) = await Issue(1101);
        var body = Body(1101, null, receipt, tx);
        body["trader_uid"] = plain.Client.Uid;
        Assert.Equal(4406, WorldServer.Result(await plain.Client.BizAsync("iap/confirm", body)));
    }
}
