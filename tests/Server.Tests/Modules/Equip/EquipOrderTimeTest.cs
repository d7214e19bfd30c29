/*
 * Checks through a running server how equip_product/create treats the create_time it is sent. Each
 * row of Times gets its own server, started and disposed around the case by the IAsyncLifetime
 * hooks. The test sends one order, compares the result code, then logs in again, so the stored
 * orders are read from fresh login data.
 */
using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Tests.Modules.Equip;

public sealed class EquipOrderTimeTest : IAsyncLifetime
{
    private EquipServer _server = null!;

    public async Task InitializeAsync() => _server = await EquipServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    public static TheoryData<JsonNode?, int, string> Times => new()
    {
        { 638_500_000_000_000_000L, 2000, "638500000000000000" },
        { "638500000000000000", 2000, "638500000000000000" },
        { "-5", Server.Modules.Equip.EquipCodes.Refused, "" },
        { null, ResultCodes.BadRequest, "" },
        { true, ResultCodes.BadRequest, "" },
        { new JsonArray(5), ResultCodes.BadRequest, "" },
        { new JsonObject { ["t"] = 5 }, ResultCodes.BadRequest, "" },
        { "soon", ResultCodes.BadRequest, "" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public async Task An_order_time_is_a_whole_number_or_its_digits_and_anything_else_stores_no_order(JsonNode? time, int code, string stored)
    {
        await _server.NewAccountAsync();
        // A JsonNode can have only one parent, so the row's node is cloned before it joins the
        // order.
        var order = new JsonObject { ["pid"] = 1, ["config_id"] = 1, ["create_time"] = time?.DeepClone(), ["star"] = 1, ["level"] = 1 };
        Assert.Equal(code, (await _server.Client.BizAsync("equip_product/create", order))["result"]!.GetValue<int>());
        var store = (await _server.ReloginAsync())["equip_store"]!.AsArray();
        // An empty store joins to "", which is what the refused rows expect; digits without quotes
        // show that a text time is stored as a number.
        Assert.Equal(stored, string.Join(",", store.Select(o => o!["create_time"]!.ToJsonString())));
    }
}
