/*
 * Checks that the ad module answers each show request correctly, whether the ad is watched, closed
 * early, hidden, skipped by privilege or displaced by another request. Tests start the module,
 * call CheckAndShow and advance simulated time; the callbacks fill a result list and a not-ready
 * counter. The second class repeats the displaced case with two ad units, where another ad is
 * ready while the first is open. Further tests cover the single instance, the drawn overlay and
 * the scrubbing of identifiers.
 */
using Engine.Input;
using Engine.Objects;
using Main;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using Game.Tests.TamselScript.AnalyticsModule;
using AdModuleComponent = TamselScript.AdModule.AdModule;

namespace Game.Tests.TamselScript.AdModule;

public sealed class AdModuleTests : IDisposable
{
    private const double Frame = 0.1;
    private readonly SdkTestHost _t;
    /// <summary>
    /// Answers in order of arrival; a show answered twice would appear as an extra entry.
    /// </summary>
    private readonly List<(AdReason Reason, bool Success)> _results = new();
    private int _notReady;

    public AdModuleTests() : this(SdkTestHost.UnitId) { }

    private AdModuleTests(params string[] units) => _t = new SdkTestHost(fixedDelta: Frame, configure: s => s.RewardedAdUnitIds = units);

    public void Dispose() => _t.Dispose();

    private DesktopRewardedAds Ads => _t.Sdks.RewardedAds;

    /// <summary>
    /// Three steps let the module start and load its first ad; without a ready ad the shows below
    /// would take the not-ready path.
    /// </summary>
    private AdModuleComponent StartModule()
    {
        var module = new SceneObject("Ads").AddComponent<AdModuleComponent>();
        _t.Step(3);
        Assert.True(RewardedAdFacade.IsReady);
        return module;
    }

    private void Show(AdModuleComponent module, AdReason reason) =>
        module.CheckAndShow(reason, "seq-1", (r, ok) => _results.Add((r, ok)), () => _notReady++);

    /// <summary>
    /// The position is set before the press so the click lands on the target. The button stays down
    /// for one step, and two more let the closing reach the callbacks.
    /// </summary>
    private void Click(System.Numerics.Vector2 at)
    {
        var input = _t.Host.SimulatedInput;
        input.MousePosition = at;
        input.PressMouse(MouseButton.Left);
        _t.Step();
        input.ReleaseMouse(MouseButton.Left);
        _t.Step(2);
    }

    [Fact]
    public void Closing_the_ad_before_the_countdown_ends_earns_nothing_and_closing_after_earns_the_reward_once()
    {
        // Headless ads normally close themselves after the countdown, which would get ahead of the
        // clicks on the close button.
        Ads.AutoClose = false;
        var module = StartModule();
        Show(module, AdReason.GetResources);
        _t.Step(2);
        Assert.True(Ads.IsShowing);
        Assert.StartsWith("Reward in", Ads.Overlay!.CountdownText);

        Click(Ads.Overlay.CloseButton.Center);
        Assert.False(Ads.IsShowing);
        Assert.Equal(new[] { (AdReason.GetResources, false) }, _results);

        _results.Clear();
        // Gives the module time to load another ad before the second show.
        _t.Step(3);
        Show(module, AdReason.Reborn);
        // Just past the countdown: the reward is earned, but the answer is held back until the ad
        // is closed.
        _t.StepSeconds(5.2);
        Assert.Equal("Reward earned - close the ad", Ads.Overlay!.CountdownText);
        Assert.Empty(_results);
        Click(Ads.Overlay.CloseButton.Center);

        Assert.Equal(new[] { (AdReason.Reborn, true) }, _results);
        // The show that was closed early must not have reported a reward either.
        Assert.DoesNotContain(_t.Kind("ad_report"), e => (string?)e["name"] == "rewarded" && (string?)e["props"]!["placement"] == "GetResources");
    }

    [Fact]
    public void In_headless_runs_the_ad_closes_itself_after_the_countdown_with_the_reward()
    {
        var module = StartModule();
        Show(module, AdReason.ExtraRewardBox);
        // At 4.5 seconds the countdown is still running. The next 1.5 bring the total to 6, past
        // its end and the automatic closing.
        _t.StepSeconds(4.5);
        Assert.Empty(_results);

        _t.StepSeconds(1.5);
        Assert.Equal(new[] { (AdReason.ExtraRewardBox, true) }, _results);
        Assert.False(module.HasPendingShow);
    }

    [Fact]
    public void A_player_without_ads_is_answered_with_success_at_once_and_nothing_is_reported()
    {
        GameServices.HasNoAdPrivilege = () => true;
        var module = StartModule();
        // Start-up may already have sent reports, so the count is compared with this reading and
        // not with zero.
        var before = _t.Kind("ad_report").Count;
        Show(module, AdReason.StorePurchase);

        Assert.Equal(new[] { (AdReason.StorePurchase, true) }, _results);
        Assert.False(Ads.IsShowing);
        Assert.Equal(before, _t.Kind("ad_report").Count);
    }

