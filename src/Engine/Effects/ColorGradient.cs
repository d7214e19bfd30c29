/*
 * Blends between neighbouring keys found by a front-to-back scan, so Keys must be filled in
 * ascending time order.
 */
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>Colour keys over 0..1 (a particle's life, a line's length), blended linearly; no keys is white.</summary>
public sealed class ColorGradient
{
    public List<(float Time, Color Color)> Keys = new();

    public ColorGradient() { }

    public ColorGradient(Color from, Color to)
    {
        Keys.Add((0f, from));
        Keys.Add((1f, to));
    }

    public Color Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        // Stops at the first key at or past t; two keys sharing a time make a hard colour step.
        for (var i = 1; i < keys.Count; i++)
        {
            var (bt, b) = keys[i];
            if (t > bt) continue;
            var (at, a) = keys[i - 1];
            // Keys at 0.2 and 0.6 with t 0.3 give f = 0.25.
            var f = bt > at ? (t - at) / (bt - at) : 1f;
            return new Color(Mix(a.R, b.R, f), Mix(a.G, b.G, f), Mix(a.B, b.B, f), Mix(a.A, b.A, f));
        }
        return keys[^1].Color;
    }

    /// <summary>
    /// The difference is an int, so channels can fall: 200 to 100 at 0.25 gives 175.
    /// </summary>
    private static byte Mix(byte a, byte b, float f) => (byte)Math.Clamp(MathF.Round(a + (b - a) * f), 0, 255);
}
