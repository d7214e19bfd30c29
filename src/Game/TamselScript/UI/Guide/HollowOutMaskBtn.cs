using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A hole mask that is itself the button: it catches every touch, inside its hole too, and a tap anywhere on it
/// advances the guide; each time it shows, it takes taps only after <see cref="DelayTime"/> seconds.
/// </summary>
public class HollowOutMaskBtn : HollowOutMask
{
    [Serialized] public float DelayTime;

    private Button? _button;
    private IDisposable? _delay;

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

    private static void OnTap()
    {
        if (GuideManager.Instance is { } guide) guide.NextStep(guide.CurrentStage);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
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
