/*
 * Checks the borders of the store's rules, partly through a running server and partly by calling
 * ServerDay, ShopTable and ShopRow directly. The server tests share the set-up of InitializeAsync:
 * a world with its own tables, a clock at a known Wednesday evening and one logged-in account. For
 * money goods Issue must come first, since Confirm needs both the receipt and the transaction id
 * it returns. Each border is tested on both sides, such as the last accepted second and the first
 * refused one. The direct tests need no commands, but xUnit still starts the world for them.
 */
using System.Text.Json.Nodes;
using Server.Modules.Store;

namespace Server.Tests.Modules.Store;

/// <summary>The edges of the store's money rules: a receipt's age, order and good, weekly and four-hour periods, exact prices.</summary>
public sealed class StoreRulesTest : IAsyncLifetime
{
    /// <summary>
    /// Each row differs from a sellable good in one point that a test relies on. 1300 and 1302
    /// share a product id while 1301 has another, which tells apart a receipt tied to the product
    /// from one tied to the good.
    /// </summary>
    private static readonly Dictionary<string, string[]> Tables = new()
    {
        ["Sys_ItemId"] = ["Id\tNameId\tKind\tTargetId\tQuality\tInitialCount", "1\t1\t1\t0\t1\t999999", "2\t2\t1\t0\t1\t999999"],
        ["Mall_ShopResources"] =
        [
            "Id\tRewards\tExtraRewards\tBuyLimit\tLimitType\tPayType\tCost\tProductId\tPrivilegeId\tIncludedProductIds\tCheckInKey\tCategory",
            // Money goods without a limit, twins but for the product id, and one sold for items.
            "1300\t1:(1,100,100)\t\t0\t0\t0\t\tgems.small\t0\t\t\t1",
            "1301\t1:(1,100,100)\t\t0\t0\t0\t\tgems.large\t0\t\t\t1",
            "1302\t1:(1,100,100)\t\t0\t0\t0\t\tgems.small\t0\t\t\t1",
            "1010\t1:(1,1000,100)\t\t0\t0\t1\t(2,20)\t\t0\t\t\t1",
            // Twice a week, free.
            "1400\t1:(1,5,100)\t\t2\t2\t3\t\t\t0\t\t\t1",
            // Priced in items without a count or without an item; sold for items under a product id; for money without one.
            "1020\t1:(1,1000,100)\t\t0\t0\t1\t(2,0)\t\t0\t\t\t1",
            "1021\t1:(1,1000,100)\t\t0\t0\t1\t(0,5)\t\t0\t\t\t1",
            "1022\t1:(1,1000,100)\t\t0\t0\t1\t(2,5)\tgems.items\t0\t\t\t1",
            "1023\t1:(1,1000,100)\t\t0\t0\t0\t\t\t0\t\t\t1",
            // A free bundle naming itself and a good the store does not have; a free good with a daily privilege reward.
            "1500\t1:(1,5,100)\t\t0\t0\t3\t\t\t0\t(1500,4242)\t\t1",
            "1600\t\t1:(2,20,100)\t1\t0\t3\t\t\t4\t\t\t2",
        ],
    };

    // Wednesday 2024-05-01 22:00 in the server's zone (UTC+2).
    private static readonly DateTimeOffset Start = new(2024, 5, 1, 20, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The fixed zone makes the local day turn at 22:00 UTC, so the UTC times in the tests lie two
    /// hours behind the server's day.
    /// </summary>
    private readonly TestClock _clock = new(Start, TestClock.FixedZone(2));
    private WorldServer _world = null!;
    private string _account = null!;
    private string _uid = null!;

    /// <summary>
    /// Awaited by xUnit before each test on a new instance, so each test has its own world and
    /// account. Client.Uid is read only after the login has filled it.
    /// </summary>
    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock, Tables, sandbox: true);
        _account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(_account);
        _uid = _world.Client.Uid!;
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// Defaults to the placeholder token, which suits free and item goods; for a money good it is
    /// refused. A null order leaves out the order_id key.
    /// </summary>
    private JsonObject Body(int configId, string? order, string token = StoreModule.NoReceipt, string tx = "ABCDEFGH12345678")
    {
        var body = new JsonObject { ["trader_uid"] = _uid, ["deviceId"] = "dev", ["transactionID"] = tx, ["product_id"] = configId, ["purchase_token"] = token };
        if (order is not null) body["order_id"] = order;
        return body;
    }

