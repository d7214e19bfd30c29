using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using EngineInput = Engine.Input.Input;
using MouseButton = Engine.Input.MouseButton;

namespace TamselScript.UI;

/// <summary>
/// The developer widgets screen, under the top bar: the middle of the screen is a touch pad that drives the
/// MouseX and MouseY axes (shown live, the scene camera follows them), and a world-map card holds a draggable map
/// with teleport markers, the element chart button and two extended toggles (one asks before it changes).
/// </summary>
public sealed class FormDevWidgets : UIFormBase
{
    public const float AxisFullScale = 40f;
    public const int ConfirmPreviewText = 9546;
    public const int BoundsText = 9547;
    public const int HintOnText = 9542;
    public const int HintOffText = 9557;
    public const string SwipeHintState = "Hint";

    /// <summary>Name texts of the teleport points in marker order, and whether each is still locked.</summary>
    public static readonly (int NameId, bool Locked)[] Points =
        [(9548, false), (9549, false), (9550, false), (9551, true), (9552, true)];

    [Serialized] public TamselTouchPad? pad;
    [Serialized] public RectTransform? lookArea;
    [Serialized] public RectTransform? finger;
    [Serialized] public Label? lblHint;
    [Serialized] public Label? lblMouseX;
    [Serialized] public Label? lblMouseY;
    [Serialized] public RectTransform? barMouseX;
    [Serialized] public RectTransform? barMouseY;
    [Serialized] public MapDragable? map;
    [Serialized] public RectTransform? mapViewport;
    [Serialized] public Label? lblBounds;
    [Serialized] public List<WorldMapTeleport> teleports = new();
    [Serialized] public List<TextLocalize> teleportNames = new();
    [Serialized] public ToggleEx? tglLocks;
    [Serialized] public ToggleEx? tglPad;
    [Serialized] public UIAnimator? swipeHint;

    public Vector2 MapLimits { get; private set; }

    public override void BindComponents()
    {
        base.BindComponents();
        // Showing every point as unlocked is a preview: ask first; showing the locks again needs no question.
        tglLocks?.SetClickInterceptor(go =>
        {
            if (tglLocks.IsOn) UIExtension.ShowChoiceTips(ChoiceLayout.LeftYesRightNo, ConfirmPreviewText, go, null);
            else go();
        });
        tglLocks?.OnValueChanged.AddListener(_ => ShowLocks());
        tglPad?.OnValueChanged.AddListener(on =>
        {
            pad?.SetPadEnabled(on);
            ShowHint();
        });
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        for (var i = 0; i < teleportNames.Count && i < Points.Length; i++) teleportNames[i].StringID.Value = Points[i].NameId;
        ShowLocks();
        ShowHint();
        SetMapLimits();
        if (swipeHint is not null)
        {
            swipeHint.SceneObject.SetActive(true);
            swipeHint.Play(SwipeHintState);
        }
    }

    public override void OnLocalized()
    {
        base.OnLocalized();
        foreach (var name in teleportNames) name.StringID.OnNext(name.StringID.Value);
        ShowHint();
        ShowLimits();
    }

    /// <summary>The map may move until its edges reach the viewport's, as the world map form sets it from the map row.</summary>
    public void SetMapLimits()
    {
        if (map?.Transform is not RectTransform picture || mapViewport is null) return;
        var limits = Vector2.Max(Vector2.Zero, (picture.Size - mapViewport.Size) / 2f);
        MapLimits = limits;
        map.SetBounds(-limits.X, -limits.Y, limits.X, limits.Y);
        ShowLimits();
    }

    private void ShowLimits()
    {
        if (lblBounds is null) return;
        lblBounds.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(BoundsText), (int)MapLimits.X, (int)MapLimits.Y);
    }

    private void ShowLocks()
    {
        var showLocks = tglLocks?.IsOn ?? true;
        for (var i = 0; i < teleports.Count && i < Points.Length; i++) teleports[i].Locked.Value = showLocks && Points[i].Locked;
    }

    private void ShowHint()
    {
        if (lblHint is not null) lblHint.Text = UIExtension.GetString(pad is { Enabled: false } ? HintOffText : HintOnText);
    }

    protected override void OnUpdate()
    {
        var input = GameEntry.Input;
        var x = input?.GetAxis(InputAxisName.MouseX) ?? 0f;
        var y = input?.GetAxis(InputAxisName.MouseY) ?? 0f;
        ShowAxis(lblMouseX, barMouseX, x);
        ShowAxis(lblMouseY, barMouseY, y);
        ShowFinger();
    }

    private static void ShowAxis(Label? text, RectTransform? bar, float value)
    {
        if (text is not null) text.Text = value.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);
        if (bar?.ParentRect is not { } track) return;
        var half = track.Width / 2f;
        var w = MathF.Min(1f, MathF.Abs(value) / AxisFullScale) * half;
        bar.SizeDelta = new Vector2(w, bar.SizeDelta.Y);
        bar.AnchoredPosition = new Vector2(MathF.Sign(value) * w / 2f, 0f);
    }

    // A ring under the finger while it drags on the pad.
    private void ShowFinger()
    {
        if (finger is null || lookArea is null) return;
        var held = EngineInput.GetMouseButton(MouseButton.Left) && pad is { IsActiveAndEnabled: true };
        var screen = UISystem.Current.FromWindow(EngineInput.MousePosition);
        var inside = held && RectTransformUtility.RectangleContainsScreenPoint(lookArea, screen);
        if (finger.SceneObject.ActiveSelf != inside) finger.SceneObject.SetActive(inside);
        if (inside && RectTransformUtility.ScreenPointToLocalPointInRectangle(lookArea, screen, out var local))
            finger.AnchoredPosition = local;
    }
}
