using System.Numerics;
using Engine.Logging;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.ItemModule;

/// <summary>
/// The item code's screens on the form system: forms by name through <see cref="UIManager"/>, texts, tips and
/// quality colours from <see cref="UIExtension"/>, reward fly-outs through the world's screen rewards. Screens whose
/// forms cannot be opened say so in the log.
/// </summary>
public sealed class UIItemScreens : IItemScreens
{
    public const string LevelUpForm = "FormLvUp";

    /// <summary>Opens the level-up form; one already showing shows the new level instead.</summary>
    public void OpenLevelUpForm()
    {
        if (GameEntry.UI is { } ui && ui.GetForm<FormLvUp>(LevelUpForm) is { } shown && ui.IsFormOpen(shown.FormId))
        {
            shown.Refresh();
            return;
        }
        // The level reached is read once what holds the eye (a card in flight, a guide, the new hero) has gone.
        if (FeatureUnlockActions.EyeHeld(GameEntry.UI, GameEntry.Guide))
        {
            if (_levelUpWaiting) return;
            _levelUpWaiting = true;
            // The scheduler's own kept call, its action made once: a guide can hold the eye for minutes, polled five
            // times a second.
            Engine.EngineRuntime.Current.Routines.AfterRealSeconds(LevelUpPollSeconds, _pollLevelUp ??= PollLevelUp);
            return;
        }
        Open(LevelUpForm);
    }

    private void PollLevelUp()
    {
        _levelUpWaiting = false;
        OpenLevelUpForm();
    }

    public const float LevelUpPollSeconds = 0.2f;
    private bool _levelUpWaiting;
    private Action? _pollLevelUp;

    public void ShowItemTips(int itemId, int count) => UIExtension.ShowItemTips(itemId, count);

    public string GetString(int textId) => UIExtension.GetString(textId);

    public string QualityColor(int quality)
    {
        var colors = UIExtension.QualityColors;
        return (uint)quality < (uint)colors.Count ? colors[quality] : colors[0];
    }

    /// <summary>The point (0, 0) names no place of its own: the icons then start from the middle of the screen.</summary>
    public void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin)
    {
        // Icons flown now would cross a new hero's popup (its title is where they start): they fly once it has closed.
        if (GameEntry.UI?.GetForm<UIBase>(nameof(FormNewHero)) is { } popup && popup.IsActive())
        {
            var kept = new Dictionary<int, int>(items);
            FeatureUnlockActions.WaitFormClosed(static () => GameEntry.UI, nameof(FormNewHero), () => ShowRewards(kept, origin));
            return;
        }
        if (origin == Vector2.Zero && GameEntry.UI?.GetForm<FormScreenReward>(nameof(FormScreenReward))?.Transform is Engine.UI.RectTransform layer)
            origin = UIExtension.GetRectCenterWorld(layer);
        WorldModule.WorldManager.Current?.ScreenRewards.ShowRewards(items, origin.X, origin.Y);
    }

    /// <summary>The text bubble beside a point: layout 1 opens it upward.</summary>
    public void ShowPopupText(string text, Vector2 position, int layout, int side)
    {
        var form = GameEntry.UI?.GetForm<UI.FormPopupTrans>(nameof(UI.FormPopupTrans)) is { } open && open.IsActive()
            ? open
            : GameEntry.UI?.OpenFormOfType<UI.FormPopupTrans>();
        if (form is null) EngineLog.Info("The form FormPopupTrans cannot be opened here.");
        else form.ShowAt(text, position.X, position.Y, layout == 1, side);
    }
    public void ShowHeroInfo(int heroConfigId) => UIExtension.ShowHeroInfo(heroConfigId);
    public void ShowEnchantPreview(int enchantId) => Open("FormEnchantPreview");
    public void ShowEquipment(EquipItemData data) => Open(ItemTools.EquipmentFormName, data);

    private static void Open(string name, object? userData = null)
    {
        if (GameEntry.UI is not { } ui || ui.OpenFormByName(name, userData) is null)
            EngineLog.Info($"The form {name} cannot be opened here.");
    }
}
