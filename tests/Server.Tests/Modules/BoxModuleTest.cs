/*
 * Tests the "boxopen/update" command against a running test server: how a box is recognised, how
 * many may be recorded, and which bodies are refused. xUnit builds a new instance for each test
 * case, so InitializeAsync gives each one its own server and a new account without boxes. Steps
 * that must succeed go through OkAsync; where the code matters, Send returns the whole reply and
 * WorldServer.Result reads it. Boxes logs the same account in again and returns the list the login
 * carries. The limit depends on the day, so the tests advance _clock, which the server was started
 * with.
 */
using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Tests.Modules;

public sealed class BoxModuleTest : IAsyncLifetime
{
    /// <summary>
    /// 1001 has no limit rule. The (1,3) of 1003 puts it in group 1 with a maximum of three, and
    /// 1004 is in group 2. An id without a row here, such as 1999, is refused as a bad request.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_tables = new()
    {
        ["Sys_TreasureBox"] =
        [
            "Id\tSubType\tLimitRule",
            "1001\t4\t",
            "1003\t2\t(1,3)",
            "1004\t0\t(2,1)",
        ],
    };

    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private WorldServer _world = null!;
    private string _account = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock, s_tables);
        _account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(_account);
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// The sub_type sent is 0 for every box, though the table gives 1003 the value 2, so the limit
    /// is reached in these tests without the client sending the table's value.
    /// </summary>
    private static JsonObject Box(int tid, bool claimed, string pos, int map = 331) => new()
    {
        ["tid"] = tid,
        ["has_claimed"] = claimed,
        ["sub_type"] = 0,
        ["worldpos"] = pos,
        ["mapid"] = map,
    };

    private Task<JsonObject> Send(JsonObject box) => _world.Client.BizAsync("boxopen/update", box);

    private async Task<string> Boxes() => (await _world.LoginDataAsync(_account))["treasure_box"]!.ToJsonString();

    [Fact]
    public async Task A_box_within_a_hundredth_is_the_same_box_and_every_box_comes_back_at_login()
    {
        await _world.OkAsync("boxopen/update", Box(1001, false, "(1.50, -2.00)"));
        // 1.505 lies 0.005 from 1.50, so this opens the first box instead of adding one, and the
        // box keeps the position it was first recorded with.
        await _world.OkAsync("boxopen/update", Box(1001, true, "(1.505, -2.00)"));
        // 0.02 away is more than a hundredth, so this is a second box; the next line makes a
        // third, at the first one's place but on another map.
        await _world.OkAsync("boxopen/update", Box(1001, false, "(1.52, -2.00)"));
        await _world.OkAsync("boxopen/update", Box(1001, false, "(1.50, -2.00)", map: 101));
        // Restarting before the read means the list has to come from what was stored, not from the
        // running server's memory.
        await _world.RestartAsync();

        Assert.Equal(
            """[{"tid":1001,"has_claimed":true,"worldpos":"(1.50, -2.00)","mapid":331},"""
            + """{"tid":1001,"has_claimed":false,"worldpos":"(1.52, -2.00)","mapid":331},"""
            + """{"tid":1001,"has_claimed":false,"worldpos":"(1.50, -2.00)","mapid":101}]""",
            await Boxes());
    }

    [Fact]
    public async Task Boxes_of_group_one_are_limited_by_those_waiting_and_those_opened_today()
    {
        await _world.OkAsync("boxopen/update", Box(1003, false, "(0.00, 0.00)"));
        await _world.OkAsync("boxopen/update", Box(1003, false, "(1.00, 0.00)"));
        await _world.OkAsync("boxopen/update", Box(1003, true, "(1.00, 0.00)"));
        await _world.OkAsync("boxopen/update", Box(1003, false, "(2.00, 0.00)"));
        // Two wait and one was opened today: the maximum of three is reached.
        Assert.Equal(4120, WorldServer.Result(await Send(Box(1003, false, "(3.00, 0.00)"))));
        // Opening a waiting box and recording a box already opened are never refused.
        await _world.OkAsync("boxopen/update", Box(1003, true, "(0.00, 0.00)"));
        // Opening (0.00, 0.00) only moved it from waiting to opened today: one waiting and two
        // opened still make three.
        Assert.Equal(4120, WorldServer.Result(await Send(Box(1003, false, "(3.00, 0.00)"))));
        // Other groups are not limited.
        await _world.OkAsync("boxopen/update", Box(1004, false, "(5.00, 0.00)"));
        await _world.OkAsync("boxopen/update", Box(1004, false, "(6.00, 0.00)"));

        // Next day only the one still waiting counts.
        _clock.Advance(TimeSpan.FromDays(1));
        // Only (2.00, 0.00) still waits, so this box and the next bring the count back to three.
        await _world.OkAsync("boxopen/update", Box(1003, false, "(3.00, 0.00)"));
        await _world.OkAsync("boxopen/update", Box(1003, false, "(4.00, 0.00)"));
        Assert.Equal(4120, WorldServer.Result(await Send(Box(1003, false, "(7.00, 0.00)"))));
        // Five boxes of 1003, at 0 to 4 on the first axis, and two of 1004. The refused sends left
        // nothing behind.
        Assert.Equal(7, JsonNode.Parse(await Boxes())!.AsArray().Count);
    }

    [Theory]
    [InlineData("""{"tid":0,"has_claimed":false,"worldpos":"(1.00, 1.00)","mapid":331}""")]
    [InlineData("""{"tid":1999,"has_claimed":false,"worldpos":"(1.00, 1.00)","mapid":331}""")]
    [InlineData("""{"tid":1001,"has_claimed":false,"worldpos":"(1,00; 1,00)","mapid":331}""")]
    [InlineData("""{"tid":1001,"has_claimed":false,"worldpos":"(NaN, 1)","mapid":331}""")]
    [InlineData("""{"tid":1001,"has_claimed":"maybe","worldpos":"(1.00, 1.00)","mapid":331}""")]
    [InlineData("""{"tid":1001,"has_claimed":false,"worldpos":"(1.00, 1.00)"}""")]
    public async Task Malformed_boxes_are_refused_and_store_nothing(string body)
    {
        Assert.Equal(ResultCodes.BadRequest, WorldServer.Result(await Send(JsonNode.Parse(body)!.AsObject())));
        // The account is new for each row of data, so an empty list shows that the refused body
        // was not stored.
        Assert.Equal("[]", await Boxes());
    }

    private async Task<int> Result(int tid, bool claimed, string pos) => WorldServer.Result(await Send(Box(tid, claimed, pos)));

    [Fact]
    public async Task Boxes_recorded_already_opened_count_for_their_day_only_and_are_never_refused()
    {
        // Group 1 allows three a day: three boxes recorded opened fill the day, and a fourth opened one is still taken.
        foreach (var x in new[] { "0", "1", "2", "3" }) Assert.Equal(2000, await Result(1003, true, $"({x}.00, 0.00)"));
        // Four opened today is already past three, so a box that would wait is refused although
        // none waits yet.
        Assert.Equal(4120, await Result(1003, false, "(9.00, 0.00)"));

        // The next day the opened boxes, sent again as opened, still count for the day they were opened.
        _clock.Advance(TimeSpan.FromDays(1));
        // If sending them again moved their opening to today, these three would fill the new day
        // and the waiting box below would get 4120.
        foreach (var x in new[] { "0", "1", "2" }) Assert.Equal(2000, await Result(1003, true, $"({x}.00, 0.00)"));
        Assert.Equal(2000, await Result(1003, false, "(9.00, 0.00)"));
        Assert.Equal(2000, await Result(1003, false, "(9.00, 1.00)"));
        Assert.Equal(2000, await Result(1003, false, "(9.00, 2.00)"));
        // The three boxes waiting at 0.00, 1.00 and 2.00 reach the maximum by themselves.
        Assert.Equal(4120, await Result(1003, false, "(9.00, 3.00)"));
    }

    [Fact]
    public async Task A_box_closed_again_waits_again_and_counts_against_its_day()
    {
        Assert.Equal(2000, await Result(1003, false, "(0.00, 0.00)"));
        Assert.Equal(2000, await Result(1003, true, "(0.00, 0.00)"));
        // An opened box may be sent as closed again; it goes back to waiting and its opening no
        // longer counts.
        Assert.Equal(2000, await Result(1003, false, "(0.00, 0.00)"));
        Assert.Contains("\"has_claimed\":false", await Boxes());
        // One waits, and no box is opened today any more: two more may wait.
        Assert.Equal(2000, await Result(1003, false, "(1.00, 0.00)"));
        // Were the withdrawn opening still counted, the day would stand at three before this box
        // (two waiting, one opened) and it would be refused.
        Assert.Equal(2000, await Result(1003, false, "(2.00, 0.00)"));
        Assert.Equal(4120, await Result(1003, false, "(3.00, 0.00)"));
    }

    [Fact]
    public async Task Boxes_apart_in_one_axis_only_are_two_boxes()
    {
        await _world.OkAsync("boxopen/update", Box(1001, false, "(1.50, -2.00)"));
        // This box shares only the first coordinate with the one above, the next box only the
        // second. A match on one axis alone would open the first box instead of adding these two.
        await _world.OkAsync("boxopen/update", Box(1001, true, "(1.50, -1.50)"));
        await _world.OkAsync("boxopen/update", Box(1001, true, "(2.00, -2.00)"));
        Assert.Equal(
            """[{"tid":1001,"has_claimed":false,"worldpos":"(1.50, -2.00)","mapid":331},"""
            + """{"tid":1001,"has_claimed":true,"worldpos":"(1.50, -1.50)","mapid":331},"""
            + """{"tid":1001,"has_claimed":true,"worldpos":"(2.00, -2.00)","mapid":331}]""",
            await Boxes());
    }

    [Theory]
    [InlineData(0, 4002)]
    [InlineData(-3, 4002)]
    [InlineData(1, 2000)]
    [InlineData(123456, 2000)]
    public async Task A_server_without_box_tables_takes_any_kind_above_zero(int tid, int code)
    {
        // This server is started without any tables, so there is no list of known ids to check
        // against: 123456 is taken here, while 1999 is refused by the server that has the box
        // table.
        await using var bare = await WorldServer.StartAsync(_clock);
        await bare.LoginDataAsync("device-" + Guid.NewGuid());
        Assert.Equal(code, WorldServer.Result(await bare.Client.BizAsync("boxopen/update", Box(tid, false, "(1.00, 1.00)"))));
    }
}
