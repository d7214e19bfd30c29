/*
 * Checks which box is updated when a position lies within a hundredth of two recorded ones, using
 * a server and account made anew for the test.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.Modules;

public sealed class BoxNearPlacesTest : IAsyncLifetime
{
    private WorldServer _world = null!;
    private readonly string _account = "device-" + Guid.NewGuid();

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(new TestClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero)),
            new Dictionary<string, string[]> { ["Sys_TreasureBox"] = ["Id\tSubType\tLimitRule", "1001\t4\t"] });
        await _world.LoginDataAsync(_account);
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private Task Send(bool claimed, string pos) => _world.OkAsync("boxopen/update", new JsonObject
    {
        ["tid"] = 1001, ["has_claimed"] = claimed, ["sub_type"] = 0, ["worldpos"] = pos, ["mapid"] = 331,
    });

    [Fact]
    public async Task A_box_sent_between_two_near_boxes_updates_the_one_recorded_first_only()
    {
        // The two closed boxes are 0.018 apart, more than a hundredth, so they are stored as two.
        await Send(false, "(0.000, 0.000)");
        await Send(false, "(0.018, 0.000)");
        // 0.009 from each: the first one recorded is the one opened.
        await Send(true, "(0.009, 0.000)");

        var boxes = (await _world.LoginDataAsync(_account))["treasure_box"]!.AsArray();
        // The list keeps the order of recording, so true comes first. Two entries also show that
        // the box in between was not added as a third.
        Assert.Equal([true, false], boxes.Select(b => b!["has_claimed"]!.GetValue<bool>()));
    }
}
