/*
 * Checks the times that the login and date/sync report, and that a login fails when two modules
 * fill the same member of its data. Both tests start a server in this process on a new data folder
 * and stop it before they delete that folder. The time test advances the server's clock itself, so
 * it can compare whole timestamps; the clash is staged by registering an extra module when the
 * server starts.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Api;

namespace Server.Tests.Modules;

public sealed class AccountModuleTest
{
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "tamsel-acct-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_login_carries_the_server_time_and_the_accounts_creation_and_date_sync_the_time_now()
    {
        var dir = TempDir();
        var start = new DateTimeOffset(2024, 3, 10, 8, 0, 0, TimeSpan.Zero);
        var clock = new TestClock(start);
        await using (var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = dir, Clock = clock }))
        {
            using var client = new ServerTestClient(server);
            var account = "device-" + Guid.NewGuid();
            var first = (await client.LoginAsync(account))["data"]!;
            Assert.Equal(start.ToUnixTimeSeconds(), first["server_time"]!.GetValue<long>());
            Assert.Equal(start.ToUnixTimeSeconds(), first["register_time"]!.GetValue<long>());

            clock.Advance(TimeSpan.FromDays(3));
            var again = (await client.LoginAsync(account))["data"]!;
            Assert.Equal(start.AddDays(3).ToUnixTimeSeconds(), again["server_time"]!.GetValue<long>());
            // server_time has moved on by three days, while register_time still gives the
            // account's first login.
            Assert.Equal(start.ToUnixTimeSeconds(), again["register_time"]!.GetValue<long>());

            clock.Advance(TimeSpan.FromSeconds(42));
            var sync = await client.BizAsync("date/sync");
            Assert.Equal(2000, sync["result"]!.GetValue<int>());
            // The expected value is 259,200 + 42 seconds after the start, so both advances add up.
            Assert.Equal(start.AddDays(3).AddSeconds(42).ToUnixTimeSeconds(), sync["data"]!["svr_timestamp"]!.GetValue<long>());
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Puts its name under a member that the login data has from elsewhere. The JsonObject indexer
    /// replaces an existing value without an error, so the clash shows only if the login code looks
    /// for it.
    /// </summary>
    private sealed class ClaimsModule(string name, string member) : global::Server.Api.ServerModule
    {
        public override string Name => name;
        public override void FillLoginData(LoginContext context, JsonObject data) => data[member] = name;
    }

    [Theory]
    [InlineData("server_time")]
    [InlineData("token")]
    [InlineData("dict_data")]
    public async Task Two_parts_claiming_one_login_member_fail_the_login_instead_of_replacing_each_other(string member)
    {
        var dir = TempDir();
        await using (var server = await LocalGameServer.StartAsync(
            new ServerSettings { DataPath = dir, MinimumLogLevel = LogLevel.None },
            registry => registry.AddModule(new ClaimsModule("late", member))))
        {
            using var client = new ServerTestClient(server);
            var envelope = await client.PostAsync("/usr/login", new JsonObject { ["loginType"] = 1, ["account"] = "device-x" });
            // The clash is answered as a normal envelope with code 5000, so the client still gets
            // a readable reply.
            Assert.Equal(5000, envelope["result"]!.GetValue<int>());
        }
        Directory.Delete(dir, recursive: true);
    }
}
