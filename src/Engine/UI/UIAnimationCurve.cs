using System.Numerics;

namespace Engine.UI;

public enum CurveInterpolation { Linear, Step, Smooth }

/// <summary>One property of one node over time: keys are (time in seconds, value).</summary>
public sealed class UIAnimationCurve
{
    /// <summary>Path of the target below the animator's node ("" for the node itself), names separated by "/".</summary>
    public string Path = "";
    public UIAnimatedProperty Property;
    public CurveInterpolation Interpolation;
    public List<Vector2> Keys = new();

    public float EndTime => Keys.Count == 0 ? 0f : Keys[^1].X;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].X) return keys[0].Y;
        if (time >= keys[^1].X) return keys[^1].Y;
        var i = 1;
        while (i < keys.Count && keys[i].X < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        if (Interpolation == CurveInterpolation.Step) return time >= b.X ? b.Y : a.Y;
        var span = b.X - a.X;
        var t = span > 0 ? (time - a.X) / span : 1f;
        if (Interpolation == CurveInterpolation.Smooth) t = t * t * (3f - 2f * t);
        return a.Y + (b.Y - a.Y) * t;
    }
}
