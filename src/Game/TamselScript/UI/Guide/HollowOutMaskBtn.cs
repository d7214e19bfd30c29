using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A hole mask that is itself the button: it catches every touch, inside its hole too, and a tap anywhere on it
/// advances the guide; each time it shows, it takes taps only after <see cref="DelayTime"/> seconds. A mask laid out
/// with <see cref="m_PassTapInside"/> hands a tap inside its hole on to the widget under it once the guide has gone
/// on, so the tap the guide asked for is not spent on the mask alone.
/// </summary>
public class HollowOutMaskBtn : HollowOutMask, IPointerDownHandler
{
    [Serialized] public float DelayTime;
    [Serialized] public bool m_PassTapInside;

    private Button? _button;
    private IDisposable? _delay;
    private PointerEventData? _press;
    private readonly List<RaycastResult> _below = new();

    public Button? Button => _button;

    protected override void OnCreate()
    {
        base.OnCreate();
        PassInside = false;
        _button = GetComponent<Button>();
        if (_button is null) return;
        _button.TargetGraphic = this;
        _button.OnClick.AddListener(OnTap);
    }

    public void OnPointerDown(PointerEventData eventData) => _press = eventData;

    private void OnTap()
    {
        var press = _press;
        _press = null;
        if (GuideManager.Instance is { } guide) guide.NextStep(guide.CurrentStage);
        if (m_PassTapInside && press is not null && inner_trans is { } hole && IsAlive(hole)
            && RectTransformUtility.RectangleContainsScreenPoint(hole, press.PressPosition))
            PassOn(press);
    }

    /// <summary>The click goes to the topmost widget under the press that is not this mask (it may be hidden by now).</summary>
    private void PassOn(PointerEventData press)
    {
        UISystem.Current.RaycastAll(press.PressPosition, _below);
        foreach (var hit in _below)
        {
            if (hit.SceneObject is not { } hitObject || IsMine(hitObject)) continue;
            if (UIEvents.GetHandler<IPointerClickHandler>(hitObject) is { } receiver && !IsMine(receiver))
                UIEvents.Execute(receiver, press, UIEvents.PointerClick);
            break;
        }
        _below.Clear();
    }

    private bool IsMine(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, Transform)) return true;
        return false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _press = null;
        if (_button is null || DelayTime <= 0f) return;
        _button.Interactable = false;
        _delay?.Dispose();
        _delay = UIScheduler.Delay(DelayTime, EnableButton);
    }

    public void EnableButton()
    {
        _delay = null;
        if (_button is not null) _button.Interactable = true;
    }

    protected override void OnDestroy()
    {
        _delay?.Dispose();
        _delay = null;
        base.OnDestroy();
    }
}
