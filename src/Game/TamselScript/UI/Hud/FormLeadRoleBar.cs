using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The HUD layer over the team leader: the bar of a payment by holding (shown while it fills), the tool-needed and
/// tool bubbles for 3 s after the latest tip, the energy bar (hidden), and the sprite in the leader's hand.
/// </summary>
public class FormLeadRoleBar : UIFormBase
{
    public const float TipSeconds = 3f;
    public const int ToolNeededText = 108;
    public static readonly Vector3 HiddenPosition = new(-1000, -1000, 0);

    [Serialized] public RectTransform? barForPayment;
    [Serialized] public RectTransform? energyBarTransform;
    [Serialized] public RectTransform? needToolsTransform;
    [Serialized] public RectTransform? getToolsTransform;

    private Image? _paymentFill;
    private Image? _paymentKnob;
    private float _knobTopY;
    private Image? _needToolIcon;
    private UIAnimator? _needToolShake;
    private Image? _toolIcon;
    private CommonEvent? _bus;
    private OnActionHandler? _onPayment, _onTools, _onHand;
    // Made once: the tool tip comes back every few seconds while the leader stands by a tree without its tool.
    private Action<Engine.Rendering.Sprite?>? _setNeedIcon, _setToolIcon;

    public bool PaymentShown { get; private set; }
    public bool EnergyShown { get; private set; }
    public float TipEndTime { get; private set; } = -1;
    public int TipKind { get; private set; }
    public float PaymentFill => _paymentFill?.FillAmount ?? 0f;
    /// <summary>Game seconds (the bubbles' clock).</summary>
    public Func<float> Now { get; set; } = static () => Engine.Timing.Time.TimeSinceStart;
    /// <summary>The leader's head on the map: its top point in world units; none without a leader.</summary>
    public Func<Vector3?> LeaderTop { get; set; } = static () =>
        WorldManager.Current?.Comps.Find<TeamEntry>()?.Captain is { IsDestroyed: false } c
            ? new Vector3(c.Position.X, c.Position.Y + HeroFigure.HeadHeight(c.Creature.AnimPrefix), 0) : null;
    /// <summary>Whether the player steers the leader now (the stick held or the keys down, unless a test gives its own).</summary>
    public Func<bool> Steering { get; set; } = static () => StandStill.PlayerSteering();
    // The line under the bar tells once per walk up to something the team cannot gather: not for a leader put down
    // beside a tree (the first screen, before any tool is in sight), nor every 3 s while it stands there.
    private bool _steeredSinceLine;
    /// <summary>The bus the tips come on (the game's unless set).</summary>
    public static CommonEvent? EventBus { get; set; }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (barForPayment is not null)
        {
            _paymentFill = Child(barForPayment, 1)?.GetComponent<Image>();
            _paymentKnob = Child(barForPayment, 2)?.GetComponent<Image>();
            _knobTopY = _paymentKnob?.Transform.LocalPosition.Y ?? 0f;
        }
        if (needToolsTransform is not null && Child(needToolsTransform, 0) is { } shake)
        {
            _needToolShake = shake.GetComponent<UIAnimator>();
            _needToolIcon = Child(shake.Transform, 0)?.GetComponent<Image>();
        }
        if (getToolsTransform is not null) _toolIcon = Child(getToolsTransform, 1)?.GetComponent<Image>();
        EnergyShown = false;
        SetEnergyShown(false);
        PaymentShown = false;
        SetPaymentShown(false);
        needToolsTransform?.SceneObject.SetActive(false);
        getToolsTransform?.SceneObject.SetActive(false);
        _onPayment = OnPaymentSlider;
        _onTools = OnToolsTip;
        _onHand = OnHandThings;
        _bus = EventBus ?? GameEntry.Event?.CommonEvent;
        _bus?.AddListener(CommonEventDefine.PaymentSliderChange, _onPayment);
        _bus?.AddListener(CommonEventDefine.UITipsShowToolsNeed, _onTools);
        _bus?.AddListener(CommonEventDefine.UITipsShowHandThings, _onHand);
    }

    private static Vector2 Up(Vector2 p) => new(p.X, -p.Y);

    private static SceneObject? Child(Transform t, int index) => index < t.ChildCount ? t.GetChild(index).SceneObject : null;

    public override void OnDestroyed()
    {
        _bus?.RemoveListener(CommonEventDefine.PaymentSliderChange, _onPayment);
        _bus?.RemoveListener(CommonEventDefine.UITipsShowToolsNeed, _onTools);
        _bus?.RemoveListener(CommonEventDefine.UITipsShowHandThings, _onHand);
        _bus = null;
        base.OnDestroyed();
    }

    public void SetPaymentShown(bool shown)
    {
        if (barForPayment is null) return;
        if (barForPayment.SceneObject.ActiveSelf != shown) barForPayment.SceneObject.SetActive(shown);
        if (shown) return;
        barForPayment.Position = HiddenPosition;
        if (_paymentFill is not null) _paymentFill.FillAmount = 0f;
    }

    public void SetEnergyShown(bool shown)
    {
        if (energyBarTransform is not null && energyBarTransform.SceneObject.ActiveSelf != shown) energyBarTransform.SceneObject.SetActive(shown);
    }

    /// <summary>The fill (clamped by the image) and the knob at the fill's height.</summary>
    public void SetPaymentProgress(float value)
    {
        if (_paymentFill is null) return;
        _paymentFill.FillAmount = Math.Clamp(value, 0f, 1f);
        if (_paymentKnob is not null) _paymentKnob.Transform.LocalPosition = new Vector3(0, _paymentFill.FillAmount * _knobTopY, 0);
    }

    public void OnPaymentSlider(object? p)
    {
        if (p is not float value) return;
        if (value < 0f)
        {
            PaymentShown = false;
            SetPaymentShown(false);
            return;
        }
        PaymentShown = true;
        SetPaymentShown(true);
        SetPaymentProgress(value);
    }

    /// <summary>A tool row: the tool-needed bubble with its shake and the common tip; an icon id: the tool bubble.</summary>
    public void OnToolsTip(object? p)
    {
        switch (p)
        {
            case Sys_ItemIdEntity row:
                needToolsTransform?.SceneObject.SetActive(true);
                HideUntilLoaded(_needToolIcon);
                UIExtension.TryLoadIcon(row.IconId, _setNeedIcon ??= s => ShowLoaded(_needToolIcon, s));
                TipEndTime = Now() + TipSeconds;
                _needToolShake?.Play("Shake");
                // The bubble is the team's own; the line under the bar would cover a form or the extra entries open over the map.
                if (_steeredSinceLine && !LineCovered())
                {
                    UIExtension.ShowFormattedTips(ToolNeededText, "");
                    _steeredSinceLine = false;
                }
                TipKind = 1;
                break;
            case int id:
                getToolsTransform?.SceneObject.SetActive(true);
                HideUntilLoaded(_toolIcon);
                UIExtension.TryLoadIcon(ToolIconId(id), _setToolIcon ??= s => ShowLoaded(_toolIcon, s));
                TipEndTime = Now() + TipSeconds;
                TipKind = 2;
                break;
        }
    }

    private static bool LineCovered() =>
        GameEntry.MapCovered() || GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar)) is { GatherShown: true };

    /// <summary>
    /// The icon of a tool tip's id. A rental or a bought tool announces its tool item, not an icon: the item's own
    /// icon, so the bubble shows the axe, not an empty square. An id that is no item is taken as an icon id.
    /// </summary>
    public static int ToolIconId(int id) =>
        id > 0 && DataTableManager.Instance?.Sys_ItemId?.Get(id, log: false) is { } item ? item.IconId : id;

    // The icon's image is plain white without a sprite: it stays hidden until its sprite has loaded.
    private static void HideUntilLoaded(Image? icon)
    {
        if (icon is null || !IsAlive(icon)) return;
        icon.OverrideSprite = null;
        icon.Enabled = false;
    }

    private static void ShowLoaded(Image? icon, Engine.Rendering.Sprite? sprite)
    {
        if (icon is null || !IsAlive(icon)) return;
        icon.OverrideSprite = sprite;
        icon.Enabled = sprite is not null;
    }

    /// <summary>The tip bubbles' icon images (tests look at what they draw).</summary>
    public Image? ToolIcon => _toolIcon;
    public Image? NeedToolIcon => _needToolIcon;

    /// <summary>The thing in the captain's hand: on a rigged body its hand slot, on a drawn figure the figure's hand.</summary>
    public void OnHandThings(object? p)
    {
        if (p is not int iconId || WorldManager.Current?.Captain is not { } captain) return;
        if (captain.Body?.SceneObject.GetComponentInChildren<Battle.ActorRender>() is { } render) render.SetHandSprite(iconId);
        else captain.SetHandSprite(iconId);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Steering()) _steeredSinceLine = true;
        if (!EnergyShown && !PaymentShown && TipEndTime <= 0) return;
        if (LeaderTop() is not { } top || FormCanvas is not { } canvas) return;
        // The canvas point counts down from the top; the parts hang from the top-left corner, so up is +y here.
        var p = Up(UIExtension.WorldToCanvasPoint(top, canvas));
        if (PaymentShown && barForPayment is not null) barForPayment.AnchoredPosition = new Vector2(p.X, p.Y + 35);
        if (EnergyShown && energyBarTransform is not null) energyBarTransform.AnchoredPosition = new Vector2(p.X, p.Y + 15);
        if (TipEndTime <= 0) return;
        if (TipKind == 2 && getToolsTransform is not null)
        {
            var low = Up(UIExtension.WorldToCanvasPoint(top - new Vector3(0, 0.1f, 0), canvas));
            getToolsTransform.AnchoredPosition = new Vector2(low.X, low.Y - 10);
        }
        else if (TipKind == 1 && needToolsTransform is not null) needToolsTransform.AnchoredPosition = new Vector2(p.X, p.Y + 15);
        if (TipEndTime >= Now()) return;
        TipEndTime = -1;
        needToolsTransform?.SceneObject.SetActive(false);
        getToolsTransform?.SceneObject.SetActive(false);
    }
}
