using System.Text.Json.Nodes;

namespace Server.Tests.Modules.Ranking;

public sealed class RankingModuleTest : IAsyncLifetime
{
    private const string Power = "compat_power_ranking_list";
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private WorldServer _world = null!;

    public async Task InitializeAsync() => _world = await WorldServer.StartAsync(_clock);

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private static JsonObject Score(string type, JsonNode? score) => new() { ["ranking_list_type"] = type, ["ranking_list_score"] = score };

    /// <summary>Signs in as a new player with a nick name and reports a power score; the player's uid.</summary>
    private async Task<string> Player(string nick, int score, string? account = null)
    {
        var uid = (await _world.LoginDataAsync(account ?? "device-" + Guid.NewGuid()))["uid"]!.ToString();
        await _world.OkAsync("profile/update", new JsonObject { ["nick_name"] = nick });
        await _world.OkAsync("ranking/sync", Score(Power, score));
        _clock.Advance(TimeSpan.FromSeconds(1));
        return uid;
    }

    private async Task<JsonObject> Get(string type = Power) => await _world.OkAsync("ranking/get", new JsonObject { ["ranking_list_type"] = type });

    [Fact]
    public async Task Higher_scores_rank_first_and_a_tie_keeps_the_earlier_score_above()
    {
        // The authored rivals stand at 9200, 6400, 3100, 1200 and 400.
        var first = await Player("Early", 3100);
        var second = await Player("Late", 3100);
        var reply = await Get();
        var list = reply["ranking_list"]!.AsArray();
        Assert.Equal(["rival-1", "rival-2", "rival-3", first, second, "rival-4", "rival-5"], list.Select(e => (string)e!["uid"]!));
        Assert.Equal(("Early", 3100), ((string?)list[3]!["nickname"], (int)list[3]!["score"]!));
        Assert.Equal("Ardent Vale", (string?)list[0]!["nickname"]);
        Assert.Equal((3100, 4), ((int)reply["player_ranking"]!["score"]!, (int)reply["player_ranking"]!["ranking"]!));
        Assert.True((bool)reply["is_end"]!);

        // Reporting the same score again keeps the earlier place; a new score moves the player.
        await _world.OkAsync("ranking/sync", Score(Power, 3100));
        Assert.Equal(4, (int)(await Get())["player_ranking"]!["ranking"]!);
        await _world.OkAsync("ranking/sync", Score(Power, 7000));
        Assert.Equal(1, (int)(await Get())["player_ranking"]!["ranking"]!);
    }

    [Fact]
    public async Task A_player_without_a_score_is_unranked_and_scores_are_kept_per_list()
    {
        await Player("Solo", 500, "device-solo");
        var tower = await Get("dun_tower_ranking_list");
        Assert.Equal((0, -1), ((int)tower["player_ranking"]!["score"]!, (int)tower["player_ranking"]!["ranking"]!));
        Assert.DoesNotContain(tower["ranking_list"]!.AsArray(), e => (string?)e!["nickname"] == "Solo");
        await _world.RestartAsync();
        await _world.LoginDataAsync("device-solo");
        Assert.Equal(4, (int)(await Get())["player_ranking"]!["ranking"]!);
    }

    public static TheoryData<string, JsonObject, int> Refusals => new()
    {
        { "ranking/get", new JsonObject { ["ranking_list_type"] = "gold_ranking_list" }, 4300 },
        { "ranking/get", new JsonObject(), 4300 },
        { "ranking/sync", Score("gold_ranking_list", 5), 4300 },
        { "ranking/sync", Score(Power, -1), 4301 },
        { "ranking/sync", Score(Power, 1.5), 4301 },
        { "ranking/sync", Score(Power, "900"), 4301 },
        { "ranking/sync", Score(Power, 3_000_000_000), 4301 },
        { "ranking/sync", new JsonObject { ["ranking_list_type"] = Power }, 4301 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Unknown_lists_and_bad_scores_are_refused_and_change_nothing(string command, JsonObject body, int code)
    {
        await Player("Keeper", 800);
        Assert.Equal(code, WorldServer.Result(await _world.Client.BizAsync(command, body)));
        Assert.Equal(800, (int)(await Get())["player_ranking"]!["score"]!);
    }
}