    /// <summary>
    /// Gives only the result number, for commands expected to be refused. Accepted ones go through
    /// OkAsync when their data matters.
    /// </summary>
    private async Task<int> Code(string cmd, JsonObject body) => WorldServer.Result(await _world.Client.BizAsync(cmd, body));

    private async Task<(string Receipt, string Tx)> Issue(int configId, string order)
    {
        var data = await _world.OkAsync(StoreModule.SandboxIssue, new JsonObject { ["product_id"] = configId, ["order_id"] = order });
        return ((string)data["receipt"]!, (string)data["transaction_id"]!);
    }

    private Task Hold(int item, int count) => _world.OkAsync("bag/add", new JsonObject
    {
        ["items"] = new JsonArray(new JsonObject { ["item_uid"] = item, ["item_id"] = item, ["num"] = count }),
    });

    /// <summary>
    /// Offsets in seconds from the moment of issue. Both ends are inclusive: -60 and 72 * 3600 =
    /// 259200 are accepted, -61 and 259201 are refused.
    /// </summary>
    public static TheoryData<string, long, int> ReceiptAges => new()
    {
        { "confirmed at once", 0, 2000 },
        { "on the last second of its 72 hours", 72 * 3600, 2000 },
        { "one second past its 72 hours", 72 * 3600 + 1, StoreModule.ReceiptRefused },
        { "a minute before it was issued (clock skew)", -60, 2000 },
        { "more than a minute before it was issued", -61, StoreModule.ReceiptRefused },
    };

    [Theory]
    [MemberData(nameof(ReceiptAges))]
    public async Task A_receipt_is_taken_only_within_its_lifetime(string what, long secondsAfterIssue, int code)
    {
        var (receipt, tx) = await Issue(1300, _uid + "-1");
        // Set to an absolute time after the receipt was issued, since the case may lie before the
        // issue: -60 gives 21:59 local time.
        _clock.Set(Start.AddSeconds(secondsAfterIssue));
        // Assert.True is used so that a failure shows the case's description instead of two bare
        // numbers.
        Assert.True(await Code(StoreModule.Confirm, Body(1300, _uid + "-1", receipt, tx)) == code, what);
    }

    [Fact]
    public async Task A_receipt_buys_only_its_own_good_order_and_transaction()
    {
        // Each refusal below changes one field of the matching request, so the field that was
        // changed is the cause. The last one swaps the final character of the transaction id for a
        // different one and keeps its length.
        var (receipt, tx) = await Issue(1300, _uid + "-7");
        // Another order, another good of the same product, another product, another transaction id.
        Assert.Equal(StoreModule.ReceiptRefused, await Code(StoreModule.Confirm, Body(1300, _uid + "-8", receipt, tx)));
        // 1302 has the same product id, price kind and reward as 1300, so this refusal shows that
        // the receipt is bound to the good's own id.
        Assert.Equal(StoreModule.ReceiptRefused, await Code(StoreModule.Confirm, Body(1302, _uid + "-7", receipt, tx)));
        Assert.Equal(StoreModule.ReceiptRefused, await Code(StoreModule.Confirm, Body(1301, _uid + "-7", receipt, tx)));
        Assert.Equal(StoreModule.ReceiptRefused, await Code(StoreModule.Confirm, Body(1300, _uid + "-7", receipt, tx[..^1] + (tx[^1] == 'a' ? 'b' : 'a'))));
        // None of the refusals used it up.
        Assert.Equal(100, (int)(await _world.OkAsync(StoreModule.Confirm, Body(1300, _uid + "-7", receipt, tx)))["item_dict"]!["1"]!);
    }

    [Fact]
    public async Task A_receipt_issued_before_a_restart_is_still_good_after_it()
    {
        var (receipt, tx) = await Issue(1300, _uid + "-1");
        // What the server needs to check a receipt has to outlive the process; if it were made
        // anew at each start, this receipt would be refused. The account logs in again before
        // confirming.
        await _world.RestartAsync();
        await _world.LoginDataAsync(_account);
        await _world.OkAsync(StoreModule.Confirm, Body(1300, _uid + "-1", receipt, tx));
    }

