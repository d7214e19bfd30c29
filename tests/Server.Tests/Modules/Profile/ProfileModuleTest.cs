/*
 * Tests the profile module, which stores an account's nick name and avatar, against a running
 * server with three small tables written for the purpose. InitializeAsync writes the tables,
 * starts the server on them and logs in one account, so each test begins with a session and no
 * profile. Changes go through Update, which gives back the result code, and are checked through
 * Relogin, which returns the login data of the same account. The avatars allowed come from joining
 * the tables: hero to role, role to icon id, icon id to an existing icon row.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Modules.Profile;

namespace Server.Tests.Modules.Profile;

public sealed class ProfileModuleTest : IAsyncLifetime
{
    // Two heroes with portraits 2004 and 2005; a third whose portrait 2999 has no Sys_Icon row; 2101 is an icon
    // of a monster, not of a hero.
    private const string Heroes = "Id\tRoleConfigId\tUnlockHeroId\n1001201\t1001\t1001201\n1002201\t1002\t1002201\n1009201\t1009\t1009201\n";
    /// <summary>
    /// Hero 1001201 names role 1001, whose icon is 2004. Role 2001 with icon 2101 is named by no
    /// hero row, which is what makes it a monster here.
    /// </summary>
    private const string Roles = "Id\tNameId\tIconId\n1001\t1\t2004\n1002\t2\t2005\n1009\t3\t2999\n2001\t4\t2101\n";
    /// <summary>
    /// 2999 is left out on purpose, so hero 1009201 ends at an icon that does not exist.
    /// </summary>
    private const string Icons = "Id\tUiAtlas\tUiSprite\n2004\tUI_head_48\thead_knight\n2005\tUI_head_48\thead_archer\n2101\tUI_head_48\thead_slime\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-profile-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer _server = null!;
    private ServerTestClient _client = null!;
    private string _account = "";

    public async Task InitializeAsync()
    {
        // Tables and store are separate folders under _dir, so one delete in DisposeAsync removes
        // both.
        var tables = Path.Combine(_dir, "tables");
        Directory.CreateDirectory(tables);
        // The files have to be in place before the server starts, as it is given their folder in
        // its settings.
        await File.WriteAllTextAsync(Path.Combine(tables, PortraitTable.HeroFile), Heroes);
        await File.WriteAllTextAsync(Path.Combine(tables, PortraitTable.RoleConfigFile), Roles);
        await File.WriteAllTextAsync(Path.Combine(tables, PortraitTable.IconFile), Icons);
        _server = await LocalGameServer.StartAsync(new ServerSettings
        {
            DataPath = Path.Combine(_dir, "store"),
            TablesPath = tables,
            MinimumLogLevel = LogLevel.None,
        });
        _client = new ServerTestClient(_server);
        _account = "device-" + Guid.NewGuid();
        await _client.LoginAsync(_account);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private async Task<int> Update(JsonObject body) => (await _client.BizAsync("profile/update", body))["result"]!.GetValue<int>();

    /// <summary>
    /// Logs in with the same account name again, so it shows stored state and not an answer to an
    /// update.
    /// </summary>
    private async Task<JsonObject> Relogin() => (await _client.LoginAsync(_account))["data"]!.AsObject();

    [Fact]
    public void Only_hero_portraits_that_have_an_icon_may_be_avatars()
    {
        // Loads the files directly, without the server. Of the four icon ids in the roles, 2999
        // drops out for lack of an icon row and 2101 for lack of a hero; sorting keeps the order
        // of the set out of the comparison.
        var portraits = PortraitTable.Load(Path.Combine(_dir, "tables"));
        Assert.Equal([2004, 2005], portraits.Icons.Order());
    }

    [Fact]
    public async Task A_new_account_has_no_profile_and_a_saved_one_comes_back_at_login()
    {
        // The account already exists from InitializeAsync. Without a profile the members are
        // absent, not empty.
        var fresh = await Relogin();
        Assert.False(fresh.ContainsKey("nick_name"));
        Assert.False(fresh.ContainsKey("avatar"));

        // The avatar is sent as text here and as a number further down; both are accepted, and it
        // comes back as a number.
        Assert.Equal(2000, await Update(new JsonObject { ["avatar"] = "2005" }));
        var afterAvatar = await Relogin();
        // Once anything is saved both members appear, so a name not yet chosen shows as an empty
        // string.
        Assert.Equal("", afterAvatar["nick_name"]!.GetValue<string>());
        Assert.Equal(2005, afterAvatar["avatar"]!.GetValue<int>());

        // Each update carries one member and must leave the other as it was, which the last login
        // checks for both.
        Assert.Equal(2000, await Update(new JsonObject { ["nick_name"] = "Mira the 2nd" }));
        Assert.Equal(2000, await Update(new JsonObject { ["avatar"] = 2004 }));
        var both = await Relogin();
        Assert.Equal("Mira the 2nd", both["nick_name"]!.GetValue<string>());
        Assert.Equal(2004, both["avatar"]!.GetValue<int>());
    }

    /// <summary>
    /// Names fail when empty, blank, 17 characters long, not plain ASCII, broken by a line feed or
    /// not a string. Avatars fail when they belong to no hero, lack an icon row, are negative or
    /// are not a number. The last row holds neither known member and gets the general code 4002.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { """{"nick_name": ""}""", ProfileModule.RefusedNickName },
        { """{"nick_name": "   "}""", ProfileModule.RefusedNickName },
        { """{"nick_name": "Seventeen chars!!"}""", ProfileModule.RefusedNickName },
        { """{"nick_name": "Zoë"}""", ProfileModule.RefusedNickName },
        { """{"nick_name": "Mi\nra"}""", ProfileModule.RefusedNickName },
        { """{"nick_name": 42}""", ProfileModule.RefusedNickName },
        { """{"avatar": "2101"}""", ProfileModule.RefusedAvatar },
        { """{"avatar": "2999"}""", ProfileModule.RefusedAvatar },
        { """{"avatar": "-2004"}""", ProfileModule.RefusedAvatar },
        { """{"avatar": "knight"}""", ProfileModule.RefusedAvatar },
        { """{"nick_name": "Fine", "avatar": "9"}""", ProfileModule.RefusedAvatar },
        { """{"title": "Lord"}""", 4002 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_update_names_its_reason_and_changes_nothing(string body, int code)
    {
        // Both members are set first, so that a refusal which still wrote something would show up
        // as a changed value.
        Assert.Equal(2000, await Update(new JsonObject { ["nick_name"] = "Kept", ["avatar"] = "2005" }));

        Assert.Equal(code, await Update(JsonNode.Parse(body)!.AsObject()));

        var data = await Relogin();
        // This matters most for the row with the good name "Fine" and the bad avatar "9": the name
        // must not be saved when the avatar beside it is refused.
        Assert.Equal("Kept", data["nick_name"]!.GetValue<string>());
        Assert.Equal(2005, data["avatar"]!.GetValue<int>());
    }

    [Fact]
    public async Task Deleting_the_account_removes_its_profile()
    {
        Assert.Equal(2000, await Update(new JsonObject { ["nick_name"] = "Gone" }));
        // Deletion goes to its own address through PostAsync, not through the BizAsync calls used
        // for profile updates.
        var deleted = await _client.PostAsync("/usr/gmTools", new JsonObject { ["cmd"] = "del" });
        Assert.Equal(2000, deleted["result"]!.GetValue<int>());

        // The same device gets a new account, without the old profile.
        var oldUid = _client.Uid;
        // The same account name logs in again, so a different uid shows that a new account was
        // made and the old one was not revived.
        var data = await Relogin();
        Assert.NotEqual(oldUid, data["uid"]!.GetValue<string>());
        Assert.False(data.ContainsKey("nick_name"));
    }
}
