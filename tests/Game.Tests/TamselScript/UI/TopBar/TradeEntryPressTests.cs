using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// The extra entries greyed while their feature is locked (Trade until the equipment, Store until the first recruit):
/// a press says what the entry waits for; once open, a press opens its screen.
/// </summary>
public class TradeEntryPressTests
{
    [Theory]
    [InlineData(nameof(FormTopBar.btnTrade), FeatureSwitch.EnableEquipEntry, nameof(FormTrade), AutoShowEntry.EquipLockedTip)]
    [InlineData(nameof(FormTopBar.btnStore), FeatureSwitch.EnableDrawCard, nameof(FormStore), AutoShowEntry.RecruitLockedTip)]
    public async Task A_press_on_a_greyed_extra_entry_tells_what_it_waits_for_and_once_open_it_opens_its_screen(string entry, FeatureSwitch feature, string screen, int tip)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => GameEntry.World?.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }));
        var ui = GameEntry.UI!;
        var bar = HubScreen.TopBar!;
        var button = (UIAnimButton)typeof(FormTopBar).GetField(entry)!.GetValue(bar)!;
        var progress = GameProgressDataMgr.Instance;
        Assert.False(progress.IsFeatureUnlocked(feature));
        host.Step(30);

        foreach (var open in new[] { false, true })
        {
            if (open)
            {
                progress.UnlockFeature(feature);
                button.SceneObject.GetComponent<AutoShowEntry>()?.RefreshVisibility(true, false);
                // The store's entry looks again as the panel opens.
                bar.ToggleGather();
                bar.ToggleGather();
            }
            if (!bar.GatherMain!.SceneObject.ActiveInHierarchy) host.TapAt((Engine.UI.RectTransform)bar.btnScroller!.Transform);
            Assert.True(host.StepUntil(() => bar.GatherMain.SceneObject.ActiveInHierarchy, 60));
            host.Step(30);
            // Both look locked the same way: the plate greyed, as the other locked entries of the row.
            Assert.Equal(!open, button.SceneObject.GetComponent<Image>()?.Material is not null);
            host.TapAt((Engine.UI.RectTransform)button.Transform);
            host.Step(10);
            Assert.Equal(open, ui.GetForm<UIBase>(screen)?.IsActive() == true);
            if (open) continue;
            Assert.Equal(UIExtension.GetString(tip), ui.GetForm<FormTips>(nameof(FormTips))?.LastText);
        }
    }
}
