/*
 * Runs GameSettingsAccount against a live login server. Most tests log in, send a change and pump
 * the network until a callback or value shows the answer. What the server stored is checked by
 * replacing Hub and logging in again, so the values can only come from the login data.
 */
using Game.Tests.TamselScript.Data.NetData;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>The settings screen's services against the real game server: profile changes and the account deletion.</summary>
[Collection(LoginServerCollection.Name)]
public sealed class GameSettingsAccountTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    /// <summary>
    /// Takes the Hub of the moment, so an account made before Hub is replaced stays on the old one.
    /// </summary>
    private GameSettingsAccount Account() => new(Hub, () => null);

    [Fact]
    public void A_new_name_and_avatar_are_taken_once_the_server_has_them_and_come_back_on_the_next_start()
    {
        LogIn();
        var account = Account();
        Assert.Equal("", account.NickName.CurrentValue);
        Assert.Equal(0, account.Avatar.CurrentValue);

        var done = false;
        account.UpdateNickName("Mira", () => done = true, null);
        // Nothing has been pumped yet, so the new name must not show before the server answers.
        Assert.Equal("", account.NickName.CurrentValue);
        Pump(() => done);
        Assert.Equal("Mira", account.NickName.CurrentValue);
        account.UpdateAvatar(2006, null);
        // UpdateAvatar is given no success callback, so the wait is on the value itself.
        Pump(() => account.Avatar.CurrentValue == 2006);

        Hub = NewHub(Fixture.BaseUrl);
        LogIn();
        Assert.Equal("Mira", Hub.Login.NickName.CurrentValue);
        Assert.Equal(2006, Hub.Login.Avatar.CurrentValue);
    }

    /// <summary>
    /// The first name has 26 characters; the second has only 8 but holds a tab, so its length is
    /// not what gets it refused.
    /// </summary>
    [Theory]
    [InlineData("A name far too long for it")]
    [InlineData("Tab\there")]
    public void A_name_the_server_refuses_reports_failure_and_keeps_the_old_one(string name)
    {
        LogIn();
        var account = Account();
        // Null means no answer yet, which keeps a refusal apart from a reply still on its way.
        bool? outcome = null;
        account.UpdateNickName(name, () => outcome = true, () => outcome = false);
        Pump(() => outcome is not null);
        Assert.False(outcome);
        Assert.Equal("", account.NickName.CurrentValue);
        Assert.Contains(Log.Errors, l => l.Contains("FailUpdateNickNameCallback", StringComparison.Ordinal));
    }

    [Fact]
    public void An_avatar_that_is_no_hero_portrait_is_refused_and_the_old_one_stays()
    {
        LogIn();
        var account = Account();
        var failed = false;
        account.UpdateAvatar(1001, () => failed = true);
        Pump(() => failed);
        Assert.Equal(0, account.Avatar.CurrentValue);
    }

    [Fact]
    public void Deleting_the_account_removes_it_on_the_server_so_the_device_starts_over()
    {
        LogIn();
        var account = Account();
        var uid = Hub.Login.AccountId;
        // Gives the account a name first, so the empty name after the next login shows that a new
        // account was made.
        account.UpdateNickName("Soon gone", null, null);
        Pump(() => account.NickName.CurrentValue == "Soon gone");

        bool? deleted = null;
        account.DeleteAccount(ok => deleted = ok);
        Pump(() => deleted is not null);
        Assert.True(deleted);

        // The old token no longer works, and the same device now gets a new, empty account.
        Assert.False(Send("test/answer", new System.Text.Json.Nodes.JsonObject()).Ok);
        Hub = NewHub(Fixture.BaseUrl);
        LogIn();
        Assert.NotEqual(uid, Hub.Login.AccountId);
        Assert.Equal("", Hub.Login.NickName.CurrentValue);
    }

    [Fact]
    public void Before_the_login_nothing_is_deleted()
    {
        var account = Account();
        bool? deleted = null;
        account.DeleteAccount(ok => deleted = ok);
        // The callback must come even without a login, or this wait would not be met.
        Pump(() => deleted is not null);
        Assert.False(deleted);
    }

    /// <summary>
    /// Without login data the leader falls back to 1001201. With leader 1002201 and hero 1004201
    /// given, exactly those two are owned and the fallback is not.
    /// </summary>
    [Theory]
    [InlineData(null, null, new[] { 1001201 })]
    [InlineData("1002201", "[{\"hero_uid\": 1004201, \"config_id\": 1004201, \"level\": 3}]", new[] { 1002201, 1004201 })]
    public void The_heroes_owned_are_the_leader_and_those_of_the_login_data(string? leader, string? heroes, int[] owned)
    {
        // The fixture outlives a single test, so the extra data is cleared before use and again in
        // the finally, even when the login throws.
        Fixture.ExtraLoginData.Clear();
        if (leader is not null) Fixture.ExtraLoginData["team_leader"] = leader;
        if (heroes is not null) Fixture.ExtraLoginData["heros"] = heroes;
        try { LogIn(); }
        finally { Fixture.ExtraLoginData.Clear(); }
        var account = Account();
        int[] keys = [1001201, 1002201, 1004201, 1005201, 1003201];
        // The keys are not in ascending order and include heroes owned in neither case; sorting
        // lets the result be compared with the expected list.
        Assert.Equal(owned, keys.Where(account.OwnsHero).Order());
    }
}
