using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace TamselFramework;

/// <summary>Stock tweens of the UI: pop-in scales and image fades, and awaiting a tween.</summary>
public static class TweenUtil
{
    private static readonly Color s_clear = new(0, 0, 0, 0);

    /// <summary>Stops the transform's tweens, sets its scale to zero and pops it to the uniform scale (out-back).</summary>
    public static Tweener<Vector3> PopScale(Transform t, float duration, float targetScale) => PopScaleVector(t, duration, new Vector3(targetScale));

    public static Tweener<Vector3> PopScaleVector(Transform t, float duration, Vector3 target)
    {
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        return t.TweenScale(target, duration).SetEase(Ease.OutBack);
    }

    /// <summary>Stops the image's tweens, sets the colour, then fades to transparent black.</summary>
    public static Tweener<Color>? FadeOut(Image? image, float duration, Color colour)
    {
        if (image is null) return null;
        Tweens.Kill(image);
        image.Color = colour;
        return TweenColor(image, s_clear, duration);
    }

    /// <summary>Stops the image's tweens, shows its object and fades from transparent black back to its colour.</summary>
    public static Tweener<Color>? FadeIn(Image? image, float duration)
    {
        if (image is null) return null;
        Tweens.Kill(image);
        image.SceneObject.SetActive(true);
        var colour = image.Color;
        image.Color = s_clear;
        return TweenColor(image, colour, duration);
    }

    /// <summary>Completes with the tween when it completes (also when it is killed first).</summary>
    public static ETTask<T> OnComplete<T>(T tween) where T : TweenBase
    {
        var task = ETTask<T>.Create(fromPool: false);
        var done = false;
        void Finish()
        {
            if (done) return;
            done = true;
            task.SetResult(tween);
        }
        tween.OnComplete(Finish).OnKill(Finish);
        return task;
    }

    private static Tweener<Color> TweenColor(Graphic g, Color end, float duration) =>
        Tweens.To(() => g.Color, c => { if (EngineObject.IsAlive(g)) g.Color = c; }, end, duration).SetTarget(g);
}
