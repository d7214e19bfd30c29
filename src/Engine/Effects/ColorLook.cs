using Engine.Rendering;

namespace Engine.Effects;

/// <summary>The colour shader's five values for one look (a flash, a tint, the neutral look).</summary>
public readonly record struct ColorLook(Color Color, int ColorType, float GrayScale, float Value, float Saturation)
{
    /// <summary>Drawn as it is: white, no colour type, full colour, no shifts.</summary>
    public static readonly ColorLook Neutral = new(Rendering.Color.White, ColorTypes.None, 1f, 0f, 0f);

    /// <summary>Writes the look into a renderer's block.</summary>
    public void ApplyTo(MaterialPropertyBlock block)
    {
        block.SetColor(Shaders.Color, Color);
        block.SetFloat(Shaders.GrayScale, GrayScale);
        block.SetFloat(Shaders.Value, Value);
        block.SetFloat(Shaders.Saturation, Saturation);
        block.SetInt(Shaders.ColorType, ColorType);
    }
}
