using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The toast layer: map tips, item tips in several slots (with icon and count), common tips and equipment tips.
/// Each notice plays by its animator: the trigger "FormTips_in" starts it, and it ends back in the idle clip.
/// </summary>
public class FormTips : UIFormBase
{
    public const string TriggerIn = "FormTips_in";
    public const string TriggerOut = "FormTips_out";
    public const string IdleClip = "FormTips_idle";

    [Serialized] public UIAnimator? transMapTips;
    [Serialized] public Label? textMapTips;
    [Serialized] public List<UIAnimator> transItemTips = new();
    [Serialized] public List<Label> textItemTips = new();
    [Serialized] public List<Image> imgItemIcons = new();
    [Serialized] public List<Label> textItemNums = new();
    [Serialized] public UIAnimator? animCommonTip;
    [Serialized] public Label? textCommonText;
    [Serialized] public UIAnimator? transEquipTips;
    [Serialized] public Label? textEquipTips;

    public int CurrentItemSlot { get; private set; }

    /// <summary>Where the area's or safe place's notice shows now, in UI screen pixels; none while it is not showing.</summary>
    public Engine.Rendering.RectF? MapTipBounds =>
        transMapTips is { } a && a.SceneObject.ActiveInHierarchy && a.CurrentClipName.Length > 0 && a.CurrentClipName != IdleClip && a.Transform is RectTransform rt
            ? rt.WorldBounds
            : null;
    public string LastText { get; private set; } = "";

    public void ShowTip(TipsKind kind, int textId, int itemId, int count)
    {
        var text = UIExtension.GetString(textId);
        LastText = text;
        if (text.Length == 0) Engine.Logging.EngineLog.Warning($"Tip {textId} has no text; it is not shown.");
        switch (kind)
        {
            case TipsKind.MapTips:
                Play(transMapTips, textMapTips, text, 0.2f);
                _mapTipOnOpenMap = !GameEntry.FormOverMap();
                PlaceMapTip(onlyIfMoved: false);
                break;
            case TipsKind.ItemTips:
                if (count < 1) return;
                var slot = NextItemSlot();
                if (slot < 0) return;
                CurrentItemSlot = slot;
                if (slot < textItemTips.Count && textItemTips[slot] is { } label) label.Text = text;
                if (itemId > 0)
                {
                    var icon = DataTableManager.Instance?.Sys_ItemId?.Get(itemId)?.IconId ?? 0;
                    if (slot < imgItemIcons.Count) UIExtension.SetIcon(imgItemIcons[slot], icon);
                    if (slot < textItemNums.Count && textItemNums[slot] is { } num) num.Text = count.ToString(CultureInfo.InvariantCulture);
                }
                Play(slot < transItemTips.Count ? transItemTips[slot] : null, null, text, 0.4f);
                break;
            case TipsKind.CommonTips:
                ShowCommonTip(textId, "");
                break;
            case TipsKind.Equips:
                Play(transEquipTips, textEquipTips, text, 0.2f);
                break;
        }
    }

