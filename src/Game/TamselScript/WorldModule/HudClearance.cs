using System.Numerics;
using Engine.Rendering;

namespace TamselScript.WorldModule;

/// <summary>
/// Moves the camera's centre the least it takes to bring the bodies a fight frames (the leader, the monsters it leans
/// for, the members and summons fighting beside them) out from under the HUD's panels (the dungeon counters, the
/// minimap, the top bar): a body is freed only by a move that keeps every framed body that was in view in it and off
/// the panels it was clear of; one that cannot be freed so stays.
/// </summary>
public static class HudClearance
{
    /// <summary>A body's box over its feet, in world units: half its width and its height.</summary>
    public const float BodyHalfWidth = 0.2f, BodyHeight = 0.8f;

    /// <summary>A body standing at its feet, as wide and tall as it is drawn (a boss stands larger than a hero).</summary>
    public readonly record struct Body(Vector2 Feet, float HalfWidth = BodyHalfWidth, float Height = BodyHeight)
    {
        public static implicit operator Body(Vector2 feet) => new(feet);

        public RectF Box => new(Feet.X - HalfWidth, Feet.Y, 2f * HalfWidth, Height);
    }
    /// <summary>Room kept between a freed body and the panel, in world units.</summary>
    public const float Gap = 0.1f;
    /// <summary>The most the centre moves for the panels, in world units.</summary>
    public const float Most = 1.5f;

    /// <param name="centre">The camera's centre the framing chose.</param>
    /// <param name="feet">The framed bodies' feet, the leader's among them.</param>
    /// <param name="viewHalf">Half the view's width and height, in world units.</param>
    /// <param name="screen">The screen's size in pixels.</param>
    /// <param name="panels">The panels in screen pixels (origin bottom left, Y up).</param>
    public static Vector2 KeepClear(Vector2 centre, ReadOnlySpan<Vector2> feet, Vector2 viewHalf, Vector2 screen, IReadOnlyList<RectF> panels)
    {
        Span<Body> bodies = feet.Length <= 32 ? stackalloc Body[feet.Length] : new Body[feet.Length];
        for (var i = 0; i < feet.Length; i++) bodies[i] = feet[i];
        return KeepClear(centre, bodies, viewHalf, screen, panels);
    }

    /// <param name="centre">The camera's centre the framing chose.</param>
    /// <param name="feet">The framed bodies, the leader's among them.</param>
    /// <param name="viewHalf">Half the view's width and height, in world units.</param>
    /// <param name="screen">The screen's size in pixels.</param>
    /// <param name="panels">The panels in screen pixels (origin bottom left, Y up).</param>
    /// <param name="most">The most the centre moves, in world units.</param>
    public static Vector2 KeepClear(Vector2 centre, ReadOnlySpan<Body> feet, Vector2 viewHalf, Vector2 screen, IReadOnlyList<RectF> panels, float most = Most)
    {
        if (feet.Length == 0 || panels.Count == 0 || screen.X <= 0f || screen.Y <= 0f || viewHalf.Y <= 0f) return centre;
        var unit = 2f * viewHalf.Y / screen.Y;
        var moved = Vector2.Zero;
        // Each freed body can leave another under a panel; a few rounds settle it.
        for (var round = 0; round < 3; round++)
        {
            var at = centre + moved;
            // A way that frees the body from every panel beats one that only takes it under the next; then the shorter.
            var best = (Found: false, Move: Vector2.Zero, Score: float.MaxValue);
            for (var i = 0; i < feet.Length; i++)
            {
                var body = feet[i].Box;
                for (var k = 0; k < panels.Count; k++)
                {
                    var panel = ToWorld(panels[k], at, screen, unit);
                    if (!body.Overlaps(panel)) continue;
                    // The four ways out of this panel; the shortest that keeps the rest right wins.
                    for (var w = 0; w < 4; w++)
                    {
                        var way = w switch
                        {
                            0 => new Vector2(0f, body.YMax + Gap - panel.Y),
                            1 => new Vector2(0f, body.Y - Gap - panel.YMax),
                            2 => new Vector2(body.XMax + Gap - panel.X, 0f),
                            _ => new Vector2(body.X - Gap - panel.XMax, 0f),
                        };
                        var total = moved + way;
                        if (total.Length() > most) continue;
                        var after = centre + total;
                        // Freed into the screen's edge or past it is not freed.
                        if (!InView(body, after, viewHalf)) continue;
                        var score = way.Length() + (Covered(body, after, screen, unit, panels) ? most * 4f : 0f);
                        if (score >= best.Score || !Keeps(after, feet, viewHalf, screen, unit, panels, at)) continue;
                        best = (true, way, score);
                    }
                }
            }
            if (!best.Found) break;
            moved += best.Move;
        }
        return centre + moved;
    }

    // A panel fixed on the screen as it lies in the world around a camera centred at the centre.
    private static RectF ToWorld(RectF panel, Vector2 centre, Vector2 screen, float unit) =>
        new(centre.X + (panel.X - screen.X / 2f) * unit, centre.Y + (panel.Y - screen.Y / 2f) * unit, panel.Width * unit, panel.Height * unit);

    // Every body stays in view, and none that was clear of the panels before the move comes under one.
    private static bool Keeps(Vector2 centre, ReadOnlySpan<Body> feet, Vector2 viewHalf, Vector2 screen, float unit, IReadOnlyList<RectF> panels, Vector2 before)
    {
        for (var i = 0; i < feet.Length; i++)
        {
            var body = feet[i].Box;
            if (InView(body, before, viewHalf) && !InView(body, centre, viewHalf)) return false;
            if (Covered(body, before, screen, unit, panels)) continue;
            if (Covered(body, centre, screen, unit, panels)) return false;
        }
        return true;
    }

    private static bool InView(RectF body, Vector2 centre, Vector2 viewHalf) =>
        body.X >= centre.X - viewHalf.X && body.XMax <= centre.X + viewHalf.X && body.Y >= centre.Y - viewHalf.Y && body.YMax <= centre.Y + viewHalf.Y;

    private static bool Covered(RectF body, Vector2 centre, Vector2 screen, float unit, IReadOnlyList<RectF> panels)
    {
        for (var k = 0; k < panels.Count; k++)
            if (body.Overlaps(ToWorld(panels[k], centre, screen, unit))) return true;
        return false;
    }
}
