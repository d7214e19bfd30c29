/*
 * Enlarges a tab's rectangle while its Toggle is on. OnStart records the resting size and
 * subscribes; OnValueChanged then tweens up from that size or snaps back to it. Each size is
 * computed from the recorded one, so repeated switching does not accumulate growth.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>A tab toggle that grows to <see cref="TweenScale"/> times its size while it is on.</summary>
public class UIAnimTabToggle : Behaviour
{
    [Serialized] public float TweenScale = 1.1f;
    [Serialized] public float TweenTime = 0.1f;
    [Serialized] public Ease TweenType = Ease.OutQuad;

    private Toggle? _toggle;
    private Vector2 _baseSize;
    private bool _last;
    private Tweener<float>? _tween;

    public Vector2 BaseSize => _baseSize;

    protected override void OnStart()
    {
        _toggle = GetComponent<Toggle>();
        if (Transform is not RectTransform rt || _toggle is null) return;
        _baseSize = rt.SizeDelta;
        // Seeded with the starting state, so an event that repeats it is ignored and no growth
        // replays.
        _last = _toggle.IsOn;
        if (_last) rt.SizeDelta = _baseSize * TweenScale;
        _toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    public void OnValueChanged(bool on)
    {
        if (on == _last || Transform is not RectTransform rt) return;
        _last = on;
        // A running tween would otherwise keep writing enlarged sizes after the snap back.
        _tween?.Kill();
        if (!on)
        {
            rt.SizeDelta = _baseSize;
            return;
        }
        // Growth restarts from 1: a width of 100 runs to 110 at scale 1.1.
        var factor = 1f;
        _tween = Tweens.To(() => factor, f => { factor = f; if (IsAlive(rt)) rt.SizeDelta = _baseSize * f; }, TweenScale, TweenTime)
            .SetEase(TweenType).SetUnscaled().SetTarget(this)
            .OnComplete(() => { if (IsAlive(rt)) rt.SizeDelta = _baseSize * TweenScale; });
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        _toggle?.OnValueChanged.RemoveListener(OnValueChanged);
    }
}
