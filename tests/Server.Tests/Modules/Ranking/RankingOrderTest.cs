using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Server.Tests.Modules.Ranking;

public sealed class RankingOrderTest : IAsyncLifetime
{
    private const string Power = "compat_power_ranking_list";
    private const string Tower = "dun_tower_ranking_list";
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private WorldServer _world = null!;

    public async Task InitializeAsync() => _world = await WorldServer.StartAsync(_clock);

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private async Task<string> SignIn(string account) => (await _world.LoginDataAsync(account))["uid"]!.ToString();

    private async Task Sync(string account, int score, string type = Power)
    {
        await _world.LoginDataAsync(account);
        await _world.OkAsync("ranking/sync", new JsonObject { ["ranking_list_type"] = type, ["ranking_list_score"] = score });
    }

    private async Task<List<string>> Uids(string type = Power) =>
        (await _world.OkAsync("ranking/get", new JsonObject { ["ranking_list_type"] = type }))["ranking_list"]!.AsArray()
            .Select(e => (string)e!["uid"]!).ToList();

    [Fact]
    public async Task A_long_list_of_ties_ranks_by_the_time_each_score_was_stored_then_by_uid()
    {
        // Nineteen entries, past the length where a sort's ties keep their input order by chance. Every player
        // ties the rival at 3100; the first nine store their scores in the reverse of their sign-up order, the
        // other five in one instant (also reversed), so neither sign-up order nor store order is the answer.
        var accounts = Enumerable.Range(0, 14).Select(i => $"device-tie-{i:D2}").ToArray();
        var uids = new List<string>();
        foreach (var account in accounts) uids.Add(await SignIn(account));

        for (var i = 8; i >= 0; i--)
        {
            await Sync(accounts[i], 3100);
            _clock.Advance(TimeSpan.FromSeconds(1));
        }
        for (var i = 13; i >= 9; i--) await Sync(accounts[i], 3100);

        var byTime = Enumerable.Range(0, 9).Reverse().Select(i => uids[i]);
        var sameInstant = uids.Skip(9).Order(StringComparer.Ordinal);
        string[] expected = ["rival-1", "rival-2", "rival-3", .. byTime, .. sameInstant, "rival-4", "rival-5"];
        var reply = await _world.OkAsync("ranking/get", new JsonObject { ["ranking_list_type"] = Power });
        Assert.Equal(expected, reply["ranking_list"]!.AsArray().Select(e => (string)e!["uid"]!));
        Assert.Equal((19, true), ((int)reply["next_index"]!, (bool)reply["is_end"]!));

        // The player's own place agrees with the list.
        await _world.LoginDataAsync(accounts[8]);
        Assert.Equal((3100, 3), await Own(Power));
    }

    [Theory]
    [InlineData(Power)]
    [InlineData(Tower)]
    [InlineData("world_boss_damage_ranking_list")]
    public async Task A_young_servers_lists_each_show_the_five_rivals_from_the_top_score_down(string type)
    {
        await SignIn("device-newcomer");
        var list = (await _world.OkAsync("ranking/get", new JsonObject { ["ranking_list_type"] = type }))["ranking_list"]!.AsArray();
        Assert.Equal(["rival-1", "rival-2", "rival-3", "rival-4", "rival-5"], list.Select(e => (string)e!["uid"]!));
        var scores = list.Select(e => (int)e!["score"]!).ToList();
        Assert.True(scores.Zip(scores.Skip(1)).All(p => p.First > p.Second) && scores[^1] > 0, type + ": " + string.Join(",", scores));
    }

    private async Task<string> ThisWeek()
    {
        var query = await _world.OkAsync("ranking/query", new JsonObject { ["ranking_list_type"] = Tower });
        // The client's save of its newest floor names the tower of the week; floors up to 40 count as cleared.
        var towerWeek = (int)query["dun_weekly_index"]! % 3 + 1;
        await _world.OkAsync("misc/update_string", new JsonObject { ["key"] = "DungeonType4.NewestKey2", ["value"] = (towerWeek << 16) | 40 });
        return (string)query["ranking_list_id"]!;
    }

    private async Task Climb(string listId, int floor) => await _world.OkAsync("ranking/update",
        new JsonObject { ["ranking_list_type"] = Tower, ["ranking_list_score"] = floor, ["ranking_list_id"] = listId });

    private async Task<(int Score, int Ranking)> Own(string type)
    {
        var own = JsonNode.Parse((string)(await _world.OkAsync("ranking/getself", new JsonObject { ["ranking_list_type"] = type }))["player_ranking"]!)!;
        return ((int)own["score"]!, (int)own["ranking"]!);
    }

    [Fact]
    public async Task A_store_of_the_first_ranking_version_keeps_its_scores_and_takes_weekly_runs_after_the_upgrade()
    {
        var uid = await SignIn("device-veteran");
        await Sync("device-veteran", 7000);
        await Climb(await ThisWeek(), 30);

        // The first version of the scores table had no list id: put the store back as that version left it.
        using (var db = new SqliteConnection($"Data Source={_world.Server.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var downgrade = db.CreateCommand();
            downgrade.CommandText = """
                ALTER TABLE ranking_scores DROP COLUMN list_id;
                UPDATE schema_versions SET version = 1 WHERE module = 'ranking';
                """;
            downgrade.ExecuteNonQuery();
        }
        await _world.RestartAsync();

        await _world.LoginDataAsync("device-veteran");
        Assert.Equal(["rival-1", uid, "rival-2"], (await Uids()).Take(3));
        Assert.Equal(1, (await Uids(Tower)).IndexOf(uid));

        // The old tower score belongs to no week's list: this week's first run replaces it, then the best is kept.
        var week = await ThisWeek();
        await Climb(week, 5);
        await Climb(week, 3);
        Assert.Equal((5, 4), await Own(Tower));
    }

    [Fact]
    public async Task A_dungeon_list_takes_no_score_through_the_power_lists_sync()
    {
        await SignIn("device-climber");
        await Climb(await ThisWeek(), 5);
        foreach (var type in new[] { Tower, "world_boss_damage_ranking_list" })
        {
            var answer = await _world.Client.BizAsync("ranking/sync", new JsonObject { ["ranking_list_type"] = type, ["ranking_list_score"] = 40 });
            Assert.Equal(4300, WorldServer.Result(answer));
        }
        Assert.Equal((5, 4), await Own(Tower));
        Assert.Equal((0, -1), await Own("world_boss_damage_ranking_list"));
    }
}
