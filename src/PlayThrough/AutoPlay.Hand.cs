using System.Numerics;
using Engine.Logging;
using TamselFramework;
using TamselScript.UI;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>Frames the world may stay covered while the play wants to walk before the run fails, naming the cover: a fade or a loading screen passes in less.</summary>
    public const int CoverGraceFrames = 900;
    /// <summary>Frames between two presses of a popup's close button: its opening plays out before it takes one.</summary>
    public const int PopupPressFrames = 30;

    private readonly PlayerHand _hand = new();
    private int _coveredFrames;
    private string _lastRefusal = "";

    /// <summary>Walks the team with the joystick toward a direction (world axes); zero lets the stick go.</summary>
    private void Steer(Vector2 direction)
    {
        if (direction == Vector2.Zero) { _hand.Lift(); return; }
        if (_hand.Walk(direction)) { _coveredFrames = 0; return; }
        Covered("walking");
    }

    /// <summary>The world is covered while the play wants to walk or fight: a known popup is answered, anything else past the grace fails the run.</summary>
    private void Covered(string doing)
    {
        var cover = _hand.Cover() ?? "nothing";
        if (_coveredFrames++ == 0) EngineLog.Info($"autoplay: frame {_frame}: {doing} wanted, but the world is covered by {cover}");
        // A form with a close button on it is read, then closed, as a player would before walking on.
        if (_hand.CoveringForm() is { } form && PlayerHand.CloseButtonOf(form) is { } close && _coveredFrames % PopupPressFrames == 0)
        {
            EngineLog.Info($"autoplay: frame {_frame}: closing {form.GetType().Name} to go on {doing}");
            Tap(close);
        }
        if (_coveredFrames > CoverGraceFrames) End(Result.Failed, $"{doing} under {cover} for {CoverGraceFrames} frames (step {_step}: after {LastStep})");
    }

    /// <summary>Taps a button where it is drawn; a refused tap is logged once per reason.</summary>
    private bool Tap(UIAnimButton? button) => Tap(button?.Button, button?.SceneObject.Name);

    private int _coverCloseFrame = -PopupPressFrames;

    /// <summary>
    /// Taps a button where it is drawn; a refused tap is logged once per reason. A form in the way with a close
    /// button on it (or a guide line's "next") is closed first, as a player would, a press at a time.
    /// </summary>
    private bool Tap(Engine.UI.Selectable? button, string? name = null)
    {
        if (_hand.Press(button, name)) return true;
        if (_hand.Refused != _lastRefusal) EngineLog.Info($"autoplay: frame {_frame}: no tap: {_hand.Refused}");
        _lastRefusal = _hand.Refused;
        if (_hand.CoveredBy is { } cover && PlayerHand.CloseButtonOf(cover) is { } close && _frame - _coverCloseFrame >= PopupPressFrames)
        {
            _coverCloseFrame = _frame;
            EngineLog.Info($"autoplay: frame {_frame}: closing {cover.GetType().Name}, which covers the button to tap");
            _hand.Press(close);
        }
        return false;
    }

    /// <summary>Frames a step may wait for its button to take a tap (under a fade, still flying in) before the run fails.</summary>
    public const int TapWaitFrames = 1800;

    /// <summary>Taps the button, or waits for it to be tappable: false while it is not, failing the run past <see cref="TapWaitFrames"/>.</summary>
    private bool TapOrWait(UIAnimButton? button)
    {
        if (Tap(button)) return true;
        if (Waited(TapWaitFrames)) End(Result.Failed, $"no tap for {TapWaitFrames} frames: {_hand.Refused}");
        return false;
    }

    /// <summary>
    /// Taps a hub entry that leads to a feature; an entry not on the hub (its feature not unlocked yet) is not
    /// reached: the play logs why and goes on at <paramref name="skipTo"/>. False while the tap waits.
    /// </summary>
    private bool HubButton(UIAnimButton? button, string what, int skipTo)
    {
        if (button is null || !button.SceneObject.ActiveInHierarchy)
        {
            var progress = TamselScript.Data.GameProgressDataMgr.Instance;
            EngineLog.Info($"autoplay: frame {_frame}: {what} is skipped: its entry is not on the hub (not unlocked yet; features {(progress is null ? "unknown" : FeatureList(progress))})");
            GoTo(skipTo);
            return false;
        }
        return TapOrWait(button);
    }

    /// <summary>Closes an open form with its close button, as a player would; true once it is closed (or was never open).</summary>
    private bool CloseByHand(UIBase? form)
    {
        if (form is null || !form.IsActive()) return true;
        if ((_frame - _stepFrame) % PopupPressFrames != 0) return false;
        if (PlayerHand.CloseButtonOf(form) is not { } close) { if (Waited(TapWaitFrames)) End(Result.Failed, $"{form.GetType().Name} shows no close button"); return false; }
        Tap(close, form.GetType().Name + " close");
        if (Waited(TapWaitFrames)) End(Result.Failed, $"{form.GetType().Name} did not close: {_hand.Refused}");
        return false;
    }

    private int _popupFrames;

    /// <summary>
    /// A popup that opens over the world by itself (a new hero, a box's rewards) is read and closed before the play
    /// goes on, as a player would. True while one is up.
    /// </summary>
    private bool AnswerPopups()
    {
        UIAnimButton? close = null;
        string? name = null;
        if (OpenForm<FormNewHero>() is { _CloseBtn: { } heroClose }) (close, name) = (heroClose, nameof(FormNewHero));
        else if (OpenForm<FormNewTreasureBox>() is { BtnClose: { } boxClose }) (close, name) = (boxClose, nameof(FormNewTreasureBox));
        if (close is null) { _popupFrames = 0; return false; }
        if (_popupFrames == 0 && name == nameof(FormNewTreasureBox) && !_boxShot) { _boxShot = true; Shoot("box-rewards"); }
        if (_popupFrames == 0) EngineLog.Info($"autoplay: frame {_frame}: {name} is open over the world; reading it, then closing it");
        _hand.Lift();
        if (++_popupFrames % PopupPressFrames == 0) Tap(close);
        return true;
    }
}
