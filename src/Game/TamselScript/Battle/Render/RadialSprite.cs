using System.Numerics;
using Engine.Rendering;

namespace TamselScript.Battle;

/// <summary>White round sprites drawn in code, made once per device and tinted by whoever draws them.</summary>
internal static class RadialSprite
{
    /// <summary>A white square sprite whose alpha is <paramref name="alpha"/> of the distance from its centre (1 at the edge).</summary>
    public static Sprite Get(Dictionary<IGraphicsDevice, Sprite> cache, IGraphicsDevice device, int size, float pixelsPerUnit, Func<float, float> alpha)
    {
        if (cache.TryGetValue(device, out var s)) return s;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(255 * Math.Clamp(alpha(d), 0f, 1f));
            }
        s = new Sprite(device.CreateTexture(size, size, px), pixelsPerUnit: pixelsPerUnit);
        cache[device] = s;
        return s;
    }
}
