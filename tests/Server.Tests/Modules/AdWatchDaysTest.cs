/*
 * Checks how ad watches are counted within a day: without a limit, up to a limit, over a restart,
 * between accounts and past midnight UTC, and that bad requests count nothing. Before each test a
 * world is started with two offers and the test's account is logged in, with the clock at 23:00
 * UTC so that the day's end is near. The tests send watches through one helper and read the kept
 * state through another, which lets them tell a refused watch from a counted one.
 */
using System.Text.Json.Nodes;
using Server.Handlers.Rewards;

namespace Server.Tests.Modules;

public sealed class AdWatchDaysTest : IAsyncLifetime
{
    // 1001 has no day limit, 1002 allows two watches a day.
    private static readonly DateTimeOffset LateEvening = new(2024, 5, 1, 23, 0, 0, TimeSpan.Zero);
    private readonly TestClock _clock = new(LateEvening);
    /// <summary>
    /// Kept in a field so that a test can log in to the same account again after a restart or after
    /// using another one.
    /// </summary>
    private readonly string _account = "device-" + Guid.NewGuid();
    private WorldServer _world = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock,
            new Dictionary<string, string[]> { ["Ad_GetItem"] = ["Id\tLimitTimes\tCoolDown", "1001\t0\t0", "1002\t2\t0"] });
        await _world.LoginDataAsync(_account);
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// Returns the whole envelope, refusals included, so callers can check the result code. The id
    /// is a JsonNode so that it can be sent as a number or as text.
    /// </summary>
    private async Task<JsonObject> Watch(JsonNode configId) =>
        await _world.Client.BizAsync(AdWatchRule.UpdateCommand, new JsonObject { ["config_id"] = configId, ["showed_count"] = 0 });

    /// <summary>
    /// Needs an id that the table has: an unknown offer is left out of the list, and taking its
    /// first element would then throw.
    /// </summary>
    private async Task<string> Offer(int configId) =>
        (await _world.OkAsync(AdWatchRule.GetCommand, new JsonObject { ["items"] = new JsonArray(configId) }))["items"]![0]!.ToJsonString();

    [Fact]
    public async Task An_offer_without_a_limit_counts_every_watch_and_stays_enabled()
    {
        for (var n = 1; n <= 5; n++)
        {
            var data = (await Watch(1001))["data"]!;
            Assert.Equal((n, true), (data["showed_count"]!.GetValue<int>(), data["enable"]!.GetValue<bool>()));
        }
    }

    [Fact]
    public async Task The_watch_that_reaches_the_limit_answers_the_offer_disabled()
    {
        var replies = new List<string>();
        for (var n = 0; n < 2; n++) replies.Add((await Watch(1002))["data"]!.ToJsonString());
        var at = LateEvening.ToUnixTimeMilliseconds();
        // The reply to the second watch already says disabled, as 2 of 2 are used. Comparing the
        // text also fixes the order of the members.
        Assert.Equal([$$"""{"config_id":1002,"showed_count":1,"last_time":{{at}},"enable":true}""",
            $$"""{"config_id":1002,"showed_count":2,"last_time":{{at}},"enable":false}"""], replies);
        Assert.Contains("\"showed_count\":2,", await Offer(1002));
        Assert.EndsWith("\"enable\":false}", await Offer(1002));
    }

    [Fact]
    public async Task The_day_count_is_kept_over_a_restart_and_starts_again_at_midnight_utc()
    {
        Assert.Equal(2000, WorldServer.Result(await Watch(1002)));
        Assert.Equal(2000, WorldServer.Result(await Watch("1002"))); // a text id is the same offer
        await _world.RestartAsync();
        await _world.LoginDataAsync(_account);
        // Both earlier watches must have outlived the restart, or this third one would be
        // accepted.
        Assert.Equal(AdWatchRule.LimitReached, WorldServer.Result(await Watch(1002)));
        Assert.Contains("\"showed_count\":2", await Offer(1002));

        // Another account has its own count.
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        Assert.Equal(2000, WorldServer.Result(await Watch(1002)));
        await _world.LoginDataAsync(_account);

        // The last millisecond of the day still counts against the limit. One millisecond later
        // the offer reads as unwatched, with last_time back at 0, before any new watch is sent.
        _clock.Set(new DateTimeOffset(2024, 5, 1, 23, 59, 59, 999, TimeSpan.Zero));
        Assert.Equal(AdWatchRule.LimitReached, WorldServer.Result(await Watch(1002)));
        _clock.Set(new DateTimeOffset(2024, 5, 2, 0, 0, 0, TimeSpan.Zero));
        Assert.Equal("""{"config_id":1002,"showed_count":0,"last_time":0,"enable":true}""", await Offer(1002));
        Assert.Equal(1, (await Watch(1002))["data"]!["showed_count"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("""{"showed_count":0}""", AdWatchRule.BadRequest)]
    [InlineData("""{"config_id":"x","showed_count":0}""", AdWatchRule.BadRequest)]
    [InlineData("""{"config_id":[1002]}""", AdWatchRule.BadRequest)]
    [InlineData("""{"config_id":9,"showed_count":0}""", AdWatchRule.UnknownOffer)]
    public async Task A_watch_of_no_known_offer_is_refused_and_counts_nothing(string body, int code)
    {
        // A missing id, a text that is no number and a list are bad requests; 9 is well formed but
        // not in the table, so it has a code of its own.
        Assert.Equal(code, WorldServer.Result(await _world.Client.BizAsync(AdWatchRule.UpdateCommand, JsonNode.Parse(body))));
        Assert.Contains("\"showed_count\":0", await Offer(1002));
        Assert.Equal(AdWatchRule.BadRequest, WorldServer.Result(await _world.Client.BizAsync(AdWatchRule.GetCommand, new JsonObject { ["items"] = 1002 })));
    }
}
