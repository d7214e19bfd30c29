using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.WorldModule;

/// <summary>
/// A lamp's warm glow, drawn over the land's night tint as rings that fade outwards: it brightens as the land's
/// main light dims, and is gone at full day.
/// </summary>
public sealed class LampGlow : Behaviour
{
    /// <summary>The land's light at which the glow is at its strongest (the darkest night of the maps).</summary>
    public const float DarkestIntensity = 0.45f;

    /// <summary>The rings, each with its alpha at the darkest night.</summary>
    public readonly List<(ShapeRenderer Ring, float MaxAlpha)> Rings = new();
    public MapLight? Light;

    /// <summary>How strong the glow is now, 0 (day) to 1 (darkest night).</summary>
    public float Strength { get; private set; } = -1f;

    protected override void OnUpdate()
    {
        var intensity = Light is not null && EngineObject.IsAlive(Light) ? Light.Intensity : 1f;
        var strength = Math.Clamp((1f - intensity) / (1f - DarkestIntensity), 0f, 1f);
        if (strength == Strength) return;
        Strength = strength;
        foreach (var (ring, max) in Rings)
            ring.Color = ring.Color with { A = (byte)(strength * max * 255) };
    }
}
