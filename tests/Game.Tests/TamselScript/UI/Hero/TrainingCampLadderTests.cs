using Engine.UI;
using TamselScript.TrainingCamp;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Hero;

/// <summary>The camp's ladder and its bubble on the shipped tables and forms.</summary>
public sealed class TrainingCampLadderTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly CampHost _host = new() { PlayerLevel = 1 };
    private readonly TrainingCampManager _camp;
    private readonly FormTrainingCamp _form;

    public TrainingCampLadderTests()
    {
        _camp = new TrainingCampManager(_host);
        TrainingCampManager.Current = _camp;
        _form = _c.UI.OpenFormOfType<FormTrainingCamp>()!;
        _c.Step(60);
    }

    public void Dispose()
    {
        TrainingCampManager.Current = null;
        _c.Dispose();
    }

    private FormTrainingCampCellView Row(int level) => (FormTrainingCampCellView)_form.scroller!.GetCellViewAtDataIndex(_form.RowOf(level))!;

    private FormTrainingCamp_pop Tap(Engine.Objects.Behaviour item)
    {
        var button = item is FormTrainingCampBlueItem b ? b.GetGuideTarget("ClickBtn")! : ((FormTrainingCampRedItem)item).GetGuideTarget("ClickBtn")!;
        button.OnClickDone();
        _c.Step(5);
        return _c.UI.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop))!;
    }

    private static string State(FormTrainingCamp_pop pop) =>
        (pop.UpgradingGo!.ActiveSelf ? "upgrade" : "") + (pop.FinishedGo!.ActiveSelf ? "finished" : "") + (pop.LockedGo!.ActiveSelf ? "locked:" + pop.LockedTxt!.Text : "");

    [Fact]
    public void The_ladder_has_a_row_per_level_up_to_the_blue_rows_over_three_top_row_first_named_by_level()
    {
        // 30 blue rows and 10 player levels: 10 rows, the top one for level 10, the current step's row in view.
        Assert.Equal(10, _form.RowCount);
        var bottom = Row(1);
        Assert.Equal(("Lv1", 1, 1, 3), (bottom.SceneObject.Name, bottom.Level, bottom.BlueSubLevel1, bottom.BlueSubLevel3));
        Assert.Equal(_form.singularItem!.CellIdentifier, ((RecyclingCellView?)_form.scroller!.GetCellViewAtDataIndex(_form.RowOf(2)) ?? bottom).CellIdentifier);
        Assert.Equal(_form.evenItem!.CellIdentifier, bottom.CellIdentifier);
        Assert.Equal(3, _form.NextTeamSlotLevel);                      // the first red step adding a team place
        Assert.Equal((2, 1001, 1), (Row(2).RedItem!.Level, Row(2).RedItem!.RowId, Row(2).RedItem!.Step));
        Assert.Equal((0, -1), (bottom.RedItem!.RowId, bottom.RedItem.Step));
    }

    [Fact]
    public void The_bubble_offers_the_next_step_locks_later_and_higher_ones_and_marks_taken_ones()
    {
        _host.Bag[1] = 1000;
        _host.Bag[4] = 1000;
        var row = Row(1);
        Assert.Equal("locked:" + UIExtension.GetString(FormTrainingCamp_pop.EarlierFirstId), State(Tap(row.BlueItem2!)));
        Assert.Equal("upgrade", State(Tap(row.BlueItem1!)));
        row.BlueItem1!.RefreshState();                                   // as on a got-item event
        Assert.True(row.BlueItem1.UpIcon!.ActiveSelf);
        _c.UI.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop))!.btnUpgrade!.OnClickDone();
        _c.Step(5);
        Assert.Equal((1, 900), (_camp.BlueLevel, _host.Bag[1]));
        Assert.Equal([("blue_lv", 1)], _host.Saves);
        Assert.Equal("finished", State(Tap(row.BlueItem1)));
        // The red step of level 2 while the player is level 1.
        Assert.Equal("locked:" + UIExtension.GetString(FormTrainingCamp_pop.PlayerLevelLowId), State(Tap(Row(2).RedItem!)));
    }

    [Fact]
    public void Upgrade_all_takes_what_it_can_blue_first_and_says_why_when_nothing_can_be_taken()
    {
        _form.UpgradeAll();                                            // level 1 and an empty bag: the cost is short
        Assert.Equal((0, 0), (_camp.BlueLevel, _camp.RedLevel));
        Assert.Empty(_host.Events);
        _host.PlayerLevel = 2;
        _host.Bag[1] = 100;
        _host.Bag[4] = 10_000;
        _host.Bag[18] = 10_000;
        _form.UpgradeAll();
        Assert.Equal((6, 1), (_camp.BlueLevel, _camp.RedLevel));    // blue steps up to level 2, the red step of level 2
        Assert.Equal([("blue_lv", 6), ("red_lv", 1)], _host.Saves);
        Assert.Equal(["CommonEventDefine.TrainingCampLvUpAll:blue=0,red=0"], _host.Events);
        Assert.Equal((TrainingCampManager.LackLevel, TrainingCampManager.LackLevel), (_camp.CheckBlue(), _camp.CheckRed()));
    }

    [Fact]
    public void The_red_track_knows_its_levels_its_next_team_place_and_the_guide_makes_a_first_step_affordable()
    {
        Assert.Equal(30, _camp.BlueMaxId);
        Assert.Equal(10, _camp.LastRedRequiredLevel);
        Assert.Equal([2, 3, 4, 5, 6, 8, 9, 10], _camp.RedLevelRows.Select(static p => p.Key).ToArray());
        _host.PlayerLevel = 10;
        _host.Bag[18] = 10_000;
        _camp.UpgradeRed(true);
        Assert.Equal(3, _camp.NextTeamSlotLevel);
        _camp.UpgradeRed(true);                                        // the team place of level 3 taken
        Assert.Equal(10, _camp.NextTeamSlotLevel);
        _camp.EnsureGuideUpgradeCost(false);                           // only for a track still at 0
        _camp.EnsureGuideUpgradeCost(true);
        Assert.Equal([(1, 100)], _host.Granted);
        _camp.EnsureGuideUpgradeCost(true);                            // held now: nothing more
        Assert.Single(_host.Granted);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 6)]
    public void The_red_track_scrolls_its_next_steps_row_into_view_at_the_bottom(int taken, int nextLevel)
    {
        _host.PlayerLevel = 10;
        _host.Bag[18] = 10_000;
        for (var i = 0; i < taken; i++) Assert.True(_camp.UpgradeRed(true));
        _form.ScrollToTrack(blue: false);
        _c.Step(60);
        var row = _form.RowOf(nextLevel);
        var s = _form.scroller!;
        Assert.InRange(row, s.StartDataIndex, s.EndDataIndex);
        // Whole, not cut by the view's foot.
        Assert.True(s.GetScrollPositionForDataIndex(row, Engine.UI.CellViewPosition.After) <= s.ScrollPosition + s.ScrollRectSize + 0.5f);
    }

    [Fact]
    public void The_slot_button_shows_while_the_next_team_place_lies_above_the_view_and_jumps_to_its_bubble()
    {
        var bus = new global::Main.CommonEvent();
        _host.Bus = bus;
        FormTrainingCampCellView.EventBus = bus;
        try
        {
            _form.Close();
            _c.Step();
            var form = _c.UI.OpenFormOfType<FormTrainingCamp>()!;          // shown again: now listening on the test bus
            _c.Step(40);
            // The view ends at level 1's row, so the team place of level 3 stands in view: no button.
            Assert.Equal(3, form.NextTeamSlotLevel);
            Assert.False(form.nextMemberIncrease!.SceneObject.ActiveSelf);
            _host.PlayerLevel = 3;
            _host.Bag[18] = 10_000;
            _camp.UpgradeRed(true);
            _camp.UpgradeRed(true);                                        // level 3's place taken: the next is level 10's
            _c.Step(40);
            Assert.Equal(10, form.NextTeamSlotLevel);
            form.RefreshSlotButton();
            Assert.True(form.nextMemberIncrease.SceneObject.ActiveSelf);   // level 10's row lies above the view
            form.JumpToSlot();
            _c.Step(40);
            var pop = _c.UI.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop))!;
            Assert.True(pop.LockedGo!.ActiveSelf);                         // level 10's red step, the player being level 3
            Assert.Equal(UIExtension.GetString(FormTrainingCamp_pop.PlayerLevelLowId), pop.LockedTxt!.Text);
        }
        finally
        {
            FormTrainingCampCellView.EventBus = null;
        }
    }
}
