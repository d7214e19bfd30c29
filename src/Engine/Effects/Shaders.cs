namespace Engine.Effects;

/// <summary>
/// The shaders the backends build, and their property names. The colour shader shifts a sprite in HSV, mixes
/// it toward grey, tints it by a colour type and can draw an outline around its opaque pixels.
/// </summary>
public static class Shaders
{
    /// <summary>The actor colour shader.</summary>
    public const string ColorGradation = "ColorGradation_HSV";

    /// <summary>No shader effect: the texture in its colours (a material only to carry values such as "_MainTex").</summary>
    public const string Unlit = "Unlit";

    public const string MainTex = "_MainTex";
    /// <summary>How much colour stays: 1 as drawn, 0 fully grey.</summary>
    public const string GrayScale = "_GrayScale";
    /// <summary>Added to the HSV value (brightness), -1..1.</summary>
    public const string Value = "_Value";
    /// <summary>Added to the HSV saturation, -1..1.</summary>
    public const string Saturation = "_Saturation";
    /// <summary>Degrees added to the hue.</summary>
    public const string Hue = "_Hue";
    /// <summary>The colour <see cref="ColorType"/> applies.</summary>
    public const string Color = "_Colora";
    /// <summary>How <see cref="Color"/> applies; see <see cref="ColorTypes"/>.</summary>
    public const string ColorType = "_ColorType";
    /// <summary>1 draws the outline, 0 not.</summary>
    public const string EnabledOutline = "_EnabledOutline";
    public const string OutlineColor = "_OutlineColor";
}
