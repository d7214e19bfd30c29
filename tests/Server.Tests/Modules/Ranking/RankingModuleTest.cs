/*
 * Plays the ranking commands against a WorldServer whose clock the tests move by hand. The power
 * list takes scores through ranking/sync and is read with ranking/get; the dungeon lists take them
 * through ranking/update, which needs the list id from ranking/query, and are read with
 * ranking/getself. The world has one client, so a command speaks for the player who signed in
 * last. A tower run also needs Cleared to be called first in the same week, or its floor is
 * refused.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.Modules.Ranking;

public sealed class RankingModuleTest : IAsyncLifetime
{
    private const string Power = "compat_power_ranking_list";
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private WorldServer _world = null!;

    public async Task InitializeAsync() => _world = await WorldServer.StartAsync(_clock);

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// The score is a JsonNode so that the refusal rows can send fractions, strings and numbers
    /// past the int range as well as plain scores.
    /// </summary>
    private static JsonObject Score(string type, JsonNode? score) => new() { ["ranking_list_type"] = type, ["ranking_list_score"] = score };

    /// <summary>Signs in as a new player with a nick name and reports a power score; the player's uid.</summary>
    private async Task<string> Player(string nick, int score, string? account = null)
    {
        // Without an account a random one is used, so the player is new. The login also makes this
        // player the one for whom later commands speak.
        var uid = (await _world.LoginDataAsync(account ?? "device-" + Guid.NewGuid()))["uid"]!.ToString();
        await _world.OkAsync("profile/update", new JsonObject { ["nick_name"] = nick });
        await _world.OkAsync("ranking/sync", Score(Power, score));
        // Gives the next player a later store time. Two equal scores stored in the same instant
        // would be ordered by uid instead of by who came first.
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
        // Late signed in last, so player_ranking in this reply is Late's, not Early's.
        var reply = await Get();
        var list = reply["ranking_list"]!.AsArray();
        Assert.Equal(["rival-1", "rival-2", "rival-3", first, second, "rival-4", "rival-5"], list.Select(e => (string)e!["uid"]!));
        Assert.Equal(("Early", 3100), ((string?)list[3]!["nickname"], (int)list[3]!["score"]!));
        Assert.Equal("Ardent Vale", (string?)list[0]!["nickname"]);
        // Places count from zero: three rivals and Early stand above Late, which gives 4, the
        // fifth row.
        Assert.Equal((3100, 4), ((int)reply["player_ranking"]!["score"]!, (int)reply["player_ranking"]!["ranking"]!));
        Assert.True((bool)reply["is_end"]!);

        // Reporting the same score again keeps the earlier place; a new score moves the player.
        await _world.OkAsync("ranking/sync", Score(Power, 3100));
        Assert.Equal(4, (int)(await Get())["player_ranking"]!["ranking"]!);
        await _world.OkAsync("ranking/sync", Score(Power, 7000));
        // 7000 falls between the rivals at 9200 and 6400, so one entry is above it and the place
        // is 1.
        Assert.Equal(1, (int)(await Get())["player_ranking"]!["ranking"]!);
    }

    [Fact]
    public async Task A_player_without_a_score_is_unranked_and_scores_are_kept_per_list()
    {
        await Player("Solo", 500, "device-solo");
        var tower = await Get("dun_tower_ranking_list");
        // A player with no score on a list gets score 0 and place -1, since 0 is the place of the
        // top player.
        Assert.Equal((0, -1), ((int)tower["player_ranking"]!["score"]!, (int)tower["player_ranking"]!["ranking"]!));
        Assert.DoesNotContain(tower["ranking_list"]!.AsArray(), e => (string?)e!["nickname"] == "Solo");
        // The restart drops the session, so the account logs in again before asking. Its 500 must
        // come from the store: four rivals stand above it and the one at 400 below, hence place 4.
        await _world.RestartAsync();
        await _world.LoginDataAsync("device-solo");
        Assert.Equal(4, (int)(await Get())["player_ranking"]!["ranking"]!);
    }

    /// <summary>
    /// 4300 answers a list name that is unknown or missing, 4301 a score that is negative,
    /// fractional, a string, too large for an int or missing.
    /// </summary>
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
        // Gives the player a valid score first, so the last assertion can show that the refused
        // command did not overwrite it.
        await Player("Keeper", 800);
        Assert.Equal(code, WorldServer.Result(await _world.Client.BizAsync(command, body)));
        Assert.Equal(800, (int)(await Get())["player_ranking"]!["score"]!);
    }

    private const string Tower = "dun_tower_ranking_list";

    /// <summary>
    /// Reads the id that ranking/update must carry. It changes with the week, so it has to be read
    /// again after the clock passes into a new one.
    /// </summary>
    private async Task<string> ThisWeek(string type = Tower) =>
        (string)(await _world.OkAsync("ranking/query", new JsonObject { ["ranking_list_type"] = type }))["ranking_list_id"]!;

    /// <summary>
    /// The player's own score and place on a list. Here player_ranking is a string that holds JSON,
    /// unlike the object ranking/get returns, so it has to be parsed a second time.
    /// </summary>
    private async Task<(int Score, int Ranking)> Own(string type = Tower)
    {
        var text = (string)(await _world.OkAsync("ranking/getself", new JsonObject { ["ranking_list_type"] = type }))["player_ranking"]!;
        var own = JsonNode.Parse(text)!;
        return ((int)own["score"]!, (int)own["ranking"]!);
    }

    private static JsonObject Run(string id, JsonNode? score, string type = Tower) =>
        new() { ["ranking_list_type"] = type, ["ranking_list_score"] = score, ["ranking_list_id"] = id };

    /// <summary>Saves the newest tower floor cleared, as the client does when a floor is passed: (tower week &lt;&lt; 16) | floor.</summary>
    private async Task Cleared(int floor, int? towerWeek = null)
    {
        var week = (int)(await _world.OkAsync("ranking/query", new JsonObject { ["ranking_list_type"] = Tower }))["dun_weekly_index"]!;
        // The tower of the week runs through 1, 2, 3: week index 5 gives 5 % 3 + 1 = 3, and with
        // floor 30 the packed value is (3 << 16) | 30 = 196638. The floor must stay below 65536,
        // or it would spill into the tower bits.
        var packed = ((towerWeek ?? week % 3 + 1) << 16) | floor;
        await _world.OkAsync("misc/update_string", new JsonObject { ["key"] = "DungeonType4.NewestKey2", ["value"] = packed });
    }

    [Fact]
    public async Task A_dungeon_run_reports_to_this_weeks_list_and_keeps_its_best()
    {
        await Player("Climber", 10);
        var reply = await _world.OkAsync("ranking/query", new JsonObject { ["ranking_list_type"] = Tower });
        var id = (string)reply["ranking_list_id"]!;
        Assert.Equal(Tower + ":" + (int)reply["dun_weekly_index"]!, id);
        // The power score of 10 does not count on the tower list.
        Assert.Equal((0, -1), await Own());

        // The rivals stand at floors 38, 24, 12, 6 and 2.
        await Cleared(30);
        await _world.OkAsync("ranking/update", Run(id, 30));
        // The lower second run is accepted but does not replace 30, which stands between the
        // rivals at 38 and 24 and so has place 1.
        await _world.OkAsync("ranking/update", Run(id, 20));
        Assert.Equal((30, 1), await Own());

        // A new week starts a new list: last week's id is refused, and the first score of the week replaces the best.
        _clock.Advance(TimeSpan.FromDays(7));
        // Floor 50 is also above the 30 saved as cleared, yet the answer is 4302 and not 4303: the
        // list id is checked before the floor.
        Assert.Equal(4302, WorldServer.Result(await _world.Client.BizAsync("ranking/update", Run(id, 50))));
        var next = await ThisWeek();
        Assert.NotEqual(id, next);
        // Must come after the clock has moved, because the save names the tower of the current
        // week.
        await Cleared(3);
        await _world.OkAsync("ranking/update", Run(next, 3));
        // 3 has replaced the better 30 of last week. Four rivals, down to the one at 6, stand
        // above it.
        Assert.Equal((3, 4), await Own());
    }

    /// <summary>
    /// The power list has no weekly id, so query and update refuse it with 4300, while getself does
    /// answer for it. 4301 is for a bad score, 4302 for an id that is missing or is not this
    /// week's.
    /// </summary>
    public static TheoryData<string, JsonObject, int> DungeonRefusals => new()
    {
        { "ranking/query", new JsonObject { ["ranking_list_type"] = Power }, 4300 },
        { "ranking/getself", new JsonObject { ["ranking_list_type"] = "gold_ranking_list" }, 4300 },
        { "ranking/update", Run("", 5, Power), 4300 },
        { "ranking/update", Run("", -5), 4301 },
        { "ranking/update", Run("", 2.5), 4301 },
        { "ranking/update", Run("dun_tower_ranking_list:1", 5), 4302 },
        { "ranking/update", new JsonObject { ["ranking_list_type"] = Tower, ["ranking_list_score"] = 5 }, 4302 },
    };

    [Theory]
    [MemberData(nameof(DungeonRefusals))]
    public async Task Dungeon_reports_of_other_lists_bad_scores_or_stale_ids_are_refused(string command, JsonObject body, int code)
    {
        await Player("Guard", 1);
        Assert.Equal(code, WorldServer.Result(await _world.Client.BizAsync(command, body)));
        // Guard has only a power score, so the tower list must still show no score after the
        // refusal.
        Assert.Equal((0, -1), await Own());
    }

    [Fact]
    public async Task A_tower_floor_above_the_floors_cleared_this_week_is_refused()
    {
        await Player("Hopper", 1);
        var id = await ThisWeek();
        // With no saved floor even floor 1 is too high.
        Assert.Equal(4303, WorldServer.Result(await _world.Client.BizAsync("ranking/update", Run(id, 1))));
        await Cleared(4);
        // One floor above the saved 4 is refused; the next call shows that 4 itself is taken.
        Assert.Equal(4303, WorldServer.Result(await _world.Client.BizAsync("ranking/update", Run(id, 5))));
        await _world.OkAsync("ranking/update", Run(id, 4));
        Assert.Equal(4, (await Own()).Score);
        // Floors cleared in another week's tower count for nothing this week.
        var week = (int)(await _world.OkAsync("ranking/query", new JsonObject { ["ranking_list_type"] = Tower }))["dun_weekly_index"]!;
        // The shifted index always gives a different tower: for week 5 this week's is 3 and this
        // one is 6 % 3 + 1 = 1. The save replaces the earlier one, and its 9 floors do not cover a
        // run in this week's tower.
        await Cleared(9, (week + 1) % 3 + 1);
        Assert.Equal(4303, WorldServer.Result(await _world.Client.BizAsync("ranking/update", Run(id, 9))));
    }

    [Fact]
    public async Task Boss_damage_above_what_a_fight_can_deal_is_refused()
    {
        // One boss room of 10 s holding one monster of 3000 hit points: at most 30000 damage.
        await using var world = await WorldServer.StartAsync(_clock, new Dictionary<string, string[]>
        {
            ["Dungeon_Type3_MonsterRoomInfo"] = ["Id\tParam1\tStartValue\tAreaValue\tBossKeys\tBossValueLists\tMonsterPool\tArea1\tArea2\tArea3",
                "1\t0\t10\t901\t\t\t(501,0)\t(1,1,1)\t\t"],
            ["Proto_Role"] = ["Id\tConfigId\tLevel", "501\t50\t2"],
            ["Proto_RoleAttribute"] = ["Id\tAttributes\tGrowth", "50001\t(10001,2800)\t(10001,100)"],
        });
        const string Boss = "world_boss_damage_ranking_list";
        // Monster 501 is config 50 at level 2. Its only row is 50001, so its hit points are 2800 +
        // 2 * 100 = 3000, and 10 seconds of that give the bound of 30000.
        await world.LoginDataAsync("device-striker");
        var id = (string)(await world.OkAsync("ranking/query", new JsonObject { ["ranking_list_type"] = Boss }))["ranking_list_id"]!;
        Assert.Equal(4303, WorldServer.Result(await world.Client.BizAsync("ranking/update", Run(id, 30001, Boss))));
        await world.OkAsync("ranking/update", Run(id, 30000, Boss));
        // Own reads from the shared world, so this test asks its separate world directly.
        var own = JsonNode.Parse((string)(await world.OkAsync("ranking/getself", new JsonObject { ["ranking_list_type"] = Boss }))["player_ranking"]!)!;
        Assert.Equal(30000, (int)own["score"]!);
    }

    [Theory]
    // a score at the edges of what is taken -> the answer
    [InlineData(0L, 2000)]
    [InlineData(2147483647L, 2000)]
    [InlineData(2147483648L, 4301)]
    public async Task A_score_is_taken_from_zero_to_the_largest_whole_number(long score, int code)
    {
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        Assert.Equal(code, WorldServer.Result(await _world.Client.BizAsync("ranking/sync", Score(Power, score))));
        var own = (await Get())["player_ranking"]!;
        // A refused score leaves the new player at 0. The cast runs only for accepted scores,
        // which fit an int.
        Assert.Equal(code == 2000 ? (int)score : 0, (int)own["score"]!);
    }

    [Fact]
    public async Task The_top_player_sees_its_own_score_at_rank_zero_and_a_player_without_a_name_or_picture_shows_neither()
    {
        // Signs in directly because Player would set a nick name. The score of 10000 beats the top
        // rival's 9200.
        var uid = (await _world.LoginDataAsync("device-" + Guid.NewGuid()))["uid"]!.ToString();
        await _world.OkAsync("ranking/sync", Score(Power, 10_000));
        var reply = await Get();
        Assert.Equal((10_000, 0), ((int)reply["player_ranking"]!["score"]!, (int)reply["player_ranking"]!["ranking"]!));
        var top = reply["ranking_list"]!.AsArray()[0]!.AsObject();
        Assert.Equal(uid, (string?)top["uid"]);
        // The keys are left out altogether, not sent as null.
        Assert.False(top.ContainsKey("nickname"));
        Assert.False(top.ContainsKey("avatar"));
        // The first rival, now second, has a picture, so only the nameless player's entry lacks
        // the key.
        Assert.Equal(2005, (int)reply["ranking_list"]!.AsArray()[1]!["avatar"]!);
        var self = JsonNode.Parse((string)(await _world.OkAsync("ranking/getself", new JsonObject { ["ranking_list_type"] = Power }))["player_ranking"]!)!;
        Assert.Equal((10_000, 0), ((int)self["score"]!, (int)self["ranking"]!));
    }
}