    /// <summary>The localized text as a format with one argument; an empty argument leaves an empty place.</summary>
    public void ShowCommonTip(int textId, object? argument)
    {
        var format = UIExtension.GetString(textId);
        if (format.Length == 0) Engine.Logging.EngineLog.Warning($"Tip {textId} has no text; it is not shown.");
        // A tip shown again (a panel the leader walks up to refuses again, a box asks again to be stood by) reuses the
        // text it made before, also when other tips came between: play repeats few of them.
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _madeCulture))
        {
            _made.Clear();
            _madeCulture = culture;
        }
        var key = new MadeKey(format, argument ?? "");
        if (!_made.TryGetValue(key, out var text))
        {
            try { text = string.Format(culture, format, argument ?? ""); }
            catch (FormatException) { text = format; }
            if (_made.Count >= MadeKept) _made.Clear();
            _made[key] = text;
        }
        ShowCommonText(text);
    }

    // A format is the table's own text, the same object every time: compared by reference, the argument by value.
    private readonly record struct MadeKey(string Format, object Argument)
    {
        public bool Equals(MadeKey other) => ReferenceEquals(Format, other.Format) && Argument.Equals(other.Argument);

        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Format), Argument);
    }

    private const int MadeKept = 64;
    private readonly Dictionary<MadeKey, string> _made = new(MadeKept);
    private CultureInfo? _madeCulture;

    /// <summary>A common tip about the map: it goes as soon as a form opens over the map.</summary>
    public void ShowWorldTip(int textId)
    {
        ShowCommonTip(textId, "");
        _worldTip = true;
    }

    // The common tip shown is about the map (a later tip of a form takes the place and clears it).
    private bool _worldTip;
    // The map tip came while no form was over the map (one asked for over a form is that caller's choice).
    private bool _mapTipOnOpenMap;

    public void ShowCommonText(string text)
    {
        _worldTip = false;
        LastText = text;
        Play(animCommonTip, textCommonText, text, 0.4f);
    }

    // The common tip stands just below the screen's middle, where the leader's plate is: while it shows, a plate's
    // words step out from under it (an offer's "stand still" read as the hand-in plate's own instruction).
    protected override void OnFirstOpen()
    {
        if (CommonTipBody is { } body) MapWordsKeepOut.Add(body, body.SceneObject.GetComponent<CanvasGroup>());
    }

    public override void OnDestroyed()
    {
        if (CommonTipBody is { } body) MapWordsKeepOut.Remove(body);
        base.OnDestroyed();
    }

    private RectTransform? CommonTipBody => animCommonTip?.Transform.Find("Body") as RectTransform;

    protected override void OnUpdate()
    {
        if (Playing(transMapTips)) PlaceMapTip(onlyIfMoved: true);
        var mapTip = _mapTipOnOpenMap && Playing(transMapTips);
        if (!mapTip && !_worldTip) return;
        if (!GameEntry.FormOverMap()) return;
        // A form came over the map: what was said about the map is not drawn over it.
        if (mapTip) transMapTips!.Play(IdleClip);
        if (_worldTip && Playing(animCommonTip)) animCommonTip!.Play(IdleClip);
        _worldTip = false;
        _mapTipOnOpenMap = false;
    }

    // Room left between the mission bar and the notice under it, in layout units.
    private const float GapBelowMissionBar = 8f;
    private float _mapTipLayoutY = float.NaN;
    private RectTransform? _missionBar;
    // The mission bar's drawn bottom edge and the layout unit the notice was last placed for.
    private (float Bottom, float Unit) _mapTipPlacedFor = (float.NaN, float.NaN);

    /// <summary>
    /// The notice keeps its layout place unless the mission bar is drawn there: a landscape window draws the bar
    /// larger than its layout (its readable scale), down over the notice's place, so the notice then stands just under
    /// it. Placed as it shows and again when the bar or the window changes while it shows.
    /// </summary>
    private void PlaceMapTip(bool onlyIfMoved)
    {
        if (transMapTips?.Transform is not RectTransform tip || tip.ParentRect is not { Height: > 0f } holder) return;
        var unit = holder.WorldBounds.Height / holder.Height;
        if (!(unit > 0f) || !float.IsFinite(unit)) return;
        if (!Engine.Objects.EngineObject.IsAlive(_missionBar))
            _missionBar = GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar))?.Transform.Find("MissionBar") as RectTransform;
        var bottom = _missionBar is { } bar && HudReadableScale.Shows(bar) ? bar.WorldBounds.Y : float.NaN;
        var placedFor = (bottom, unit);
        if (onlyIfMoved && placedFor.Equals(_mapTipPlacedFor)) return;
        _mapTipPlacedFor = placedFor;
        if (float.IsNaN(_mapTipLayoutY)) _mapTipLayoutY = tip.AnchoredPosition.Y;
        var y = _mapTipLayoutY;
        if (!float.IsNaN(bottom))
        {
            // UI space runs Y up: a rect's Y is its bottom edge.
            var top = tip.WorldBounds.YMax + (y - tip.AnchoredPosition.Y) * unit;
            var room = bottom - GapBelowMissionBar * unit;
            if (top > room) y -= (top - room) / unit;
        }
        var at = tip.AnchoredPosition;
        if (at.Y != y) tip.AnchoredPosition = new System.Numerics.Vector2(at.X, y);
    }

    private static bool Playing(UIAnimator? animator) => animator is not null && animator.CurrentClipName.Length > 0 && animator.CurrentClipName != IdleClip;

    /// <summary>
    /// The slot after the highest busy one (a slot whose animator plays another clip than the idle one), wrapping to
    /// slot 0 after the last; slot 0 when every slot is idle.
    /// </summary>
    public int NextItemSlot()
    {
        var n = transItemTips.Count;
        if (n == 0) return -1;
        for (var i = n - 1; i >= 0; i--)
        {
            var a = transItemTips[i];
            if (a is null || a.CurrentClipName == IdleClip) continue;
            return i == n - 1 ? 0 : i + 1;
        }
        return 0;
    }

    private static void Play(UIAnimator? animator, Label? label, string text, float speed)
    {
        // A text id without a row reads empty: an empty bar tells the player nothing.
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }
        if (label is not null) label.Text = text;
        if (animator is null) return;
        animator.Speed = speed;
        animator.SetTrigger(TriggerIn);
    }
}
