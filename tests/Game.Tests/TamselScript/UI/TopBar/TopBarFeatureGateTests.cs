/*
 * Checks how the hub's entries follow their features on a fresh account, from locked to unlocked.
 * The first tests start the real hub, press buttons or move the team across the edge of the safe
 * place, step frames and read the buttons' state. The team's unlock rule is also tested alone,
 * through a callback. The last class covers the new-equipment badge, which is driven by two values
 * of the equipment service: the newest unseen piece and the count.
 */
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The hub's gated entries on a fresh account: a locked one looks locked and does not open, and follows its feature.</summary>
public sealed class TopBarFeatureGateTests
{
    [Fact]
    public async Task Locked_entries_of_the_more_panel_and_the_smithy_neither_show_open_nor_open()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var bar = HubScreen.TopBar!;
        var progress = GameProgressDataMgr.Instance;
        // The rest of the test means something only if the account starts with these locked, so
        // that is checked first.
        foreach (var f in new[] { FeatureSwitch.EnableDrawCard, FeatureSwitch.EnableEquipEntry, FeatureSwitch.EnableWelcomerGift, FeatureSwitch.EnableSevenDayPick, FeatureSwitch.EnableEquipStore })
            Assert.False(progress.IsFeatureUnlocked(f));
        bar.ToggleGather();
        host.Step(5);

        // Presses the button, gives the form ten frames to appear and tells whether it is active.
        // It closes the form again, so that one press leaves nothing open for the next check.
        bool Opens(UIAnimButton button, string form)
        {
            button.Button!.OnSubmit(new BaseEventData());
            host.Step(10);
            var open = GameEntry.UI!.GetForm<UIBase>(form)?.IsActive() == true;
            GameEntry.UI.GetForm<UIBase>(form)?.Close();
            host.Step(5);
            return open;
        }
        // Greyed in its row: a press tells what it waits for instead of opening, and leaves the panel open.
        Assert.NotNull(bar.btnStore!.SceneObject.GetComponent<Engine.UI.Image>()?.Material);
        Assert.False(Opens(bar.btnStore, nameof(FormStore)));
        // The store waits for the recruit feature and the trade for the equipment feature, so each
        // press must leave its own tip as the last text.
        Assert.Equal(UIExtension.GetString(AutoShowEntry.RecruitLockedTip), GameEntry.UI!.GetForm<FormTips>(nameof(FormTips))?.LastText);
        Assert.True(bar.btnTrade!.SceneObject.GetComponent<AutoShowEntry>()!.Greyed);
        Assert.True(bar.btnTrade.SceneObject.ActiveInHierarchy);
        Assert.False(Opens(bar.btnTrade, nameof(FormTrade)));
        Assert.Equal(UIExtension.GetString(AutoShowEntry.EquipLockedTip), GameEntry.UI!.GetForm<FormTips>(nameof(FormTips))?.LastText);
        Assert.True(bar.GatherMain!.SceneObject.ActiveSelf);
        // These entries are hidden while locked, unlike the store and the trade, which stay in the
        // row greyed.
        Assert.False(bar.btnWelcomeGift!.SceneObject.ActiveSelf);
        Assert.False(bar.btnSevenDayGift!.SceneObject.ActiveSelf);
        Assert.False(bar.btnEquipStore!.SceneObject.ActiveSelf);

