using System.Text.Json.Nodes;
using Server.Modules.Equip;

namespace Server.Tests.Modules.Equip;

public sealed class EquipModuleTest : IAsyncLifetime
{
    private EquipServer _server = null!;

    public async Task InitializeAsync() => _server = await EquipServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private ServerTestClient Client => _server.Client;

    private static int Result(JsonObject envelope) => envelope["result"]!.GetValue<int>();

    private async Task<int> Call(string cmd, JsonObject body) => Result(await Client.BizAsync(cmd, body));

    private static JsonObject Piece(int eid, int template = 1, int level = 1, int wearLevel = 1, int star = 1, int quality = 2, bool worn = false) => new()
    {
        ["eid"] = eid, ["templateId"] = template, ["isWear"] = worn, ["level"] = level, ["wearLevel"] = wearLevel,
        ["star"] = star, ["quality"] = quality, ["haveBeenShow"] = false,
    };

    private static JsonObject Stored(JsonObject login, int eid) =>
        login["equip_list"]!.AsArray().Select(e => e!.AsObject()).Single(e => e["eid"]!.GetValue<int>() == eid);

    private async Task GiveMaterial(int num) => Assert.Equal(2000, await Call("bag/add", new JsonObject
    {
        ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 30001, ["item_id"] = 30001, ["num"] = num, ["delta"] = num, ["reason"] = 1 }),
    }));

    private static int Material(JsonObject login) =>
        login["bag"]!.AsArray().Where(e => e!["item_id"]!.GetValue<int>() == 30001).Select(e => e!["num"]!.GetValue<int>()).SingleOrDefault();

    [Fact]
    public async Task A_created_piece_keeps_its_uid_against_any_other_piece_and_comes_back_with_its_flags_at_login()
    {
        await _server.NewAccountAsync();
        Assert.Equal(2000, await Call("equip/create", Piece(1001)));
        Assert.Equal(2000, await Call("equip/create", Piece(1002, template: 5)));
        Assert.Equal(EquipCodes.UidTaken, await Call("equip/create", Piece(1001, star: 4, worn: true)));
        Assert.Equal(EquipCodes.UidTaken, await Call("equip/create", Piece(1001, template: 5)));
        // The same piece sent again (its answer was lost) is no conflict.
        Assert.Equal(2000, await Call("equip/create", Piece(1001)));
        Assert.Equal(2000, await Call("equip/update", new JsonObject { ["eid"] = 1001, ["columns"] = "is_wear", ["new_values"] = true }));
        Assert.Equal(2000, await Call("equip/update", new JsonObject { ["eid"] = 1002, ["columns"] = "have_been_show", ["new_values"] = true }));
        Assert.Equal(2000, await Call("equip/delete", new JsonObject { ["eid"] = 1002 }));
        Assert.Equal(EquipCodes.NotFound, await Call("equip/update", new JsonObject { ["eid"] = 1002, ["columns"] = "is_wear", ["new_values"] = true }));

        var login = await _server.ReloginAsync();
        var list = login["equip_list"]!.AsArray();
        Assert.Equal("""[{"eid":1001,"templateId":1,"isWear":true,"level":1,"wearLevel":1,"star":1,"quality":2,"haveBeenShow":false}]""", list.ToJsonString());
    }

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
        Assert.Equal("""{"upgrade_level":5,"cost_res":{"30001":5}}""", upgrade["data"]!.ToJsonString());
        Assert.Equal(EquipCodes.OutOfDate, await Call("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = 1 }));
        // From wear level 6 the cost is 10, and 7 are left.
        Assert.Equal(EquipCodes.Refused, await Call("equip/upgrade", new JsonObject { ["eid"] = 1001, ["wear_Level"] = 6 }));
        Assert.Equal(EquipCodes.NotFound, await Call("equip/upgrade", new JsonObject { ["eid"] = 1777, ["wear_Level"] = 1 }));

        var login = await _server.ReloginAsync();
        Assert.Equal(7, Material(login));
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
        Assert.Equal(EquipCodes.Refused, await Call("equip_product/create", Order(4, 1)));
        Assert.Equal(EquipCodes.Refused, await Call("equip_product/create", Order(3, 77)));
        Assert.Equal(2000, await Call("equip_product/update", new JsonObject { ["pid"] = 1, ["eid"] = 1005 }));
        Assert.Equal(2000, await Call("equip_product/update", new JsonObject { ["pid"] = 1, ["eid"] = 1006, ["config_id"] = 2 }));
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
        JsonObject Levels(int level, int fragments) =>
            new() { ["enchant_id"] = 60001, ["columns"] = new JsonArray("level", "fragments"), ["new_values"] = new JsonArray(level, fragments) };

        Assert.Equal(EquipCodes.Refused, await Call("enchant/create", Enchant(60002, 60002)));
        Assert.Equal(EquipCodes.Refused, await Call("enchant/create", Enchant(50011, 50011)));
        Assert.Equal(EquipCodes.Refused, await Call("enchant/create", Enchant(60001, 60001, level: 11)));
        Assert.Equal(EquipCodes.Refused, await Call("enchant/create", Enchant(7, 60001)));
        Assert.Equal(2000, await Call("enchant/create", Enchant(60001, 60001)));
        Assert.Equal(2000, await Call("enchant/create", Enchant(60001, 60001, fragments: 99)));

        Assert.Equal(EquipCodes.Refused, await Call("enchant/update", Levels(2, 5)));
        Assert.Equal(2000, await Call("enchant/update", Levels(2, 4)));
        Assert.Equal(EquipCodes.Refused, await Call("enchant/update", Levels(1, 4)));
        Assert.Equal(EquipCodes.Refused, await Call("enchant/update", Levels(4, 0)));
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
        Assert.Equal(taken ? level : 1, stored["level"]!.GetValue<int>());
        Assert.Equal(taken ? left : 5, stored["fragments"]!.GetValue<int>());
    }
}
