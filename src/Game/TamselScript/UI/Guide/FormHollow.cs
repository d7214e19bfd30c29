using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The guide overlay: a dark mask with a hole round the widget to press, a finger pointing at it, and a guide
/// line that types itself out beside its speaker, with a full-screen next button. The guide code reaches it
/// through <see cref="FormHollowOverlay"/>; its parts are shown and hidden one by one, the form stays open.
/// </summary>
public class FormHollow : UIFormBase
{
    public const float DefaultMaskAlpha = 0.56f;
    public const int TypingFrames = 60;

    [Serialized] public UIRecastImg? RecastGraphic;
    [Serialized] public RectTransform? fingerTrans;
    [Serialized] public Image? guideTxtBg;
    [Serialized] public RectTransform? contentTransform;
    [Serialized] public RectTransform? transContent;
    [Serialized] public RectTransform? middleTransPoint;
    [Serialized] public RectTransform? bottomTransPoint;
    [Serialized] public Image? imgIcon;
    [Serialized] public Label? txt_Content;
    [Serialized] public Button? fullScreenNxtBtn;

    private string _line = "";
    private int _typedCount = -1;
    private readonly GuideTargetWatch _watch = new();
    private int _iconRequest;

    public RectTransform? Target { get; private set; }
    public bool HasTarget { get; private set; }
    public float HoleExtraWidth { get; private set; } = GuideUtil.ExtraSize;
    public float HoleExtraHeight { get; private set; } = GuideUtil.ExtraSize;
    public int TypingFrameBudget { get; private set; } = TypingFrames;
    public bool IsTyping => _typedCount >= 0;
    public GuideTargetWatch Watch => _watch;

    /// <summary>Runs every late frame while the highlighted target is lost past the watchdog's grace.</summary>
    public Action? TargetLost { get; set; }

    public override void BindComponents()
    {
        base.BindComponents();
        // The overlay starts with nothing visible.
        foreach (var child in Transform.Children.ToList()) child.SceneObject.SetActive(false);
        fingerTrans?.SceneObject.SetActive(false);
    }

    public void ShowText(int textId, int speakerIconId, bool middle)
    {
        if (guideTxtBg is not null && !guideTxtBg.SceneObject.ActiveInHierarchy) guideTxtBg.SceneObject.SetActive(true);
        if (contentTransform is not null && !contentTransform.SceneObject.ActiveInHierarchy) contentTransform.SceneObject.SetActive(true);
        fullScreenNxtBtn?.SceneObject.SetActive(true);
        SetNextEnabled(true);
        if (textId <= 0) return;
        SetNextEnabled(false);
        if (imgIcon is not null)
        {
            var request = ++_iconRequest;
            imgIcon.Enabled = false;
            if (speakerIconId >= 1)
                UIExtension.TryLoadIcon(speakerIconId, sprite =>
                {
                    if (request != _iconRequest || sprite is null || !IsAlive(imgIcon)) return;
                    imgIcon.OverrideSprite = sprite;
                    imgIcon.Enabled = true;
                });
        }
        StartTyping(UIExtension.GetString(textId));
        UIServices.PlaySound(UIAudioId.UIGuideContentShow);
        var anchor = middle ? middleTransPoint : bottomTransPoint;
        if (transContent is not null && anchor is not null) transContent.LocalPosition = anchor.LocalPosition;
    }

    public void HideText()
    {
        guideTxtBg?.SceneObject.SetActive(false);
        contentTransform?.SceneObject.SetActive(false);
        fullScreenNxtBtn?.SceneObject.SetActive(false);
        _typedCount = -1;
    }

    public void SetMaskAlpha(float alpha) => RecastGraphic?.SetAlpha(alpha);

    public void ApplyTarget(RectTransform? target, bool show, Action? settled, float extraWidth, float extraHeight)
    {
        if (target is null || !show)
        {
            HasTarget = false;
            if (RecastGraphic is not null)
            {
                RecastGraphic.Hide();
                RecastGraphic.OnHoleSettled = null;
                // A mask shown without a hole still darkens the screen (a step that waits for the scene).
                if (show) RecastGraphic.Show();
            }
            HideFinger();
            if (show) RecastGraphic?.SceneObject.SetActive(true);
            _watch.Disarm();
            return;
        }
        if (RecastGraphic is not null)
        {
            if (!RecastGraphic.SceneObject.ActiveInHierarchy) RecastGraphic.SceneObject.SetActive(true);
            RecastGraphic.Show();
            RecastGraphic.OnHoleSettled = settled;
        }
        if (!ReferenceEquals(Target, target)) FindFigures(target);
        Target = target;
        HoleExtraWidth = extraWidth;
        HoleExtraHeight = extraHeight;
        _watch.Disarm();
        HasTarget = true;
    }

    public void ClearTarget()
    {
        ApplyTarget(null, false, null, GuideUtil.ExtraSize, GuideUtil.ExtraSize);
        RecastGraphic?.SceneObject.SetActive(false);
        Target = null;
        HoleExtraWidth = HoleExtraHeight = GuideUtil.ExtraSize;
        SetMaskAlpha(DefaultMaskAlpha);
    }

    private void HideFinger()
    {
        if (fingerTrans is null) return;
        fingerTrans.Position = new Vector3(-1000f, -1000f, 0f);
        fingerTrans.SceneObject.SetActive(false);
    }

    private void SetNextEnabled(bool on)
    {
        if (fullScreenNxtBtn is null) return;
        fullScreenNxtBtn.Interactable = on;
    }

