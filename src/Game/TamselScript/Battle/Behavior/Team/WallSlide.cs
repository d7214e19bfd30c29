using System.Numerics;

namespace TamselScript.Battle.Team;

/// <summary>
/// Where a push of the stick takes the leader when blocked ground stands in the way: along the wall or the cloud's
/// edge, as the part of the push that runs along it (the slower the more the push goes into it), instead of standing
/// pressed into it. The edge's lie is read from the blocked ground round the leader, so a cell-stepped edge slides
/// as the line it draws. A push within about 15° of straight into the edge stands, as holding the stick into the
/// clouds by a tile's panel must.
/// </summary>
public static class WallSlide
{
    /// <summary>How far ahead of the leader the push aims.</summary>
    public const float Ahead = 1f;
    /// <summary>Blocked ground nearer than this ahead turns the push along it; and the slide must find this much open way.</summary>
    public const float Probe = 0.6f;
    /// <summary>How far short of blocked ground the aim stops.</summary>
    public const float Margin = 0.03f;
    /// <summary>The least share of the push along the edge that slides (the sine of 15°); less stands.</summary>
    public const float LeastSlide = 0.26f;
    /// <summary>How far round the leader the ground is read for the edge's lie.</summary>
    public const float ReadRadius = 0.5f;

    private const int ReadRays = 16;
    // Degrees a slide that meets a corner turns away from the edge, tried in order. Kept in the assembly's data: an
    // array was made the first time a slide met a corner, in play.
    private static ReadOnlySpan<float> AwayTurns => [0f, 15f, 30f, 45f];

    public delegate bool RaycastFn(Vector2 target, out Vector2 hit);

    /// <summary>
    /// The point to walk to for a push along <paramref name="dir"/> (unit length) from <paramref name="pos"/> and the
    /// share of the walking speed to take; <paramref name="raycast"/> answers true with the hit point when blocked
    /// ground meets the straight line to a point.
    /// </summary>
    public static (Vector2 Target, float SpeedShare) Aim(Vector2 pos, Vector2 dir, RaycastFn raycast)
    {
        var ahead = pos + dir * Ahead;
        if (!raycast(ahead, out var hit)) return (ahead, 1f);
        var reach = Vector2.Distance(pos, hit);
        var standing = (pos + dir * MathF.Max(0f, reach - Margin), 1f);
        if (reach >= Probe) return standing;
        // Into the edge: its inward normal from the blocked ground round the leader, nearer blocks weighing more.
        var inward = Vector2.Zero;
        for (var i = 0; i < ReadRays; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / ReadRays);
            var ray = new Vector2(c, s);
            if (raycast(pos + ray * ReadRadius, out var met)) inward += ray * (1f - Vector2.Distance(pos, met) / ReadRadius + 0.05f);
        }
        if (inward.LengthSquared() < 1e-8f) return standing;
        inward = Vector2.Normalize(inward);
        var into = Vector2.Dot(dir, inward);
        var along = into > 0f ? dir - inward * into : dir;
        var share = along.Length();
        if (share < LeastSlide) return standing;
        var slide = along / share;
        // A slide that runs into a corner at once turns away from the edge a little, as far as it must.
        foreach (var degrees in AwayTurns)
        {
            var turn = degrees * (MathF.PI / 180f);
            // The side that turns the slide away from the edge.
            var sign = Cross(slide, inward) > 0f ? -1f : 1f;
            var way = Rotate(slide, sign * turn);
            var open = raycast(pos + way * Ahead, out var end) ? Vector2.Distance(pos, end) : Ahead;
            if (open >= Probe) return (pos + way * (open >= Ahead ? Ahead : open - Margin), share);
        }
        return standing;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
