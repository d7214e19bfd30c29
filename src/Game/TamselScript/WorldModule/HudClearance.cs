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
    /// <param name="shown">Where the camera stands now, easing toward the centres asked before; none: not known.</param>
    public static Vector2 KeepClear(Vector2 centre, ReadOnlySpan<Body> feet, Vector2 viewHalf, Vector2 screen, IReadOnlyList<RectF> panels, float most = Most,
        Vector2? shown = null)
    {
        if (feet.Length == 0 || panels.Count == 0 || screen.X <= 0f || screen.Y <= 0f || viewHalf.Y <= 0f) return centre;
        var unit = 2f * viewHalf.Y / screen.Y;
        var moved = Vector2.Zero;
        // Each freed body can leave another under a panel; a few rounds settle it.
        for (var round = 0; round < 3; round++)
        {
            var at = centre + moved;
            // The easing camera carries a body from where it shows now to where this centre puts it: a centre that puts it
            // clear on the panel's far side still takes it under the panel on the way. Staying then is worth no more than
            // a way that keeps the body on the side it shows on.
            var crossesHere = shown is { } from && Crosses(from, at, feet, screen, unit, panels);
            // A way that frees the body from every panel beats one that only takes it under the next, one that carries a
            // body across a panel comes after both; then the shorter.
            var best = (Found: false, Move: Vector2.Zero, Score: crossesHere ? most * 2f : float.MaxValue);
            for (var i = 0; i < feet.Length; i++)
            {
                var body = feet[i].Box;
                for (var k = 0; k < panels.Count; k++)
                {
                    var panel = ToWorld(panels[k], at, screen, unit);
                    if (!body.Overlaps(panel) && !(crossesHere && CrossesPanel(shown!.Value, at, body, panels[k], screen, unit))) continue;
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
                        var score = way.Length() + (Covered(body, after, screen, unit, panels) ? most * 4f : 0f)
                            + (shown is { } s && Crosses(s, after, feet, screen, unit, panels) ? most * 2f : 0f);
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

    // Whether this body goes from one side of this panel to the other as the camera goes from one centre to the other,
    // passing under it on the way, however clear it stands at either end (a body whose edge the trailing camera leaves a
    // hair under the panel is on the side its middle is; one whose middle the panel hides already shows on neither side).
    private static bool CrossesPanel(Vector2 from, Vector2 to, RectF body, RectF panel, Vector2 screen, float unit)
    {
        var a = ToWorld(panel, from, screen, unit);
        var b = ToWorld(panel, to, screen, unit);
        var mid = body.Center;
        if (a.Contains(mid)) return false;
        // Across in x with its middle in the panel's row, or across in y with its middle in the panel's column: a body
        // sliding along the panel's edge is not carried through it.
        var acrossX = MathF.Sign(mid.X - a.Center.X) != MathF.Sign(mid.X - b.Center.X) && mid.Y >= MathF.Min(a.Y, b.Y) && mid.Y <= MathF.Max(a.YMax, b.YMax);
        var acrossY = MathF.Sign(mid.Y - a.Center.Y) != MathF.Sign(mid.Y - b.Center.Y) && mid.X >= MathF.Min(a.X, b.X) && mid.X <= MathF.Max(a.XMax, b.XMax);
        if (!acrossX && !acrossY) return false;
        for (var step = 0; step <= WaySteps; step++)
            if (body.Overlaps(ToWorld(panel, Vector2.Lerp(from, to, step / (float)WaySteps), screen, unit))) return true;
        return false;
    }

    // How many points along the camera's way are looked at for a body passing under a panel.
    private const int WaySteps = 8;

    // Whether any of the bodies passes under a panel from one side to the other as the camera goes from one centre to the other.
    private static bool Crosses(Vector2 from, Vector2 to, ReadOnlySpan<Body> feet, Vector2 screen, float unit, IReadOnlyList<RectF> panels)
    {
        if (Vector2.DistanceSquared(from, to) < 1e-8f) return false;
        for (var i = 0; i < feet.Length; i++)
            for (var k = 0; k < panels.Count; k++)
                if (CrossesPanel(from, to, feet[i].Box, panels[k], screen, unit)) return true;
        return false;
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
