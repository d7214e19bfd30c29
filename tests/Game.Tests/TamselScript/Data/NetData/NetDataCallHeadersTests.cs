/*
 * Checks against the login server fixture that calls made through one hub do not mix. The first
 * test sends three calls and reads, from the server's record, which headers each one carried. The
 * second starts a run of calls by three roads and compares what the callbacks of each call heard.
 * Both log in first and then pump frames until the expected number of calls or outcomes is there.
 */
using System.Text.Json.Nodes;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

[Collection(LoginServerCollection.Name)]
public sealed class NetDataCallHeadersTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    [Fact]
    public void A_calls_own_headers_go_with_that_call_only_and_each_call_has_its_own_seq()
    {
        LogIn();
        var uid = Hub.Login.AccountId!;
        // The server's record may already hold calls of other tests, so only those after this
        // count are examined.
        var before = Fixture.Calls("test/answer").Length;
        var own = new Dictionary<string, string> { ["x-one"] = "1" };
        Assert.True(Hub.Post("/usr/biz", new JsonObject { ["cmd"] = "test/answer", ["body"] = new JsonObject { ["n"] = 1 } }, null, null, true,
            HttpNetworkSystem.RetryPolicy.Ignore, own));
        Hub.Request("test/answer", new JsonObject { ["n"] = 2 }, null, null, HttpNetworkSystem.RetryPolicy.Ignore);
        Hub.Request("test/answer", new JsonObject { ["n"] = 3 }, null, null, HttpNetworkSystem.RetryPolicy.Ignore);
        Pump(() => Fixture.Calls("test/answer").Length == before + 3);
        var calls = Fixture.Calls("test/answer")[before..];
        // A count of one shows both that the header was sent and that it did not stay on for the
        // two later requests.
        Assert.Equal(1, calls.Count(c => c.Headers.GetValueOrDefault("x-one") == "1"));
        Assert.All(calls, c => Assert.StartsWith(uid + "_", c.Headers["seq"], StringComparison.Ordinal));
        Assert.Equal(3, calls.Select(c => c.Headers["seq"]).Distinct().Count());
        // The table handed in is the caller's: left as it was.
        Assert.Equal("1", Assert.Single(own).Value);
    }

    // Calls by each road (a tree, a written body, a post), answered, refused or unknown to the server, some under way
    // together and some one after another, so the answers of earlier calls are handed to later ones: each outcome
    // reaches the callbacks of its own call, with its own path and request, and only one of them.
    public static TheoryData<string, string[]> CallRuns => new()
    {
        { "one after another", ["tree ok", "written refuse", "post ok", "tree refuse", "written ok", "post unknown", "written ok", "tree ok"] },
        { "under way together", ["tree ok", "written ok", "post refuse", "written refuse", "tree unknown", "post ok"] },
    };

    [Theory]
    [MemberData(nameof(CallRuns))]
    public void Each_calls_outcome_reaches_its_own_callbacks_while_answers_are_handed_to_later_calls(string how, string[] calls)
    {
        LogIn();
        var heard = new List<(int Call, bool Ok, string Path, string? Sent, string? Answer)>();
        void Start(int i)
        {
            var (road, reply) = (calls[i].Split(' ')[0], calls[i].Split(' ')[1]);
            // A word other than ok or refuse, here "unknown", leads to a command the server does
            // not have.
            var command = reply switch { "ok" => "test/answer", "refuse" => "test/refuse", _ => "no/such" };
            // The index is part of the body, so an outcome shows which call it belongs to: call 1
            // sends code 41.
            var body = new JsonObject { ["n"] = i, ["code"] = 40 + i };
            NetDataManager.SyncDataAction ok = (p, r, a) => heard.Add((i, true, p, r?.ToJsonString(), a?.ToJsonString()));
            NetDataManager.SyncDataAction failed = (p, r, a) => heard.Add((i, false, p, r?.ToJsonString(), a?.ToJsonString()));
            switch (road)
            {
                case "tree": Hub.Request(command, body, ok, failed, HttpNetworkSystem.RetryPolicy.Ignore); break;
                // The index is passed as state, so the static writer captures nothing. It must
                // write the same JSON as the tree above.
                case "written": Hub.Request(command, i, static (w, n) => { w.WriteStartObject(); w.WriteNumber("n", n); w.WriteNumber("code", 40 + n); w.WriteEndObject(); }, ok, failed, HttpNetworkSystem.RetryPolicy.Ignore); break;
                default: Assert.True(Hub.Post("/usr/biz", new JsonObject { ["cmd"] = command, ["body"] = body }, ok, failed, true, HttpNetworkSystem.RetryPolicy.Ignore)); break;
            }
        }
        for (var i = 0; i < calls.Length; i++)
        {
            Start(i);
            // Waiting here lets each answer be heard before the next call starts. In the other run
            // all calls are started before the first pump.
            if (how == "one after another") Pump(() => heard.Count == i + 1);
        }
        Pump(() => heard.Count >= calls.Length);
        // A second callback for a call would come late, so a few more frames give it the chance to
        // show.
        for (var i = 0; i < 5; i++) Frame();

        // Answers may come in any order, but sorted they must be each index once: a lost outcome
        // and a doubled one both fail here.
        Assert.Equal(Enumerable.Range(0, calls.Length), heard.Select(h => h.Call).Order());
        foreach (var (call, ok, path, sent, answer) in heard)
        {
            var (road, reply) = (calls[call].Split(' ')[0], calls[call].Split(' ')[1]);
            // The call's text stands on both sides only so that a failure names the call.
            Assert.Equal((calls[call], reply == "ok"), (calls[call], ok));
            Assert.Equal("/usr/biz", path);
            // A written body hands its callbacks no tree; the others their own.
            var command = reply switch { "ok" => "test/answer", "refuse" => "test/refuse", _ => "no/such" };
            var body = new JsonObject { ["n"] = call, ["code"] = 40 + call };
            Assert.Equal(road == "written" ? null : new JsonObject { ["cmd"] = command, ["body"] = body.DeepClone() }.ToJsonString(), sent);
            // An accepted call gets its body back. A refused one gets the code it sent, 43 for
            // call 3, and an unknown command gets 4004.
            if (reply == "ok") Assert.Equal(body.ToJsonString(), answer);
            else Assert.Contains(reply == "refuse" ? $"\"errorCode\":{40 + call}" : "\"errorCode\":4004", answer);
        }
    }
}
