using System.Collections;
using Engine.Objects;
using Engine.Timing;
using Engine.Tweening;

namespace TamselFramework;

/// <summary>
/// Animates one float from a start to an end value over a duration along an easing curve, as a frame routine the
/// caller starts: every frame the eased value goes to the update callback (with its change since the last one),
/// and at the end the exact end value, then the completion callback. Real time drives it, so it runs while the
/// game is paused or slowed. Each running tween keeps its own clock.
/// </summary>
public sealed class Tween : Behaviour
{
    private static readonly Ease[] s_curves =
    [
        Ease.Immediate, Ease.Linear, Ease.Spring,
        Ease.InQuad, Ease.OutQuad, Ease.InOutQuad,
        Ease.InCubic, Ease.OutCubic, Ease.InOutCubic,
        Ease.InQuart, Ease.OutQuart, Ease.InOutQuart,
        Ease.InQuint, Ease.OutQuint, Ease.InOutQuint,
        Ease.InSine, Ease.OutSine, Ease.InOutSine,
        Ease.InExpo, Ease.OutExpo, Ease.InOutExpo,
        Ease.InCirc, Ease.OutCirc, Ease.InOutCirc,
        Ease.InBounce, Ease.OutBounce, Ease.InOutBounce,
        Ease.InBack, Ease.OutBack, Ease.InOutBack,
        Ease.InElastic, Ease.OutElastic, Ease.InOutElastic,
    ];

    /// <summary>The clock of the tween stepped last, in seconds.</summary>
    public float Elapsed;

    /// <summary>The value of the curve between <paramref name="from"/> (t = 0) and <paramref name="to"/> (t = 1).</summary>
    public static float Evaluate(EaseType ease, float from, float to, float t) => Easing.Evaluate(s_curves[(int)ease], from, to, t);

    /// <summary>
    /// The routine of one tween; nothing happens until it is started. With the immediate curve or a duration of 0 it
    /// delivers the end value and completes in the frame it starts. Resetting it is not supported.
    /// </summary>
    public IEnumerator TweenFloat(EaseType ease, float duration, float from, float to, Action<float, float>? update, Action? complete)
    {
        if (ease != EaseType.immediate && duration != 0f)
        {
            // One clock per tween: two tweens of one component must not run each other's time.
            var elapsed = 0f;
            var previous = from;
            while (elapsed < duration)
            {
                var current = Evaluate(ease, from, to, elapsed / duration);
                update?.Invoke(current, current - previous);
                previous = current;
                elapsed += Time.UnscaledDeltaTime;
                Elapsed = elapsed;
                yield return null;
            }
        }
        update?.Invoke(to, 0f);
        complete?.Invoke();
    }
}
