/*
 * Sends profile/update to a local server and checks which nick names and avatars it takes. xUnit
 * makes a new instance for each test case, so each case has its own temp folder and account.
 * InitializeAsync writes the portrait tables, then StartAsync opens the server on that folder and
 * logs in. Update returns the result code the theories compare, and the restart test runs
 * StartAsync a second time over the same store.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Modules.Profile;

namespace Server.Tests.Modules.Profile;

public sealed class ProfileNameEdgesTest : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-profile-edges-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer _server = null!;
    private ServerTestClient _client = null!;
    private readonly string _account = "device-" + Guid.NewGuid();

    public async Task InitializeAsync()
    {
        // The three one-row tables form a chain: hero 1001201 has role config 1001, which has icon
        // 2004. That makes 2004 the only icon an avatar can name here.
        var tables = Path.Combine(_dir, "tables");
        Directory.CreateDirectory(tables);
        await File.WriteAllTextAsync(Path.Combine(tables, PortraitTable.HeroFile), "Id\tRoleConfigId\n1001201\t1001\n");
        await File.WriteAllTextAsync(Path.Combine(tables, PortraitTable.RoleConfigFile), "Id\tIconId\n1001\t2004\n");
        await File.WriteAllTextAsync(Path.Combine(tables, PortraitTable.IconFile), "Id\tUiAtlas\n2004\tUI_head_48\n");
        await StartAsync();
    }

    /// <summary>
    /// Replaces both fields without closing what they held, so a caller that restarts must dispose
    /// the old client and server first.
    /// </summary>
    private async Task StartAsync()
    {
        _server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = Path.Combine(_dir, "store"), TablesPath = Path.Combine(_dir, "tables"), MinimumLogLevel = LogLevel.None });
        _client = new ServerTestClient(_server);
        await _client.LoginAsync(_account);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        // A folder that cannot be deleted because of an IOException does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private async Task<int> Update(JsonObject body) => (await _client.BizAsync("profile/update", body))["result"]!.GetValue<int>();

    [Theory]
    [InlineData("Sixteen chars!!!", 2000)] // exactly the longest
    [InlineData("~ and space ~", 2000)]    // both ends of printable ASCII
    [InlineData(" x", 2000)]
    [InlineData("x", 2000)]
    [InlineData("del\u007f", ProfileModule.RefusedNickName)]
    [InlineData("tab\there", ProfileModule.RefusedNickName)]
    public async Task A_nick_name_is_one_to_sixteen_printable_ascii_characters(string name, int code)
    {
        Assert.Equal(code, await Update(new JsonObject { ["nick_name"] = name }));
    }

    [Theory]
    [InlineData("\"2004\"", 2000)]
    [InlineData("2004", 2000)]
    [InlineData("\" 2004\"", ProfileModule.RefusedAvatar)]
    [InlineData("\"+2004\"", ProfileModule.RefusedAvatar)]
    [InlineData("2004.5", ProfileModule.RefusedAvatar)]
    [InlineData("null", ProfileModule.RefusedAvatar)]
    [InlineData("[2004]", ProfileModule.RefusedAvatar)]
    public async Task An_avatar_is_a_portraits_icon_id_as_plain_digits(string avatar, int code)
    {
        // The row is JSON text, so "2004" with inner quotes is sent as a string and without them
        // as a number; null becomes a key with a null value.
        Assert.Equal(code, await Update(new JsonObject { ["avatar"] = JsonNode.Parse(avatar) }));
    }

    [Fact]
    public async Task The_profile_is_kept_over_a_restart_and_a_name_alone_keeps_the_avatar()
    {
        Assert.Equal(2000, await Update(new JsonObject { ["avatar"] = 2004 }));
        Assert.Equal(2000, await Update(new JsonObject { ["nick_name"] = "Kept" }));
        _client.Dispose();
        await _server.DisposeAsync();
        await StartAsync();

        // StartAsync has already logged in; this second login is made for its data, which carries
        // the stored profile.
        var data = (await _client.LoginAsync(_account))["data"]!;
        Assert.Equal(("Kept", 2004), (data["nick_name"]!.GetValue<string>(), data["avatar"]!.GetValue<int>()));
    }
}
