using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.WorldModule.TreasureBox;

/// <summary>
/// The hub's golden ad option box on the real game: its popup's one way out is its claim button, so Esc (which
/// presses a form's close) claims the box's own rewards, once, and never the ad's extra; the box is then gone and
/// the next offer may open.
/// </summary>
public sealed class AdOptionBoxCloseTests
{
    private const int Gold = 1;

    [Fact]
    public async Task Esc_on_the_ad_option_popup_takes_the_plain_rewards_once_and_not_the_ads_extra()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }), "the team on the hub");
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        var boxes = GameEntry.World.Comps.Find<TreasureBoxSystem>()!;
        Assert.True(host.StepUntil(() => boxes.Boxes.Any(static b => b.Feature is AdOptionBox), 600), "an ad option box on the hub");
        var box = boxes.Boxes.First(static b => b.Feature is AdOptionBox);

        // Stood in its ring with the stick let go, as a player stops there.
        WorldTool.SetPauseAI(true);
        team.Captain!.SetPosition(box.CurrentPosition());
        var ui = GameEntry.UI!;
        FormNewTreasureBox? Popup() => ui.OpenForms.OfType<FormNewTreasureBox>().FirstOrDefault(static f => f.IsActive());
        var closed = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            if (Popup() is not null) return true;
            Popups.CloseAllBut(closed, typeof(FormNewTreasureBox));
            return false;
        }, 900), $"the box offered nothing: {Popups.Cover(closed)}");
        var popup = Popup()!;
        host.Step(30);
        var plain = popup.Rewards.GetValueOrDefault(Gold);
        Assert.True(plain > 0, "the box's popup shows no gold");
        var gold = GameEntry.Item!.GetItemCount(Gold);

        var quitAsked = false;
        Assert.Equal(BackKey.Outcome.ClosedForm, BackKey.Press(ui, () => quitAsked = true));
        Assert.True(host.StepUntil(() => GameEntry.Item.GetItemCount(Gold) >= gold + plain, 600), $"Esc took {GameEntry.Item.GetItemCount(Gold) - gold} gold, not the box's {plain}");
        host.Step(300);
        Assert.Equal(gold + plain, GameEntry.Item.GetItemCount(Gold));
        Assert.Null(Popup());
        Assert.False(quitAsked);
        Assert.False(AdOptionBox.AnyOfferOpen);
        Assert.DoesNotContain(box, boxes.Boxes);
    }
}
