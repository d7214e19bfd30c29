using Engine.Effects;
using Engine.Rendering;

namespace TamselScript.CameraModule;

/// <summary>The settings of the bloom pass over the world's picture.</summary>
public sealed class FastBloomSettings
{
    /// <summary>The material of the pass; none: the engine's own bloom shaders.</summary>
    public Material? blitMaterial;
    /// <summary>Whether <see cref="BloomIterations"/> is used; otherwise the engine's default number of blur passes.</summary>
    public bool SetBloomIterations;
    public int BloomIterations = 6;
    public float BloomDiffusion = 1f;
    public Color BloomColor = Color.White;
    public float BloomAmount = 1f;
    public float BloomThreshold;
    public float BloomSoftness;

    /// <summary>Writes the bloom of these settings into a camera's post pass.</summary>
    public void ApplyTo(ref PostEffectSettings post)
    {
        post.Bloom = true;
        post.BloomThreshold = BloomThreshold;
        post.BloomSoftness = BloomSoftness;
        post.BloomAmount = BloomAmount;
        post.BloomColor = BloomColor;
        post.BloomDiffusion = BloomDiffusion;
        post.BloomIterations = SetBloomIterations ? Math.Clamp(BloomIterations, 1, 8) : PostEffectSettings.None.BloomIterations;
    }
}
