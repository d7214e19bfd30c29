using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.DungeonService;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

/// <summary>A wiped team in the node map, the tower or the roguelike run leaves the dungeon at once, with no defeat screen.</summary>
public class TeamDeadTests
{
    [Fact]
    public async Task The_leader_falling_in_a_dungeon_that_is_simply_left_closes_it_at_once()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        var closes = 0;
        var screens = 0;
        global::Main.OnActionHandler onClose = _ => closes++;
        GameEntry.Event!.AddListener(GameEventId.DungeonCloseAndBackToMain, onClose);
        team.OpenTeamDead = () => screens++;
        try
        {
            foreach (var type in new[] { DungeonType.Type2_Fumo, DungeonType.Type4_Tower, DungeonType.Type5_Roguelike })
            {
                team.CurrentDungeonType = () => type;
                var before = closes;
                var leader = team.Captain!;
                leader.Creature.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
                Assert.True(leader.Creature.OnDamage(0));
                Assert.True(host.StepUntil(() => closes == before + 1), type.ToString());
                host.Step(60);
                Assert.Equal(before + 1, closes);
                leader.Revive();
                Assert.True(host.StepUntil(() => leader.Creature.IsAlive && !team.IsTeamDead));
            }
            Assert.Equal(0, screens);
            Assert.False(TeamEntry.LeavesAtOnceOnTeamDead(DungeonType.Type_Boss));
            Assert.False(TeamEntry.LeavesAtOnceOnTeamDead(DungeonType.Normal));
            Assert.False(TeamEntry.LeavesAtOnceOnTeamDead(null));
        }
        finally
        {
            GameEntry.Event.RemoveListener(GameEventId.DungeonCloseAndBackToMain, onClose);
        }
    }
}

/// <summary>A revive that comes while a fallen hero's die clip still plays gets it up for good.</summary>
public class EarlyReviveTests
{
    [Fact]
    public async Task A_hero_revived_before_its_death_is_reported_stands_and_stays_alive()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        HeroEntity? dog = null;
        Assert.True(host.StepUntil(() => team.Captain is not null));
        global::TamselScript.Data.LeaseMgr.Current!.StartLeaseByConfig(1003);
        Assert.True(host.StepUntil(() => (dog = team.TryGetMemberByConfigId(TeamEntry.DogRoleId)) is { Start.IsDone: true }));
        // A die clip of a second (the test content carries no timing clips).
        team.Battle!.Clips.Add(BattleClip.From(new Engine.Animation.AnimationClip { Name = dog!.Creature.DieAnim, Length = 1f }));
        dog.Creature.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
        Assert.True(dog.Creature.OnDamage(0));
        host.Step(2);
        // Fallen, its die clip playing: the world has not been told yet.
        Assert.False(dog.Creature.IsAlive);
        Assert.True(dog.IsAlive);
        team.ReviveFallenMembers();
        Assert.True(dog.Creature.IsAlive);
        // Past the longest a death can take to be reported: nothing turns it dead afterwards.
        host.Step(400);
        Assert.True(dog.Creature.IsAlive);
        Assert.True(dog.IsAlive);
        Assert.False(dog.RevivePending);

        // Once its death is reported it is away from the team; its revive brings it back.
        dog.Creature.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
        Assert.True(dog.Creature.OnDamage(0));
        Assert.True(host.StepUntil(() => !dog.IsAlive));
        Assert.False(dog.IsWithTeam);
        team.ReviveFallenMembers();
        Assert.True(dog.IsAlive);
        Assert.True(dog.IsWithTeam);
    }
}

/// <summary>The team power reaches the power ranking once per run, and never as 0.</summary>
public class TeamPowerRankingTests
{
    [Fact]
    public async Task The_first_team_power_of_a_run_is_sent_to_the_power_ranking_once()
    {
        NumbersHeroSystems.PowerRankingSent = false;
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        var power = 0;
        Assert.True(host.StepUntil(() => (power = global::TamselScript.ItemModule.ItemServices.Heroes.TeamPower) > 0));
        Assert.True(NumbersHeroSystems.PowerRankingSent);
        _ = global::TamselScript.ItemModule.ItemServices.Heroes.TeamPower;
        // The server holds one score of the list for the player, the power first sent.
        long? stored = null;
        var rows = 0;
        Assert.True(host.StepUntil(() =>
        {
            using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={game.Server.DatabasePath};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*), MAX(score) FROM ranking_scores WHERE list_type = $t";
            cmd.Parameters.AddWithValue("$t", global::TamselScript.Data.UserMgr.PowerRankingList);
            using var reader = cmd.ExecuteReader();
            reader.Read();
            rows = reader.GetInt32(0);
            stored = reader.IsDBNull(1) ? null : reader.GetInt64(1);
            return rows > 0;
        }), "the ranking never got the first team power");
        Assert.Equal(1, rows);
        Assert.True(stored > 0);
        // Asked again at the same power, nothing is sent; once the power differs from the one sent, the ranking
        // gets the new one (here: the run had sent an older, smaller power).
        _ = global::TamselScript.ItemModule.ItemServices.Heroes.TeamPower;
        Assert.Equal(power, NumbersHeroSystems.SentPower);
        NumbersHeroSystems.SentPower = 1;
        global::TamselScript.Data.UserMgr.Current!.SyncPowerRanking(1);
        Assert.True(host.StepUntil(() => Stored() == 1), $"the ranking holds {Stored()}, not the 1 sent");
        Assert.Equal(power, global::TamselScript.ItemModule.ItemServices.Heroes.TeamPower);
        Assert.Equal(power, NumbersHeroSystems.SentPower);
        Assert.True(host.StepUntil(() => Stored() == power), $"the ranking kept the older power: {Stored()}, not {power}");

        long? Stored()
        {
            using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={game.Server.DatabasePath};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT MAX(score) FROM ranking_scores WHERE list_type = $t";
            cmd.Parameters.AddWithValue("$t", global::TamselScript.Data.UserMgr.PowerRankingList);
            return cmd.ExecuteScalar() is long v ? v : null;
        }
    }
}

/// <summary>The defeat screen comes over whatever the player was doing, a guide too.</summary>
public class TeamDeadOverGuideTests
{
    [Fact]
    public async Task The_defeat_screen_ends_a_running_guide_so_its_mask_leaves_the_revive_button_free()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var guide = GameEntry.Guide!;
        host.Step(2);
        Assert.True(guide.TryStartGuide(GuideId.FormTrainingEnter, record: false));
        Assert.True(guide.IsGuideRunning);
        Assert.NotNull(GameEntry.UI!.OpenFormOfType<global::TamselScript.UI.FormTeamDead>());
        host.Step(2);
        Assert.False(guide.IsGuideRunning);
    }
}