    [Fact]
    public void The_store_keeps_each_modules_schema_under_the_modules_name()
    {
        // A stored file is matched to its modules by these names: a renamed module would migrate an old store again.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_world.Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        // The server still has this file in use, hence the read-only mode. Pooling is off so that
        // disposing the connection really closes the file.
        db.Open();
        using var read = db.CreateCommand();
        // The ORDER BY gives the rows a fixed order, which the comparison with the list below
        // depends on.
        read.CommandText = "SELECT module FROM schema_versions WHERE module IN ('bag', 'store', 'checkin') ORDER BY module;";
        using var rows = read.ExecuteReader();
        var names = new List<string>();
        while (rows.Read()) names.Add(rows.GetString(0));
        Assert.Equal(["bag", "checkin", "store"], names);
    }

    [Fact]
    public async Task Receipts_are_issued_only_for_money_goods_and_the_callers_own_orders()
    {
        JsonObject Ask(int configId, string order) => new() { ["product_id"] = configId, ["order_id"] = order };
        // 1010 is sold for items and 1400 is free. Both exist, so they get WrongPayment, whereas
        // 4242 is in no row and gets UnknownGood.
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.SandboxIssue, Ask(1010, _uid + "-1")));
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.SandboxIssue, Ask(1400, _uid + "-1")));
        Assert.Equal(StoreModule.UnknownGood, await Code(StoreModule.SandboxIssue, Ask(4242, _uid + "-1")));
        // Another account's order id, one that only starts with the caller's digits, a bare uid, one too long.
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.SandboxIssue, Ask(1300, (long.Parse(_uid) + 1) + "-1")));
        // With uid 12 this would be "120-1": it starts with the caller's digits but names account
        // 120. The uid must be followed directly by the dash.
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.SandboxIssue, Ask(1300, _uid + "0-1")));
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.SandboxIssue, Ask(1300, _uid)));
        // The uid, the dash and 63 minus the uid's length in nines make exactly 64 characters. One
        // more is refused, and the 64 must work both when issuing and when confirming.
        var longest = _uid + "-" + new string('9', 63 - _uid.Length);
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.SandboxIssue, Ask(1300, longest + "9")));
        var (receipt, tx) = await Issue(1300, longest);
        await _world.OkAsync(StoreModule.Confirm, Body(1300, longest, receipt, tx));
    }

    [Fact]
    public async Task A_good_priced_in_items_needs_both_an_item_and_a_count()
    {
        // Enough of item 2 is held that a missing balance cannot be the cause; a row with a zero
        // item or a zero count is refused as WrongPayment, not CostNotHeld.
        await Hold(2, 100);
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.Confirm, Body(1020, "itemid_1020")));
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.Confirm, Body(1021, "itemid_1021")));
        // 1022 has a product id but is sold for items, and 1023 is sold for money but has no
        // product id. A receipt needs both the pay kind and the product.
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.SandboxIssue, new JsonObject { ["product_id"] = 1022, ["order_id"] = _uid + "-1" }));
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.SandboxIssue, new JsonObject { ["product_id"] = 1023, ["order_id"] = _uid + "-1" }));
        // A token that is no signed receipt at all.
        var (_, tx) = await Issue(1300, _uid + "-1");
        foreach (var token in new[] { "no-dot-here", ".abc", "", StoreModule.NoReceipt })
            Assert.Equal(StoreModule.ReceiptRefused, await Code(StoreModule.Confirm, Body(1300, _uid + "-1", token, tx)));
    }

    [Fact]
    public async Task A_bundle_counts_itself_once_and_no_good_the_store_lacks_and_only_real_privileges_are_granted()
    {
        // 1500 lists itself and 4242 as included goods. The purchase must count 1500 once and not
        // twice, and must leave no record for the unknown 4242. Its PrivilegeId of 0 means no
        // privilege, so neither the answer nor the login carries one.
        var answer = await _world.OkAsync(StoreModule.Confirm, Body(1500, null));
        Assert.Null(answer["privileges_dict"]);
        var data = await _world.LoginDataAsync(_account);
        Assert.Null(data["privilege"]);
        Assert.Equal(1, (int)data["paid_iap_list"]!["1500"]!["paid_count"]!);
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeSeconds(), (long)data["paid_iap_list"]!["1500"]!["last_purchase_time"]!);
        Assert.Null(data["paid_iap_list"]!["4242"]);
        // A good without a privilege has no daily reward, not even for privilege 0.
        Assert.Equal(StoreModule.WrongPayment, await Code(StoreModule.VipReceive, new JsonObject { ["privilege"] = 0, ["mall_shopid"] = 1500 }));

        // The counterpart with a real privilege: 1600 grants 4, and its daily reward is the 20 of
        // item 2 in ExtraRewards.
        var granted = await _world.OkAsync(StoreModule.Confirm, Body(1600, null));
        Assert.Equal("[4]", granted["privileges_dict"]!["privileges"]!.ToJsonString());
        var reward = await _world.OkAsync(StoreModule.VipReceive, new JsonObject { ["privilege"] = 4, ["mall_shopid"] = 1600 });
        Assert.Equal(20, (int)reward["item_dict"]!["2"]!);
        Assert.Equal(4, (int)reward["vip_rewards"]![0]!["privilege"]!);
    }

    [Fact]
    public async Task A_weekly_good_counts_each_purchase_and_sells_again_from_monday_in_the_servers_zone()
    {
        // Logs in again for each reading, so the count is worked out for the week the clock now
        // shows.
        async Task<int> Weekly() => (int)(await _world.LoginDataAsync(_account))["paid_iap_list"]!["1400"]!["weekly_purchase"]!;
        await _world.OkAsync(StoreModule.Confirm, Body(1400, null));
        Assert.Equal(1, await Weekly());
        // The next day is the same week: the count goes on.
        _clock.Advance(TimeSpan.FromDays(1));
        await _world.OkAsync(StoreModule.Confirm, Body(1400, null));
        Assert.Equal(2, await Weekly());
        Assert.Equal(StoreModule.LimitReached, await Code(StoreModule.Confirm, Body(1400, null)));

        // Sunday 23:59:59 of the server's zone is still the week; Monday 00:00 the next.
        _clock.Set(new DateTimeOffset(2024, 5, 5, 21, 59, 59, TimeSpan.Zero));
        Assert.Equal(StoreModule.LimitReached, await Code(StoreModule.Confirm, Body(1400, null)));
        Assert.Equal(2, await Weekly());
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, await Weekly());
        await _world.OkAsync(StoreModule.Confirm, Body(1400, null));
        Assert.Equal(1, await Weekly());
        // Unlike weekly_purchase, this count is not reset by the new week: two purchases before
        // Monday and one after make 3.
        Assert.Equal(3, (int)(await _world.LoginDataAsync(_account))["paid_iap_list"]!["1400"]!["paid_count"]!);
    }

    [Fact]
    public async Task Holding_exactly_the_price_is_enough_and_one_less_is_not()
    {
        await Hold(2, 19);
        Assert.Equal(StoreModule.CostNotHeld, await Code(StoreModule.Confirm, Body(1010, "itemid_1010")));
        Assert.Equal(StoreModule.CostNotHeld, await Code(StoreModule.RefreshHourly, new JsonObject { ["cost_id"] = 2, ["cost_num"] = 20 }));
        // At most 39 are held now, yet two prices of 20 are both met, so the purchase does not
        // lower the count that the re-roll checks.
        await Hold(2, 20);
        await _world.OkAsync(StoreModule.Confirm, Body(1010, "itemid_1010"));
        await _world.OkAsync(StoreModule.RefreshHourly, new JsonObject { ["cost_id"] = 2, ["cost_num"] = 20 });
    }

    /// <summary>
    /// Whole weeks are rounded down, not towards zero: one second before the first Monday is week
    /// -1. For the last row, 22:00 UTC in UTC+2 is Monday 2024-05-06, which is 19845 days after
    /// 1970-01-05, and 19845 / 7 = 2835.
    /// </summary>
    public static TheoryData<string, int, int> Weeks => new()
    {
        // UTC time, zone hours, weeks since Monday 1970-01-05
        { "1970-01-05T00:00:00Z", 0, 0 },
        { "1970-01-04T23:59:59Z", 0, -1 },
        { "1970-01-11T23:59:59Z", 0, 0 },
        { "1970-01-12T00:00:00Z", 0, 1 },
        { "1970-01-11T22:00:00Z", 2, 1 },
        { "1970-01-12T01:00:00Z", -2, 0 },
        { "2024-05-05T21:59:59Z", 2, 2834 },
        { "2024-05-05T22:00:00Z", 2, 2835 },
    };

    [Theory]
    [MemberData(nameof(Weeks))]
    public void Weeks_start_on_monday_in_the_servers_zone(string utc, int zoneHours, int week)
    {
        var time = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        var zone = TestClock.FixedZone(zoneHours);
        // The overloads for a DateTimeOffset and for Unix seconds must agree, or a stored time and
        // the current time could fall into different weeks.
        Assert.Equal(week, ServerDay.WeekOf(time, zone));
        Assert.Equal(week, ServerDay.WeekOf(time.ToUnixTimeSeconds(), zone));
    }

    /// <summary>
    /// The zone is applied before the hour is divided: 02:00 UTC in UTC+2 is 04:00, and 4 / 4 gives
    /// slot 1, while 23:59:59 gives 23 / 4 = 5, the last slot. The day is part of the result, so
    /// slot 0 of two days differs.
    /// </summary>
    public static TheoryData<string, int, string, int> Slots => new()
    {
        // UTC time, zone hours, local day, slot of the day
        { "2024-05-01T00:00:00Z", 0, "2024-05-01", 0 },
        { "2024-05-01T03:59:59Z", 0, "2024-05-01", 0 },
        { "2024-05-01T04:00:00Z", 0, "2024-05-01", 1 },
        { "2024-05-01T23:59:59Z", 0, "2024-05-01", 5 },
        { "2024-05-01T22:00:00Z", 2, "2024-05-02", 0 },
        { "2024-05-01T01:59:59Z", 2, "2024-05-01", 0 },
        { "2024-05-01T02:00:00Z", 2, "2024-05-01", 1 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_four_hour_slot_is_its_local_day_and_hour_over_four(string utc, int zoneHours, string day, int slot)
    {
        var time = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        var expected = (DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), slot);
        Assert.Equal(expected, ServerDay.SlotOf(time, TestClock.FixedZone(zoneHours)));
        Assert.Equal(expected, ServerDay.SlotOf(time.ToUnixTimeSeconds(), TestClock.FixedZone(zoneHours)));
    }

    [Fact]
    public void A_check_in_group_is_started_by_its_lowest_good_and_costs_of_one_id_read_a_count_of_0()
    {
        // Goods that differ only in id and check-in key, so nothing else can decide which one
        // starts a group.
        ShopRow Row(int id, string key) => new(id, "", "", 0, 0, ShopRow.Free, (0, 0), "", 0, [], key, 1);
        // 2003 stands before 2001 on purpose: taking the first match instead of the lowest id
        // would give 2003.
        var shop = new ShopTable([Row(2003, "pack"), Row(2001, "pack"), Row(2002, "other")], []);
        Assert.Equal(2001, shop.StarterOf("pack")!.Id);
        Assert.Null(shop.StarterOf("sevenday_reward"));

        var dir = Path.Combine(Path.GetTempPath(), "tamsel-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Reuses the header of Tables so that the columns match. The cost "(2)" names an item
            // without a count and must be read as (2, 0).
            File.WriteAllLines(Path.Combine(dir, ShopTable.ShopFile), [Tables["Mall_ShopResources"][0], "3000\t\t\t0\t0\t1\t(2)\t\t0\t\tpack_x\t1"]);
            // A check-in row without a group belongs to none and takes no place in one.
            File.WriteAllLines(Path.Combine(dir, ShopTable.CheckInFile), ["Id\tGroupName\tParam2\tReward", "1\tpack_x\t0\t", "2\t\t0\t", "3\tpack_x\t0\t"]);
            var loaded = ShopTable.Load(dir);
            // Index counts from 0 within the group. Row 2 has no group, so row 3 takes index 1 and
            // not 2.
            Assert.Equal((0, 1), (loaded.Day(1)!.Index, loaded.Day(3)!.Index));
            Assert.Null(loaded.Day(2));
            Assert.Equal((2, 0), loaded.Find(3000)!.Cost);
            Assert.Equal(3000, loaded.StarterOf("pack_x")!.Id);
        }
        finally
        {
            // In a finally block, so the folder is removed even when an assertion above throws.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The range includes both ends; 899 and 1000 are the nearest ids outside it.
    /// </summary>
    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    public void The_black_market_is_goods_900_to_999(int id, bool black)
    {
        var row = new ShopRow(id, "", "", 1, 3, ShopRow.ItemCost, (1, 1), "", 0, [], "", 1);
        Assert.Equal(black, row.IsBlackMarket);
    }
}
