/*
 * Heroes, team, dialogs and upgrades are sent to a game server and checked after a simulated
 * restart. Each test calls Start to log in, changes the user manager, and calls Settle to let the
 * requests finish. Restart then throws away the local state and logs in again, so what the second
 * manager holds has come from the server.
 */
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>The user manager against the real game server: what it sends comes back in the next login data.</summary>
[Collection(LoginServerCollection.Name)]
public sealed class UserMgrServerTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    private UserMgr Start()
    {
        HeroContent.Load();
        HeroSetup.Install(Hub);
        LogIn();
        return UserMgr.Instance;
    }

    /// <summary>
    /// A finished request can lead to another in a later frame, so a single wait could return too
    /// early. Each of the three rounds runs a frame and then waits until nothing is in flight or
    /// pending.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            Frame();
            Pump(() => Net.InFlightCount == 0 && Net.PendingRequests.Count == 0);
        }
    }

    /// <summary>
    /// The static state is reset before the new hub is made, otherwise heroes from the old session
    /// could pass for restored ones. The base URL stays the same, so the login reaches the same
    /// stored data.
    /// </summary>
    private UserMgr Restart()
    {
        NetDataRun.Reset();
        ItemServices.Reset();
        Hub = NewHub(Fixture.BaseUrl);
        return Start();
    }

    [Fact]
    public void The_created_leader_the_team_the_size_limit_and_shown_dialogs_come_back_at_the_next_login()
    {
        var users = Start();
        // The test has created no hero yet: the leader is there from the login alone.
        Assert.Equal([HeroContent.Leader], users.Heroes.Keys);
        var knight = users.GetOrCreateHero(HeroContent.Knight);
        Assert.Equal(OperationResult.Success, users.JoinOrLeaveTeam(knight.Uid, true));
        users.SyncCreateHero(knight);
        users.AddTeamMax(1);
        users.MarkDialogShown(7);
        users.MarkDialogShown(7);
        Settle();
        Assert.False(users.IsHeroUpdatePending);
        Assert.True(new ProfileService(Hub).OwnsHero(HeroContent.Knight));

        var again = Restart();
        Assert.Equal([HeroContent.Leader, HeroContent.Knight], again.Heroes.Keys);
        Assert.Equal([HeroContent.Leader, HeroContent.Knight], again.MainTeam);
        Assert.Equal([HeroContent.Leader, HeroContent.Knight], again.TeamConfigIds());
        // The default limit of 4 plus the 1 added above.
        Assert.Equal(5, again.TeamMax());
        Assert.Equal([7], again.ShownDialogs);
        Assert.Equal(2, Hub.LoginData.CurrentValue!["heros"]!.AsArray().Count);
    }

    [Fact]
    public void An_upgrade_is_kept_and_a_refused_update_leaves_the_local_record_and_ends_the_pending_flag()
    {
        var users = Start();
        var leader = users.Heroes[HeroContent.Leader];
        // Lets the requests from the login finish first, so the pending flag checked below comes
        // from the upgrade.
        Settle();
        leader.Level = 3;
        leader.ResetSkillLevels();
        users.UpgradeHero(leader);
        Assert.True(users.IsHeroUpdatePending);
        Settle();
        Assert.False(users.IsHeroUpdatePending);

        // A hero the server never heard of: refused, logged, the local record stays.
        var stranger = users.GetOrCreateHero(HeroContent.Mage);
        stranger.Level = 2;
        users.UpgradeHero(stranger);
        Settle();
        // The flag has to drop after a refusal too, not only after a success.
        Assert.False(users.IsHeroUpdatePending);
        Assert.Equal(2, users.Heroes[HeroContent.Mage].Level);
        Assert.Contains(Log.Errors, l => l.Contains("SyncUpdateData failure response", StringComparison.Ordinal));

        var again = Restart();
        Assert.Equal(3, again.Heroes[HeroContent.Leader].Level);
        // The mage lived only in the local record, so the restart loses it, while the accepted
        // upgrade of the leader remains.
        Assert.False(again.HasHeroConfig(HeroContent.Mage));
    }
}
