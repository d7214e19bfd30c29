/*
 * Plays the client against the game's own server paths to check sessions, repeated requests and
 * error codes. Login stores the uid and token in Net.CommonHeaders, and the calls after it are
 * sent as that account until the headers change. The test/incr command returns a counter per
 * account, which shows whether a request was applied.
 */
using System.Text.Json.Nodes;
using TamselScript.ServerModule;
using Policy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.ServerModule;

/// <summary>The client stack against the game's own paths: login, a business command, refusals.</summary>
public class GameServerRoundTripTest(NetServerFixture fixture) : NetTestBase(fixture), IClassFixture<NetServerFixture>
{
    /// <summary>
    /// Posts and pumps until the callback has run. With the Ignore policy, failures come back as a
    /// reply holding an errorCode, so the wait ends for refusals too.
    /// </summary>
    private JsonObject Call(string path, JsonObject body, Dictionary<string, string>? headers = null, Policy policy = Policy.Ignore)
    {
        JsonObject? reply = null;
        Net.PostJson(Fixture.BaseUrl, path, body, policy, r => reply = r, headers);
        Pump(() => reply is not null);
        return reply!;
    }

    private string Login(string account)
    {
        var data = Call("/usr/login", new JsonObject { ["loginType"] = 1, ["account"] = account }, new() { ["seq"] = "_" + DateTime.UtcNow.Ticks });
        var uid = data["uid"]!.GetValue<string>();
        Net.CommonHeaders["uid"] = uid;
        Net.CommonHeaders["token"] = data["token"]!.GetValue<string>();
        return uid;
    }

    private static JsonObject Incr() => new() { ["cmd"] = "test/incr", ["body"] = null };

    [Fact]
    public void A_logged_in_command_is_answered_and_a_resend_is_not_applied_twice()
    {
        // A new Guid makes a new account, so its counter starts from nothing and the first
        // increment gives 1.
        var uid = Login("device-" + Guid.NewGuid());
        var seq = new Dictionary<string, string> { ["seq"] = uid + "_" + DateTime.UtcNow.Ticks };
        JsonObject? first = null;
        var request = Net.PostJson(Fixture.BaseUrl, "/usr/biz", Incr(), Policy.AutoRetry, r => first = r, seq)!;
        Pump(() => first is not null);
        Assert.Equal(1, first!["count"]!.GetValue<long>());

        // The same request once more, as a retry sends it: same seq, same bytes.
        first = null;
        // The request object keeps its seq header, by which the server can recognise the repeat:
        // it answers 1 again, where a second increment would have given 2.
        Net.SendOnWorker(request);
        Pump(() => first is not null);
        Assert.Equal(1, first!["count"]!.GetValue<long>());

        // A new call is applied.
        Assert.Equal(2, Call("/usr/biz", Incr(), new() { ["seq"] = uid + "_" + (DateTime.UtcNow.Ticks + 1) })["count"]!.GetValue<long>());
    }

    [Fact]
    public void A_wrong_token_is_refused_and_changes_nothing()
    {
        var uid = Login("device-" + Guid.NewGuid());
        Net.CommonHeaders["token"] = "0000";
        Assert.Equal("""{"errorCode":4001}""", Call("/usr/biz", Incr()).ToJsonString());

        Net.CommonHeaders.Remove("token");
        Net.CommonHeaders.Remove("uid");
        Assert.Equal("""{"errorCode":4001}""", Call("/usr/biz", Incr()).ToJsonString());

        // This login replaces both headers with those of another account; putting the first uid
        // back leaves a valid token that belongs to someone else.
        Login("device-other-" + uid);
        Net.CommonHeaders["uid"] = uid; // someone else's uid with one's own token
        Assert.Equal("""{"errorCode":4001}""", Call("/usr/biz", Incr()).ToJsonString());
    }

    [Fact]
    public void Unknown_commands_and_malformed_calls_get_error_codes()
    {
        Login("device-" + Guid.NewGuid());
        // An unknown command gives 4004; a call without its cmd, or a login without its account,
        // gives 4002.
        Assert.Equal("""{"errorCode":4004}""", Call("/usr/biz", new JsonObject { ["cmd"] = "no/such" }).ToJsonString());
        Assert.Equal("""{"errorCode":4002}""", Call("/usr/biz", new JsonObject { ["body"] = 1 }).ToJsonString());
        Assert.Equal("""{"errorCode":4002}""", Call("/usr/login", new JsonObject { ["loginType"] = 1 }).ToJsonString());
        // The count is 1, so none of the refused calls was applied.
        Assert.Equal(1, Call("/usr/biz", Incr())["count"]!.GetValue<long>());
    }

    [Fact]
    public void Account_deletion_removes_only_the_callers_account()
    {
        var other = Login("device-keep-" + Guid.NewGuid());
        // The next Login overwrites the headers, so this account's token is kept for the check at
        // the end.
        var otherToken = Net.CommonHeaders["token"];
        Call("/usr/biz", Incr());

        Login("device-gone-" + Guid.NewGuid());
        Call("/usr/biz", Incr());
        Assert.Equal("{}", Call("/usr/gmTools", new JsonObject { ["cmd"] = "del" }).ToJsonString());
        // With the account deleted, its token is refused like a wrong one.
        Assert.Equal("""{"errorCode":4001}""", Call("/usr/biz", Incr()).ToJsonString());

        Net.CommonHeaders["uid"] = other;
        Net.CommonHeaders["token"] = otherToken;
        // One increment before the deletion and this one make 2: the other account kept its
        // counter.
        Assert.Equal(2, Call("/usr/biz", Incr())["count"]!.GetValue<long>());
    }
}
