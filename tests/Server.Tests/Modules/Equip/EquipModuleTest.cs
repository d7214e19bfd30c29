/*
 * Sends the commands for equipment pieces, smithing orders and enchantments to a running server
 * and checks both the answer code and what was stored. Each test opens a new account, sends its
 * commands, then logs in again and reads equip_list, equip_store, enchant_list or the bag from the
 * login data. That second login matters, because an answer alone does not show whether a refused
 * command left something behind. The expected costs and limits depend on the tables EquipServer
 * starts with. Refused stands for values that are readable but not allowed, BadRequest for a body
 * that cannot be read as the command needs.
 */
using System.Text.Json.Nodes;
using Server.Modules.Equip;
using Server.Protocol;

namespace Server.Tests.Modules.Equip;

public sealed class EquipModuleTest : IAsyncLifetime
{
    private EquipServer _server = null!;

    public async Task InitializeAsync() => _server = await EquipServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private ServerTestClient Client => _server.Client;

    private static int Result(JsonObject envelope) => envelope["result"]!.GetValue<int>();

    /// <summary>
    /// Keeps only the result code; a test that also needs the answer's data calls the client
    /// directly.
    /// </summary>
    private async Task<int> Call(string cmd, JsonObject body) => Result(await Client.BizAsync(cmd, body));

    /// <summary>
    /// The defaults make a piece the server accepts, so a test names just the field it is about.
    /// Every call builds a new object, because a JSON node can have only one parent.
    /// </summary>
    private static JsonObject Piece(int eid, int template = 1, int level = 1, int wearLevel = 1, int star = 1, int quality = 2, bool worn = false) => new()
    {
        ["eid"] = eid, ["templateId"] = template, ["isWear"] = worn, ["level"] = level, ["wearLevel"] = wearLevel,
        ["star"] = star, ["quality"] = quality, ["haveBeenShow"] = false,
    };

    /// <summary>
    /// Single throws when the uid is missing or listed twice, so each use also checks that the
    /// piece is stored exactly once.
    /// </summary>
    private static JsonObject Stored(JsonObject login, int eid) =>
        login["equip_list"]!.AsArray().Select(e => e!.AsObject()).Single(e => e["eid"]!.GetValue<int>() == eid);

