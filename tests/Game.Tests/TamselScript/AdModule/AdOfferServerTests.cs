using System.Text.Json.Nodes;
using Game.Tests.TamselScript.Data.NetData;
using TamselScript.AdModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.AdModule;

/// <summary>
/// A rewarded-ad offer (the game's Ad_GetItem 1002: three a day, five minutes apart) against the real local server on
/// a clock the test moves: ads left, the cooldown on the server clock, and every caller answered.
/// </summary>
public sealed class AdOfferServerTests : IAsyncLifetime
{
    private const int Offer = 1002, Limit = 3, Cooldown = 300;
    private static readonly DateTimeOffset Start = new(2026, 2, 3, 9, 0, 0, TimeSpan.Zero);
    private WorldStateFixture _world = null!;
    private Func<long> _serverNow = null!;

    private long Now => _world.ServerClock.Now.ToUnixTimeSeconds();

    public async Task InitializeAsync()
    {
        _world = await WorldStateFixture.StartAsync(Start,
            tables: new Dictionary<string, string[]> { ["Ad_GetItem"] = ["Id\tLimitTimes\tCoolDown", $"{Offer}\t{Limit}\t{Cooldown}"] });
        _world.NewRun();
        _world.Pump(() => _world.Hub.Login.IsLogin.CurrentValue);
        _world.Settle();
        _serverNow = global::TamselScript.AdModule.AdEntry.ServerNow;
        global::TamselScript.AdModule.AdEntry.ServerNow = () => Now;
    }

    public async Task DisposeAsync()
    {
        global::TamselScript.AdModule.AdEntry.ServerNow = _serverNow;
        await _world.DisposeAsync();
    }

    private AdExchangeRecord? Fetch(global::TamselScript.AdModule.AdEntry ads, int id)
    {
        var answered = false;
        AdExchangeRecord? got = null;
        ads.GetExchangeItem(id, r => (answered, got) = (true, r));
        _world.Pump(() => answered);
        return got;
    }

    private AdOfferState State(AdExchangeRecord? record) => AdOfferState.Of(record, Limit, Cooldown, Now);

    /// <summary>A watch sent to the server as the ad button's count sends it; answers the refusal code (0: counted).</summary>
    private int ServerWatch()
    {
        int? code = null;
        _world.Hub.Request(global::TamselScript.AdModule.AdEntry.UpdateCommand, new JsonObject { ["config_id"] = Offer, ["showed_count"] = 1 },
            (_, _, _) => code = 0, (_, _, answer) => code = int.TryParse(answer?["errorCode"]?.ToString(), out var c) ? c : -1, RetryPolicy.AutoRetry);
        _world.Pump(() => code is not null);
        return code!.Value;
    }

    [Fact]
    public void Watches_count_down_the_day_and_each_starts_a_cooldown_the_server_keeps()
    {
        var ads = new global::TamselScript.AdModule.AdEntry(_world.Hub);
        Assert.Equal(new AdOfferState(Limit, Limit, true, false, 0), State(Fetch(ads, Offer)));

        var counts = new List<int>();
        ads.RecordAdShown(Offer, counts.Add);
        _world.Settle();
        Assert.Equal([1], counts);
        var cooling = State(Fetch(ads, Offer));
        Assert.Equal(new AdOfferState(2, Limit, true, true, Now + Cooldown), cooling);
        Assert.False(cooling.CanWatch);
        // Inside the cooldown the server refuses a watch; at its end it counts again.
        _world.ServerClock.Now = Start.AddSeconds(Cooldown - 1);
        Assert.Equal(4104, ServerWatch());
        Assert.False(State(Fetch(ads, Offer)).CanWatch);
        _world.ServerClock.Now = Start.AddSeconds(Cooldown);
        Assert.True(State(Fetch(ads, Offer)).CanWatch);
        Assert.Equal(0, ServerWatch());
        _world.ServerClock.Now = Start.AddSeconds(2 * Cooldown);
        Assert.Equal(0, ServerWatch());
        _world.ServerClock.Now = Start.AddSeconds(3 * Cooldown);
        Assert.Equal(4102, ServerWatch());

        // A new run reads the server's day: none left, the last watch's time as the record's.
        var again = Fetch(new global::TamselScript.AdModule.AdEntry(_world.Hub), Offer);
        Assert.Equal((3, Start.AddSeconds(2 * Cooldown).ToUnixTimeSeconds()), (again!.ShowedCount, again.LastTime));
        Assert.Equal(new AdOfferState(0, Limit, false, false, again.LastTime + Cooldown), State(again));
    }

    [Theory]
    [InlineData(299.3, true)]
    [InlineData(299.999, true)]
    [InlineData(300.0, false)]
    public void The_client_tests_the_wait_after_a_watch_as_the_server_does_to_the_millisecond(double secondsAfter, bool cooling)
    {
        // The watch falls inside a second: whole seconds on either side would end the wait early.
        var watched = Start.AddMilliseconds(700);
        _world.ServerClock.Now = watched;
        Assert.Equal(0, ServerWatch());
        _world.ServerClock.Now = watched.AddMilliseconds(Math.Round(secondsAfter * 1000));
        var record = Fetch(new global::TamselScript.AdModule.AdEntry(_world.Hub), Offer)!;

        Assert.Equal(cooling, record.WaitMs(Cooldown, _world.ServerClock.Now.ToUnixTimeMilliseconds()) > 0);
        // The offer forms read the server clock in whole seconds: never open before the server's wait is over.
        if (cooling) Assert.False(State(record).CanWatch);
        Assert.Equal(cooling ? 4104 : 0, ServerWatch());
    }

    [Fact]
    public void Callers_waiting_for_one_offer_share_one_request_and_an_unknown_offer_is_answered_with_none()
    {
        var ads = new global::TamselScript.AdModule.AdEntry(_world.Hub);
        var answers = new List<string>();
        ads.GetExchangeItem(Offer, r => answers.Add("a" + r?.ShowedCount));
        ads.GetExchangeItem(Offer, r => answers.Add("b" + r?.ShowedCount));
        ads.GetExchangeItem(999, r => answers.Add("unknown " + (r is null)));
        _world.Pump(() => answers.Count == 3);
        // The two requests are answered in either order; the callers of one offer in the order they asked.
        Assert.Equal(["a0", "b0"], answers.Where(a => !a.StartsWith("unknown", StringComparison.Ordinal)));
        Assert.Equal(["unknown True"], answers.Where(a => a.StartsWith("unknown", StringComparison.Ordinal)));
        // The unknown offer is asked again (no waiting list is left behind).
        Assert.Null(Fetch(ads, 999));
    }
}
