/*
 * Drives the boss damage rewards and the weekly boss rotation through a running server with a
 * clock the test controls. A fight is reported by saving two values, its time and its damage, and
 * a claim then compares that damage with the scores in the rewards table. Claims last for one
 * server day, which ends at midnight UTC+9. The test framework makes a new instance for each case,
 * so each starts with its own world, clock and account, and nothing is claimed yet.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.Modules;

public sealed class DungeonModuleTest : IAsyncLifetime
{
    /// <summary>
    /// Rows 1, 2 and 4 are the boss rewards, marked by DungeonType 3, with scores 100, 500 and
    /// 1000. Row 3 has another type and a score of 0, so a claim that forgot to filter by type
    /// would wrongly include it.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_tables = new()
    {
        ["Dungeon_EventRewards"] =
        [
            "Id\tDungeonType\tNeedScore\tReward",
            "1\t3\t100\t1:(1,10,100)",
            "2\t3\t500\t1:(1,20,100)|1:(2,5,100)",
            "3\t1\t0\t1:(1,1,100)",
            "4\t3\t1000\t1:(2,50,100)",
        ],
    };

    // Wednesday 2024-05-01 22:00 in the server's zone (UTC+9).
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 13, 0, 0, TimeSpan.Zero), TestClock.FixedZone(9));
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
    /// Saves the fight time before the damage, under the two keys the claim reads. The time is in
    /// Unix seconds and decides whether the damage counts for today.
    /// </summary>
    private async Task HomeFight(long damage, DateTimeOffset at)
    {
        await _world.OkAsync("misc/update_string", new JsonObject { ["key"] = "DungeonType3.KEY_Dungeon3BossFightTimestepAtHome", ["value"] = at.ToUnixTimeSeconds() });
        await _world.OkAsync("misc/update_string", new JsonObject { ["key"] = "DungeonType3.FightHurt", ["value"] = damage });
    }

    private Task<JsonObject> Claim(int id) => _world.Client.BizAsync("checkin/dun_event_reward", new JsonObject { ["event_id"] = id });

    private async Task<string> Claimed() => (await _world.OkAsync("checkin/dun_event_get", null))["event_list"]!.ToJsonString();

    [Fact]
    public async Task One_claim_takes_every_reward_todays_damage_passed_and_each_only_once_a_day()
    {
        Assert.Equal("[]", await Claimed());
        await HomeFight(600, _clock.GetUtcNow());

        var first = await _world.OkAsync("checkin/dun_event_reward", new JsonObject { ["event_id"] = 2 });
        // Damage 600 passes 100 and 500, so claiming reward 2 also takes reward 1: item 1 adds up
        // to 10 + 20 = 30.
        Assert.Equal("""{"total_claimed_ids":[1,2],"item_dict":{"1":30,"2":5}}""", first.ToJsonString());
        Assert.Equal(4110, WorldServer.Result(await Claim(2)));
        // Reward 1 was never asked for by id, yet it counts as claimed because the claim of 2 took
        // it along.
        Assert.Equal(4110, WorldServer.Result(await Claim(1)));

        // More damage later the same day reaches the next reward only.
        await HomeFight(1200, _clock.GetUtcNow());
        // The id list holds all of today's claims, while item_dict holds only what this claim
        // added.
        Assert.Equal("""{"total_claimed_ids":[1,2,4],"item_dict":{"2":50}}""", (await _world.OkAsync("checkin/dun_event_reward", new JsonObject { ["event_id"] = 4 })).ToJsonString());
        Assert.Equal("[1,2,4]", await Claimed());

        // The server's midnight (UTC+9) starts a new day: nothing claimed, yesterday's damage counts for nothing.
        _clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal("[]", await Claimed());
        // The saved damage is still 1200, but its fight time now lies on the previous day.
        Assert.Equal(4111, WorldServer.Result(await Claim(1)));
        await HomeFight(150, _clock.GetUtcNow());
        Assert.Equal("""{"total_claimed_ids":[1],"item_dict":{"1":10}}""", (await _world.OkAsync("checkin/dun_event_reward", new JsonObject { ["event_id"] = 1 })).ToJsonString());
    }

    [Theory]
    [InlineData(2, 500, 4111)] // the threshold must be passed, not met
    [InlineData(3, 5000, 4112)] // not a boss reward
    [InlineData(99, 5000, 4112)]
    public async Task Rewards_that_are_not_reached_or_not_boss_rewards_are_refused(int id, long damage, int code)
    {
        await HomeFight(damage, _clock.GetUtcNow());
        Assert.Equal(code, WorldServer.Result(await Claim(id)));
        // A refused claim takes nothing along: damage 500 does pass reward 1, but asking for
        // reward 2 leaves it unclaimed.
        Assert.Equal("[]", await Claimed());
    }

    [Theory]
    // the damage saved (as the client sent it) -> the rewards one claim of reward 1 takes
    [InlineData("500", "[1]")]
    [InlineData("501", "[1,2]")]
    [InlineData("\"501\"", "[1,2]")]
    [InlineData("501.0", "[1,2]")]
    [InlineData("\"5.01e2\"", "[1,2]")]
    [InlineData("1000", "[1,2]")]
    [InlineData("1001", "[1,2,4]")]
    public async Task A_claim_takes_the_rewards_whose_score_the_damage_passes_not_those_it_only_meets(string damage, string ids)
    {
        await _world.OkAsync("misc/update_string", new JsonObject { ["key"] = "DungeonType3.KEY_Dungeon3BossFightTimestepAtHome", ["value"] = _clock.GetUtcNow().ToUnixTimeSeconds() });
        // Parsing the text keeps the JSON kind, so the number 501 and the string "501" are both
        // sent as such.
        await _world.OkAsync("misc/update_string", new JsonObject { ["key"] = "DungeonType3.FightHurt", ["value"] = JsonNode.Parse(damage) });
        Assert.Equal(ids, (await _world.OkAsync("checkin/dun_event_reward", new JsonObject { ["event_id"] = 1 }))["total_claimed_ids"]!.ToJsonString());
    }

    [Theory]
    // a saved damage that is no whole number, or a fight time (null: now) that is not today, reaches nothing
    [InlineData("\"lots\"", null)]
    [InlineData("\"1e300\"", null)]
    [InlineData("600", -1L)]
    [InlineData("600", 0L)]
    [InlineData("600", 253402300800L)] // past the last second of the year 9999
    public async Task A_damage_or_fight_time_that_cannot_be_read_as_today_reaches_nothing(string damage, long? fightTime)
    {
        // The fight time of now in the first two rows leaves the damage as the only cause of
        // refusal; in the others 600 would be enough for reward 1.
        await _world.OkAsync("misc/update_string", new JsonObject { ["key"] = "DungeonType3.KEY_Dungeon3BossFightTimestepAtHome", ["value"] = fightTime ?? _clock.GetUtcNow().ToUnixTimeSeconds() });
        await _world.OkAsync("misc/update_string", new JsonObject { ["key"] = "DungeonType3.FightHurt", ["value"] = JsonNode.Parse(damage) });
        Assert.Equal(4111, WorldServer.Result(await Claim(1)));
        Assert.Equal("[]", await Claimed());
    }

    [Fact]
    public async Task The_weekly_rotation_moves_on_at_the_servers_monday()
    {
        _clock.Set(new DateTimeOffset(2024, 5, 5, 14, 59, 0, TimeSpan.Zero)); // Sunday 23:59 at UTC+9
        var sunday = (await _world.LoginDataAsync(_account))["weekly_dun_boss_id"]!.GetValue<int>();
        // The clock goes back here, so the same id at both ends of one Monday to Sunday week shows
        // that it depends on the date and not on the number of logins.
        _clock.Set(new DateTimeOffset(2024, 4, 29, 0, 0, 0, TimeSpan.FromHours(9))); // that week's Monday 00:00
        Assert.Equal(sunday, (await _world.LoginDataAsync(_account))["weekly_dun_boss_id"]!.GetValue<int>());
        _clock.Set(new DateTimeOffset(2024, 5, 5, 15, 1, 0, TimeSpan.Zero)); // Monday 00:01
        Assert.Equal(sunday + 1, (await _world.LoginDataAsync(_account))["weekly_dun_boss_id"]!.GetValue<int>());
        // The id is the number of whole weeks since Monday 1970-01-05: 19838 days / 7 = 2834, and
        // 2835 a minute after the next Monday begins.
        Assert.Equal((new DateTime(2024, 4, 29) - new DateTime(1970, 1, 5)).Days / 7, sunday);
    }
}
