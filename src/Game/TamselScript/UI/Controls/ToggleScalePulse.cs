using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>Pulses the object's scale when its toggle goes on (and when it goes off, with <see cref="IsOffPlay"/>).</summary>
public abstract class ToggleScalePulse : Behaviour
{
    [Serialized] public bool IsOffPlay;
    [Serialized] public float TweenScale = 1.2f;
    [Serialized] public float TweenTime = 0.1f;
    [Serialized] public Ease TweenType = Ease.Linear;

    private readonly ScalePulse _pulse = new();
    private UIEvent<bool>? _valueChanged;
    private float _baseScale = 1f;

    /// <summary>The value-changed event of the toggle on this object, or none.</summary>
    protected abstract UIEvent<bool>? FindValueChanged();

    protected override void OnStart()
    {
        _baseScale = Transform.LocalScale.X;
        _valueChanged = FindValueChanged();
        _valueChanged?.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool on)
    {
        if (on || IsOffPlay) _pulse.Play(Transform, _baseScale, TweenScale, TweenTime, TweenType, this);
    }

    protected override void OnDestroy()
    {
        _pulse.Stop();
        _valueChanged?.RemoveListener(OnValueChanged);
    }
}
