using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes a vector (position, scale or Euler rotation) about the value it had when the shake started and ends back
/// on it. The shake jumps between <c>vibrato × duration</c> random points (at least two), each on the other side of
/// the last one give or take <see cref="Randomness"/> degrees, shrinking toward the end when fading out.
/// </summary>
public sealed class ShakeTweener : TweenBase
{
    private readonly Func<object, Vector3> _getter;
    private readonly Action<object, Vector3> _setter;
    private readonly Random _random;
    private Vector3 _start;
    private Vector3[] _points = [];

    internal ShakeTweener(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration,
        Vector3 strength, int vibrato, float randomness, bool fadeOut, Random random) : base(duration)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        _getter = getter;
        _setter = setter;
        _random = random;
        Strength = strength;
        Vibrato = Math.Max(0, vibrato);
        Randomness = float.IsNaN(randomness) ? 0f : Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
        Ease = Ease.Linear;
    }

    public Vector3 Strength { get; }
    public int Vibrato { get; }
    public float Randomness { get; }
    public bool FadeOut { get; }

    /// <summary>The value shaken about.</summary>
    public Vector3 StartValue => _start;

    protected override void OnFirstStart()
    {
        _start = _getter(Target!);
        var n = Math.Max(2, (int)(Vibrato * Duration));
        _points = new Vector3[n];
        var angle = (float)(_random.NextDouble() * 360.0);
        for (var i = 0; i < n - 1; i++)
        {
            if (i > 0) angle += 180f + (float)((_random.NextDouble() * 2.0 - 1.0) * Randomness);
            var rad = angle * (MathF.PI / 180f);
            var depth = ((i & 1) == 0 ? 1f : -1f) * (0.5f + 0.5f * (float)_random.NextDouble());
            var fade = FadeOut ? (float)(n - 1 - i) / (n - 1) : 1f;
            _points[i] = Strength * new Vector3(MathF.Cos(rad), MathF.Sin(rad), depth) * fade;
        }
        _points[n - 1] = Vector3.Zero;
    }

    protected override void Render(float cycleTime, float easedFraction, bool loopChanged)
    {
        _setter(Target!, _start + OffsetAt(easedFraction));
    }

    private Vector3 OffsetAt(float f)
    {
        if (f <= 0f || _points.Length == 0) return Vector3.Zero;
        if (f >= 1f) return _points[^1];
        var x = f * _points.Length;
        var i = (int)x;
        var from = i == 0 ? Vector3.Zero : _points[i - 1];
        return Vector3.Lerp(from, _points[i], x - i);
    }
}
