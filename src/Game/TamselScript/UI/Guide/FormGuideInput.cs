using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;

namespace TamselScript.UI;

/// <summary>
/// The tutorial's input hints: how to move with the joystick, or that the team attacks by itself. The move hint
/// counts the first real drag of the joystick (after a short grace time, so a finger already resting there does not
/// count), reports it to analytics and closes itself a little later; the guide closes the hint when its step ends.
/// </summary>
public class FormGuideInput : UIFormBase
{
    /// <summary>User data of the move hint.</summary>
    public const int GuideMove = 1;
    /// <summary>User data of the auto-attack hint.</summary>
    public const int GuideAutoAttack = 2;
    public const string JoystickFormName = "FormJoystickTouch";
    public const float ArmDelay = 0.5f;
    public const float CloseDelay = 2f;
    /// <summary>How far from its root, in canvas units, the handle must be for a drag to count.</summary>
    public const float DragDistance = 1f;

    [Serialized] public CanvasGroup? guideMove;
    [Serialized] public UIAnimator? animGuideMove;
    [Serialized] public CanvasGroup? guideAutoAttack;
    [Serialized] public UIAnimator? animGuideAutoAttack;

    private bool _armed;
    private IDisposable? _arming;
    private IDisposable? _watch;
    private IDisposable? _steer;
    private IDisposable? _closing;
    private IDisposable? _aside;

    /// <summary>The joystick form the move hint watches: the HUD's open one unless set (developer scenes).</summary>
    public static Func<UIBase?> FindJoystick { get; set; } = static () => GameEntry.UI?.GetForm<UIBase>(JoystickFormName);

    /// <summary>Whether joystick movement counts yet.</summary>
    public bool Armed => _armed;

    /// <summary>The first movement was seen: the hint closes shortly.</summary>
    public bool Closing => _closing is not null;

    /// <summary>Whether the move hint still watches the joystick.</summary>
    public bool Watching => _watch is not null;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The hints' words stand over the field: a plate's label steps out from under them.
        KeepOut(guideMove, true);
        KeepOut(guideAutoAttack, true);
        switch (userData)
        {
            case GuideMove:
                ShowMoveHint();
                break;
            case GuideAutoAttack:
                Show(guideAutoAttack, animGuideAutoAttack);
                StepAsideUnderWindows(guideAutoAttack);
                break;
        }
    }

    // The hints lie above the windows' groups: a window or a choice over the HUD (a rental, the room's buff cards) is
    // not covered by them.
    private void StepAsideUnderWindows(CanvasGroup? group)
    {
        _aside?.Dispose();
        _aside = this.UpdateAsObservable().Subscribe(_ =>
        {
            if (group is not null) group.Alpha = UnderAWindow() ? 0f : 1f;
        });
    }

    private void ShowMoveHint()
    {
        Show(guideMove, animGuideMove);
        StepAsideUnderWindows(guideMove);
        _armed = false;
        _arming?.Dispose();
        _arming = UIScheduler.Delay(ArmDelay, () =>
        {
            _arming = null;
            _armed = true;
        });
        _watch?.Dispose();
        _watch = null;
        // Steering with the keys moves the team as a drag does: the hint goes the same way, a little later.
        _steer?.Dispose();
        _steer = this.UpdateAsObservable().Subscribe(_ =>
        {
            if (!_armed || !Steering()) return;
            StopWatching();
            CloseLater();
        });
        var form = FindJoystick();
        if (form is not IJoystickTouch joystick || !EngineObject.IsAlive(form))
        {
            EngineLog.Warning($"The move hint found no joystick form {JoystickFormName} to watch.");
            return;
        }
        _watch = form.UpdateAsObservable().Subscribe(_ =>
        {
            if (!_armed || joystick.JoystickLocalPosition.Length() <= DragDistance) return;
            OnFirstDrag(form);
        });
    }

    private void OnFirstDrag(UIBase joystickForm)
    {
        PlatformSdks.Track(AnalyticsEventNames.FirstMouseDownJoystick);
        StopWatching();
        if (joystickForm.GetComponent<ObservableUpdateTrigger>() is { } trigger) SceneObject.Destroy(trigger);
        CloseLater();
    }

    /// <summary>The team is steered this frame by whatever walks it (the joystick's axes or the keys).</summary>
    private static bool Steering() => Role.TeamAIWorld.SteeringNow().LengthSquared() > SteerThreshold * SteerThreshold;

    /// <summary>The UI groups of windows and choices; the HUD and its hints lie in others.</summary>
    public static readonly int[] WindowGroups = [3, 4];

    /// <summary>Whether a window or choice form is open, so the move hint steps aside.</summary>
    public static bool UnderAWindow()
    {
        if (GameEntry.UI is not { } ui) return false;
        // Asked every frame while the hint shows: by index, as a foreach over the read-only list boxes its enumerator.
        var forms = ui.OpenForms;
        for (var i = 0; i < forms.Count; i++)
            if (forms[i].FormRow is { } row && Array.IndexOf(WindowGroups, row.UIGroupId) >= 0 && forms[i].IsActive()) return true;
        return false;
    }

    /// <summary>How far the movement axes must be pushed to count as steering.</summary>
    public const float SteerThreshold = 0.1f;

    private void CloseLater()
    {
        _closing?.Dispose();
        _closing = UIScheduler.Delay(CloseDelay, () =>
        {
            _closing = null;
            Close();
        });
    }

    public override void OnHidden()
    {
        Hide(guideMove, animGuideMove);
        Hide(guideAutoAttack, animGuideAutoAttack);
        _armed = false;
        // A hidden hint neither arms, nor counts a drag, nor closes a later opening.
        _arming?.Dispose();
        _arming = null;
        StopWatching();
        _closing?.Dispose();
        _closing = null;
        _aside?.Dispose();
        _aside = null;
        base.OnHidden();
    }

    public override void OnDestroyed()
    {
        StopWatching();
        _aside?.Dispose();
        KeepOut(guideMove, false);
        KeepOut(guideAutoAttack, false);
        base.OnDestroyed();
    }

    private void StopWatching()
    {
        _watch?.Dispose();
        _watch = null;
        _steer?.Dispose();
        _steer = null;
    }

    private static void KeepOut(CanvasGroup? group, bool on)
    {
        if (group?.Transform.Find("Bubble") is not RectTransform bubble) return;
        if (on) MapWordsKeepOut.Add(bubble, group);
        else MapWordsKeepOut.Remove(bubble);
    }

    private static void Show(CanvasGroup? group, UIAnimator? animator)
    {
        if (group is not null) group.Alpha = 1f;
        if (animator is not null) animator.Speed = 1f;
    }

    private static void Hide(CanvasGroup? group, UIAnimator? animator)
    {
        if (group is not null) group.Alpha = 0f;
        if (animator is not null) animator.Speed = 0f;
    }
}
