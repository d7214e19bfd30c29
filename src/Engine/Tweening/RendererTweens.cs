using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Colour and fade tweens of a renderer's tint; each has the renderer as its target.</summary>
public static class RendererTweens
{
    private static readonly Func<object, Color> s_getColor = static o => ((Renderer)o).Color;
    private static readonly Action<object, Color> s_setColor = static (o, v) => ((Renderer)o).Color = v;
    private static readonly Func<object, float> s_getAlpha = static o => ((Renderer)o).Color.A / 255f;
    private static readonly Action<object, float> s_setAlpha = static (o, v) =>
    {
        var r = (Renderer)o;
        r.Color = r.Color with { A = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255) };
    };

    public static Tweener<Color> TweenColor(this Renderer r, Color end, float duration) => Tweens.On(r, s_getColor, s_setColor, end, duration);

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> (0..1), leaving its colour alone.</summary>
    public static Tweener<float> TweenAlpha(this Renderer r, float alpha, float duration) => Tweens.On(r, s_getAlpha, s_setAlpha, alpha, duration);
}
