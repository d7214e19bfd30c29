using Engine.Effects;

namespace TamselScript.CameraModule;

/// <summary>The render pipeline's bloom feature: when active, the world camera's picture glows by its settings.</summary>
public sealed class FastBloomUrp
{
    public bool IsActive = true;
    public FastBloomSettings settings = new();

    /// <summary>Sets or clears the bloom of a camera's post pass; the pass's other effects are left as they are.</summary>
    public void ApplyTo(CameraPostEffects post)
    {
        if (IsActive) settings.ApplyTo(ref post.Settings);
        else post.Settings.Bloom = false;
    }
}
