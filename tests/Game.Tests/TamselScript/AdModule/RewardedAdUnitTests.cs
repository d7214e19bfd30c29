/*
 * Drives the rewarded-ad facade against a simulated SDK and clock, checking retry timing, deferred
 * shows, the reports of one ad cycle and the network code mapping. The back-off tests queue
 * scripted load errors, call InitUnit, step the host and read the recorded request times. An error
 * must be queued before the load that is to take it; a load that finds the queue empty succeeds.
 * Each test's SDK state lives in the host, which Dispose releases.
 */
using Main;
using TamselScript.AdModule;
using Game.Tests.TamselScript.AnalyticsModule;

namespace Game.Tests.TamselScript.AdModule;

public sealed class RewardedAdUnitTests : IDisposable
{
    /// <summary>
    /// Seconds per simulated frame. Step counts frames and StepSeconds counts seconds, so Step(2)
    /// advances 0.5 s.
    /// </summary>
    private const double Frame = 0.25;
    private readonly SdkTestHost _t = new(fixedDelta: Frame);

    public void Dispose() => _t.Dispose();

    private DesktopRewardedAds Ads => _t.Sdks.RewardedAds;

    private static AdErrorInfo Fail => new(204, "no fill");

    private void InitUnit() => RewardedAdFacade.Init(SdkTestHost.SdkKey, new[] { SdkTestHost.UnitId });

    /// <summary>
    /// Compares gaps between successive load requests with the expected waits. A reload starts on a
    /// frame, so a gap may run up to one frame over: a 2 s wait passes from 2.0 to 2.25. N delays
    /// need N + 1 requests.
    /// </summary>
    private static void AssertDelays(IReadOnlyList<double> times, params double[] delays)
    {
        Assert.True(times.Count >= delays.Length + 1, $"only {times.Count} loads");
        for (var i = 0; i < delays.Length; i++)
        {
            var gap = times[i + 1] - times[i];
            Assert.InRange(gap, delays[i] - 1e-6, delays[i] + Frame + 1e-6);
        }
    }

    [Fact]
    public void Load_failures_in_a_row_back_off_2_4_8_16_32_64_and_64_seconds()
    {
        for (var i = 0; i < 7; i++) Ads.ScriptedLoads.Enqueue(Fail);
        InitUnit();
        // The waits add up to 190 s; the extra 3 s leave room for frame rounding and for the
        // eighth load, which succeeds.
        _t.StepSeconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 3);

