using System.Numerics;

namespace TamselScript.Battle;

/// <summary>The plane maths of the battle: degrees counter-clockwise from +x, "zero" below a squared length of 1e-10.</summary>
public static class PlaneMath
{
    public const float Deg2Rad = 0.017453292f;

    public static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;

    /// <summary>The unit vector, or zero for a vector of length at most 1e-5.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * Deg2Rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The signed angle of a direction from +x, −180..180.</summary>
    public static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) / Deg2Rad;

    public static Vector2 FromAngle(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * Deg2Rad);
        return new Vector2(c, s);
    }
}
