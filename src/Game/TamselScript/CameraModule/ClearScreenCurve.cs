using System.Collections;
using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Routines;
using Engine.Serialization;

namespace TamselScript.CameraModule;

/// <summary>
/// The screen flash: washes the picture out to white and back by driving the camera's contrast and colour
/// filter from two curves. One flash runs at a time; asking for the direction already asked for does nothing.
/// </summary>
public sealed class ClearScreenCurve : Behaviour
{
    public const float Multiplier = -100f;

    [Serialized] public FloatCurve CurveWhiteIn = new(0f, 1f);
    [Serialized] public FloatCurve CurveWhiteOut = new(1f, 0f);

    private Routine? _running;
    private float _elapsed;

    /// <summary>Where the flash writes its contrast and colour filter (the camera's post effects on this object unless set).</summary>
    public CameraPostEffects? ColorAdjustment { get; set; }
    public bool IsWhite { get; private set; }
    public float Elapsed => _elapsed;

    protected override void OnCreate() => ColorAdjustment ??= GetComponent<CameraPostEffects>();

    public void Flash(bool white, Action? done)
    {
        if (white == IsWhite) return;
        IsWhite = white;
        StopRoutine(_running);
        _running = StartRoutine(Run(white ? CurveWhiteIn : CurveWhiteOut, done));
    }

    private IEnumerator Run(FloatCurve curve, Action? done)
    {
        var length = curve.EndTime;
        while (_elapsed < length)
        {
            Apply(curve.Evaluate(_elapsed));
            _elapsed += Engine.Timing.Time.DeltaTime;
            yield return null;
        }
        Apply(curve.Keys.Count > 0 ? curve.Keys[^1].Value : 0f);
        _elapsed = 0f;
        _running = null;
        done?.Invoke();
    }

    private void Apply(float v)
    {
        if (ColorAdjustment is not { } post) return;
        post.Settings.Contrast = v * Multiplier;
        post.Settings.ColorFilter = new Vector4(v + 1f);
    }
}
