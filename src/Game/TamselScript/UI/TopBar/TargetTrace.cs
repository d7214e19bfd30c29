using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using Transform = Engine.Objects.Transform;

namespace TamselScript.UI;

/// <summary>
/// The top bar's pointer to a world position (a treasure box the leader is near): an icon over the target's screen
/// point, kept inside the form with a margin of one icon, and an arrow that turns towards the target while it lies
/// outside the visible area. "UIEventDefine.FormTopbarTraceTargetReplace" with (icon id, world position) starts or
/// moves the tracking; "UIEventDefine.FormTopbarTraceTargetStop" ends it.
/// </summary>
public sealed class TargetTrace : Behaviour
{
    public static readonly Vector2 HiddenPosition = new(9000f, 9000f);
    private const float DirectionEpsilon = 0.00001f;

    /// <summary>An axis-aligned box in the parent's local space.</summary>
    public readonly record struct Box(Vector2 Center, Vector2 Extents)
    {
        public Vector2 Min => Center - Extents;
        public Vector2 Max => Center + Extents;
        public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
        public Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, Min.X, MathF.Max(Min.X, Max.X)), Math.Clamp(p.Y, Min.Y, MathF.Max(Min.Y, Max.Y)));
    }

    /// <summary>The marker's icon; its first child is the arrow, turned about its own centre.</summary>
    [Serialized] public Image? _icon;

    private RectTransform? _rectTrans;
    private RectTransform? _rectTransParent;
    private Transform? _childCenter;
    private Box _boundsScreen;
    private Box _bounds;
    private Vector2 _formSize;
    private Vector2 _iconSize;
    private Vector3 _target;
    private bool _arrowShownLastFrame;
    private CommonEvent? _listening;
    private readonly OnActionHandler _onReplace;
    private readonly OnActionHandler _onStop;
    private readonly CompositeDisposable _subscriptions = new();

    public TargetTrace()
    {
        _onReplace = OnReplace;
        _onStop = _ => Visible.Value = false;
    }

    /// <summary>The bus the two events come on; the framework's common bus unless set.</summary>
    public static CommonEvent? EventBus { get; set; }

    private static CommonEvent? Bus => EventBus ?? GameEntry.Event?.CommonEvent;

    public ReactiveProperty<int> IconId { get; } = new(0);
    public ReactiveProperty<bool> Visible { get; } = new(false);
    public Vector3 Target => _target;

    public Vector2 TargetScreenPoint { get; private set; }
    public Vector2 LocalPoint { get; private set; }
    public Vector2 ClampPos { get; private set; }
    public Vector2 Direction { get; private set; }
    /// <summary>The arrow's turn in degrees, 0 pointing right, counter-clockwise.</summary>
    public float Angle { get; private set; }
    public bool ArrowShown { get; private set; }
    public Box ScreenBounds => _boundsScreen;
    public Box IconBounds => _bounds;
    public Transform? Arrow => _childCenter;

    protected override void OnCreate()
    {
        _rectTrans = Transform as RectTransform;
        _rectTransParent = Transform.Parent as RectTransform;
        _childCenter = _icon is not null && _icon.Transform.ChildCount > 0 ? _icon.Transform.GetChild(0) : null;
        // The arrow starts hidden, the state remembered as "not shown".
        _childCenter?.SceneObject.SetActive(false);
        IconId.Subscribe(id => UIExtension.SetIcon(_icon, id)).AddTo(_subscriptions);
        Visible.Subscribe(visible =>
        {
            if (!visible && _rectTrans is not null) _rectTrans.AnchoredPosition = HiddenPosition;
        }).AddTo(_subscriptions);
    }

    protected override void OnEnable()
    {
        _listening = Bus;
        _listening?.AddListener(UIEventDefine.FormTopbarTraceTargetReplace, _onReplace);
        _listening?.AddListener(UIEventDefine.FormTopbarTraceTargetStop, _onStop);
    }

    protected override void OnDisable()
    {
        _listening?.RemoveListener(UIEventDefine.FormTopbarTraceTargetReplace, _onReplace);
        _listening?.RemoveListener(UIEventDefine.FormTopbarTraceTargetStop, _onStop);
        _listening = null;
    }

    protected override void OnStart() => Measure();

    /// <summary>Takes the icon and form sizes and sets the two boxes from them.</summary>
    public void Measure()
    {
        _iconSize = _icon?.RectTransform?.Size ?? Vector2.Zero;
        _formSize = _rectTransParent?.Size ?? Vector2.Zero;
        var screen = _rectTransParent?.ParentRect?.Size ?? _formSize;
        _boundsScreen = new Box(Vector2.Zero, screen / 2f);
        _bounds = new Box(Vector2.Zero, (_formSize - 2f * _iconSize) / 2f);
    }

    /// <summary>Starts or moves the tracking at once, as the replace event does.</summary>
    public void Track(int iconId, Vector3 worldPosition)
    {
        IconId.Value = iconId;
        _target = worldPosition;
        Visible.Value = true;
    }

    private void OnReplace(object? parameter)
    {
        switch (parameter)
        {
            case ValueTuple<int, Vector3> pair: Track(pair.Item1, pair.Item2); break;
            case ValueTuple<int, Vector2> flat: Track(flat.Item1, new Vector3(flat.Item2, 0f)); break;
            default:
                EngineLog.Warning($"{UIEventDefine.FormTopbarTraceTargetReplace} needs (icon id, world position); got {parameter?.GetType().Name ?? "nothing"}.");
                break;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!Visible.Value || _rectTrans is null || _rectTransParent is null) return;
        var camera = GameEntry.Instance?.SceneCamera ?? Camera.Main;
        if (camera is null) return;
        TargetScreenPoint = RectTransformUtility.WorldToScreenPoint(camera, _target);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_rectTransParent, TargetScreenPoint, out var local);
        LocalPoint = local;
        ClampPos = _bounds.Clamp(local);
        _rectTrans.AnchoredPosition = ClampPos;

        ArrowShown = !_boundsScreen.Contains(local);
        if (ArrowShown != _arrowShownLastFrame)
        {
            _childCenter?.SceneObject.SetActive(ArrowShown);
            _arrowShownLastFrame = ArrowShown;
        }
        if (!ArrowShown) return;
        var d = local - ClampPos;
        Direction = d.Length() <= DirectionEpsilon ? Vector2.Zero : Vector2.Normalize(d);
        Angle = MathF.Atan2(Direction.Y, Direction.X) * (180f / MathF.PI);
        if (_childCenter is not null) _childCenter.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * (MathF.PI / 180f));
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
