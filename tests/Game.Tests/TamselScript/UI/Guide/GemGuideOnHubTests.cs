using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>The gem guide on the real game: a player who owns no gem when the gems unlock is given the guide's own.</summary>
public sealed class GemGuideOnHubTests
{
    private const int Patience = 20;

    [Fact]
    public async Task The_gems_unlock_gives_a_player_without_a_free_gem_the_guides_gem_and_points_at_its_card()
    {
        try
        {
            await using var game = await HubScreen.StartAsync();
            var host = game.Host;
            var ui = GameEntry.UI!;
            Assert.Empty(GemService.Instance.UnequippedGems);

            GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableGem);
            Assert.True(host.StepUntil(() => GameEntry.Guide is { IsGuideRunning: true, CurrentGuideId: GuideId.FormGemGuide }, 600, Patience));
            var gem = Assert.Single(GemService.Instance.UnequippedGems.Values);
            Assert.Equal(EquipGuideScripts.GuideGemItem, gem.ConfigId);

            // Its lines read and what its hole lights pressed, until it lights the card of the gem it gave.
            FormHollow Hollow() => ui.GetForm<FormHollow>(nameof(FormHollow))!;
            FormGemList? List() => ui.GetForm<FormGemList>(nameof(FormGemList)) is { } open && open.IsActive() ? open : null;
            UIAnimButton? Card() => List()?.FirstOtherGemRow()?.gems[0].ActiveButton;
            var seen = new List<string>();
            for (var i = 0; i < 10 && !(Card() is { } card && ReferenceEquals(Hollow().Target, card.Transform)); i++)
            {
                host.Step(70);
                if (Hollow().fullScreenNxtBtn is { } next && next.SceneObject.ActiveInHierarchy && !Hollow().IsTyping) { seen.Add("line"); next.OnClick.Invoke(); }
                else if (Hollow() is { HasTarget: true, Target: { } lit } && lit.SceneObject.GetComponentInChildren<UIAnimButton>() is { } button && !ReferenceEquals(button, Card()))
                {
                    seen.Add(lit.SceneObject.Name);
                    button.OnClickDone();
                }
            }
            Assert.True(Card() is { } shown && ReferenceEquals(Hollow().Target, shown.Transform), $"the guide did not point at the given gem's card (pressed {string.Join(", ", seen)})");
            Assert.Contains(HubScreen.TopBar!.btnGem!.SceneObject.Name, seen);
            Assert.Equal(gem.Uid, List()!.FirstOtherGemRow()!.gems[0].Data?.Uid);
            GameEntry.Guide?.StopGuide();
        }
        finally
        {
            // The gem service outlives the game: the given gem must not follow into the next test.
            GemService.ResetInstance();
        }
    }

    [Fact]
    public async Task The_rating_unlocked_with_the_gems_waits_for_their_guide_instead_of_being_shut_by_its_hub_step()
    {
        try
        {
            await using var game = await HubScreen.StartAsync();
            var host = game.Host;
            var ui = GameEntry.UI!;
            FormEvaluation? Rating() => ui.GetForm<FormEvaluation>(nameof(FormEvaluation)) is { } open && open.IsActive() ? open : null;
            FormHollow? Hollow() => ui.GetForm<FormHollow>(nameof(FormHollow));

            // One camp climb takes the gems' step, then the rating's.
            GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableGem);
            GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableEvaluation);
            Assert.True(host.StepUntil(() => GameEntry.Guide is { IsGuideRunning: true, CurrentGuideId: GuideId.FormGemGuide }
                && Hollow() is { IsTyping: false, fullScreenNxtBtn.SceneObject.ActiveInHierarchy: true }, 600, Patience));
            // Past its first line the guide lights the gem entry on the bar, closing every screen over the bar.
            Hollow()!.fullScreenNxtBtn!.OnClick.Invoke();
            Assert.True(host.StepUntil(() => Hollow() is { HasTarget: true }, 600, Patience));
            GameEntry.Guide!.StopGuide();

            Assert.True(host.StepUntil(() => Rating() is not null, 600, Patience), "the rating never showed to be rated");
        }
        finally
        {
            GemService.ResetInstance();
        }
    }
}
