/*
 * Creates and upgrades heroes on a local server that runs on small tables written by this class,
 * then logs in again to see what was stored. InitializeAsync writes the tables, starts the server
 * and logs a fresh account in; Call sends one command and returns its result code, and
 * HeroesAtLogin reads the stored heroes. Tests of refusals check both the code and the stored
 * state. The expected codes follow from the table constants, so a changed row there changes what
 * the tests must expect.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Modules.Hero;

namespace Server.Tests.Modules.Hero;

public sealed class HeroModuleTest : IAsyncLifetime
{
    // 1001201 is the leader (no fragments); 1002201 is raised with fragments; 1007201 has a role row whose hero uid
    // differs from its id, and 1005201's role shares that hero uid; 1008201's role row has hero uid 0 and 1006201 has
    // no role row. Levels 1 to 3; players reach level 6.
    private const string Heroes = "Id\tRoleConfigId\tFragmentItemId\n1001201\t1001\t0\n1002201\t1002\t21002\n1007201\t1007\t21007\n"
        + "1008201\t1008\t21008\n1006201\t1006\t21006\n1005201\t1005\t21005\n";
    private const string Roles = "Id\tConfigId\tHeroUid\n1001201\t1001\t1001201\n1002201\t1002\t1002201\n1007201\t1007\t77\n1008201\t1008\t0\n1005201\t1005\t77\n";
    /// <summary>
    /// SkillLevels is the highest level of each skill at that hero level: at hero level 3 the first
    /// skill may reach 3 and the second 2. The three rows also cap an ordinary hero at level 3.
    /// </summary>
    private const string Levels = "Id\tSkillLevels\n1\t(1,1)\n2\t(2,1)\n3\t(3,2)\n";
    /// <summary>
    /// Six rows let the leader reach level 6, past the three rows of the hero levels.
    /// </summary>
    private const string PlayerLevels = "Id\tNeedExp\n1\t0\n2\t10\n3\t20\n4\t30\n5\t40\n6\t50\n";

    /// <summary>
    /// Holds both the tables and the store, so deleting this one folder removes everything a test
    /// wrote.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-hero-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer _server = null!;
    private ServerTestClient _client = null!;
    private string _account = "";

    public async Task InitializeAsync()
    {
        // The tables are written before the server starts, because it is given this folder in its
        // settings.
        var tables = Path.Combine(_dir, "tables");
        Directory.CreateDirectory(tables);
        await File.WriteAllTextAsync(Path.Combine(tables, HeroTable.HeroFile), Heroes);
        await File.WriteAllTextAsync(Path.Combine(tables, HeroTable.RoleFile), Roles);
        await File.WriteAllTextAsync(Path.Combine(tables, HeroTable.LevelFile), Levels);
        await File.WriteAllTextAsync(Path.Combine(tables, HeroTable.PlayerLevelFile), PlayerLevels);
        _server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = Path.Combine(_dir, "store"), TablesPath = tables, MinimumLogLevel = LogLevel.None });
        _client = new ServerTestClient(_server);
        _account = "device-" + Guid.NewGuid();
        await _client.LoginAsync(_account);
    }

    /// <summary>
    /// The server is stopped before the folder goes, since its store lies inside; an IOException
    /// from a file still in use does not fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The skill levels travel as a string holding a JSON list, not as a JSON array, which is why
    /// malformed text can be sent here too.
    /// </summary>
    private static JsonObject Hero(int uid, int config, int level, string skills) =>
        new() { ["hero_uid"] = uid, ["config_id"] = config, ["level"] = level, ["skills_level"] = skills };

    private async Task<int> Call(string cmd, JsonObject body) => (await _client.BizAsync(cmd, body))["result"]!.GetValue<int>();

    /// <summary>
    /// Logs the same account in again, so the answer shows stored state. The result is null when
    /// the login data has no hero list, as for an account without heroes.
    /// </summary>
    private async Task<JsonArray?> HeroesAtLogin() => (await _client.LoginAsync(_account))["data"]!["heros"] as JsonArray;

    [Fact]
    public async Task Created_and_upgraded_heroes_come_back_at_login_and_a_resent_create_changes_nothing()
    {
        Assert.Null(await HeroesAtLogin());
        Assert.Equal(2000, await Call("hero/create", Hero(1002201, 1002201, 1, "[1,1]")));
        Assert.Equal(2000, await Call("hero/update", Hero(1002201, 1002201, 3, "[3,2]")));
        // The same create as at first, at level 1: it is answered with success, yet the hero keeps
        // level 3 and its skills.
        Assert.Equal(2000, await Call("hero/create", Hero(1002201, 1002201, 1, "[1,1]")));
        // Hero 1007201 goes by uid 77 because its role row says so.
        Assert.Equal(2000, await Call("hero/create", Hero(77, 1007201, 1, "[1,1]")));

        var heroes = await HeroesAtLogin();
        Assert.Equal("""[{"hero_uid":1002201,"config_id":1002201,"level":3,"skills_level":"[3,2]"},{"hero_uid":77,"config_id":1007201,"level":1,"skills_level":"[1,1]"}]""",
            heroes!.ToJsonString());
    }

    /// <summary>
    /// Codes of HeroModule answer well-formed bodies that break a game rule, such as skills [3,3]
    /// where level 1 allows (1,1). 4002 answers bodies that cannot be read: a missing field, or
    /// skills that are not a list of whole numbers.
    /// </summary>
    public static TheoryData<string, JsonObject, int> Refusals => new()
    {
        { "hero/create", Hero(1009201, 1009201, 1, "[1,1]"), HeroModule.UnknownHero },
        { "hero/create", Hero(1007201, 1007201, 1, "[1,1]"), HeroModule.WrongUid },
        { "hero/create", Hero(1002201, 1002201, 2, "[2,1]"), HeroModule.BadLevel },
        { "hero/create", Hero(1002201, 1002201, 1, "[3,3]"), HeroModule.BadSkills },
        { "hero/create", Hero(1002201, 1002201, 1, "[1,1,1]"), HeroModule.BadSkills },
        { "hero/create", Hero(1002201, 1002201, 1, "not a list"), 4002 },
        { "hero/create", Hero(1002201, 1002201, 1, "[1,\"x\"]"), 4002 },
        { "hero/create", Hero(1002201, 1002201, 1, "[1,1.5]"), 4002 },
        { "hero/create", Hero(1002201, 1002201, 1, "[1,null]"), 4002 },
        { "hero/create", Hero(0, 1008201, 1, "[1,1]"), HeroModule.WrongUid },
        { "hero/create", new JsonObject { ["hero_uid"] = 1002201, ["config_id"] = 1002201 }, 4002 },
        { "hero/update", Hero(1002201, 1002201, 2, "[2,1]"), HeroModule.NotOwned },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_hero_the_client_did_not_obtain_as_the_game_allows_is_refused_and_nothing_is_stored(string cmd, JsonObject body, int code)
    {
        Assert.Equal(code, await Call(cmd, body));
        // The account starts without heroes, so null proves that nothing was stored.
        Assert.Null(await HeroesAtLogin());
    }

    [Theory]
    // hero uid sent, config -> the answer; a hero is stored under its role's hero uid, or its config id when the role
    // has none (no role row, or a hero uid of 0)
    [InlineData(77, 1007201, 2000)]
    [InlineData(1007201, 1007201, HeroModule.WrongUid)]
    [InlineData(1008201, 1008201, 2000)]
    [InlineData(0, 1008201, HeroModule.WrongUid)]
    [InlineData(1006201, 1006201, 2000)]
    [InlineData(0, 1006201, HeroModule.WrongUid)]
    public async Task A_hero_is_stored_under_its_roles_hero_uid_or_its_config_id(int uid, int config, int code)
    {
        Assert.Equal(code, await Call("hero/create", Hero(uid, config, 1, "[1,1]")));
        // A refused create leaves no list, which becomes an empty string here so that both
        // outcomes fit one comparison.
        Assert.Equal(code == 2000 ? $"[{{\"hero_uid\":{uid},\"config_id\":{config},\"level\":1,\"skills_level\":\"[1,1]\"}}]" : "",
            (await HeroesAtLogin())?.ToJsonString() ?? "");
    }

    [Fact]
    public async Task Of_two_heroes_whose_roles_share_a_hero_uid_the_first_stored_keeps_it()
    {
        Assert.Equal(2000, await Call("hero/create", Hero(77, 1007201, 1, "[1,1]")));
        // Uid 77 is the right one for 1005201 as well, so only the hero already stored under it
        // causes the refusal. The update fails for the same reason and does not turn the stored
        // hero into the other.
        Assert.Equal(HeroModule.WrongUid, await Call("hero/create", Hero(77, 1005201, 1, "[1,1]")));
        Assert.Equal(HeroModule.WrongUid, await Call("hero/update", Hero(77, 1005201, 2, "[2,1]")));
        Assert.Equal("""[{"hero_uid":77,"config_id":1007201,"level":1,"skills_level":"[1,1]"}]""", (await HeroesAtLogin())!.ToJsonString());
    }

    /// <summary>
    /// The ordinary hero is refused at 4, the leader at 7, each one past the last row of its level
    /// table; level 0 is below both.
    /// </summary>
    [Theory]
    [InlineData(1002201, 4, HeroModule.BadLevel)]
    [InlineData(1002201, 0, HeroModule.BadLevel)]
    [InlineData(1002201, 1, 2000)]
    [InlineData(1002201, 3, 2000)]
    [InlineData(1001201, 6, 2000)]
    [InlineData(1001201, 7, HeroModule.BadLevel)]
    public async Task Upgrades_stay_within_the_level_cap_and_the_leader_follows_the_player_level(int hero, int level, int code)
    {
        Assert.Equal(2000, await Call("hero/create", Hero(hero, hero, 1, "[1,1]")));
        // The skills stay at [1,1], so the level alone decides the answer.
        Assert.Equal(code, await Call("hero/update", Hero(hero, hero, level, "[1,1]")));
        var stored = (await HeroesAtLogin())![0]!;
        Assert.Equal(code == 2000 ? level : 1, stored["level"]!.GetValue<int>());
    }

    [Fact]
    public async Task An_update_cannot_give_a_stored_hero_another_config_or_higher_skills()
    {
        Assert.Equal(2000, await Call("hero/create", Hero(1002201, 1002201, 1, "[1,1]")));
        // The uid is that of the stored hero but the config is the leader's, so the pair does not
        // match.
        Assert.Equal(HeroModule.WrongUid, await Call("hero/update", Hero(1002201, 1001201, 2, "[2,1]")));
        // Level 2 allows (2,1), so [3,2] is too high in both skills although the level itself is
        // fine.
        Assert.Equal(HeroModule.BadSkills, await Call("hero/update", Hero(1002201, 1002201, 2, "[3,2]")));
        Assert.Equal("[1,1]", (await HeroesAtLogin())![0]!["skills_level"]!.GetValue<string>());
    }

    /// <summary>
    /// A list shorter than the row, even an empty one, is accepted and stored just as it was sent;
    /// each level given is checked against the cap at its position.
    /// </summary>
    [Theory]
    // skill levels sent for a level-3 hero (its row allows 3 and 2) -> the answer
    [InlineData("[3,2]", 2000)]
    [InlineData("[0,0]", 2000)]
    [InlineData("[3]", 2000)]
    [InlineData("[]", 2000)]
    [InlineData("[4,2]", HeroModule.BadSkills)]
    [InlineData("[3,3]", HeroModule.BadSkills)]
    [InlineData("[-1,0]", HeroModule.BadSkills)]
    [InlineData("[0,-1]", HeroModule.BadSkills)]
    public async Task Each_skill_level_lies_between_zero_and_what_the_hero_level_allows(string skills, int code)
    {
        Assert.Equal(2000, await Call("hero/create", Hero(1002201, 1002201, 1, "[1,1]")));
        Assert.Equal(code, await Call("hero/update", Hero(1002201, 1002201, 3, skills)));
        Assert.Equal(code == 2000 ? skills : "[1,1]", (await HeroesAtLogin())![0]!["skills_level"]!.GetValue<string>());
    }
}
