using Engine.Objects;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// What happens when a feature is announced unlocked: its hub button flies in and its first-open guide starts.
/// Only the features whose screens exist have actions; any other raise only publishes the feature.
/// </summary>
public static class FeatureUnlockActions
{
    /// <summary>How long a fly-in waits for the hub's top bar to open (a map entry announces before it shows).</summary>
    public const float TopBarWaitSeconds = 5f;
    public const float TopBarPollSeconds = 0.1f;

    public static void Register(GameProgressDataMgr progress, GuideManager guide, Func<UIManager?> ui)
    {
        progress.SetUnlockAction(FeatureSwitch.EnableMemberMgrEntry, () =>
        {
            GameEntry.LogInfo(LogCategory.Guide, "OnEnablePartners");
            progress.UnlockFeature(FeatureSwitch.EnableMemberMgrEntry);
            FlyIn(ui, static bar => bar.btnHero, () => guide.TryStartGuide(GuideId.FormHeroList, null, true));
            progress.RaiseFeatureUnlocked(FeatureSwitch.EnableTeamEntry);
        });
        // The team formation: the roster's team button opens it from now on.
        progress.SetUnlockAction(FeatureSwitch.EnableTeamEntry, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableTeamEntry);
            Bar(ui)?.btnTeam?.SceneObject.GetComponent<BtnTeam>()?.SetEntryVisible(true);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableTranningCamp, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableTranningCamp);
            FlyIn(ui, static bar => bar.btnCamp, () => guide.TryStartGuide(GuideId.FormTrainingEnter, null, false));
        });
        progress.SetUnlockAction(FeatureSwitch.EnableGem, () =>
        {
            if (progress.IsFeatureUnlocked(FeatureSwitch.EnableGem)) return;
            progress.UnlockFeature(FeatureSwitch.EnableGem);
            Bar(ui)?.btnGem?.SceneObject.SetActive(true);
        });
    }

    private static FormTopBar? Bar(Func<UIManager?> ui) => ui()?.GetForm<FormTopBar>(nameof(FormTopBar));

    /// <summary>
    /// The button's icon and name fly from the middle of the screen onto the button; then it shows and
    /// <paramref name="finish"/> runs. Without a top bar (after a short wait) or a popup, it finishes at once.
    /// </summary>
    public static void FlyIn(Func<UIManager?> ui, Func<FormTopBar, UIAnimButton?> pick, Action finish, float waited = 0f)
    {
        if (Bar(ui) is not { } bar || !bar.IsActive())
        {
            if (waited < TopBarWaitSeconds && ui() is not null)
            {
                UIScheduler.Delay(TopBarPollSeconds, () => FlyIn(ui, pick, finish, waited + TopBarPollSeconds), unscaled: true);
                return;
            }
            finish();
            return;
        }
        var button = pick(bar);
        if (button is null || !EngineObject.IsAlive(button) || ui()?.OpenFormOfType<FormUnlockFeature>() is not { } popup)
        {
            finish();
            return;
        }
        var iconImage = button.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        popup.SetIcon(iconImage?.ActiveSprite);
        popup.SetTitle(button.TextInButton?.Text);
        var rect = (RectTransform)button.Transform;
        popup.TargetPosition = rect.WorldBounds.Center;
        popup.PlayUnlockAnimation(() =>
        {
            if (EngineObject.IsAlive(button)) button.SceneObject.SetActive(true);
            finish();
        });
    }
}
