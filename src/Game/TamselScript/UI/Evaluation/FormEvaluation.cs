using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.AnalyticsModule;

namespace TamselScript.UI;

/// <summary>
/// Asks the player to rate the game with one to five stars. Four or five stars lead to the store-rating button
/// (its own component runs the store visit and closes the prompt when it is over); one to three stars thank the
/// player and offer the players' group instead. The close button appears only after a short wait.
/// </summary>
public class FormEvaluation : UIFormBase
{
    public const int MaxStars = 5;
    /// <summary>From this many stars on the player is sent to the store.</summary>
    public const int RateFromStars = 4;
    public const float CloseButtonDelay = 2f;

    [Serialized] public UIAnimButton? btnConfirm;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnDiscord;
    [Serialized] public UIAnimButton? btnRate;
    [Serialized] public List<UIAnimButton> btnStars = new();
    [Serialized] public Sprite? spStarBgOff;
    [Serialized] public Sprite? spStarBgOn;
    [Serialized] public Sprite? spStarIconOff;
    [Serialized] public Sprite? spStarIconOn;
    [Serialized] public Color offColor = new(91, 107, 133);
    [Serialized] public SceneObject? panelPickScore;
    [Serialized] public SceneObject? panelLowScore;
    [Serialized] public Label? _txtInfo;
    [Serialized] public int stringID_Go_Rate;
    [Serialized] public int stringID_Thanks;
    [Serialized] public int stringID_ScoreFirst;
    /// <summary>The rating button's end tip; the button's own component shows it.</summary>
    [Serialized] public int stringID_Rate_End;

    private readonly WaitSeconds _closeDelay = new(CloseButtonDelay);
    private Routine? _closeRoutine;

    /// <summary>The stars picked, 0 while none is.</summary>
    public int Score { get; private set; }

    /// <summary>The players' group invite link, a deployment setting ("" when the build has none).</summary>
    public static string GroupInviteUrl => SdkSettings.Current.GroupInviteUrl;

    public override void BindComponents()
    {
        base.BindComponents();
        btnConfirm?.SetClickAction(Confirm);
        btnClose?.SetClickAction(Close);
        btnDiscord?.SetClickAction(OpenGroupLink);
        if (btnRate?.GetComponent<EvaluationBtn>() is { } rating) rating.OnRateFinish = Close;
        for (var i = 0; i < btnStars.Count; i++)
        {
            var stars = i + 1;
            btnStars[i]?.SetClickAction(() => SetScore(stars));
        }
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetScore(0);
        panelPickScore?.SetActive(true);
        panelLowScore?.SetActive(false);
        btnConfirm?.SceneObject.SetActive(true);
        btnClose?.SceneObject.SetActive(false);
        StopRoutine(_closeRoutine);
        _closeRoutine = StartRoutine(ShowCloseLater());
    }

    private IEnumerator ShowCloseLater()
    {
        yield return _closeDelay;
        btnClose?.SceneObject.SetActive(true);
    }

    /// <summary>Lights the first <paramref name="stars"/> stars; four or five go straight to the store offer.</summary>
    public void SetScore(int stars)
    {
        Score = stars;
        for (var i = 0; i < btnStars.Count; i++)
        {
            var star = btnStars[i];
            if (star is null) continue;
            var lit = i < stars;
            var background = star.GetComponent<Image>();
            var icon = star.Transform.ChildCount > 0 ? star.Transform.GetChild(0).GetComponent<Image>() : null;
            if (icon is not null)
            {
                icon.Sprite = lit ? spStarIconOn : spStarIconOff;
                icon.Color = lit ? Color.White : offColor;
            }
            if (background is not null) background.Sprite = lit ? spStarBgOn : spStarBgOff;
        }
        if (stars >= RateFromStars) ShowResult(stringID_Go_Rate, true);
    }

    private void Confirm()
    {
        if (Score < 1) UIExtension.ShowFormattedTips(stringID_ScoreFirst, "");
        else if (Score < RateFromStars) ShowResult(stringID_Thanks, false);
        else ShowResult(stringID_Go_Rate, true);
    }

    /// <summary>The result panel with its text and either the store button or the players' group button.</summary>
    public void ShowResult(int textId, bool offerRating)
    {
        panelPickScore?.SetActive(false);
        panelLowScore?.SetActive(true);
        btnConfirm?.SceneObject.SetActive(false);
        if (_txtInfo is not null) _txtInfo.Text = UIExtension.GetString(textId);
        btnRate?.SceneObject.SetActive(offerRating);
        btnDiscord?.SceneObject.SetActive(!offerRating);
    }

    private static void OpenGroupLink()
    {
        var url = GroupInviteUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            EngineLog.Warning($"No players' group link is set (\"groupInviteUrl\" of {SdkSettings.FileName}); nothing to open.");
            return;
        }
        Application.OpenURL(url);
    }
}
