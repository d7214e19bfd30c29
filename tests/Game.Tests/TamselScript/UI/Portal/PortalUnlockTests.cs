using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.TrainingCamp;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Teleport;

namespace Game.Tests.TamselScript.UI.Portal;

/// <summary>The portal entry on the real game: unlocked by the camp's red step, shown on the top bar and pressed.</summary>
public sealed class PortalUnlockTests
{
    private const int Patience = 20;

    [Fact]
    public async Task The_camps_teleport_step_shows_the_portal_entry_on_the_bar_and_a_press_places_the_players_door()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var items = GameEntry.Item!;
        // A player at level 6 with the crystals of the first five red steps.
        items.AddItem((int)ItemDefine.ResourceId.Experience, 3200, ItemChangeReason.DEFAULT);
        items.AddItem((int)ItemDefine.ResourceId.RedCrystal, 1350, ItemChangeReason.DEFAULT);
        GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableTranningCamp);
        host.Step(10);
        GameEntry.Guide?.StopGuide();
        var bar = HubScreen.TopBar!;
        Assert.False(bar.btnPortal!.SceneObject.ActiveSelf);

        bar.btnCamp!.ClickAction!();
        FormTrainingCamp? camp = null;
        Assert.True(host.StepUntil(() => (camp = ui.GetForm<FormTrainingCamp>(nameof(FormTrainingCamp))) is { } f && f.IsActive(), 600, Patience));
        var manager = TrainingCampManager.Current!;
        foreach (var level in new[] { 2, 3, 4, 5, 6 })
        {
            // The step's bubble from its row, then its upgrade button, as a player taps them.
            camp!.ScrollToTrack(blue: false);
            host.Step(40);
            GameEntry.Guide?.StopGuide();
            var row = camp.scroller!.GetCellViewAtDataIndex(camp.RowOf(level)) as FormTrainingCampCellView;
            Assert.True(row is not null, $"no row of level {level} in view ({camp.scroller.StartDataIndex}..{camp.scroller.EndDataIndex}, red {manager.RedLevel}, rows {camp.RowCount})");
            row.RedItem!.GetGuideTarget("ClickBtn")!.OnClickDone();
            host.Step(5);
            var pop = ui.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop))!;
            pop.btnUpgrade!.OnClickDone();
            host.Step(10);
            Assert.Equal(level - 1, manager.RedLevel);
        }
        Assert.True(GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableTeleportEntry));

        // The entry flies in once the camp is closed, and then stands in the bar's row inside the screen.
        ui.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop))?.Close();
        host.Step(5);
        camp!.btnClose!.ClickAction?.Invoke();
        Assert.True(host.StepUntil(() => !camp.IsActive(), 300, Patience));
        Assert.True(host.StepUntil(() => ui.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature)) is { } card && !card.IsActive()
            && bar.btnPortal.SceneObject.ActiveInHierarchy, 1200, Patience), "the portal entry never showed after the camp closed");
        var button = (RectTransform)bar.btnPortal.Transform;
        var screen = bar.SceneObject.GetComponent<RectTransform>()!.WorldBounds;
        Assert.True(button.WorldBounds.Width > 0 && screen.Contains(button.WorldBounds.Center), $"the entry at {button.WorldBounds} is outside {screen}");
        Assert.Equal(UIExtension.GetString(BtnPortal.StringIdBack), bar.btnPortal.TextInButton!.Text);

        // Away from home a press places the player's door at the leader and cools the entry down.
        var teleports = WorldManager.Current!.Comps.Find<TeleportSystem>()!;
        Assert.Null(teleports.OwnDoor);
        bar.btnPortal.OnClickDone();
        host.Step(2);
        Assert.NotNull(teleports.OwnDoor);
        Assert.True(bar.Portal!.IsCoolingDown);
        Assert.False(bar.btnPortal.Interactable.Value);
    }
}