    /// <summary>
    /// Puts the upgrade material, item 30001, into the bag and asserts the answer, so a failed gift
    /// stops the test here and is not mistaken for a refused upgrade.
    /// </summary>
    private async Task GiveMaterial(int num) => Assert.Equal(2000, await Call("bag/add", new JsonObject
    {
        ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 30001, ["item_id"] = 30001, ["num"] = num, ["delta"] = num, ["reason"] = 1 }),
    }));

    /// <summary>
    /// Gives 0 when the bag has no such item and throws when it lists the item twice.
    /// </summary>
    private static int Material(JsonObject login) =>
        login["bag"]!.AsArray().Where(e => e!["item_id"]!.GetValue<int>() == 30001).Select(e => e!["num"]!.GetValue<int>()).SingleOrDefault();

    [Fact]
    public async Task A_created_piece_keeps_its_uid_against_any_other_piece_and_comes_back_with_its_flags_at_login()
    {
        await _server.NewAccountAsync();
        Assert.Equal(2000, await Call("equip/create", Piece(1001)));
        Assert.Equal(2000, await Call("equip/create", Piece(1002, template: 5)));
        // Same uid and template, but another star and worn flag: a resend must match the stored
        // piece in more than its template to pass as the same one.
        Assert.Equal(EquipCodes.UidTaken, await Call("equip/create", Piece(1001, star: 4, worn: true)));
        Assert.Equal(EquipCodes.UidTaken, await Call("equip/create", Piece(1001, template: 5)));
        // The same piece sent again (its answer was lost) is no conflict.
        Assert.Equal(2000, await Call("equip/create", Piece(1001)));
        Assert.Equal(2000, await Call("equip/update", new JsonObject { ["eid"] = 1001, ["columns"] = "is_wear", ["new_values"] = true }));
        Assert.Equal(2000, await Call("equip/update", new JsonObject { ["eid"] = 1002, ["columns"] = "have_been_show", ["new_values"] = true }));
        Assert.Equal(2000, await Call("equip/delete", new JsonObject { ["eid"] = 1002 }));
        // The update is the proof of the deletion: the uid is no longer found.
        Assert.Equal(EquipCodes.NotFound, await Call("equip/update", new JsonObject { ["eid"] = 1002, ["columns"] = "is_wear", ["new_values"] = true }));

        var login = await _server.ReloginAsync();
        var list = login["equip_list"]!.AsArray();
        // Comparing the whole text shows that one piece is left, that the resend added no second
        // one, and that only the worn flag changed.
        Assert.Equal("""[{"eid":1001,"templateId":1,"isWear":true,"level":1,"wearLevel":1,"star":1,"quality":2,"haveBeenShow":false}]""", list.ToJsonString());
    }

    /// <summary>
    /// Each piece differs from the accepted default in a single field, so that field alone causes
    /// the refusal. Level 6 is a valid level, but one a piece can only have after an upgrade.
    /// </summary>
    public static TheoryData<JsonObject> MadeUpPieces => new()
    {
        Piece(1001, template: 99),
        Piece(1001, level: -1),
        Piece(1001, star: -2),
        Piece(1001, quality: 6),
        Piece(0),
        Piece(1001, level: 6),
        Piece(1001, wearLevel: 6),
    };

    [Theory]
    [MemberData(nameof(MadeUpPieces))]
    public async Task A_piece_of_no_template_with_numbers_out_of_range_or_levels_only_upgrades_give_is_refused(JsonObject piece)
    {
        await _server.NewAccountAsync();
        Assert.Equal(EquipCodes.Refused, await Call("equip/create", piece));
        Assert.Empty((await _server.ReloginAsync())["equip_list"]!.AsArray());
    }

    [Fact]
    public async Task The_server_charges_an_upgrade_from_the_bag_once_and_refuses_it_when_sent_again()
    {
        await _server.NewAccountAsync();
        await Call("equip/create", Piece(1001));
        await GiveMaterial(12);

        var upgrade = await Client.BizAsync("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = 1 });
        Assert.Equal(2000, Result(upgrade));
        // upgrade_level is the number of levels gained, not the level reached: the piece goes from
        // 1 to 6 and pays 5 of the 12 materials.
        Assert.Equal("""{"upgrade_level":5,"cost_res":{"30001":5}}""", upgrade["data"]!.ToJsonString());
        // The request names the wear level it starts from. The piece is at 6 by now, so a repeat
        // that still says 1 is recognised as old and is not charged again.
        Assert.Equal(EquipCodes.OutOfDate, await Call("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = 1 }));
        // From wear level 6 the cost is 10, and 7 are left.
        Assert.Equal(EquipCodes.Refused, await Call("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = 6 }));
        Assert.Equal(EquipCodes.NotFound, await Call("equip/upgrade", new JsonObject { ["eid"] = 1777, ["wear_Level"] = 1 }));

        var login = await _server.ReloginAsync();
        Assert.Equal(7, Material(login));
        // Level and wear level rise together, and the three failed upgrades changed neither the
        // piece nor the 7 materials left.
        Assert.Equal((6, 6), (Stored(login, 1001)["level"]!.GetValue<int>(), Stored(login, 1001)["wearLevel"]!.GetValue<int>()));
        // A level the upgrade reached may be sent again with the piece; a higher one may not.
        Assert.Equal(2000, await Call("equip/create", Piece(1001, level: 6, wearLevel: 6)));
        Assert.Equal(EquipCodes.Refused, await Call("equip/create", Piece(1001, level: 7, wearLevel: 6)));
    }

    [Fact]
    public async Task A_cost_row_that_would_pay_the_player_is_refused_and_changes_nothing()
    {
        await _server.NewAccountAsync();
        await Call("equip/create", Piece(1001, level: 1, wearLevel: 1));
        await GiveMaterial(100);
        Assert.Equal(2000, await Call("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = 1 }));
        Assert.Equal(2000, await Call("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = 6 }));
        // The first two upgrades cost 5 and 10, which leaves 100 - 15 = 85. The third starts from
        // 11, where the cost row is the bad one, so both the 85 and wear level 11 must stay.
        Assert.Equal(EquipCodes.Refused, await Call("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = 11 }));
        var login = await _server.ReloginAsync();
        Assert.Equal(85, Material(login));
        Assert.Equal(11, Stored(login, 1001)["wearLevel"]!.GetValue<int>());
    }

    [Fact]
    public async Task Orders_of_known_products_keep_their_pid_and_are_made_remade_and_removed()
    {
        await _server.NewAccountAsync();
        JsonObject Order(int pid, int product) => new() { ["pid"] = pid, ["config_id"] = product, ["create_time"] = 638_500_000_000_000_000L, ["star"] = 2, ["level"] = 1 };
        Assert.Equal(2000, await Call("equip_product/create", Order(1, 1)));
        Assert.Equal(2000, await Call("equip_product/create", Order(2, 1)));
        // Product 1 was accepted for pids 1 and 2, so here the pid causes the refusal; in the next
        // call it is the unknown product 77.
        Assert.Equal(EquipCodes.Refused, await Call("equip_product/create", Order(4, 1)));
        Assert.Equal(EquipCodes.Refused, await Call("equip_product/create", Order(3, 77)));
        Assert.Equal(2000, await Call("equip_product/update", new JsonObject { ["pid"] = 1, ["eid"] = 1005 }));
        // An update can change the product as well as the piece: 1006 replaces 1005 and product 2
        // replaces 1, while the time, star and level of the order stay as created.
        Assert.Equal(2000, await Call("equip_product/update", new JsonObject { ["pid"] = 1, ["eid"] = 1006, ["config_id"] = 2 }));
        // The refused creation of pid 3 stored nothing, so there is no order to update.
        Assert.Equal(EquipCodes.NotFound, await Call("equip_product/update", new JsonObject { ["pid"] = 3, ["eid"] = 1007 }));
        Assert.Equal(2000, await Call("equip_product/delete", new JsonObject { ["pid"] = 2 }));

        var store = (await _server.ReloginAsync())["equip_store"]!.AsArray();
        Assert.Equal("""[{"pid":1,"config_id":2,"create_time":638500000000000000,"star":2,"level":1,"eid":1006}]""", store.ToJsonString());
    }

    [Fact]
    public async Task Enchantments_are_made_as_in_the_table_and_every_level_gained_costs_its_copies()
    {
        await _server.NewAccountAsync();
        JsonObject Enchant(int id, int config, int level = 1, int fragments = 5) =>
            new() { ["enchant_id"] = id, ["config_id"] = config, ["level"] = level, ["used_fragments"] = 0, ["fragments"] = fragments };
        // Builds an update from the level wanted and the copies left after paying, not the copies
        // spent. The two arrays are matched by position.
        JsonObject Levels(int level, int fragments) =>
            new() { ["enchant_id"] = 60001, ["columns"] = new JsonArray("level", "fragments"), ["new_values"] = new JsonArray(level, fragments) };

        Assert.Equal(EquipCodes.Refused, await Call("enchant/create", Enchant(60002, 60002)));
        Assert.Equal(EquipCodes.Refused, await Call("enchant/create", Enchant(50011, 50011)));
        Assert.Equal(EquipCodes.Refused, await Call("enchant/create", Enchant(60001, 60001, level: 11)));
        // The id and the config id have to agree: 60001 is accepted under its own number and
        // refused under 7.
        Assert.Equal(EquipCodes.Refused, await Call("enchant/create", Enchant(7, 60001)));
        Assert.Equal(2000, await Call("enchant/create", Enchant(60001, 60001)));
        // The repeat is answered with success but does not overwrite the stored 5 copies with 99.
        // The next call shows it: level 2 costs 1, so keeping 5 is refused, which 99 copies would
        // have allowed.
        Assert.Equal(2000, await Call("enchant/create", Enchant(60001, 60001, fragments: 99)));

        Assert.Equal(EquipCodes.Refused, await Call("enchant/update", Levels(2, 5)));
        Assert.Equal(2000, await Call("enchant/update", Levels(2, 4)));
        // A level cannot be lowered, even when the number of copies stays the same.
        Assert.Equal(EquipCodes.Refused, await Call("enchant/update", Levels(1, 4)));
        // Level 3 takes 2 of the 4 copies, and the 2 that remain do not pay for level 4.
        Assert.Equal(EquipCodes.Refused, await Call("enchant/update", Levels(4, 0)));
        // Without a level change there is no cost to check, so the copies may rise from 4 to 9;
        // only a negative number is refused.
        Assert.Equal(2000, await Call("enchant/update", new JsonObject { ["enchant_id"] = 60001, ["columns"] = "fragments", ["new_values"] = 9 }));
        Assert.Equal(EquipCodes.Refused, await Call("enchant/update", new JsonObject { ["enchant_id"] = 60001, ["columns"] = "fragments", ["new_values"] = -1 }));
        Assert.Equal(EquipCodes.NotFound, await Call("enchant/update", new JsonObject { ["enchant_id"] = 60009, ["columns"] = "fragments", ["new_values"] = 1 }));

        var list = (await _server.ReloginAsync())["enchant_list"]!.AsArray();
        Assert.Equal("""[{"enchant_id":60001,"config_id":60001,"level":2,"used_fragments":0,"fragments":9}]""", list.ToJsonString());
    }

    // Enchantment 60001 (quality 1) at level 1 with 5 copies: level 2 costs 1 copy, level 3 costs 2.
    [Theory]
    [InlineData(2, 4, true)]
    [InlineData(2, 5, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 0, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, false)]
    public async Task An_upgrade_over_several_levels_pays_the_copies_of_every_level_it_gains(int level, int left, bool taken)
    {
        await _server.NewAccountAsync();
        Assert.Equal(2000, await Call("enchant/create", new JsonObject
        {
            ["enchant_id"] = 60001, ["config_id"] = 60001, ["level"] = 1, ["used_fragments"] = 0, ["fragments"] = 5,
        }));
        var answer = await Call("enchant/update", new JsonObject
        {
            ["enchant_id"] = 60001, ["columns"] = new JsonArray("level", "fragments"), ["new_values"] = new JsonArray(level, left),
        });
        Assert.Equal(taken ? 2000 : EquipCodes.Refused, answer);
        var stored = (await _server.ReloginAsync())["enchant_list"]!.AsArray().Single()!;
        // A refused update must leave level and copies both as they were, not just one of them.
        Assert.Equal(taken ? level : 1, stored["level"]!.GetValue<int>());
        Assert.Equal(taken ? left : 5, stored["fragments"]!.GetValue<int>());
    }

    /// <summary>
    /// Wear levels 0 and 2 are allowed when a piece is created, so the piece exists and its upgrade
    /// fails for want of a row. The 50 materials cover the cost of 5, which rules out a refusal for
    /// lack of them.
    /// </summary>
    [Theory]
    // a piece's wear level (the tables have upgrades from 1, 6 and 11, the last with a cost that charges nothing) -> the answer
    [InlineData(1, 2000)]
    [InlineData(2, EquipCodes.Refused)]
    [InlineData(0, EquipCodes.Refused)]
    public async Task Only_a_wear_level_with_an_upgrade_row_can_be_upgraded(int wearLevel, int code)
    {
        await _server.NewAccountAsync();
        Assert.Equal(2000, await Call("equip/create", Piece(1001, level: wearLevel, wearLevel: wearLevel)));
        await GiveMaterial(50);
        Assert.Equal(code, await Call("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = wearLevel }));
        var login = await _server.ReloginAsync();
        Assert.Equal(code == 2000 ? 45 : 50, Material(login));
        Assert.Equal(code == 2000 ? wearLevel + 5 : wearLevel, Stored(login, 1001)["wearLevel"]!.GetValue<int>());
    }

    /// <summary>
    /// Pairs a piece with whether it is taken. The rows go to the last accepted value and one step
    /// past it: uid 1, zeros, quality 5 and level 2 pass, while level 3 and -1 do not. The last two
    /// leave out one or both flags.
    /// </summary>
    public static TheoryData<JsonObject, bool> EdgePieces => new()
    {
        { Piece(1), true },
        { Piece(1001, level: 0, wearLevel: 0, star: 0, quality: 0), true },
        // The creation ceiling of these tables is 2 (the sword's second item).
        { Piece(1001, level: 2, wearLevel: 2, quality: 5), true },
        { Piece(1001, level: 3), false },
        { Piece(1001, wearLevel: 3), false },
        { Piece(1001, quality: -1), false },
        { Piece(1001, level: -1, wearLevel: 0, star: 0), false },
        { Piece(1001, level: 0, wearLevel: -1, star: 0), false },
        { Piece(1001, level: 0, wearLevel: 0, star: -1), false },
        { Piece(1001, worn: true), true },
        { new JsonObject { ["eid"] = 1001, ["templateId"] = 1, ["level"] = 1, ["wearLevel"] = 1, ["star"] = 1, ["quality"] = 2 }, true },
        { new JsonObject { ["eid"] = 1001, ["templateId"] = 1, ["isWear"] = false, ["level"] = 1, ["wearLevel"] = 1, ["star"] = 1, ["quality"] = 2, ["haveBeenShow"] = true }, true },
    };

    [Theory]
    [MemberData(nameof(EdgePieces))]
    public async Task A_piece_at_the_edges_of_its_ranges_is_stored_as_sent_or_refused_whole(JsonObject piece, bool taken)
    {
        await _server.NewAccountAsync();
        // A copy is sent because a JSON node can have only one parent and the piece is read again
        // below for the comparison.
        Assert.Equal(taken ? 2000 : EquipCodes.Refused, await Call("equip/create", piece.DeepClone().AsObject()));
        var list = (await _server.ReloginAsync())["equip_list"]!.AsArray();
        if (!taken)
        {
            Assert.Empty(list);
            return;
        }
        var stored = list.Single()!.AsObject();
        // Only the fields that were sent are compared here; a flag left out must come back as
        // false, which the next two lines check.
        foreach (var (key, value) in piece) Assert.Equal(value!.ToJsonString(), stored[key]!.ToJsonString());
        if (piece["isWear"] is null) Assert.False(stored["isWear"]!.GetValue<bool>());
        if (piece["haveBeenShow"] is null) Assert.False(stored["haveBeenShow"]!.GetValue<bool>());
    }

    /// <summary>
    /// The piece starts worn and unseen. Both flags are flipped, read back after a login, then
    /// flipped again, so each flag is seen stored as true and as false.
    /// </summary>
    [Fact]
    public async Task Wearing_and_seen_flags_go_both_ways()
    {
        await _server.NewAccountAsync();
        Assert.Equal(2000, await Call("equip/create", Piece(1001, worn: true)));
        JsonObject Set(string column, bool value) => new() { ["eid"] = 1001, ["columns"] = column, ["new_values"] = value };
        Assert.Equal(2000, await Call("equip/update", Set("is_wear", false)));
        Assert.Equal(2000, await Call("equip/update", Set("have_been_show", true)));
        var first = Stored(await _server.ReloginAsync(), 1001);
        Assert.False(first["isWear"]!.GetValue<bool>());
        Assert.True(first["haveBeenShow"]!.GetValue<bool>());
        Assert.Equal(2000, await Call("equip/update", Set("is_wear", true)));
        Assert.Equal(2000, await Call("equip/update", Set("have_been_show", false)));
        var stored = Stored(await _server.ReloginAsync(), 1001);
        Assert.True(stored["isWear"]!.GetValue<bool>());
        Assert.False(stored["haveBeenShow"]!.GetValue<bool>());
        Assert.Equal(ResultCodes.BadRequest, await Call("equip/update", Set("level", true)));
    }

    /// <summary>
    /// Each refused row has exactly one value below zero and the others at zero, so every limit is
    /// tested on its own.
    /// </summary>
    [Theory]
    // create time, star, level of a smithing order
    [InlineData(0L, 0, 0, true)]
    [InlineData(-1L, 0, 0, false)]
    [InlineData(0L, -1, 0, false)]
    [InlineData(0L, 0, -1, false)]
    public async Task An_order_takes_a_time_star_and_level_of_zero_and_refuses_each_below(long time, int star, int level, bool taken)
    {
        await _server.NewAccountAsync();
        var order = new JsonObject { ["pid"] = 1, ["config_id"] = 1, ["create_time"] = time, ["star"] = star, ["level"] = level };
        Assert.Equal(taken ? 2000 : EquipCodes.Refused, await Call("equip_product/create", order));
        Assert.Equal(taken ? 1 : 0, (await _server.ReloginAsync())["equip_store"]!.AsArray().Count);
    }

    /// <summary>
    /// Holds the time sent, the answer and the stored text, which is empty when no order is kept.
    /// Digits in a string are stored as a number. The string "-5" can be read, so it is refused for
    /// its range, while "soon" and other JSON kinds are bad requests.
    /// </summary>
    public static TheoryData<JsonNode?, int, string> OrderTimes => new()
    {
        { 638_500_000_000_000_000L, 2000, "638500000000000000" },
        { "638500000000000000", 2000, "638500000000000000" },
        { "-5", EquipCodes.Refused, "" },
        { null, ResultCodes.BadRequest, "" },
        { true, ResultCodes.BadRequest, "" },
        { new JsonArray(5), ResultCodes.BadRequest, "" },
        { new JsonObject { ["t"] = 5 }, ResultCodes.BadRequest, "" },
        { "soon", ResultCodes.BadRequest, "" },
    };

    [Theory]
    [MemberData(nameof(OrderTimes))]
    public async Task An_order_time_is_a_whole_number_or_its_digits_and_anything_else_stores_no_order(JsonNode? time, int code, string stored)
    {
        await _server.NewAccountAsync();
        // The time is cloned since a node that already has a parent cannot be added to another
        // object. For null the key is still sent, with a null value.
        var order = new JsonObject { ["pid"] = 1, ["config_id"] = 1, ["create_time"] = time?.DeepClone(), ["star"] = 1, ["level"] = 1 };
        Assert.Equal(code, await Call("equip_product/create", order));
        var store = (await _server.ReloginAsync())["equip_store"]!.AsArray();
        // With no orders the join gives an empty string, so one comparison covers both the stored
        // time and the absence of an order.
        Assert.Equal(stored, string.Join(",", store.Select(o => o!["create_time"]!.ToJsonString())));
    }

    [Theory]
    [InlineData(1, 2000)]
    [InlineData(0, EquipCodes.Refused)]
    [InlineData(-5, EquipCodes.Refused)]
    public async Task A_made_order_names_a_piece_uid_of_one_or_more(int eid, int code)
    {
        await _server.NewAccountAsync();
        Assert.Equal(2000, await Call("equip_product/create", new JsonObject { ["pid"] = 1, ["config_id"] = 1, ["create_time"] = 5L, ["star"] = 1, ["level"] = 1 }));
        Assert.Equal(code, await Call("equip_product/update", new JsonObject { ["pid"] = 1, ["eid"] = eid }));
        var store = (await _server.ReloginAsync())["equip_store"]!.AsArray().Single()!;
        // An order without a piece reads as "null" whether the key is absent or holds null. Single
        // above also shows that a refused update does not remove the order.
        Assert.Equal(code == 2000 ? "1" : "null", store["eid"]?.ToJsonString() ?? "null");
    }

    /// <summary>
    /// Levels 1 and 10 are the accepted ends of the range, with 0 and 11 just outside. A creation
    /// above level 1 is taken as sent, with no copies charged. The row without used_fragments is
    /// accepted and stored with 0.
    /// </summary>
    public static TheoryData<JsonObject, int> EnchantCreations => new()
    {
        { Enchantment(level: 1, fragments: 0, used: 0), 2000 },
        { Enchantment(level: 10, fragments: 3, used: 2), 2000 },
        { Enchantment(level: 0), EquipCodes.Refused },
        { Enchantment(level: 11), EquipCodes.Refused },
        { Enchantment(fragments: -1), EquipCodes.Refused },
        { Enchantment(used: -1), EquipCodes.Refused },
        { new JsonObject { ["enchant_id"] = 60001, ["config_id"] = 60001, ["level"] = 2, ["fragments"] = 4 }, 2000 },
        // a hero gem's row (kind 13) is no enchantment
        { new JsonObject { ["enchant_id"] = 50041, ["config_id"] = 50041, ["level"] = 1, ["used_fragments"] = 0, ["fragments"] = 0 }, EquipCodes.Refused },
    };

    /// <summary>
    /// Uses 60001 for both the id and the config id, since creation needs the two to agree; the
    /// defaults alone make an accepted enchantment.
    /// </summary>
    private static JsonObject Enchantment(int level = 1, int fragments = 1, int used = 0) =>
        new() { ["enchant_id"] = 60001, ["config_id"] = 60001, ["level"] = level, ["used_fragments"] = used, ["fragments"] = fragments };

    [Theory]
    [MemberData(nameof(EnchantCreations))]
    public async Task An_enchantment_is_created_within_its_ranges_and_stored_as_sent(JsonObject enchant, int code)
    {
        await _server.NewAccountAsync();
        Assert.Equal(code, await Call("enchant/create", enchant.DeepClone().AsObject()));
        var list = (await _server.ReloginAsync())["enchant_list"]!.AsArray();
        if (code != 2000)
        {
            Assert.Empty(list);
            return;
        }
        var stored = list.Single()!.AsObject();
        // Compares by key, so the order of the stored fields does not matter and a field that was
        // not sent is left to the check below.
        foreach (var (key, value) in enchant) Assert.Equal(value!.ToJsonString(), stored[key]!.ToJsonString());
        if (enchant["used_fragments"] is null) Assert.Equal(0, stored["used_fragments"]!.GetValue<int>());
    }

    /// <summary>
    /// Numbers that fit 32 bits but break a rule are Refused: 2147483647 is far above the top level
    /// and -2147483648 is negative. One step further no longer fits and is a BadRequest, as are a
    /// fraction, arrays of unequal length and level without fragments. Staying at level 10 gains
    /// nothing, so the copies may drop to 0 or rise freely.
    /// </summary>
    [Theory]
    // from level 10 with 3 copies: the columns and values sent -> the answer
    [InlineData("[\"level\",\"fragments\"]", "[10,0]", 2000)]
    [InlineData("[\"level\",\"fragments\"]", "[11,0]", EquipCodes.Refused)]
    [InlineData("[\"level\",\"fragments\"]", "[9,3]", EquipCodes.Refused)]
    [InlineData("[\"level\",\"fragments\"]", "[2147483647,0]", EquipCodes.Refused)]
    [InlineData("[\"level\",\"fragments\"]", "[2147483648,0]", ResultCodes.BadRequest)]
    [InlineData("[\"level\",\"fragments\"]", "[10,-2147483648]", EquipCodes.Refused)]
    [InlineData("[\"level\",\"fragments\"]", "[10,-2147483649]", ResultCodes.BadRequest)]
    [InlineData("[\"level\",\"fragments\"]", "[10]", ResultCodes.BadRequest)]
    [InlineData("[\"fragments\"]", "[2147483647]", 2000)]
    [InlineData("[\"used_fragments\"]", "[1]", ResultCodes.BadRequest)]
    [InlineData("\"fragments\"", "0", 2000)]
    [InlineData("\"fragments\"", "2147483647", 2000)]
    [InlineData("\"fragments\"", "2147483648", ResultCodes.BadRequest)]
    [InlineData("\"fragments\"", "-1", EquipCodes.Refused)]
    [InlineData("\"fragments\"", "-2147483649", ResultCodes.BadRequest)]
    [InlineData("\"fragments\"", "1.5", ResultCodes.BadRequest)]
    [InlineData("\"level\"", "10", ResultCodes.BadRequest)]
    public async Task An_update_of_a_top_level_enchantment_takes_whole_numbers_within_range(string columns, string values, int code)
    {
        await _server.NewAccountAsync();
        Assert.Equal(2000, await Call("enchant/create", Enchantment(level: 10, fragments: 3)));
        Assert.Equal(code, await Call("enchant/update", new JsonObject
        {
            ["enchant_id"] = 60001, ["columns"] = JsonNode.Parse(columns), ["new_values"] = JsonNode.Parse(values),
        }));
        var stored = (await _server.ReloginAsync())["enchant_list"]!.AsArray().Single()!;
        // After any refusal level and copies are both still 10 and 3, so no update is applied
        // halfway.
        if (code != 2000) Assert.Equal((10, 3), (stored["level"]!.GetValue<int>(), stored["fragments"]!.GetValue<int>()));
        else Assert.Equal(JsonNode.Parse(values) is JsonArray sent ? sent[^1]!.GetValue<long>() : JsonNode.Parse(values)!.GetValue<long>(), stored["fragments"]!.GetValue<long>());
    }
}