        AssertDelays(Ads.LoadRequestTimes, 2, 4, 8, 16, 32, 64, 64);
        Assert.Equal(8, Ads.LoadRequestTimes.Count);
        Assert.True(RewardedAdFacade.IsReady);
    }

    [Fact]
    public void One_successful_load_starts_the_back_off_again_at_two_seconds()
    {
        Ads.ScriptedLoads.Enqueue(Fail);
        Ads.ScriptedLoads.Enqueue(Fail);
        InitUnit();
        _t.StepSeconds(7);
        Assert.True(RewardedAdFacade.IsReady);

        // Taken by the reload after the show, which is times[3]; times[4] is its retry. Without a
        // reset this third failure would wait 8 s, not 2.
        Ads.ScriptedLoads.Enqueue(Fail);
        RewardedAdFacade.Show("GetResources", null);
        _t.StepSeconds(5 + 2 + 1);

        var times = Ads.LoadRequestTimes;
        Assert.Equal(5, times.Count);
        Assert.InRange(times[4] - times[3], 2 - 1e-6, 2 + Frame + 1e-6);
    }

    [Fact]
    public void At_most_one_reload_is_scheduled_at_a_time()
    {
        // The third error fails the reload at about 4.75 s. Its own 8 s wait would end near 12.75
        // s, past the end of the test at 10.75 s.
        for (var i = 0; i < 3; i++) Ads.ScriptedLoads.Enqueue(Fail);
        InitUnit();
        _t.Step(2);
        Assert.Equal(2.0, MediationRewardedUnit.Instance.ScheduledReloadDelay);

        // A caller asks for a load meanwhile; it fails too, and its back-off replaces the pending one.
        RewardedAdFacade.Load();
        _t.Step(1);
        Assert.Equal(4.0, MediationRewardedUnit.Instance.ScheduledReloadDelay);
        Assert.Equal(1, SdkDispatcher.PendingScheduled);

        // Only the replacing reload runs (4 s after the second failure); the replaced 2-second one never does.
        _t.StepSeconds(10);
        var later = Assert.Single(Ads.LoadRequestTimes, t => t > 0.6);
        // The requested load starts at 0.5 s and has failed by 0.75 s, so a 4 s wait ends at 4.75
        // s.
        Assert.InRange(later, 4.75 - 1e-6, 4.75 + Frame + 1e-6);
    }

    [Fact]
    public void A_show_asked_for_before_any_ad_is_loaded_shows_on_the_next_successful_load()
    {
        Ads.LoadSeconds = 3;
        InitUnit();
        _t.Step(2);
        RewardedAdFacade.Show("Reborn", null);
        Assert.True(MediationRewardedUnit.Instance.ShowPending);
        Assert.False(Ads.IsShowing);

        _t.StepSeconds(3.5);
        Assert.True(Ads.IsShowing);
        Assert.False(MediationRewardedUnit.Instance.ShowPending);
        _t.Step(2);
        Assert.Equal("Reborn", (string)_t.Kind("ad_report").Single(e => (string?)e["name"] == "show")["props"]!["placement"]!);
    }

    [Fact]
    public void The_reports_of_one_load_and_show_cycle_share_one_seq_and_carry_their_network_codes()
    {
        InitUnit();
        _t.Step(3);
        RewardedAdFacade.ReportToShow("DrawCard");
        RewardedAdFacade.Show("DrawCard", null);
        _t.StepSeconds(6);

        var reports = _t.Kind("ad_report");
        // Cuts the list at the second load_begin, where the next cycle starts; index 0 is exempt
        // because it is a load_begin itself.
        var cycle = reports.TakeWhile((e, i) => i == 0 || (string?)e["name"] != "load_begin").ToList();
        Assert.Equal(new[] { "load_begin", "load_end", "to_show", "show", "paid", "rewarded", "conversion_by_rewarded" },
            cycle.Select(e => (string)e["name"]!).ToArray());
        var seq = (string)cycle[0]["props"]!["seq"]!;
        Assert.Equal(20, seq.Length);
        Assert.Matches("^[A-Z0-9]{20}$", seq);
        Assert.All(cycle, e => Assert.Equal(seq, (string)e["props"]!["seq"]!));
        Assert.Equal(0, (int)cycle[0]["props"]!["network"]!);
        Assert.Equal(0, (int)cycle[2]["props"]!["network"]!);
        Assert.Equal(3, (int)cycle[3]["props"]!["network"]!);
        Assert.Equal(1, (int)cycle[4]["props"]!["mediation"]!);
        Assert.Equal("0", (string)_t.Kind("attribution").Single()["props"]![IAttributionSdk.RevenueParameter]!);
    }

    [Fact]
    public void Without_unit_ids_nothing_loads_and_no_ad_is_ever_ready()
    {
        RewardedAdFacade.Init(SdkTestHost.SdkKey, Array.Empty<string>());
        _t.Step(10);

        Assert.Empty(Ads.LoadRequestTimes);
        Assert.False(RewardedAdFacade.IsReady);
        Assert.Contains(_t.Log, m => m.Message.Contains("set the ad-unit ids"));
    }

    [Theory]
    [InlineData("Google AdMob", 0, 7)]
    [InlineData("Google AdMob Native", 0, 7)]
    [InlineData("Google Ad Manager", 14, 1)]
    [InlineData("Google Ad Manager Native", 14, 1)]
    [InlineData("BigoAds", 16, 1)]
    [InlineData(IRewardedAdSdk.OwnNetworkName, 3, 1)]
    [InlineData(IRewardedAdSdk.OwnExchangeName, 18, 1)]
    [InlineData("google admob", -1, -1)]
    [InlineData(null, -1, -1)]
    public void Network_names_map_to_network_and_mediation_codes(string? name, int platform, int mediation)
    {
        Assert.Equal(platform, AdUtils.GetPlatform(name));
        // Mediation is looked up from the platform code, not the name, so an unmatched name's -1
        // gives -1 again. Name matching is case-sensitive.
        Assert.Equal(mediation, AdUtils.GetMediation(platform));
    }
}
