/*
 * Maps normalised time to eased progress without keeping state, so a result depends on the
 * arguments alone. The switch in the two-argument Evaluate picks one formula per curve; the
 * four-argument form scales that result between two values, and the bounce curves share OutBounce.
 * The in-out curves double t, then use an in half below t = 0.5 and an out half from there on.
 * Linear and Spring clamp t and Immediate ignores it; the other formulas use t as given, so a
 * value outside 0..1 is not brought back into range.
 */
namespace Engine.Tweening;

/// <summary>
/// The easing equations as functions of normalised time: 0 at t = 0 and 1 at t = 1, overshooting in between for
/// spring, back and elastic. They are the classic published forms; expo has no special case at the ends (its in
/// form gives 2^-10 at t = 0), which tweens cover by writing their exact start and end values.
/// </summary>
public static class Easing
{
    /// <summary>The curve of tweens made without one.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period puts the sine at -1 where its time is 0, so the out form starts at -1 + 1 =
    /// 0 and the in form ends at 1.
    /// </summary>
    private const float ElasticShift = ElasticPeriod / 4f;
    private const float TwoPi = 2f * MathF.PI;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            // Default must stay a real curve: if it were Unset, this call would recurse without
            // end.
            case Ease.Unset: return Evaluate(Default, t);
            case Ease.Linear: return Math.Clamp(t, 0f, 1f);
            case Ease.Immediate: return 1f;
            case Ease.Spring:
            {
                // Past 1 the base of the 2.2 power would be negative and give NaN. At t = 1 that
                // power is 0 and the last factor is 1, so the curve ends on 1.
                t = Math.Clamp(t, 0f, 1f);
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            }

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
            {
                var v = t * 2f;
                if (v < 1f) return 0.5f * v * v;
                // Restarts v at 0 for the second half: t = 0.75 gives v = 0.5 and a result of
                // 0.875.
                v -= 1f;
                return -0.5f * (v * (v - 2f) - 1f);
            }

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var v = t - 1f; return v * v * v + 1f; }
            case Ease.InOutCubic:
            {
                var v = t * 2f;
                if (v < 1f) return 0.5f * v * v * v;
                v -= 2f;
                return 0.5f * (v * v * v + 2f);
            }

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var v = t - 1f; return -(v * v * v * v - 1f); }
            case Ease.InOutQuart:
            {
                var v = t * 2f;
                if (v < 1f) return 0.5f * v * v * v * v;
                // v now runs from -1 to 0. An even power loses that sign, hence the negated form
                // below, unlike the cubic and quintic: t = 0.75 gives v = -0.5 and 0.96875.
                v -= 2f;
                return -0.5f * (v * v * v * v - 2f);
            }

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var v = t - 1f; return v * v * v * v * v + 1f; }
            case Ease.InOutQuint:
            {
                var v = t * 2f;
                if (v < 1f) return 0.5f * v * v * v * v * v;
                v -= 2f;
                return 0.5f * (v * v * v * v * v + 2f);
            }

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
            {
                var v = t * 2f;
                if (v < 1f) return 0.5f * MathF.Pow(2f, 10f * (v - 1f));
                v -= 1f;
                // Joins the first half at 0.5 (v = 0) and stops 2^-11 short of 1 at v = 1.
                return 0.5f * (2f - MathF.Pow(2f, -10f * v));
            }

            // The floor of 0 keeps the root from turning NaN when t strays just past 1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { var v = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - v * v)); }
            case Ease.InOutCirc:
            {
                var v = t * 2f;
                if (v < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - v * v)) - 1f);
                v -= 2f;
                return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - v * v)) + 1f);
            }

            // Mirrors the out curve in both time and value, so the smallest bounces come first.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - t * 2f)) * 0.5f : OutBounce(t * 2f - 1f) * 0.5f + 0.5f;

            // Dips below 0 before it rises: t = 0.5 gives about -0.088.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { var v = t - 1f; return v * v * ((BackOvershoot + 1f) * v + BackOvershoot) + 1f; }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                var v = t * 2f;
                if (v < 1f) return 0.5f * (v * v * ((s + 1f) * v - s));
                v -= 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }

            case Ease.InElastic:
            {
                // The formula leaves about -0.0005 at t = 0, so the ends are returned exactly.
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                var v = t - 1f;
                return -(MathF.Pow(2f, 10f * v) * MathF.Sin((v - ElasticShift) * TwoPi / ElasticPeriod));
            }
            case Ease.OutElastic:
            {
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticShift) * TwoPi / ElasticPeriod) + 1f;
            }
            case Ease.InOutElastic:
            {
                if (t == 0f) return 0f;
                var v = t * 2f;
                if (v == 2f) return 1f;
                v -= 1f;
                var wave = MathF.Sin((v - ElasticShift) * TwoPi / ElasticPeriod);
                // Both branches give 0.5 at v = 0, where wave is -1, so the halves join without a
                // jump.
                return v < 0f ? -0.5f * MathF.Pow(2f, 10f * v) * wave : MathF.Pow(2f, -10f * v) * wave * 0.5f + 1f;
            }

            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve");
        }
    }

    /// <summary><paramref name="from"/> + (<paramref name="to"/> − <paramref name="from"/>) × the curve at <paramref name="t"/>.</summary>
    public static float Evaluate(Ease ease, float from, float to, float t) => from + (to - from) * Evaluate(ease, t);

    /// <summary>
    /// k is 2.75 squared, so the first parabola reaches 1 at t = 1 / 2.75. Each later one is
    /// centred on its own low point (0.75, 0.9375, 0.984375) and climbs back to 1 at its edges,
    /// which keeps the curve continuous and ends it on 1. For t = 0.5 the second applies: t becomes
    /// about -0.045 and the result about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
