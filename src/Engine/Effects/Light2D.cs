using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A 2D light, applied as a tint of the renderers it reaches (no lighting shader): the global lights set the
/// ambient colour times intensity (white when there is none), point lights add theirs with a falloff over
/// <see cref="Radius"/>. Only objects on the layers of <see cref="LayerMask"/> are lit.
/// </summary>
public sealed class Light2D : Behaviour
{
    public Light2DKind Kind = Light2DKind.Global;
    public Color Color = Color.White;
    /// <summary>Animatable (day to night); 0 is dark.</summary>
    public float Intensity = 1f;
    /// <summary>World units a point light reaches.</summary>
    public float Radius = 3f;
    /// <summary>1 fades linearly to the edge; higher keeps the light strong longer.</summary>
    public float Falloff = 1f;
    public int LayerMask = -1;

    private static List<Light2D> Lights => EngineRuntime.Current.Rendering.Lights2D;

    protected internal override void OnEnable() => Lights.Add(this);
    protected internal override void OnDisable() => Lights.Remove(this);

    /// <summary>The light level (0..1 per channel) at a world point for an object on <paramref name="layer"/>; white without lights.</summary>
    public static Vector3 LevelAt(Vector3 position, int layer)
    {
        var live = Lights;
        if (live.Count == 0) return Vector3.One;
        var bit = 1 << (layer & 31);
        var ambient = Vector3.Zero;
        var hasGlobal = false;
        var added = Vector3.Zero;
        foreach (var l in live)
        {
            if ((l.LayerMask & bit) == 0) continue;
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) / 255f * MathF.Max(0f, l.Intensity);
            if (l.Kind == Light2DKind.Global)
            {
                ambient += c;
                hasGlobal = true;
                continue;
            }
            var d = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(l.Transform.Position.X, l.Transform.Position.Y));
            if (l.Radius <= 0f || d >= l.Radius) continue;
            var k = MathF.Pow(1f - d / l.Radius, 1f / MathF.Max(0.01f, l.Falloff));
            added += c * k;
        }
        if (!hasGlobal) ambient = Vector3.One;
        return Vector3.Clamp(ambient + added, Vector3.Zero, Vector3.One);
    }

    /// <summary><paramref name="color"/> as lit at a point; the same colour when no light is live.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Color Tint(Color color, Vector3 position, int layer) => Lights.Count == 0 ? color : Lit(color, position, layer);

    private static Color Lit(Color color, Vector3 position, int layer)
    {
        var l = LevelAt(position, layer);
        return new Color((byte)(color.R * l.X + 0.5f), (byte)(color.G * l.Y + 0.5f), (byte)(color.B * l.Z + 0.5f), color.A);
    }
}
