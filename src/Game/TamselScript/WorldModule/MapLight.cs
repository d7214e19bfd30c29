using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.WorldModule;

/// <summary>
/// A map's main light, drawn as a tint over its land: at intensity 1 the land shows as painted, lower
/// intensities lay a night blue over it. (The engine draws no 2D lights; this is what the light does on screen.)
/// </summary>
public sealed class MapLight : Behaviour
{
    /// <summary>How dark the tint gets at intensity 0.</summary>
    public const float MaxShade = 0.62f;
    public static readonly Color NightColor = new(18, 26, 70);
    public const int TintOrder = 15000;

    public ShapeRenderer? Tint;
    private float _intensity = 1f;

    public float Intensity
    {
        get => _intensity;
        set
        {
            _intensity = Math.Clamp(value, 0f, 2f);
            if (Tint is null) return;
            var alpha = Math.Clamp((1f - _intensity) * MaxShade, 0f, 1f);
            Tint.Color = new Color(NightColor.R, NightColor.G, NightColor.B, (byte)(alpha * 255));
        }
    }

    /// <summary>A light whose tint covers <paramref name="size"/> around its parent's origin.</summary>
    public static MapLight Create(Transform parent, Vector2 center, Vector2 size)
    {
        var tint = LandArt.Rect(parent, "MainLight", center, size, Color.Clear, TintOrder);
        var light = tint.SceneObject.AddComponent<MapLight>();
        light.Tint = tint;
        light.Intensity = 1f;
        return light;
    }
}