    private void StartTyping(string line)
    {
        _line = line;
        _typedCount = 0;
        TypingFrameBudget = TypingFrames;
        if (txt_Content is not null) txt_Content.Text = "";
        TypeStep();
    }

    /// <summary>One character per frame for the first 60 frames, then the rest at once; the next button a frame after the last.</summary>
    private void TypeStep()
    {
        if (_typedCount < 0) return;
        if (_typedCount >= _line.Length)
        {
            _typedCount = -1;
            SetNextEnabled(true);
            return;
        }
        if (TypingFrameBudget > 0)
        {
            TypingFrameBudget--;
            _typedCount++;
        }
        else _typedCount = _line.Length;
        // The typed part of the one line, drawn as that prefix: no string a frame.
        txt_Content?.SetText(_line, _typedCount);
    }

    protected override void OnUpdate()
    {
        if (_typedCount >= 0) TypeStep();
    }

    /// <summary>The finger's own canvas draws above the mask and above a lifted hub button (which sorts one over the form).</summary>
    public const int FingerOrderAbove = 2;

    private void KeepFingerOnTop()
    {
        if (fingerTrans?.SceneObject.GetComponent<Canvas>() is not { } canvas || FormCanvas is not { } form) return;
        var order = form.SortingOrder + FingerOrderAbove;
        if (canvas.SortingOrder != order) canvas.SortingOrder = order;
    }

    /// <summary>
    /// The finger points into the button from where its hand stays whole on the screen and off the figures the button
    /// shows (a cost, a count): at the middle, else at the right or the left end, else down from above; where none
    /// keeps them clear, at the middle.
    /// </summary>
    private void PlaceFinger(RectF b)
    {
        if (fingerTrans is null) return;
        var bob = MathF.Sin((float)Engine.EngineRuntime.Current.Clock.UnscaledTime * 6f) * 6f;
        var end = MathF.Min(24f * CanvasScale(), b.Width / 4f);
        // The spot is chosen on the hand at rest: its bob must not swap it from one frame to the next.
        var chosen = 0;
        for (var spot = _figures.Count == 0 ? 4 : 0; spot < 4; spot++)
        {
            PointAt(Spot(spot, b, end), b, 0f);
            if (!CoversFigure(fingerTrans.WorldBounds))
            {
                chosen = spot;
                break;
            }
        }
        PointAt(Spot(chosen, b, end), b, bob);
    }

    private static (float X, bool Down) Spot(int spot, RectF b, float end) => spot switch
    {
        1 => (b.XMax - end, false),
        2 => (b.X + end, false),
        3 => (b.Center.X + 12f, true),
        _ => (b.Center.X + 12f, false),
    };

    private void PointAt((float X, bool Down) at, RectF b, float bob)
    {
        var (x, down) = at;
        fingerTrans!.LocalRotation = Quaternion.Identity;
        fingerTrans.Position = new Vector3(x, b.Center.Y - 24f + bob, 0f);
        // Under a button at the window's foot the hand would hang below the window: it points down from above.
        if (down || fingerTrans.WorldBounds.Y < 0f)
        {
            fingerTrans.LocalRotation = s_pointingDown;
            fingerTrans.Position = new Vector3(x - 24f, b.Center.Y + 24f - bob, 0f);
        }
        // Nor past the side edges, by a button at the window's side.
        var hand = fingerTrans.WorldBounds;
        var width = UISystem.Current.ScreenWidth;
        var shift = hand.X < 0f ? -hand.X : width > 0 && hand.XMax > width ? width - hand.XMax : 0f;
        if (shift != 0f) fingerTrans.Position += new Vector3(shift, 0f, 0f);
    }

    private float CanvasScale() => fingerTrans is { Rect.Width: > 0f } f ? f.WorldBounds.Width / f.Rect.Width : 1f;

    // The target's texts that may show a figure, found once a target.
    private readonly List<Label> _figures = new();

    private void FindFigures(RectTransform target)
    {
        _figures.Clear();
        foreach (var label in target.SceneObject.GetComponentsInChildren<Label>()) _figures.Add(label);
    }

    // Whether the hand lies over the drawn words of a shown text of the target holding a digit.
    private bool CoversFigure(RectF hand)
    {
        foreach (var label in _figures)
        {
            if (!IsAlive(label) || !label.SceneObject.ActiveInHierarchy || label.RectTransform is not { } rt || !HasDigit(label.Text)) continue;
            var box = rt.WorldBounds;
            var scale = rt.Rect.Width > 0f ? box.Width / rt.Rect.Width : 1f;
            var w = MathF.Min(box.Width, label.PreferredWidth * scale);
            var x = box.X + (box.Width - w) * ((int)label.Alignment % 3 * 0.5f);
            if (hand.Overlaps(new RectF(x, box.Y, w, box.Height))) return true;
        }
        return false;
    }

    private static bool HasDigit(string text)
    {
        foreach (var c in text)
            if (char.IsDigit(c)) return true;
        return false;
    }

    private static readonly Quaternion s_pointingDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

    protected override void OnLateUpdate()
    {
        KeepFingerOnTop();
        var target = Target;
        var alive = target is not null && IsAlive(target);
        if (alive && HasTarget)
        {
            RecastGraphic?.TrackTarget(target!, HoleExtraWidth, HoleExtraHeight);
            if (fingerTrans is not null)
            {
                PlaceFinger(target!.WorldBounds);
                fingerTrans.SceneObject.SetActive(target!.SceneObject.ActiveInHierarchy);
            }
        }
        var present = alive && target!.SceneObject.ActiveInHierarchy;
        if (_watch.Tick(HasTarget, present, Engine.EngineRuntime.Current.Clock.Time)) TargetLost?.Invoke();
    }
}
