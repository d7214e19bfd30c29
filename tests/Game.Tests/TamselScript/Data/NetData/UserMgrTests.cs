/*
 * Covers how the user manager rebuilds its state from login JSON and how team membership, limits,
 * dialogs and red dots behave afterwards. The constructor loads the hero content and installs a
 * stub for the hero systems before it creates the manager, and most tests then pass their JSON
 * through Load. Hero powers come from a dictionary that a test can fill at any time. The services
 * are static, so Dispose resets them after each test.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>The user manager on its own: restored from login data objects, with no server behind its hub.</summary>
public sealed class UserMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly HeroServices.NoHeroSystems _systems = new();
    /// <summary>
    /// Shared with the stub, which reads it at the moment of the call. A test can therefore change
    /// a power after loading, and a hero without an entry has power 0.
    /// </summary>
    private readonly Dictionary<int, int> _powers = new();
    private readonly UserMgr _users;

    public UserMgrTests()
    {
        HeroContent.Load();
        HeroServices.Systems = new PowerSystems(_powers);
        _users = new UserMgr();
    }

    /// <summary>
    /// The hero services, item services and data tables are static and would otherwise carry over
    /// into the next test.
    /// </summary>
    public void Dispose()
    {
        HeroServices.Reset();
        ItemServices.Reset();
        DataTableManager.Instance = null;
        _host.Dispose();
    }

    /// <summary>
    /// Only HeroPower has a result that matters here; the other calls are accepted and ignored.
    /// </summary>
    private sealed class PowerSystems(Dictionary<int, int> powers) : IHeroSystems
    {
        public void UpdateCreatureNumbers(HeroData hero) { }
        public void RefreshTeamPool() { }
        public int HeroPower(HeroData hero) => powers.GetValueOrDefault(hero.Uid);
        public void MarkTeamChanged() { }
        public void QueueRedDotCount(string path, int count) { }
    }

    /// <summary>
    /// Gives each hero a uid equal to its config id, which lets the tests compare uids with the
    /// HeroContent constants.
    /// </summary>
    private static string HeroJson(params int[] configs) =>
        new JsonArray(configs.Select(c => (JsonNode)new HeroData(c, c, 2).ToJson()).ToArray()).ToJsonString();

    /// <summary>
    /// Works on the one manager of the test. Heroes load only once, so a test that needs other
    /// login data has to put it all into a single call.
    /// </summary>
    private UserMgr Load(string json)
    {
        _users.LoadLoginObject(JsonNode.Parse(json)!.AsObject());
        return _users;
    }

    [Fact]
    public void The_login_data_restores_heroes_main_team_states_leader_size_limit_and_shown_dialogs()
    {
        // The size limit and the lists arrive as text inside the JSON, while the leader and the
        // heroes are plain JSON values. Both forms have to be read.
        var users = Load($$"""
            {"team_leader": 1001201, "team_max": "5", "main_team": "[1001201,1002201]", "dialog_status": "[7,9]",
             "pre_card_owned": "[]", "main_card_owned": "[]", "heros": {{HeroJson(HeroContent.Leader, HeroContent.Knight, HeroContent.Mage)}}}
            """);
        Assert.True(users.HeroesLoaded);
        Assert.Equal(3, users.Heroes.Count);
        Assert.Equal([HeroContent.Leader, HeroContent.Knight], users.MainTeam);
        Assert.Equal([HeroContent.Leader, HeroContent.Knight], users.TeamConfigIds());
        // The states are derived from main_team: the knight is listed there and the mage is not.
        Assert.Equal(TeamMemberState.InTeam, users.TeamStates[HeroContent.Knight]);
        Assert.Equal(TeamMemberState.None, users.TeamStates[HeroContent.Mage]);
        Assert.Equal((HeroContent.Leader, 5, 2), (users.LeaderConfigId, users.TeamMax(), users.InTeamCount()));
        Assert.Equal([7, 9], users.ShownDialogs);
        Assert.True(users.IsLeaderUid(HeroContent.Leader));
        // The leader appears in neither answer: the query for false gives only the mage, and the
        // one for true only the knight.
        Assert.Equal([HeroContent.Mage], users.GetHeroesByTeamState(false).Select(h => h.Uid));
        Assert.Equal([HeroContent.Knight], users.GetHeroesByTeamState(true).Select(h => h.Uid));
        Assert.Equal([HeroContent.Archer], users.UnownedHeroConfigIds());
    }

    [Fact]
    public void Repeatable_dialogs_above_900_leave_the_shown_list_for_the_session_and_the_others_stay()
    {
        var users = Load("""{"team_leader": 1001201, "dialog_status": "[901,7,950,902,900,901]"}""");
        int[] repeatable = [7, 900, 901, 902];
        // Both copies of 901 go, together with 902, and the remaining entries keep their order.
        users.ForgetRepeatableDialogs(id => repeatable.Contains(id));
        // 7 and 900 are not above 900; 950 is not repeatable.
        Assert.Equal([7, 950, 900], users.ShownDialogs);
    }

    [Fact]
    public void Without_a_main_team_only_the_created_leader_joins_and_bad_hero_records_are_skipped()
    {
        // The first hero record has a uid that is no number and the second is no object at all.
        // Neither stops the knight after them from loading.
        var users = Load($$"""
            {"team_leader": 1001201, "dialog_status": "", "pre_card_owned": "[]", "main_card_owned": "[]",
             "heros": [{"hero_uid": "x"}, 5, {{new HeroData(HeroContent.Knight, HeroContent.Knight, 1).ToJson().ToJsonString()}}]}
            """);
        // The leader has no record in the list, so it is created from team_leader and stands after
        // the knight that was read.
        Assert.Equal([HeroContent.Knight, HeroContent.Leader], users.Heroes.Keys);
        Assert.Equal([HeroContent.Leader], users.MainTeam);
        Assert.Equal([HeroContent.Leader], users.TeamConfigIds());
        Assert.Empty(users.ShownDialogs);
        Assert.Equal(UserMgr.DefaultTeamSize, users.TeamMax());
    }

    [Fact]
    public void Later_loads_do_nothing_until_the_server_data_is_applied_again()
    {
        var users = Load("""{"team_leader": 1001201}""");
        // The heroes were loaded by the call above, so this second list is ignored and the knight
        // does not appear.
        users.LoadHeroes(JsonNode.Parse($$"""{"heros": {{HeroJson(HeroContent.Knight)}}}""")!.AsObject());
        Assert.Equal([HeroContent.Leader], users.Heroes.Keys);
    }

    [Fact]
    public void Rented_heroes_never_count_and_a_full_team_refuses_with_the_upline_limit()
    {
        var users = Load($$"""{"team_leader": 1001201, "main_team": "[1001201,1002201,1004201]", "heros": {{HeroJson(HeroContent.Leader, HeroContent.Knight, HeroContent.Mage, HeroContent.Archer)}}}""");
        var dog = users.GetOrCreateHero(HeroContent.Dog);
        users.SetRentState(dog.Uid, true);
        users.OnHeroJoinedTeam(dog);
        // The dog has joined but is rented, so the count stays at the leader, the knight and the
        // mage.
        Assert.Equal(3, users.InTeamCount());
        Assert.True(users.IsRented(dog.Uid));
        // The archer takes the fourth and last place of the default limit, which the rented dog
        // has not used up.
        Assert.Equal(OperationResult.Success, users.JoinOrLeaveTeam(HeroContent.Archer, true));
        Assert.Equal(4, users.InTeamCount());
        // Adds an owned hero that is outside the team, so the refusal below can only come from the
        // 4 places already taken.
        var extra = users.Repository.AddFromJson(new HeroData(555, 555, 1).ToJson());
        users.OnHeroLeftTeam(extra);
        Assert.Equal(OperationResult.UplineLimit, users.JoinOrLeaveTeam(555, true));
        Assert.DoesNotContain(555, users.MainTeam);
        // The rented dog is missing here as well, although it joined the team.
        Assert.Equal([HeroContent.Knight, HeroContent.Mage, HeroContent.Archer], users.OwnTeamHeroes().Where(h => !users.IsLeaderConfigId(h.ConfigId)).Select(h => h.Uid));
    }

    [Fact]
    public void The_count_follows_the_state_bits_not_the_main_team()
    {
        // The uid 4242 has no hero record, so main_team lists two uids but only the leader counts.
        var users = Load($$"""{"team_leader": 1001201, "main_team": "[1001201,4242]", "heros": {{HeroJson(HeroContent.Leader, HeroContent.Knight)}}}""");
        Assert.Equal(1, users.InTeamCount());
        // Changes the knight's state and leaves the main team list alone, so the count rises to 2
        // while IsInMainTeam stays false.
        users.OnHeroJoinedTeam(users.Heroes[HeroContent.Knight]);
        Assert.False(users.IsInMainTeam(HeroContent.Knight));
        Assert.Equal(2, users.InTeamCount());
    }

    [Fact]
    public void Leaving_a_hero_that_is_not_in_the_team_collection_reports_it_as_the_left_hero()
    {
        var users = Load($$"""{"team_leader": 1001201, "main_team": "[1001201]", "heros": {{HeroJson(HeroContent.Leader, HeroContent.Knight)}}}""");
        var seen = new List<HeroData?>();
        // The subscription starts after loading and still receives the knight: LeftHero hands its
        // latest value to a new subscriber. That makes three reports from two calls.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(users.LeftHero, seen.Add);
        users.OnHeroLeftTeam(users.Heroes[HeroContent.Knight]);
        users.OnHeroLeftTeam(users.Heroes[HeroContent.Knight]);
        // Loading already reported the knight (it is outside the main team); every leave reports it again.
        var knight = users.Heroes[HeroContent.Knight];
        Assert.Equal([knight, knight, knight], seen);
        // The leader is in the team collection, so leaving removes it from there and LeftHero
        // reports nothing new.
        users.OnHeroLeftTeam(users.Heroes[HeroContent.Leader]);
        Assert.Equal(3, seen.Count);
        Assert.Empty(users.TeamHeroes);
    }

    [Fact]
    public void The_best_team_is_the_strongest_non_leaders_one_short_of_the_limit_with_ties_in_stored_order()
    {
        var users = Load($$"""{"team_leader": 1001201, "heros": {{HeroJson(HeroContent.Leader, HeroContent.Knight, HeroContent.Mage)}}}""");
        // Even with the highest power the leader must not appear in the result.
        _powers[HeroContent.Leader] = 9999;
        Assert.Equal([HeroContent.Knight, HeroContent.Mage], users.BestTeamUids());
        users.GetOrCreateHero(HeroContent.Archer);
        users.GetOrCreateHero(HeroContent.Dog);
        _powers[HeroContent.Dog] = 50;
        _powers[HeroContent.Archer] = 10;
        // The limit of 4 leaves 3 places beside the leader. The dog with 50 and the archer with 10
        // come first; the knight and the mage tie at 0, and the knight wins the last place because
        // it is stored earlier.
        Assert.Equal([HeroContent.Dog, HeroContent.Archer, HeroContent.Knight], users.BestTeamUids());
    }

    [Fact]
    public void The_starter_team_creates_only_the_missing_starter_heroes_and_a_large_collection_fills_the_team()
    {
        var users = Load($$"""{"team_leader": 1001201, "main_team": "[1001201]", "heros": {{HeroJson(HeroContent.Leader, HeroContent.Knight, HeroContent.Dog)}}}""");
        users.EnsureStarterTeam();
        // Only the archer and the mage were missing, so they are added at the end. They also join
        // the main team, while the knight and the dog stay outside it for now.
        Assert.Equal([HeroContent.Leader, HeroContent.Knight, HeroContent.Dog, HeroContent.Archer, HeroContent.Mage], users.Heroes.Keys);
        Assert.Equal([HeroContent.Leader, HeroContent.Archer, HeroContent.Mage], users.MainTeam);
        Assert.Equal(1, users.Heroes[HeroContent.Archer].Level);

        // With five heroes on hand, the second call creates nobody and fills the one free place.
        // The knight is stored before the dog and takes it.
        users.EnsureStarterTeam();
        Assert.Equal(4, users.InTeamCount());
        Assert.Equal([HeroContent.Leader, HeroContent.Archer, HeroContent.Mage, HeroContent.Knight], users.MainTeam);
    }

    [Fact]
    public void Before_the_heroes_load_the_starter_team_does_nothing()
    {
        // Load is skipped on purpose, so the manager has no heroes yet and must not create
        // starters.
        _users.EnsureStarterTeam();
        Assert.Empty(_users.Heroes);
    }

    [Fact]
    public void The_red_dot_ignores_the_hero_without_one()
    {
        var users = Load($$"""{"team_leader": 1001201, "heros": {{HeroJson(HeroContent.Leader)}}}""");
        // Plenty of every item, so a missing red dot cannot be put down to a lack of materials.
        HeroServices.ItemCount = _ => 100000;
        Assert.False(users.HasRedDot(UserMgr.HeroUpgradeRedDotKind));
        users.GetOrCreateHero(HeroContent.Knight);
        // The knight alone turns the answer to true; the leader still cannot be upgraded.
        Assert.True(users.HasRedDot(UserMgr.HeroUpgradeRedDotKind));
        Assert.False(users.Heroes[HeroContent.Leader].CanUpgrade);
    }
}
