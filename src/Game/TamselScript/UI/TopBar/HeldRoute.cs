using System.Numerics;

namespace TamselScript.UI;

/// <summary>
/// The path line's route to one target, planned once and then only shortened as the leader walks it. Planned
/// afresh from every step, a route round a house swings from one side to the other as the leader drifts across
/// the line where both ways are alike; it is planned again only when the target moves or the leader leaves it.
/// </summary>
public sealed class HeldRoute
{
    /// <summary>How far from the route the leader may stand and still be on it (a body's width and a stride).</summary>
    public const float LeaveDistance = 1f;
    /// <summary>A target that moved less than this is the same target.</summary>
    public const float SameTarget = 0.25f;

    private readonly Vector2[] _corners;
    private int _count;
    private bool _cut;
    private Vector2 _target;

    public HeldRoute(int capacity = 5) => _corners = new Vector2[Math.Max(2, capacity)];

    /// <summary>The route's corners from the leader on; empty while none is held.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>
    /// Takes a fresh plan: its first corners (the start first), and the whole plan's corner count, so a plan
    /// longer than the route holds is planned again before the leader runs out of it.
    /// </summary>
    public void Set(Vector2 target, ReadOnlySpan<Vector2> corners, int planned)
    {
        _count = Math.Min(Math.Min(corners.Length, planned), _corners.Length);
        corners[.._count].CopyTo(_corners);
        _cut = planned > _count;
        _target = target;
    }

    /// <summary>
    /// Whether the held route still serves a leader at <paramref name="from"/> walking to <paramref name="target"/>;
    /// if so it now starts at the leader, with the corners already passed dropped.
    /// </summary>
    public bool Hold(Vector2 from, Vector2 target)
    {
        if (_count < 2 || Vector2.Distance(target, _target) > SameTarget) return false;
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i + 1 < _count; i++)
        {
            var d = DistanceToSegment(from, _corners[i], _corners[i + 1]);
            if (d < best) (best, nearest) = (d, i);
        }
        if (best > LeaveDistance) return false;
        // On the last leg of a route cut short, what lies past its end is not known: plan again.
        if (_cut && nearest == _count - 2) return false;
        var kept = _count - nearest - 1;
        Array.Copy(_corners, nearest + 1, _corners, 1, kept);
        _corners[0] = from;
        _count = kept + 1;
        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
