using System.Numerics;
using Engine.Input;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The extra entries' Trade: greyed while the equipment is locked, a press says so; once open, a press opens the trade.</summary>
public class TradeEntryPressTests
{
    [Fact]
    public async Task A_press_on_the_greyed_trade_tells_what_it_waits_for_and_once_open_it_opens_the_trade()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => GameEntry.World?.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }));
        var ui = GameEntry.UI!;
        var bar = HubScreen.TopBar!;
        var progress = GameProgressDataMgr.Instance;
        Assert.False(progress.IsFeatureUnlocked(FeatureSwitch.EnableEquipEntry));
        host.Step(30);

        foreach (var open in new[] { false, true })
        {
            if (open)
            {
                progress.UnlockFeature(FeatureSwitch.EnableEquipEntry);
                bar.btnTrade!.SceneObject.GetComponent<AutoShowEntry>()!.RefreshVisibility(true, false);
            }
            if (!bar.GatherMain!.SceneObject.ActiveInHierarchy) Tap(host, (Engine.UI.RectTransform)bar.btnScroller!.Transform);
            Assert.True(host.StepUntil(() => bar.GatherMain.SceneObject.ActiveInHierarchy, 60));
            host.Step(30);
            Tap(host, (Engine.UI.RectTransform)bar.btnTrade!.Transform);
            host.Step(10);
            Assert.Equal(open, ui.GetForm<UIBase>(nameof(FormTrade))?.IsActive() == true);
            if (open) continue;
            Assert.Equal(UIExtension.GetString(AutoShowEntry.EquipLockedTip), ui.GetForm<FormTips>(nameof(FormTips))?.LastText);
        }
    }

    private static void Tap(TestHost host, Engine.UI.RectTransform target)
    {
        var p = target.WorldBounds.Center;
        var input = host.Host.SimulatedInput;
        input.MousePosition = new Vector2(p.X, host.Host.Recorder.Height - p.Y);
        input.PressMouse(MouseButton.Left);
        host.Step();
        input.ReleaseMouse(MouseButton.Left);
        host.Step();
    }
}
