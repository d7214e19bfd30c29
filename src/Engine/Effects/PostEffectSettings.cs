using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// The post pass over a camera's picture: a colour filter (a multiplier per channel, may exceed 1), contrast
/// (-100..100), a flash (mixes toward a colour by an amount 0..1, scaled by the colour's alpha), and a small bloom (bright parts above the
/// threshold, blurred at a quarter of the size, added back). The default changes nothing.
/// </summary>
public struct PostEffectSettings
{
    public Vector4 ColorFilter;
    public float Contrast;
    public Color FlashColor;
    public float FlashAmount;
    public bool Bloom;
    /// <summary>Brightness (0..1) above which pixels glow.</summary>
    public float BloomThreshold;
    /// <summary>How strongly the glow is added.</summary>
    public float BloomAmount;
    /// <summary>How much wider than the least the soft edge above the threshold is (0: a narrow edge).</summary>
    public float BloomSoftness;
    /// <summary>Blur passes at quarter size (each a horizontal and a vertical one); 1..8.</summary>
    public int BloomIterations;
    /// <summary>Blur step in quarter-size texels.</summary>
    public float BloomDiffusion;
    public Color BloomColor;

    public static PostEffectSettings None => new()
    {
        ColorFilter = Vector4.One,
        FlashColor = Color.White,
        BloomThreshold = 0.7f,
        BloomAmount = 1f,
        BloomIterations = 2,
        BloomDiffusion = 1f,
        BloomColor = Color.White,
    };

    /// <summary>
    /// How far the picture mixes toward the flash colour: the amount times the colour's alpha, so a translucent
    /// hurt flash tints the picture instead of covering it with plain colour.
    /// </summary>
    public readonly float FlashStrength => Math.Clamp(FlashAmount, 0f, 1f) * (FlashColor.A / 255f);

    /// <summary>The brightness span over which a pixel goes from no glow to full glow.</summary>
    public const float NarrowKnee = 0.15f;

    public readonly float BloomKnee => NarrowKnee + MathF.Max(0f, BloomSoftness);

    /// <summary>Whether the pass changes the picture at all.</summary>
    public readonly bool IsActive => ColorFilter != Vector4.One || Contrast != 0f || FlashAmount > 0f || Bloom;
}
