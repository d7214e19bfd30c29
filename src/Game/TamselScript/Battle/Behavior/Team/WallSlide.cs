using System.Numerics;

namespace TamselScript.Battle.Team;

/// <summary>
/// Where a push of the stick takes the leader when blocked ground stands in the way: the least turn off the push
/// that finds open ground ahead, so the leader slides along a wall or a cloud's edge (slower the more it turns)
/// instead of standing pressed into it. A push within about 15° of straight into a wall finds no such turn and
/// the leader stands there.
/// </summary>
public static class WallSlide
{
    /// <summary>How far ahead of the leader the push aims.</summary>
    public const float Ahead = 1f;
    /// <summary>How far a turned push must find open ground to count as a way on (more than a step into a corner).</summary>
    public const float Probe = 0.6f;
    /// <summary>How far short of blocked ground the aim stops.</summary>
    public const float Margin = 0.05f;

    // Degrees off the push, tried in order; 0 is straight on.
    private static readonly float[] s_turns = { 0f, 15f, 30f, 45f, 60f, 75f };

    /// <summary>
    /// The point to walk to for a push along <paramref name="dir"/> (unit length) from <paramref name="pos"/> and the
    /// share of the walking speed to take there; <paramref name="raycast"/> answers true with the hit point when
    /// blocked ground meets the line.
    /// </summary>
    public static (Vector2 Target, float SpeedShare) Aim(Vector2 pos, Vector2 dir, RaycastFn raycast)
    {
        var straight = pos + dir * Ahead;
        var straightBlocked = raycast(straight, out var straightHit);
        if (!straightBlocked) return (straight, 1f);
        foreach (var degrees in s_turns)
        {
            var best = Vector2.Zero;
            var bestReach = 0f;
            for (var side = 1; side >= -1; side -= 2)
            {
                if (degrees == 0f && side < 0) break;
                var turned = Rotate(dir, side * degrees * (MathF.PI / 180f));
                var reach = degrees == 0f ? Vector2.Distance(pos, straightHit)
                    : raycast(pos + turned * Ahead, out var hit) ? Vector2.Distance(pos, hit) : Ahead;
                if (reach >= Probe && reach > bestReach) (best, bestReach) = (turned, reach);
            }
            if (bestReach > 0f) return (pos + best * (bestReach >= Ahead ? Ahead : bestReach - Margin), MathF.Cos(degrees * (MathF.PI / 180f)));
        }
        // Pressed into a wall or a corner: up to it, which is where it stands.
        return (straightHit - dir * Margin, 1f);
    }

    public delegate bool RaycastFn(Vector2 target, out Vector2 hit);

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