        // The store opens the moment its feature is raised; the others at the panel's next opening.
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDrawCard);
        progress.UnlockFeature(FeatureSwitch.EnableEquipEntry);
        host.Step(5);
        GameEntry.Guide?.StopGuide();
        Assert.True(bar.btnStore.Interactable.Value);
        Assert.Null(bar.btnStore.SceneObject.GetComponent<Engine.UI.Image>()?.Material);
        // The panel is still open here, so the first call closes it and the second opens it, which
        // is when the trade entry looks at its feature again.
        bar.ToggleGather();
        bar.ToggleGather();
        host.Step(5);
        Assert.True(bar.btnTrade.Interactable.Value);
        Assert.False(bar.btnTrade.SceneObject.GetComponent<AutoShowEntry>()!.Greyed);
        Assert.True(Opens(bar.btnStore, nameof(FormStore)));
    }

    [Fact]
    public async Task The_team_button_hidden_in_the_field_shows_again_in_the_safe_place()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var bar = HubScreen.TopBar!;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        GameProgressDataMgr.Instance.UnlockFeature(FeatureSwitch.EnableTeamEntry);
        // Moves the whole team, waits until its safe-place flag agrees, then gives the bar five
        // frames to react. (-3, 2.5) lies inside the safe place and (0, -1) outside.
        void Place(System.Numerics.Vector2 at, bool safe)
        {
            foreach (var m in team.Members) m.SetPosition(at);
            Assert.True(host.StepUntil(() => team.IsInSafePlace == safe, 120));
            host.Step(5);
        }
        Place(new System.Numerics.Vector2(-3, 2.5f), safe: true);
        bar.btnTeam!.SceneObject.GetComponent<BtnTeam>()!.SetEntryVisible(true);
        host.Step(5);
        Place(new System.Numerics.Vector2(0, -1), safe: false);
        Place(new System.Numerics.Vector2(-3, 2.5f), safe: true);
        // The button has to survive a full walk out and back, not just the first showing; the
        // walks after it check hiding and showing once more.
        Assert.True(bar.btnTeam.SceneObject.ActiveSelf);
        Place(new System.Numerics.Vector2(0, -1), safe: false);
        Assert.False(bar.btnTeam.SceneObject.ActiveSelf);
        Place(new System.Numerics.Vector2(-3, 2.5f), safe: true);
        Assert.True(bar.btnTeam.SceneObject.ActiveSelf);
    }

    // Before the team is unlocked its button stays hidden: the bar asks it at each walk in or out of the safe place,
    // and the asking makes nothing.
    [Fact]
    public async Task The_locked_team_button_stays_hidden_through_walks_in_and_out_of_the_safe_place_making_nothing()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var bar = HubScreen.TopBar!;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.False(GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableTeamEntry));
        var probe = new Engine.Diagnostics.AllocationProbe();
        var flips = 0;
        foreach (var (at, safe) in new[] { (new System.Numerics.Vector2(-3, 2.5f), true), (new System.Numerics.Vector2(0, -1), false), (new System.Numerics.Vector2(-3, 2.5f), true) })
        {
            foreach (var m in team.Members) m.SetPosition(at);
            // Read before any frame runs, so it still holds the flag from the previous place and
            // tells whether this walk crosses the edge.
            var was = team.IsInSafePlace;
            ThreadBytes.Held(() =>
            {
                // The probe is attached only while the walk is stepped, so moving the members and
                // the checks are not counted. It is not reset between walks and so sums all three.
                host.Host.Runtime.Allocations = probe;
                Assert.True(host.StepUntil(() => team.IsInSafePlace == safe, 120));
                host.Step(2);
                host.Host.Runtime.Allocations = null;
            });
            if (was != safe) flips++;
            Assert.False(bar.btnTeam!.SceneObject.ActiveSelf);
        }
        // A team that starts inside crosses twice, one that starts outside three times. Fewer
        // would mean that the zero below was measured without the walks it is about.
        Assert.True(flips >= 2, $"the team crossed the safe place's edge {flips} times");
        Assert.Equal(0, probe.Behaviours.GetValueOrDefault(typeof(FormTopBar)));
    }

    /// <summary>
    /// Four heroes are not enough and five are. With the feature already unlocked nothing is
    /// raised, even with nine.
    /// </summary>
    [Theory]
    // locked flag, owned heroes, raised
    [InlineData(false, 4, false)]
    [InlineData(false, 5, true)]
    [InlineData(true, 9, false)]
    public void More_than_four_heroes_raise_the_team(bool unlocked, int heroes, bool raised)
    {
        // Collects what the rule raises through its callback, so a second raise would fail the
        // test as surely as a missing one.
        var seen = new List<FeatureSwitch>();
        TeamEntry.CheckTeamFeatureUnlock(unlocked, heroes, seen.Add);
        Assert.Equal(raised ? [FeatureSwitch.EnableTeamEntry] : Array.Empty<FeatureSwitch>(), seen);
    }
}

/// <summary>The equipment button's new-equipment badge: the count of unseen pieces and the newest one's icon.</summary>
public sealed class TopBarNewEquipmentBadgeTests
{
    [Fact]
    public async Task The_badge_shows_the_newest_piece_once_then_follows_the_count()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var bar = HubScreen.TopBar!;
        var equips = global::TamselScript.Equip.RoleEquipService.Instance;
        var rowId = GameEntry.DataTable!.Equip_Create!.GetList().First().Id;
        var piece = equips.CreateRandomEquip(rowId, 0, 0, false)!;
        equips.AddEquips([piece]);
        host.Step(2);
        bar.btnRoleInfo!.SceneObject.SetActive(true);
        var badge = bar.newEquipReddot!;
        // The badge is still hidden, as the next check shows, so the search has to include
        // inactive objects.
        var view = badge.GetComponentInChildren<FormBagItemSimple>(includeInactive: true)!;
        Assert.False(badge.ActiveSelf);

        // Set before the count, because the change of the count is what makes the badge draw, and
        // it reads the newest piece at that moment.
        equips.NewestUnseenUid = piece.Uid;
        // Two, although one piece was added: the badge shows this value and does not count the
        // bag.
        equips.NewEquipCount.Value = 2;
        Assert.True(badge.ActiveSelf);
        Assert.Equal(piece.Uid, view.ShownUid);
        // Showing the piece uses it up: the id is back at 0, so the next change of the count has
        // no new piece to show.
        Assert.Equal(0, equips.NewestUnseenUid);
        Assert.Equal("Lv" + piece.WearLevel, view.EqupLvTxt!.Text);
        Assert.Equal("2", badge.Transform.Find("Count/Text")!.SceneObject.GetComponent<Label>()!.Text);

        equips.NewEquipCount.Value = 3;
        Assert.Equal("3", badge.Transform.Find("Count/Text")!.SceneObject.GetComponent<Label>()!.Text);
        // A count of zero hides the badge.
        equips.NewEquipCount.Value = 0;
        Assert.False(badge.ActiveSelf);
    }
}
