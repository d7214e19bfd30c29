/*
 * Opens the resource strip over a bag with known contents and checks what its labels show as
 * items, experience and team power change. The constructor points the static item services at a
 * test bus, a hand-driven clock and fakes, then fills the bag. Coins, experience and counters are
 * redrawn by the update event itself, while power is redrawn by a delayed refresh that runs only
 * when the clock is advanced. Several tests also measure the bytes a redraw allocates, after a
 * first run has warmed it up.
 */
using System.Text.Json.Nodes;
using Engine.Rendering;
using Game.Tests.Support;
using Game.Tests.TamselScript.ItemModule;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The top bar form of the authored template over a bag of the authored item table.</summary>
public sealed class TopBarPanelTests : IDisposable
{
    // Levels of the content: 1 from 0 Experience, 2 from 100, 3 from 250 ... 10 (the last) from 3200.
    private readonly ContentForms _ui = new();
    /// <summary>
    /// Time for delayed actions passes only through Advance; stepping the forms does not move it.
    /// </summary>
    private readonly SteppedScheduler _clock = new();
    private readonly CommonEvent _bus = new();
    /// <summary>
    /// The team power the bar reads is set here by hand.
    /// </summary>
    private readonly FakeHeroes _heroes = new();
    private readonly BagMgr _bag;
    private readonly ItemFactory _items;

    public TopBarPanelTests()
    {
        // A function, not the bus itself, so a test can swap the bus later and gain items without
        // the bar hearing it.
        ItemServices.Events = () => _bus;
        ItemServices.Delay = (seconds, action) => _clock.Schedule(seconds, action);
        ItemServices.Heroes = _heroes;
        ItemServices.Screens = new FakeScreens();
        new ItemEventHandle().Init();
        _bag = new BagMgr((_, _, _, _, _) => { }, _clock.Schedule);
        // 175 Experience is level 2, 75 of the 150 points between 100 and 250, so the bar starts
        // at 50.0%. The 9 of item 5 are what the resource counter shows.
        _bag.Recover(new JsonObject { ["bag"] = JsonNode.Parse("""[{"item_id":1,"item_uid":1,"num":1250},{"item_id":2,"item_uid":2,"num":30},{"item_id":7,"item_uid":7,"num":175},{"item_id":5,"item_uid":5,"num":9}]""") });
        _items = new ItemFactory(_bag);
        GameEntry.Item = _items;
        _items.RefreshDerivedState();
    }

    /// <summary>
    /// The services and the item factory are static, so they are put back for the tests that
    /// follow.
    /// </summary>
    public void Dispose()
    {
        ItemServices.Reset();
        GameEntry.Item = null;
        _ui.Dispose();
    }

    /// <summary>
    /// Called by each test itself, so that a test can change the bag before the bar first reads it.
    /// </summary>
    private TopBarPanel Open()
    {
        var form = _ui.UI.OpenFormOfType<FormTopStatePanel>()!;
        _ui.Step(2);
        return form.TopBar!;
    }

    [Fact]
    public void The_bar_shows_the_level_its_progress_coin_and_diamond_and_no_power_yet()
    {
        var bar = Open();

        Assert.Equal("2", bar._txtLevel!.Text);
        Assert.Equal("50.0%", bar._txtExpPercent!.Text);
        Assert.Equal(0.5f, bar._sliderExp!.Value, 3);
        Assert.Equal(("1250", "30"), (bar._txtCoin!.Text, bar._txtDiamond!.Text));
        // Opening asks for a power refresh, but the clock has not been advanced, so it has not
        // run.
        Assert.Equal("", bar._txtPower!.Text);
        Assert.Contains("1250", _ui.DrawnTexts);
    }

