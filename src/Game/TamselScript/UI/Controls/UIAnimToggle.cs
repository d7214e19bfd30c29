using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>An engine toggle that pulses its scale when it goes on (and when it goes off, with <see cref="IsOffPlay"/>).</summary>
public class UIAnimToggle : Behaviour
{
    [Serialized] public bool IsOffPlay;
    [Serialized] public float TweenScale = 1.2f;
    [Serialized] public float TweenTime = 0.1f;
    [Serialized] public Ease TweenType = Ease.Linear;

    private readonly ScalePulse _pulse = new();
    private Toggle? _toggle;
    private float _baseScale = 1f;

    protected override void OnStart()
    {
        _baseScale = Transform.LocalScale.X;
        _toggle = GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool on)
    {
        if (on || IsOffPlay) _pulse.Play(Transform, _baseScale, TweenScale, TweenTime, TweenType, this);
    }

    protected override void OnDestroy()
    {
        _pulse.Stop();
        _toggle?.OnValueChanged.RemoveListener(OnValueChanged);
    }
}
