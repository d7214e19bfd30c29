/*
 * Pairs a getter with a setter for each animated property and hands both, with the object and the
 * end value, to Tweens.On, which returns the tween. The delegates are static and take the target
 * as an argument, so they capture nothing and one pair serves all objects of its type. They cast
 * that argument back from object, so a pair must only be passed with a target of the type it casts
 * to.
 */
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI fades and sizes, a camera's lens size and a light's intensity; each has its object as target.</summary>
public static class EffectTweens
{
    /// <summary>
    /// Alpha is stored as a byte but tweened as 0..1, so this divides by 255 and the setter
    /// multiplies back.
    /// </summary>
    private static readonly Func<object, float> s_getGraphicAlpha = static o => ((Graphic)o).Color.A / 255f;
    private static readonly Action<object, float> s_setGraphicAlpha = static (o, v) =>
    {
        var g = (Graphic)o;
        // Reads the colour afresh on each write, so red, green and blue changed meanwhile survive.
        // The clamp matters for overshooting curves: 1.1 gives 280, which a bare byte cast would
        // wrap to 24.
        g.Color = g.Color with { A = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255) };
    };
    private static readonly Func<object, Color> s_getGraphicColor = static o => ((Graphic)o).Color;
    /// <summary>
    /// Writes all four channels, so a fade running on the same graphic has its alpha overwritten.
    /// </summary>
    private static readonly Action<object, Color> s_setGraphicColor = static (o, v) => ((Graphic)o).Color = v;
    private static readonly Func<object, float> s_getGroupAlpha = static o => ((CanvasGroup)o).Alpha;
    /// <summary>
    /// The group's alpha is a float, so it is passed on without rounding or a clamp here.
    /// </summary>
    private static readonly Action<object, float> s_setGroupAlpha = static (o, v) => ((CanvasGroup)o).Alpha = v;
    private static readonly Func<object, System.Numerics.Vector2> s_getSize = static o => ((RectTransform)o).SizeDelta;
    private static readonly Action<object, System.Numerics.Vector2> s_setSize = static (o, v) => ((RectTransform)o).SizeDelta = v;
    private static readonly Func<object, System.Numerics.Vector2> s_getAnchored = static o => ((RectTransform)o).AnchoredPosition;
    private static readonly Action<object, System.Numerics.Vector2> s_setAnchored = static (o, v) => ((RectTransform)o).AnchoredPosition = v;
    private static readonly Func<object, float> s_getLens = static o => ((Camera)o).OrthographicSize;
    private static readonly Action<object, float> s_setLens = static (o, v) => ((Camera)o).OrthographicSize = v;
    private static readonly Func<object, float> s_getIntensity = static o => ((Light2D)o).Intensity;
    private static readonly Action<object, float> s_setIntensity = static (o, v) => ((Light2D)o).Intensity = v;

    /// <summary>Fades a graphic's alpha to <paramref name="alpha"/> (0..1).</summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) => Tweens.On(g, s_getGraphicAlpha, s_setGraphicAlpha, alpha, duration);
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) => Tweens.On(g, s_getGraphicColor, s_setGraphicColor, end, duration);
    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) => Tweens.On(g, s_getGroupAlpha, s_setGroupAlpha, alpha, duration);
    public static Tweener<System.Numerics.Vector2> TweenSize(this RectTransform rt, System.Numerics.Vector2 size, float duration) => Tweens.On(rt, s_getSize, s_setSize, size, duration);
    public static Tweener<System.Numerics.Vector2> TweenAnchorPos(this RectTransform rt, System.Numerics.Vector2 position, float duration) => Tweens.On(rt, s_getAnchored, s_setAnchored, position, duration);
    /// <summary>Tweens a camera's orthographic size (a lens zooming in or out).</summary>
    public static Tweener<float> TweenOrthoSize(this Camera c, float size, float duration) => Tweens.On(c, s_getLens, s_setLens, size, duration);
    public static Tweener<float> TweenIntensity(this Light2D l, float intensity, float duration) => Tweens.On(l, s_getIntensity, s_setIntensity, intensity, duration);
}