    [Fact]
    public void A_second_show_while_the_first_ad_is_on_screen_finds_none_ready_and_fails_the_first()
    {
        var module = StartModule();
        Show(module, AdReason.DrawCard);
        _t.Step(2);
        // With a single ad unit, the ad on screen leaves none ready. The new request gets only its
        // not-ready callback, while the waiting one is answered with false.
        module.CheckAndShow(AdReason.Lease_Dog, "y", (r, ok) => _results.Add((r, ok)), () => _notReady++);

        Assert.Equal(1, _notReady);
        Assert.Equal(new[] { (AdReason.DrawCard, false) }, _results);

        // The reward that arrives later for the first ad changes nothing.
        _t.StepSeconds(6);
        Assert.Single(_results);
    }

    [Fact]
    public void A_hide_without_a_reward_answers_false()
    {
        var module = StartModule();
        Show(module, AdReason.EquipRemake);
        _t.Step(2);
        // Closes the ad from code after two steps, well before any reward is earned.
        Ads.Close();
        _t.Step(2);

        Assert.Equal(new[] { (AdReason.EquipRemake, false) }, _results);
    }

    [Fact]
    public void A_second_module_destroys_itself_and_the_first_stays_the_instance()
    {
        var first = StartModule();
        var second = new SceneObject("Ads2").AddComponent<AdModuleComponent>();
        // The duplicate is gone after one step, and Instance still points to the first module.
        _t.Step();

        Assert.Same(first, AdModuleComponent.Instance);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_overlay_is_drawn_over_the_whole_window_with_its_countdown_and_close_button()
    {
        var module = StartModule();
        Show(module, AdReason.GetResources);
        _t.Step(3);

        var frame = _t.Host.Recorder.LastFrame;
        var first = frame.First(c => c.Kind == Engine.Rendering.RenderCommandKind.Rectangle);
        // The first rectangle of the frame has to span the full window, so the backdrop covers the
        // game behind the ad.
        Assert.Equal(new Engine.Rendering.RectF(0, 0, _t.Host.Recorder.Width, _t.Host.Recorder.Height), first.Dest);
        Assert.Contains(frame, c => c.Text == "Simulated ad");
        Assert.Contains(frame, c => c.Text is { } t && t.StartsWith("Reward in "));
        Assert.Contains(frame, c => c.Text == "Close");
    }

    [Fact]
    public void No_key_or_unit_id_reaches_a_file_or_the_log()
    {
        var module = StartModule();
        Show(module, AdReason.GetResources);
        // Lets a complete show and its reward run first, so that their files and log lines are
        // included in the search.
        _t.StepSeconds(6);
        Assert.Single(_results);

        foreach (var secret in new[] { SdkTestHost.SdkKey, SdkTestHost.UnitId })
        {
            Assert.DoesNotContain(secret, _t.AllFilesText());
            Assert.DoesNotContain(secret, _t.AllLogText());
        }
        // Finding the marker shows that scrubbing did take place, so the checks above did not pass
        // merely because nothing was written.
        Assert.Contains(SecretScrubber.Marker, _t.AllFilesText());
    }
}

/// <summary>Two ad units, so a second ad can be ready while the first show is still open.</summary>
public sealed class AdModuleTwoUnitTests : IDisposable
{
    /// <summary>
    /// The second unit id is what lets IsReady be true while the first show is open, a state one
    /// unit can't reach.
    /// </summary>
    private readonly SdkTestHost _t = new(fixedDelta: 0.1, configure: s => s.RewardedAdUnitIds = new[] { SdkTestHost.UnitId, "f0e1d2c3b4a59687" });
    private readonly List<(AdReason Reason, bool Success)> _results = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void An_older_pending_show_is_answered_with_failure_before_a_new_show_replaces_it()
    {
        var module = new SceneObject("Ads").AddComponent<AdModuleComponent>();
        _t.Step(3);
        module.CheckAndShow(AdReason.RefreshDrawCard, "s1", (r, ok) => _results.Add((r, ok)), null);
        _t.Step();
        Assert.True(RewardedAdFacade.IsReady);
        module.CheckAndShow(AdReason.Recruit_Draw, "s2", (r, ok) => _results.Add((r, ok)), null);

        // No step runs after the second request, so the older show must be answered inside that
        // call.
        Assert.Equal(new[] { (AdReason.RefreshDrawCard, false) }, _results);
        Assert.Equal(AdReason.Recruit_Draw, module.PendingReason);
    }
}