    [Fact]
    public void Granted_coins_and_experience_redraw_the_bar_and_a_coin_change_flashes_green_then_white()
    {
        var bar = Open();
        // Lets anything started by opening finish, so the flash seen below is that of the gain.
        _ui.Step(80);

        _items.AddItem(1, 50, ItemChangeReason.Drops);
        _items.AddItem(7, 100, ItemChangeReason.Drops);
        _ui.Step(2);

        Assert.Equal("1300", bar._txtCoin!.Text);
        // Green at once, already on its way back to white.
        Assert.Equal(255, bar._txtCoin.Color.G);
        Assert.InRange(bar._txtCoin.Color.R, 0, 40);
        // 175 + 100 = 275 is 25 points into level 3; 12.5% means that level is 200 points long.
        Assert.Equal(("3", "12.5%"), (bar._txtLevel!.Text, bar._txtExpPercent!.Text));
        _ui.Step(70);
        Assert.Equal(Color.White, bar._txtCoin.Color);
    }

    [Fact]
    public void A_coin_change_after_the_first_costs_only_its_new_count_and_still_flashes()
    {
        var bar = Open();
        // Boxed once out here, so the box is not counted among the bytes of the measured call.
        object gold = (int)ItemDefine.ResourceId.Golden;
        // The first flash may build things that later ones reuse; it runs and fades before the
        // measuring starts.
        bar.OnUpdateBar(gold);
        _ui.Step(80);
        // The bag's 1250 coins, as a text of their own.
        var text = ThreadBytes.Of(static () => _ = 1250.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var bytes = ThreadBytes.Of(() => bar.OnUpdateBar(gold));
        _ui.Step(2);
        Assert.Equal(255, bar._txtCoin!.Color.G);
        Assert.InRange(bar._txtCoin.Color.R, 0, 40);
        Assert.True(bytes <= text, $"a second flash cost {bytes} B, its count's text {text} B");
    }

    // The team's power moves in bursts (a level-up, a hero's new gear): each burst's refresh, once the power has
    // been shown, makes nothing, and the bar shows the power as it stands when the refresh runs.
    [Fact]
    public void A_burst_of_power_changes_refreshes_the_power_once_making_nothing_once_shown()
    {
        var bar = Open();
        // The refresh asked for as the bar opened runs first.
        _clock.Advance(TopBarPanel.PowerRefreshDelay + 0.1f);
        Action? asked = null;
        var asks = 0;
        // Replaces the clock with a catcher: the test holds the refresh and runs it when it likes,
        // and counts how often one is asked for.
        ItemServices.Delay = (_, action) =>
        {
            asked = action;
            asks++;
        };
        _heroes.TeamPower = 4321;
        object power = (int)ItemDefine.ResourceId.FightingNum;
        void Burst()
        {
            bar.OnUpdateBar(power);
            bar.OnUpdateBar(power);
            // Running the refresh ends the burst. Left pending, it would swallow the next burst's
            // request and the count of asks would fall short.
            asked!();
        }
        // Two bursts before measuring: the first writes the new power, the second repeats it as
        // already shown.
        Burst();
        Burst();
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 10; i++) Burst();
        });
        // Two bursts and then ten, with two events each but one request each: 12, not 24.
        Assert.Equal(12, asks);
        Assert.Equal("4321", bar._txtPower!.Text);
        Assert.Equal(0, bytes);
    }

    // A drop's landing raises its resource's event; a count, level or percent, as shown or moved, is written into its
    // label's own characters and laid out and drawn from them: no new text, and it reads as its number formatted plainly.
    [Theory]
    [InlineData("coins as shown", 1, 0)]
    [InlineData("coins gained, the count moved", 1, 3)]
    [InlineData("experience, level and percent as shown", 7, 0)]
    [InlineData("experience gained, the percent moved", 7, 1)]
    public void A_resource_event_makes_no_new_text_for_a_number_shown_or_moved(string what, int resource, int gained)
    {
        var bar = Open();
        object id = resource;
        // A first event and its fade run unmeasured, so one-time costs stay out of the figures.
        bar.OnUpdateBar(id);
        _ui.Step(80);
        var bytes = new long[10];
        var quiet = new CommonEvent();
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                // With nothing gained the event repeats the number already shown; otherwise each
                // round moves it.
                if (gained > 0)
                {
                    // Gained out of the bar's hearing: the measured event is the one below.
                    ItemServices.Events = () => quiet;
                    _items.AddItem(resource, gained, ItemChangeReason.Drops);
                    ItemServices.Events = () => _bus;
                }
                var before = GC.GetAllocatedBytesForCurrentThread();
                bar.OnUpdateBar(id);
                // Laid out and drawn in the frame after.
                _ui.Step(1);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                // A further frame outside the measurement, so that work left over from this round
                // is not counted in the next.
                _ui.Step(1);
            }
        });
        // Built here by plain formatting, to compare with what the bar wrote. Ten gains of 1 take
        // Experience from 175 to 185, which is 85 of 150, or 56.7%.
        var percent = (ItemTools.LevelProgress * 100f).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "%";
        Assert.Equal((ItemTools.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), percent), (bar._txtLevel!.Text, bar._txtExpPercent!.Text));
        // Only the coin rows move the coins: ten gains of 3 make 1250 into 1280.
        Assert.Equal(((1250 + (resource == 1 ? gained * bytes.Length : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture), "30"), (bar._txtCoin!.Text, bar._txtDiamond!.Text));
        Assert.Contains(bar._txtCoin.Text, _ui.DrawnTexts);
        Assert.All(bytes, b => Assert.True(b == 0, $"{what}: {string.Join(", ", bytes)} B"));
    }

    [Fact]
    public void Power_changes_within_two_seconds_lead_to_one_refresh_two_seconds_after_the_first()
    {
        var bar = Open();
        _heroes.TeamPower = 420;
        // Runs the refresh asked for on opening, so the one watched below starts from the loop's
        // first event.
        _clock.Advance(3f);
        Assert.Equal("420", bar._txtPower!.Text);
        _heroes.TeamPower = 999;

        // The events come at 0, 0.2, 0.4, 0.6 and 0.8 seconds, and the clock then stands at 1.0,
        // too early for a refresh.
        for (var i = 0; i < 5; i++)
        {
            _bus.Dispatch(ItemEventDefine.UpdateBar, -1);
            _clock.Advance(0.2f);
        }
        Assert.Equal("420", bar._txtPower.Text);
        // Now at 2.2 seconds. A delay restarted by each event would run only at 2.8, so 999 here
        // shows that it counts from the first.
        _clock.Advance(1.2f);
        Assert.Equal("999", bar._txtPower.Text);
        Assert.False(bar.PowerRefreshPending);
        Assert.Equal(0, _clock.Waiting);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(25)]
    [InlineData(0)]
    public void Other_resources_change_nothing_on_the_bar(int id)
    {
        var bar = Open();
        // Empties the clock of the opening refresh, so that a waiting action at the end could only
        // come from the event.
        _clock.Advance(3f);
        // Marks no redraw would write: if the bar touched either label, its mark would be gone.
        bar._txtCoin!.Text = "x";
        bar._txtLevel!.Text = "y";

        _bus.Dispatch(ItemEventDefine.UpdateBar, id);

        Assert.Equal(("x", "y"), (bar._txtCoin.Text, bar._txtLevel.Text));
        Assert.Equal(0, _clock.Waiting);
    }

    [Fact]
    public void At_the_last_level_the_bar_is_full()
    {
        // 5175 Experience lies past the last level's 3200. With no next level to measure against,
        // progress reads as full.
        _items.AddItem(7, 5000, ItemChangeReason.Drops);
        var bar = Open();
        Assert.Equal(("10", "100.0%"), (bar._txtLevel!.Text, bar._txtExpPercent!.Text));
        Assert.Equal(1f, bar._sliderExp!.Value);
    }

    [Fact]
    public void A_resource_counter_redraws_each_pick_up_making_no_new_text()
    {
        var bar = Open();
        // Slots 0 and 1 are the coin and diamond add buttons; from slot 2 on they are the
        // counters, so slot 2 is the first entry of resourceDetails.
        bar.SetAddButtonVisible(2, 5);
        _ui.Step(2);
        var wood = bar.resourceDetails[0];
        var quiet = new CommonEvent();
        object id = 5;
        void PickUp()
        {
            // Gained out of the counter's hearing: the measured event is the one after.
            ItemServices.Events = () => quiet;
            _items.AddItem(5, 1, ItemChangeReason.Drops);
            ItemServices.Events = () => _bus;
        }
        // Past the counts the runtime keeps texts for (small numbers), as a map's wood soon is.
        _items.AddItem(5, 1000, ItemChangeReason.Drops);
        // One unmeasured pick-up and redraw warms the counter up.
        PickUp();
        _bus.Dispatch(ItemEventDefine.UpdateBar, id);
        _ui.Step(2);
        var bytes = new long[8];
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                PickUp();
                var before = GC.GetAllocatedBytesForCurrentThread();
                _bus.Dispatch(ItemEventDefine.UpdateBar, id);
                _ui.Step(1);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        // 9 at the start, 1000 added, one to warm up and eight measured: 1018.
        Assert.Equal("1018", wood._txtCount!.Text);
        Assert.All(bytes, b => Assert.True(b == 0, string.Join(", ", bytes) + " B"));
    }

    [Fact]
    public void Add_buttons_and_counters_are_shown_by_slot_and_found_by_resource()
    {
        var bar = Open();
        Assert.Equal(3, bar.resourceDetails.Length);

        // For the add buttons a 0 hides and a 1 shows, by scale; for a counter the value is the id
        // of the resource it shows.
        bar.SetAddButtonVisible(0, 0);
        bar.SetAddButtonVisible(1, 1);
        bar.SetAddButtonVisible(2, 5);
        // Slot 5 would be a fourth counter where there are three. The call is ignored, so resource
        // 6 is not found below.
        bar.SetAddButtonVisible(5, 6);
        _ui.Step();

        Assert.Equal(System.Numerics.Vector3.Zero, bar._BarCoinAddClickable!.Transform.LocalScale);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), bar._BarDiamondAddClickable!.Transform.LocalScale);
        var wood = bar.resourceDetails[0];
        Assert.True(wood.SceneObject.ActiveSelf);
        Assert.Equal("9", wood._txtCount!.Text);
        Assert.Same(wood.Transform, bar.ResourceDetailRect(5));
        Assert.Null(bar.ResourceDetailRect(6));
        _items.AddItem(5, 4, ItemChangeReason.Drops);
        // Read without a step: the gain's own event rewrites the counter, 9 + 4.
        Assert.Equal("13", wood._txtCount.Text);

        // A 0 takes the resource from the counter and hides it.
        bar.SetAddButtonVisible(2, 0);
        Assert.False(wood.SceneObject.ActiveSelf);
        Assert.NotNull(bar.CoinTextRect);
    }

    [Fact]
    public void Shown_again_the_bar_has_an_empty_power_until_the_next_power_change()
    {
        var bar = Open();
        _heroes.TeamPower = 77;
        _clock.Advance(3f);
        Assert.Equal("77", bar._txtPower!.Text);

        // Off and on again, unlike a first opening, clears the power without asking for a refresh;
        // the next power event does that, and the value follows two seconds later.
        bar.SceneObject.SetActive(false);
        bar.SceneObject.SetActive(true);

        Assert.Equal("", bar._txtPower.Text);
        _bus.Dispatch(ItemEventDefine.UpdateBar, -1);
        _clock.Advance(2f);
        Assert.Equal("77", bar._txtPower.Text);
    }
}
