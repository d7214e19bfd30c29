using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A button that swells briefly when clicked and runs its click action once the swell is over; it has a grey look
/// for when it cannot be used, and reports completed clicks and its interactable state as observable values.
/// </summary>
public class UIAnimButton : Behaviour, TamselScript.AdModule.IAnimButton
{
    public const string GrayAtlas = "UI_Main_1024";
    public const string GraySprite = "UI_Main_1024_146";

    [Serialized] public float TweenScale = 1.2f;
    [Serialized] public float TweenTime = 0.1f;
    [Serialized] public Ease TweenType = Ease.Linear;
    [Serialized] protected Label? _textInButton;
    [Serialized] protected Image? m_Spirte;

    private Button? _button;
    private IDisposable? _interactableLink;
    private IDisposable? _pulseReset;
    private Tweener<float>? _tween;
    private bool _started;

    /// <summary>Pulses true after each completed click (false again on the next main-thread turn).</summary>
    public ReactiveProperty<bool> OnClickObserver { get; } = new(false);

    /// <summary>Mirrors into the button's interactable flag.</summary>
    public ReactiveProperty<bool> Interactable { get; } = new(true);

    public float BaseScale { get; private set; } = 1f;
    public Action? ClickAction { get; private set; }
    public bool Grayed { get; private set; }

    public Button? Button => _button ??= GetComponent<Button>();
    public Label? TextInButton { get => _textInButton; set => _textInButton = value; }

    public void SetClickAction(Action? action) => ClickAction = action;

    // The ad and rating components drive the button through this.
    Action? TamselScript.AdModule.IAnimButton.ClickAction { get => ClickAction; set => ClickAction = value; }
    bool TamselScript.AdModule.IAnimButton.Interactable { get => Interactable.Value; set => Interactable.Value = value; }

    public void SetInteractable(bool interactable)
    {
        SetGrayed(!interactable);
        Interactable.Value = interactable;
    }

    public void SetGrayed(bool grayed)
    {
        if (grayed == Grayed) return;
        Grayed = grayed;
        var image = Sprite();
        if (image is null) return;
        if (!grayed)
        {
            image.OverrideSprite = null;
            if (_tintBeforeGray is { } tint) image.Color = tint;
            _tintBeforeGray = null;
            if (_disabledBeforeGray is { } disabled && Button is { } button) button.Colors = button.Colors with { DisabledColor = disabled };
            _disabledBeforeGray = null;
            return;
        }
        // A kept method delegate, not a lambda: a lambda capturing the image would allocate its closure on every
        // call, also the early returns of every enable.
        UIExtension.LoadSprite(GrayAtlas, GraySprite, _applyGraySprite ??= ApplyGraySprite);
    }

    private Action<Sprite?>? _applyGraySprite;

    /// <summary>The button's own tint while the grey sprite stands in: a green button would tint the grey dark green.</summary>
    private Color? _tintBeforeGray;

    private void ApplyGraySprite(Sprite? sprite)
    {
        if (!Grayed || Sprite() is not { } image || !IsAlive(image) || sprite is null) return;
        image.OverrideSprite = sprite;
        _tintBeforeGray ??= image.Color;
        image.Color = Color.White;
        // The grey sprite is the whole disabled look: the button's disabled tint would also halve its alpha, and the map
        // showed through a greyed hub entry, under the defeat screen's dim too.
        if (Button is { Colors.DisabledColor.A: < 255 } button)
        {
            _disabledBeforeGray ??= button.Colors.DisabledColor;
            button.Colors = button.Colors with { DisabledColor = button.Colors.DisabledColor with { A = 255 } };
        }
    }

    /// <summary>The button's disabled tint while the grey sprite stands in, which draws it opaque.</summary>
    private Color? _disabledBeforeGray;

    public void SetTextColor(Color colour)
    {
        if (_textInButton is not null) _textInButton.Color = colour;
    }

    public void SetOverrideSprite(Sprite? sprite)
    {
        if (Sprite() is { } image) image.OverrideSprite = sprite;
    }

    private Image? Sprite() => m_Spirte ??= GetComponent<Image>();

    protected override void OnStart()
    {
        _started = true;
        // A press taken before the start already read the scale, and the swell now moves it.
        if (_tween is null) BaseScale = Transform.LocalScale.X;
        if (Button is null) return;
        KeepReady();
        if (Interactable.Value) Interactable.ForceNotify();
        else Interactable.Value = true;
    }

    protected override void OnEnable()
    {
        SetGrayed(false);
        // A form shown this frame can be pressed (Esc, a click) before its buttons start.
        Listen();
    }

    private bool _listening;

    /// <summary>
    /// Makes now what the button's first show makes (its click's listener, the link of its interactable flag to its
    /// button): the form calls it at its build for a button hidden then, whose first show comes in play.
    /// </summary>
    public void KeepReady()
    {
        Listen();
        if (_interactableLink is not null || Button is null) return;
        _interactableLink = Interactable.Subscribe(this, static (v, self) => { if (self._button is { } button && IsAlive(button)) button.Interactable = v; });
    }

    /// <summary>Every button under <paramref name="root"/>, hidden ones too, made ready as <see cref="KeepReady"/> does, with its click's sound.</summary>
    public static void KeepButtonsReady(SceneObject? root)
    {
        if (root is null) return;
        foreach (var button in root.GetComponentsInChildren<UIAnimButton>(includeInactive: true)) button.KeepReady();
        foreach (var sound in root.GetComponentsInChildren<UIAudioButton>(includeInactive: true)) sound.KeepReady();
    }

    private void Listen()
    {
        if (_listening || Button is not { } button) return;
        _listening = true;
        button.OnClick.AddListener(OnButtonClick);
    }

    protected override void OnDisable() => StopTween(resetScale: _started);

    protected override void OnDestroy()
    {
        StopTween(resetScale: false);
        ClickAction = null;
        _button?.OnClick.RemoveAllListeners();
        _interactableLink?.Dispose();
        _pulseReset?.Dispose();
        OnClickObserver.Dispose();
        Interactable.Dispose();
    }

    public void OnButtonClick()
    {
        if (ClickAction is null) return;
        if (TweenTime <= 0f)
        {
            OnClickDone();
            return;
        }
        if (!IsActiveAndEnabled) return;
        StopTween(resetScale: true);
        if (!_started) BaseScale = Transform.LocalScale.X;
        var value = BaseScale;
        var t = Transform;
        _tween = Tweens.To(() => value, v =>
            {
                value = v;
                if (IsAlive(t)) t.LocalScale = new Vector3(v, v, 1f);
            }, TweenScale, TweenTime)
            .SetEase(TweenType)
            .SetUnscaled()
            .SetTarget(this)
            .OnComplete(OnClickDone);
    }

    public void OnClickDone()
    {
        _tween = null;
        Transform.LocalScale = new Vector3(BaseScale, BaseScale, 1f);
        ClickAction?.Invoke();
        OnClickObserver.Value = true;
        _pulseReset?.Dispose();
        _pulseReset = UIScheduler.NextFrame(() => OnClickObserver.Value = false);
    }

    /// <summary>A press in flight is dropped: its click action does not run.</summary>
    private void StopTween(bool resetScale)
    {
        if (_tween is null) return;
        _tween.Kill();
        _tween = null;
        if (resetScale && IsAlive(Transform)) Transform.LocalScale = new Vector3(BaseScale, BaseScale, 1f);
    }
}
