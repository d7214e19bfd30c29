using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;

namespace TamselScript.UI;

/// <summary>A <see cref="UIToggle"/> that pulses its scale when it goes on (and when it goes off, with <see cref="IsOffPlay"/>).</summary>
public class UIAnimUIToggle : Behaviour
{
    [Serialized] public bool IsOffPlay;
    [Serialized] public float TweenScale = 1.2f;
    [Serialized] public float TweenTime = 0.1f;
    [Serialized] public Ease TweenType = Ease.Linear;

    private readonly ScalePulse _pulse = new();
    private UIToggle? _toggle;
    private float _baseScale = 1f;

    protected override void OnStart()
    {
        _baseScale = Transform.LocalScale.X;
        _toggle = GetComponent<UIToggle>();
        _toggle?.onValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool on)
    {
        if (on || IsOffPlay) _pulse.Play(Transform, _baseScale, TweenScale, TweenTime, TweenType, this);
    }

    protected override void OnDestroy()
    {
        _pulse.Stop();
        _toggle?.onValueChanged.RemoveListener(OnValueChanged);
    }
}
