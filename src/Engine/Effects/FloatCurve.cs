namespace Engine.Effects;

/// <summary>A keyed float curve, linear between keys and held past the ends (size over life, flash strength).</summary>
public sealed class FloatCurve
{
    public List<(float Time, float Value)> Keys = new();

    public FloatCurve() { }

    public FloatCurve(float from, float to)
    {
        Keys.Add((0f, from));
        Keys.Add((1f, to));
    }

    /// <summary>The time of the last key; 0 without keys.</summary>
    public float EndTime => Keys.Count == 0 ? 0f : Keys[^1].Time;

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var (bt, b) = keys[i];
            if (t > bt) continue;
            var (at, a) = keys[i - 1];
            return bt > at ? a + (b - a) * (t - at) / (bt - at) : b;
        }
        return keys[^1].Value;
    }
}
