using System.Text.Json.Nodes;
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
        var before = Fixture.Calls("test/answer").Length;
        var own = new Dictionary<string, string> { ["x-one"] = "1" };
        Assert.True(Hub.Post("/usr/biz", new JsonObject { ["cmd"] = "test/answer", ["body"] = new JsonObject { ["n"] = 1 } }, null, null, true,
            HttpNetworkSystem.RetryPolicy.Ignore, own));
        Hub.Request("test/answer", new JsonObject { ["n"] = 2 }, null, null, HttpNetworkSystem.RetryPolicy.Ignore);
        Hub.Request("test/answer", new JsonObject { ["n"] = 3 }, null, null, HttpNetworkSystem.RetryPolicy.Ignore);
        Pump(() => Fixture.Calls("test/answer").Length == before + 3);
        var calls = Fixture.Calls("test/answer")[before..];
        Assert.Equal(1, calls.Count(c => c.Headers.GetValueOrDefault("x-one") == "1"));
        Assert.All(calls, c => Assert.StartsWith(uid + "_", c.Headers["seq"], StringComparison.Ordinal));
        Assert.Equal(3, calls.Select(c => c.Headers["seq"]).Distinct().Count());
        // The table handed in is the caller's: left as it was.
        Assert.Equal("1", Assert.Single(own).Value);
    }
}
