/*
 * Checks what the request manager does after a send fails: resend by itself, hand the request to
 * the player, report an error reply, or stay quiet. A test posts to a port with no listener, the
 * log hook counts failures in _failedSends, and replies land in _replies. The tests advance the
 * retry clock, Now, by hand, then use WaitForSend and Settle to wait for the real network work.
 */
using System.Text.Json.Nodes;
using TamselScript.ServerModule;
using Policy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.ServerModule;

/// <summary>Automatic retries against a closed port, on a clock the test steps.</summary>
public class HttpRetryTest(NetServerFixture fixture) : NetTestBase(fixture), IClassFixture<NetServerFixture>
{
    private int _failedSends;
    private readonly List<JsonObject> _replies = new();

    private HTTPRequest PostToClosedPort(Policy policy)
    {
        // The hook is the send counter, so it must be in place before PostJson starts the first
        // send.
        Net.LogAdaptor.logJsonHook = (_, diagnostic) =>
        {
            Assert.Equal("Error", diagnostic["state"]!.GetValue<string>());
            _failedSends++;
        };
        return Net.PostJson($"http://127.0.0.1:{NetServerFixture.ClosedPort()}", "/usr/biz", new JsonObject { ["cmd"] = "x" }, policy, r => _replies.Add(r), null)!;
    }

    /// <summary>Lets the next failed send come in, then steps the clock.</summary>
    private void WaitForSend(int expected)
    {
        // The match is exact: a count already past the expected one does not satisfy it, and the
        // pump ends in a TimeoutException. The retry clock stands still here, so callers advance
        // Now themselves.
        Pump(() => _failedSends == expected);
        Settle();
    }

    [Fact]
    public void Auto_retry_sends_21_times_a_cycle_pauses_15_seconds_and_asks_the_player_after_four_cycles()
    {
        var request = PostToClosedPort(Policy.AutoRetry);
        var asked = new List<HTTPRequest?>();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(Net.RetryRequest, asked.Add);

        var sends = 0;
        for (var cycle = 0; cycle < 4; cycle++)
        {
            WaitForSend(++sends);
            // One first send plus 20 retries makes 21 sends a cycle, and 4 cycles give the 84
            // checked below.
            for (var retry = 0; retry < 20; retry++)
            {
                Now += 0.99;
                Net.Update();
                Assert.Equal(sends, _failedSends); // not before its second
                Now += 0.01;
                WaitForSend(++sends);
            }
            Assert.True(Net.IsPaused);
            if (cycle == 3) break;

            Now += 14.9;
            Settle();
            Assert.Equal(sends, _failedSends);
            Now += 0.1;
            Net.Update();
            Assert.False(Net.IsPaused);
        }

        Assert.Equal(84, _failedSends);
        Assert.Same(request, asked[^1]);
        Assert.True(Net.IsPaused);
        // Well past the 15 second pause, to show that the fourth pause does not end on the clock.
        Now += 100;
        Settle();
        Assert.Equal(84, _failedSends);
        Assert.Empty(_replies);
        Assert.Contains(request, Net.PendingRequests);
    }

    [Fact]
    public void A_retry_that_comes_due_while_paused_waits_for_the_resend()
    {
        PostToClosedPort(Policy.AutoRetry);
        WaitForSend(1);

        Reach.Override = NetworkReachability.NotReachable;
        Net.Update();
        Now += 1;
        Settle();
        Assert.Equal(1, _failedSends);

        Reach.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        WaitForSend(2);
        // Half a second is less than the retry delay, so a third send here would mean the overdue
        // retry went out beside the resend.
        Now += 0.5;
        Settle();
        Assert.Equal(2, _failedSends);
    }

    /// <summary>
    /// SingleOrDefault gives null for no reply and throws on two, so a null row demands silence and
    /// the Ignore row exactly one error reply.
    /// </summary>
    [Theory]
    [InlineData(Policy.Ignore, """{"errorCode":5004,"message":"server_error"}""")]
    [InlineData(Policy.Silence, null)]
    [InlineData(Policy.Tips, null)]
    public void A_failed_transfer_follows_its_policy_once(Policy policy, string? expected)
    {
        PostToClosedPort(policy);
        WaitForSend(1);
        Now += 30;
        Settle();
        Assert.Equal(1, _failedSends);
        Assert.Equal(expected, _replies.SingleOrDefault()?.ToJsonString());
        Assert.Null(Net.RetryRequest.Value);
    }

    [Fact]
    public void Confirm_retry_waits_for_the_player_and_the_prompt_sends_it_again()
    {
        var request = PostToClosedPort(Policy.ConfirmRetry);
        WaitForSend(1);
        Assert.Same(request, Net.RetryRequest.Value);
        Now += 30;
        Settle();
        Assert.Equal(1, _failedSends);

        Net.Retry(request);
        WaitForSend(2);
        Assert.Same(request, Net.RetryRequest.Value);
    }

    [Fact]
    public void The_retry_delay_table_is_clamped_at_both_ends()
    {
        // Index -1 is read as 0, and index 9 gives the same 5 seconds as 3 and 4.
        Assert.Equal([1f, 1f, 2f, 3f, 5f, 5f, 5f], new[] { -1, 0, 1, 2, 3, 4, 9 }.Select(HttpNetworkSystem.GetRetryDelay));
    }
}
