using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Effects;

/// <summary>
/// The post pass of the camera on this object: <see cref="Settings"/> as set, plus a timed flash whose amount
/// follows a curve over its time (unscaled, so a paused game still finishes it). On the screen camera it
/// applies to the world, not the UI drawn over it.
/// </summary>
public sealed class CameraPostEffects : Behaviour
{
    public PostEffectSettings Settings = PostEffectSettings.None;

    private FloatCurve? _flashCurve;
    private float _flashTime;
    private float _flashDuration;

    public bool IsFlashing => _flashCurve is not null;

    /// <summary>Flashes <paramref name="color"/> for <paramref name="duration"/> seconds; the amount goes 1 → 0 unless a curve (over 0..1) is given.</summary>
    public void Flash(Color color, float duration, FloatCurve? amountOverTime = null)
    {
        Settings.FlashColor = color;
        _flashCurve = amountOverTime ?? s_fade;
        _flashDuration = MathF.Max(1e-4f, duration);
        _flashTime = 0f;
        Settings.FlashAmount = _flashCurve.Evaluate(0f);
    }

    private static readonly FloatCurve s_fade = new(1f, 0f);

    /// <summary>Advances the flash (the frame update calls it with unscaled time).</summary>
    public void Advance(float seconds)
    {
        if (_flashCurve is null) return;
        _flashTime += seconds;
        var t = _flashTime / _flashDuration;
        if (t >= 1f)
        {
            Settings.FlashAmount = 0f;
            _flashCurve = null;
            return;
        }
        Settings.FlashAmount = Math.Clamp(_flashCurve.Evaluate(t), 0f, 1f);
    }

    protected internal override void OnUpdate() => Advance(Time.UnscaledDeltaTime);
}
