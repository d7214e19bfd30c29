using System.Numerics;
using Engine.Objects;
using Engine.Tweening;

namespace TamselScript.UI;

/// <summary>The scale pulse of the animated toggles: from the base scale to the pulse scale, then back at the end.</summary>
internal sealed class ScalePulse
{
    private Tweener<float>? _tween;

    public void Play(Transform t, float baseScale, float pulseScale, float seconds, Ease ease, object target)
    {
        _tween?.Kill();
        var value = baseScale;
        _tween = Tweens.To(() => value, v => { value = v; if (EngineObject.IsAlive(t)) t.LocalScale = new Vector3(v, v, 1f); }, pulseScale, seconds)
            .SetEase(ease).SetUnscaled().SetTarget(target)
            .OnComplete(() => { if (EngineObject.IsAlive(t)) t.LocalScale = new Vector3(baseScale, baseScale, 1f); });
    }

    public void Stop() => _tween?.Kill();
}
