/*
 * Checks list cells from several feature screens one at a time, through what they show and what
 * they report back. Pure calculations are tested directly with data rows, while bound cells sit in
 * small disposable hosts that build or open the cell, record its callbacks and tear the content
 * down. Hosts that build a cell by hand create its node inactive, assign the parts and only then
 * activate it. Camp and ticket rows also read a static service, which their common base host
 * replaces with a recording one and restores on disposal.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Tests.Support;
using Main;
using TamselScript.Data;
using TamselScript.UI;
using static Game.Tests.TamselScript.UI.UINodes;

namespace Game.Tests.TamselScript.UI.CellView;

/// <summary>The list cells of the trade, fund, developer-tool, training-camp and dungeon-ticket screens.</summary>
public sealed class FeatureCellTests
{
    // ---- trade row

    [Theory]
    [InlineData(7, 2, 1, 6, 3, 1)]     // lots of 2 give 1: 7 rounds down to 6; 3 given bring 1
    [InlineData(7, 1, 5, 7, 3, 15)]    // 1 gives 5: no rounding; 3 bring 15
    [InlineData(8, 3, 3, 6, 3, 3)]     // equal cost and gain still round to lots
    [InlineData(1, 2, 1, 0, 0, 0)]     // less than one lot: nothing to trade
    [InlineData(0, 1, 5, 0, 0, 0)]
    [InlineData(9, 0, 4, 9, 4, 16)]    // no cost: every unit brings the gain
    [InlineData(9, 0, 0, 9, 4, 0)]     // a row with neither cost nor gain brings nothing instead of dividing by 0
    public void The_trade_slider_tops_at_whole_lots_starts_at_half_and_shows_what_the_amount_brings(int available, int cost, int gain,
        int max, int start, int received)
    {
        // With cost 2 and gain 1, 7 units hold three whole lots, so the slider tops at 6; a single
        // unit is less than a lot and gives 0.
        Assert.Equal(max, FormTradeCellView.SliderMax(available, cost, gain));
        // Checks the data row and not the cell: half is an integer division, so a top of 7 starts
        // at 3.
        Assert.Equal(start, max / 2);
        // Only whole lots pay: 3 units at cost 2 are one lot and bring 1, while 3 units at cost 1
        // and gain 5 bring 15. At cost 0 each unit pays the gain, so 4 units at gain 4 bring 16.
        Assert.Equal(received, FormTradeCellView.Received(start, cost, gain));
    }

    /// <summary>
    /// Opens the real trade form and borrows its first row, so the row has its shipped layout,
    /// animator and particle parts.
    /// </summary>
    private sealed class TradePost : IDisposable
    {
        public readonly ContentForms C = new();
        public readonly FormDevTradePost Form;
        public readonly FormTradeCellView Row;
        public readonly List<(TradeData Trade, Vector2 Pos)> Trades = new();

        public TradePost()
        {
            Form = C.UI.OpenFormOfType<FormDevTradePost>()!;
            C.Step(3);
            // The list fills over the frames stepped above; before them there may be no row to
            // take.
            Row = Form.list!.Items[0].GetComponent<FormTradeCellView>()!;
        }

        /// <summary>
        /// Records each trade together with the position the row reports, and returns true to the
        /// row.
        /// </summary>
        public void Bind(int candidate, int available) => Row.SetData(new TradeData(candidate, available), (t, p) => { Trades.Add((t, p)); return true; });

        public void Dispose() => C.Dispose();
    }

    [Fact]
    public void A_bound_trade_row_shows_the_candidates_amounts_and_follows_its_slider()
    {
        using var t = new TradePost();
        // Candidate 1 takes 2 wood for 1 coin.
        t.Bind(1, 7);
        Assert.Equal((2, 1), (t.Row.PerTradeCost, t.Row.PerTradeGain));
        // 7 available in lots of 2 gives a top of 6 and a start of 3, and those 3 wood hold one
        // whole lot, worth 1 coin.
        Assert.Equal(6, t.Row.Slider!.MaxValue);
        Assert.Equal(3, t.Row.Slider.Value);
        Assert.Equal(("3", "1"), (t.Row.SrcResNumText!.Text, t.Row.DestResNumText!.Text));
        Assert.Equal("Trade", t.Row.SellTxt!.Text);

        t.Row.Slider.Value = 5;
        // 5 wood hold two whole lots, so 2 coins; moving the slider alone must refresh both texts.
        Assert.Equal(("5", "2"), (t.Row.SrcResNumText.Text, t.Row.DestResNumText.Text));

        // A recycled row bound to a smaller order starts at half of the new top, not at the clamped old value;
        // candidate 5 pays 5 coins for each diamond (its lot of 1 is under its price).
        t.Row.Slider.Value = 6;
        // The slider stood at 6, so mere clamping to the new top of 4 would leave 4. The expected
        // 2 shows the start is worked out anew, and 2 diamonds at 5 coins each show as 10.
        t.Bind(5, 4);
        Assert.Equal(4, t.Row.Slider.MaxValue);
        Assert.Equal(2, t.Row.Amount);
        Assert.Equal(2, t.Row.Slider.Value);
        Assert.Equal(("2", "10"), (t.Row.SrcResNumText.Text, t.Row.DestResNumText.Text));
    }

    [Fact]
    public void Trading_plays_the_rows_animation_then_hands_over_the_trade_and_a_zero_amount_does_nothing()
    {
        using var t = new TradePost();
        t.Bind(1, 7);
        t.Row.Slider!.Value = 0;
        t.Row.Trade();
        // The same 60 frames are enough for a real trade to finish further down, so an empty list
        // means that none was started.
        t.C.Step(60);
        Assert.Empty(t.Trades);
        Assert.False(t.Row._particleParts!.ActiveSelf);

        t.Row.Slider.Value = 6;
        t.Row.Trade();
        var animator = t.Row.GetComponent<UIAnimator>()!;
        Assert.True(t.Row._particleParts.ActiveSelf);
        // The particles are on as soon as Trade returns, but the animator needs frames to enter
        // its state, and the trade is held back until the animation has run.
        t.C.Step(2);
        Assert.Equal(FormTradeCellView.AnimStateName, animator.CurrentStateName);
        Assert.Empty(t.Trades);

        t.C.Step(60);
        var (trade, pos) = Assert.Single(t.Trades);
        // Compared by value: candidate 1, 6 wood given, and 3 coins for the three lots of 2.
        Assert.Equal(new TradeData(1, 6, 3), trade);
        Assert.Equal(new Vector2(t.Row.Transform.Position.X, t.Row.Transform.Position.Y), pos);
        Assert.False(t.Row._particleParts.ActiveSelf);
        // The parameter has to be back at idle after the trade, or the row would be left in its
        // trade animation.
        Assert.Equal(FormTradeCellView.AnimIdle, animator.GetInteger(FormTradeCellView.AnimParameter));
        Assert.Same(t.Row.Transform, t.Row.GuideRect);
    }

    // ---- developer tool row

    private static readonly OrderedDictionary<string, int> Options = new() { ["Gold"] = 1, ["Diamond"] = 2, ["Nothing"] = 0 };

    [Theory]
    [InlineData("5", "7", true, 5, 7)]
    [InlineData("-3", "+12", true, -3, 12)]
    [InlineData("Gold", "100", true, 1, 100)]
    [InlineData("5", "abc", false, 5, 1)]
    [InlineData("x", "7", false, 0, 1)]
    [InlineData("Nothing", "7", false, 0, 1)]   // an option worth 0 is read as the text, which is no number
    [InlineData("", "", false, 0, 1)]
    public void A_tool_row_reads_its_key_through_the_options_and_falls_back_to_1_when_a_text_is_no_number(string key, string value,
        bool read, int intKey, int intValue)
    {
        // The key is looked up among the options first and parsed as a number only when that finds
        // nothing, so "Gold" gives 1 and "-3" gives -3. A key that cannot be read gives 0 and
        // leaves the value at 1, even where the value text is a good number, as in "x" with "7".
        Assert.Equal(read, TestToolCellView.ReadKeyAndValue(Options, key, value, out var k, out var v));
        Assert.Equal((intKey, intValue), (k, v));
    }

    private sealed class ToolRow : IDisposable
    {
        public readonly ContentForms C = new();
        public readonly TestToolCellView Row;
        public readonly List<(TestToolCellView.Data Data, string Key, string Value, int IntKey, int IntValue)> Clicks = new();

        public ToolRow()
        {
            // Created inactive and switched on last, so the title, editors and dropdown are
            // assigned before the row first becomes active.
            var node = Node("ToolRow", C.Root.Transform, new Vector2(600, 100), active: false);
            Row = Add<TestToolCellView>(node);
            Row.title = Add<Label>(Node("Title", node, new Vector2(200, 40)));
            Row.keyEditor = Add<InputField>(Node("Key", node, new Vector2(120, 40)));
            Row.valueEditor = Add<InputField>(Node("Value", node, new Vector2(120, 40)));
            Row.dropdown = Add<Dropdown>(Node("Options", node, new Vector2(160, 40)));
            node.SceneObject.SetActive(true);
            C.Step();
        }

        /// <summary>
        /// Returns the bound data so a test can check that the callback receives that very object.
        /// </summary>
        public TestToolCellView.Data Bind(OrderedDictionary<string, int>? options)
        {
            var data = new TestToolCellView.Data { Title = "Grant", Options = options, Callback = (d, k, v, ik, iv) => Clicks.Add((d, k, v, ik, iv)) };
            Row.SetData(data);
            return data;
        }

        public void Dispose() => C.Dispose();
    }

    [Fact]
    public void A_tool_row_lists_its_options_and_picking_one_puts_its_number_in_the_key()
    {
        using var r = new ToolRow();
        r.Bind(Options);
        Assert.Equal(["Gold", "Diamond", "Nothing"], r.Row.dropdown!.Options.Select(o => o.Text));
        // Binding selects the first option, so its number is already in the key editor before
        // anything is picked.
        Assert.Equal("1", r.Row.keyEditor!.Text);
        Assert.Equal("Grant", r.Row.title!.Text);

        // The dropdown value is a position and not the option's number: position 1 is "Diamond",
        // whose number is 2.
        r.Row.dropdown.Value = 1;
        Assert.Equal("2", r.Row.keyEditor.Text);

        // A recycled row bound without options must drop the ones from its previous binding.
        r.Bind(null);
        Assert.Empty(r.Row.dropdown.Options);
    }

    [Fact]
    public void A_tool_row_with_a_value_that_is_no_number_logs_the_failure_and_still_calls_back_with_1()
    {
        using var r = new ToolRow();
        var data = r.Bind(Options);
        // Typing an option's name into the key works like picking it: "Diamond" resolves to 2.
        r.Row.keyEditor!.Text = "Diamond";
        r.Row.valueEditor!.Text = "abc";
        using var log = new LogCapture();
        r.Row.OnCellViewClick();

        // The callback gets the raw texts next to the numbers, so the receiver still sees "abc"
        // where the number fell back to 1.
        Assert.Equal([(data, "Diamond", "abc", 2, 1)], r.Clicks);
        Assert.Contains(TestToolCellView.ParseFailedLog + "Diamond abc", log.Lines);

        r.Row.valueEditor.Text = "40";
        r.Row.OnCellViewClick();
        // The failed read leaves nothing behind: the next click with a good value reports 40 for
        // the same key.
        Assert.Equal((2, 40), (r.Clicks[1].IntKey, r.Clicks[1].IntValue));
    }

    // ---- fund reward

    private sealed class FundCell : IDisposable
    {
        public readonly ContentForms C = new();
        public readonly FundRewardItem Item;
        public readonly FormBagRowCellView Slot;

        public FundCell()
        {
            var node = Node("Reward", C.Root.Transform, new Vector2(120, 120), active: false);
            Item = Add<FundRewardItem>(node);
            Item.check = Node("Check", node, new Vector2(40, 40)).SceneObject;
            Item.blackCover = Node("Cover", node, new Vector2(120, 120)).SceneObject;
            Item.lockCheck = Node("Lock", node, new Vector2(40, 40)).SceneObject;
            Item.effect = Node("Effect", node, new Vector2(120, 120)).SceneObject;
            // The same slot is kept in both fields, so a test can press it as a player would and
            // see the click come out of the reward item.
            Slot = Item.bagRowCellView = Add<FormBagRowCellView>(Node("Slot", node, new Vector2(100, 100)));
            // The value label and the arrow start hidden, which lets a test see SetValueText turn
            // them on.
            Item.txtGoatValue = Add<Label>(Node("Value", node, new Vector2(100, 30), active: false));
            Item.transArrow = Node("Arrow", node, new Vector2(20, 20), active: false);
            node.SceneObject.SetActive(true);
        }

        public void Dispose() => C.Dispose();
    }

    [Theory]
    [InlineData(FundRewardState.Got, true, true, false, false)]
    [InlineData(FundRewardState.Unlocked, false, false, false, true)]
    [InlineData(FundRewardState.LockedByLevel, false, false, true, false)]
    [InlineData(FundRewardState.LockedByPurchase, false, false, true, false)]
    [InlineData(FundRewardState.LockedByMission, false, false, false, false)]
    public void A_fund_reward_shows_the_covers_of_its_state(FundRewardState state, bool cover, bool check, bool locked, bool effect)
    {
        using var f = new FundCell();
        // Got turns on the cover and the check, and Unlocked turns on the effect. Passing through
        // both first catches a state that switches on its own parts but forgets to switch off the
        // others.
        f.Item.SetState(FundRewardState.Got);
        f.Item.SetState(FundRewardState.Unlocked);
        f.Item.SetState(state);
        Assert.Equal((cover, check, locked, effect),
            (f.Item.blackCover!.ActiveSelf, f.Item.check!.ActiveSelf, f.Item.lockCheck!.ActiveSelf, f.Item.effect!.ActiveSelf));
    }

    [Fact]
    public void A_click_on_a_fund_rewards_slot_reports_its_config_item_tier_and_slot()
    {
        using var f = new FundCell();
        var clicks = new List<(int, int, FundTier, RectTransform?)>();
        f.Item.ClickCallback = (config, item, tier, rect) => clicks.Add((config, item, tier, rect));
        // Config 7 and the tier are stored here and come back in the click report, which the slot
        // itself knows nothing about.
        f.Item.SetSlot(7, FundTier.SUPREME);
        f.Item.SetReward(5, 0, 30);
        var entry = f.Item.Item!;
        // A second reward rewrites the entry already given to the slot instead of making a new
        // one, so the slot's reference shows the new item and count.
        f.Item.SetReward(2, 0, 4);

        Assert.Same(entry, f.Item.Item);
        Assert.Equal((2, 4, 2), (entry.ItemId, entry.Count, entry.Index));
        Assert.Same(entry, f.Slot.Item);
        // Calls the handler that the reward item placed on its slot, standing in for a tap.
        f.Slot.Clickable2!(2, f.Slot);
        Assert.Equal([(7, 2, FundTier.SUPREME, (RectTransform)f.Slot.Transform)], clicks);

        f.Item.SetValueText("x2");
        Assert.True(f.Item.txtGoatValue!.SceneObject.ActiveSelf);
        Assert.True(f.Item.transArrow!.SceneObject.ActiveSelf);
        Assert.Equal("x2", f.Item.txtGoatValue.Text);
    }

    // ---- training camp row

    private sealed class World : IFeatureCellServices
    {
        public int TrainingCampBlueLevel { get; set; }
        public readonly List<int> Teleports = new();
        /// <summary>
        /// Only ids put in here count as built, so a building is missing unless a test adds it.
        /// </summary>
        public readonly HashSet<int> Built = new();
        public bool IsBuilt(int buildingId) => Built.Contains(buildingId);
        /// <summary>
        /// Writes the request down and moves nobody, so a test can compare the whole list of
        /// journeys.
        /// </summary>
        public void TeleportByConfigId(int buildingId) => Teleports.Add(buildingId);
    }

    /// <summary>A host whose feature cells ask a recording world, put back afterwards.</summary>
    private abstract class WorldCell : IDisposable
    {
        public readonly ContentForms C = new();
        public readonly World Services = new();
        /// <summary>
        /// Read by a field initializer, before the constructor replaces the service, so it holds
        /// what has to be restored.
        /// </summary>
        private readonly IFeatureCellServices _before = FeatureCells.Services;

        /// <summary>
        /// A base constructor runs before the derived body, so the recording world is in place by
        /// the time a derived host activates its row.
        /// </summary>
        protected WorldCell() => FeatureCells.Services = Services;

        public virtual void Dispose()
        {
            FeatureCells.Services = _before;
            C.Dispose();
        }
    }

    private sealed class CampRow : WorldCell
    {
        /// <summary>
        /// Each host has its own bus, so the listener count checked later can only come from this
        /// row.
        /// </summary>
        public readonly CommonEvent Bus = new();
        public readonly FormTrainingCampCellView Row;

        public CampRow()
        {
            // Set before the node is activated below, because the row's subscription goes with its
            // active state.
            FormTrainingCampCellView.EventBus = Bus;
            var node = Node("Level", C.Root.Transform, new Vector2(600, 300), active: false);
            Row = Add<FormTrainingCampCellView>(node);
            Row.fullCellBg = [Node("Full", node, new Vector2(10, 10)).SceneObject, Node("Full2", node, new Vector2(10, 10)).SceneObject];
            Row.halfCellBg = [Node("Half", node, new Vector2(10, 10)).SceneObject];
            Row.preLevelLine = Node("Line", node, new Vector2(10, 10)).SceneObject;
            Row.RedItem = Add<FormTrainingCampRedItem>(Node("Red", node, new Vector2(10, 10)));
            Row.BlueItem1 = Add<FormTrainingCampBlueItem>(Node("Blue1", node, new Vector2(10, 10)));
            Row.BlueItem2 = Add<FormTrainingCampBlueItem>(Node("Blue2", node, new Vector2(10, 10)));
            Row.BlueItem3 = Add<FormTrainingCampBlueItem>(Node("Blue3", node, new Vector2(10, 10)));
            Row.ItemLvText = Add<Label>(Node("Lv", node, new Vector2(10, 10)));
            node.SceneObject.SetActive(true);
        }

        /// <summary>
        /// The full background has two pieces and counts as shown only when both are on.
        /// </summary>
        public (bool Full, bool Half, bool Line) Background =>
            (Row.fullCellBg.All(o => o.ActiveSelf), Row.halfCellBg[0].ActiveSelf, Row.preLevelLine!.ActiveSelf);

        public override void Dispose()
        {
            // The bus is static, so it is cleared here before the base restores the service and
            // removes the content.
            FormTrainingCampCellView.EventBus = null;
            base.Dispose();
        }
    }

    [Theory]
    [InlineData(9, true, false, true)]
    [InlineData(7, true, false, true)]
    [InlineData(6, false, true, true)]
    [InlineData(3, false, false, true)]
    [InlineData(2, false, false, false)]
    public void A_level_2_row_fills_past_blue_level_6_halves_at_6_and_shows_its_line_from_3(int blue, bool full, bool half, bool line)
    {
        using var c = new CampRow();
        c.Services.TrainingCampBlueLevel = blue;
        // A level covers three blue sub-levels, so level 2 covers 4 to 6. Blue 7 is past its last
        // one and fills the row, blue 6 is exactly the last and halves it, and blue 3, the end of
        // level 1, is enough for the connecting line.
        c.Row.SetLevel(2);
        Assert.Equal((full, half, line), c.Background);
    }

    [Fact]
    public void A_training_row_gives_its_items_their_levels_and_redraws_when_the_blue_track_climbs()
    {
        using var c = new CampRow();
        c.Row.SetLevel(2);
        Assert.Equal(1160f, c.Row.CellHeight);
        Assert.Equal("2", c.Row.ItemLvText!.Text);
        Assert.Equal(2, c.Row.RedItem!.Level);
        // The sub-levels follow from the row's level: level 2 comes after the three of level 1, so
        // its items are 4, 5 and 6.
        Assert.Equal([(4, 2), (5, 2), (6, 2)], new[] { c.Row.BlueItem1!, c.Row.BlueItem2!, c.Row.BlueItem3! }.Select(b => (b.SubLevel, b.Level)));
        // The recording world still has blue level 0, so no background and no line show.
        Assert.Equal((false, false, false), c.Background);

        c.Services.TrainingCampBlueLevel = 6;
        // The service already says 6, but the row redraws only on an event for the blue track; the
        // red one must leave the old look.
        c.Bus.Dispatch(CommonEventDefine.TrainingCampLvUp, "red");
        Assert.Equal((false, false, false), c.Background);
        c.Bus.Dispatch(CommonEventDefine.TrainingCampLvUp, "blue");
        Assert.Equal((false, true, true), c.Background);

        c.Services.TrainingCampBlueLevel = 7;
        c.Bus.Dispatch(CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["blue"] = 7, ["red"] = 1 });
        // The look stays at half although the service is at 7, so this combined event did not
        // cause a redraw.
        Assert.Equal((false, true, true), c.Background);
        c.Bus.Dispatch(CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["blue"] = 6 });
        // This event does redraw the row, and the look comes from the service's level 7, full with
        // its line, not from the 6 carried by the event.
        Assert.Equal((true, false, true), c.Background);

        c.Row.SceneObject.SetActive(false);
        // An inactive row must let go of the bus, or recycled rows would keep reacting to events
        // while out of use.
        Assert.Equal(0, c.Bus.ListenerCount(CommonEventDefine.TrainingCampLvUp));
        Assert.Same(c.Row.RedItem, c.Row.GetGuideTarget("RedItem"));
        Assert.Same(c.Row.BlueItem1, c.Row.GetGuideTarget("BlueItem1"));
        // Guide targets are found by name for the red item and the first blue item; the second
        // blue item has none and gives null.
        Assert.Null(c.Row.GetGuideTarget("BlueItem2"));
    }

    // ---- dungeon-ticket boss row

    private sealed class TicketRow : WorldCell
    {
        public readonly UICellTicketBoss Row;

        public TicketRow()
        {
            var node = Node("Ticket", C.Root.Transform, new Vector2(600, 140), active: false);
            Row = Add<UICellTicketBoss>(node);
            Row._bossIcon = Add<Image>(Node("Boss", node, new Vector2(80, 80)));
            Row._bossNameTxt = Add<Label>(Node("Name", node, new Vector2(200, 40)));
            Row._itemFlag = Add<Label>(Node("Flag", node, new Vector2(80, 30)));
            Row._itemDropNumTxt = Add<Label>(Node("Drop", node, new Vector2(80, 30)));
            Row._dropIcon = Add<Image>(Node("DropIcon", node, new Vector2(60, 60)));
            Row._normalBtn = Button(Node("Go", node, new Vector2(120, 60)));
            Row._missingBtn = Button(Node("Missing", node, new Vector2(120, 60)));
            Row._txtBtnTxt1 = Add<Label>(Node("GoText", node, new Vector2(120, 60)));
            Row._txtBtnTxt2 = Add<Label>(Node("MissingText", node, new Vector2(120, 60)));
            node.SceneObject.SetActive(true);
        }

        private static UIAnimButton Button(RectTransform node)
        {
            // The animated button goes on last, when the image and the plain button are already on
            // the node.
            Add<Image>(node);
            Add<Button>(node);
            return Add<UIAnimButton>(node);
        }
    }

    [Fact]
    public void A_ticket_row_of_neither_boss_nor_store_shows_only_its_drop_and_texts_and_keeps_its_buttons()
    {
        using var t = new TicketRow();
        // Hiding the go button and giving the flag a known text beforehand makes any change to
        // them by the row visible.
        t.Row._normalBtn!.SceneObject.SetActive(false);
        t.Row._itemFlag!.Text = "before";
        // Neither a boss id nor a function id is given, so the row has no target: it fills in the
        // drop and the button texts but leaves button visibility and the flag alone.
        t.Row.SetData(new Dungeon_Type2_EnterMatsLinkEntity { TicketItemId = 5, DropNum = 3 });
        t.C.Step(2);

        Assert.Equal("3", t.Row._itemDropNumTxt!.Text);
        Assert.Equal(("Go", "Not built yet"), (t.Row._txtBtnTxt1!.Text, t.Row._txtBtnTxt2!.Text));
        Assert.False(t.Row._normalBtn.SceneObject.ActiveSelf);
        Assert.True(t.Row._missingBtn!.SceneObject.ActiveSelf);
        Assert.Equal("before", t.Row._itemFlag.Text);

        t.Row.SetData(new Dungeon_Type2_EnterMatsLinkEntity { TicketItemId = 5, DropNum = 0 });
        // A drop of 0 hides the icon and blanks the number instead of showing "0", also on a row
        // that showed 3 just before.
        Assert.False(t.Row._dropIcon!.Enabled);
        Assert.Equal("", t.Row._itemDropNumTxt.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_boss_ticket_row_travels_to_its_building_only_once_it_is_built(bool built)
    {
        using var t = new TicketRow();
        // 12 is the building id of the bound row, so this alone decides between the go button and
        // the missing one.
        if (built) t.Services.Built.Add(12);
        t.Row.SetData(new Dungeon_Type2_EnterMatsLinkEntity { BossConfigId = 1001, BuildingId = 12 });

        Assert.Equal(UICellTicketBoss.BossFlag, t.Row._itemFlag!.Text);
        // The name comes from the shipped tables, so the test asks only that there is one.
        Assert.NotEqual("", t.Row._bossNameTxt!.Text);
        Assert.Equal(built, t.Row.Built);
        Assert.Equal(built, t.Row._normalBtn!.SceneObject.ActiveSelf);
        Assert.Equal(!built, t.Row._missingBtn!.SceneObject.ActiveSelf);
        // Invoked directly even while the button is hidden: an unbuilt target must cause no
        // journey, whether its action is absent or does nothing.
        t.Row._normalBtn.ClickAction?.Invoke();
        Assert.Equal(built ? [12] : [], t.Services.Teleports);
    }

    [Fact]
    public void A_store_ticket_row_names_its_entry_and_shows_the_go_button()
    {
        using var t = new TicketRow();
        // Hidden first, so finding it shown afterwards proves that the store row turned it on.
        t.Row._normalBtn!.SceneObject.SetActive(false);
        t.Row.SetData(new Dungeon_Type2_EnterMatsLinkEntity { FuncId = 4, NameTextId = 32103, IconId = 1004, StoreTab = 2 });

        // The name is resolved from the row's text id, and the flag is blank because that label is
        // used for bosses.
        Assert.Equal("Store", t.Row._bossNameTxt!.Text);
        Assert.Equal("", t.Row._itemFlag!.Text);
        Assert.True(t.Row._normalBtn.SceneObject.ActiveSelf);
        Assert.False(t.Row._missingBtn!.SceneObject.ActiveSelf);
        // Checks only that an action is attached; it is not run, so opening the store is not
        // covered here.
        Assert.NotNull(t.Row._normalBtn.ClickAction);
    }
}
