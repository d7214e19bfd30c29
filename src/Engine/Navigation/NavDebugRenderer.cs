/*
 * Turns the runtime's navigation state into screen-space render commands on each Emit call. Emit
 * hands the grid of each surface that has one to EmitCells, then walks the agents, so cell squares
 * enter the list before agent marks. Points go through the view's WorldToScreen and lengths are
 * scaled by its PixelsPerUnit, so both must come from the same view.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// Draws what navigation knows, for developer scenes: the walkable cells in view (tinted by area), carved cells, every
/// agent's body, velocity and remaining path. Put it on any object; it draws the runtime's surfaces and agents.
/// </summary>
public sealed class NavDebugRenderer : Renderer
{
    public bool ShowCells = true;
    public bool ShowAgents = true;
    public Color CarvedColor = new(220, 60, 60, 110);
    public Color PathColor = new(255, 230, 90);
    public Color AgentColor = new(90, 170, 255, 200);

    private static readonly Color[] s_areaColors =
    {
        new(80, 200, 120, 60), new(80, 160, 220, 60), new(220, 180, 80, 60), new(190, 110, 220, 60),
    };

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        var nav = EngineRuntime.Current.Navigation;
        if (ShowCells)
            foreach (var s in nav.Surfaces)
                if (s.Grid is { } g) EmitCells(g, view, list, cameraRank);
        if (!ShowAgents) return;
        foreach (var a in nav.Agents)
        {
            var p = view.WorldToScreen(new Vector3(a.Position2D, 0));
            // Dest holds just the centre; the radius, in pixels, travels in Thickness.
            Add(list, new RenderCommand { Kind = RenderCommandKind.Circle, Dest = new RectF(p.X, p.Y, 0, 0), Thickness = a.Radius * view.PixelsPerUnit, Color = AgentColor }, cameraRank);
            // The line spans half the velocity: (4, 0) draws two world units.
            var v = view.WorldToScreen(new Vector3(a.Position2D + a.Velocity * 0.5f, 0));
            Line(list, p, v, Color.White, cameraRank);
            var corners = a.Corners;
            var from = p;
            // Starts at the agent's current corner index, so earlier corners are left out and the
            // first segment runs from the agent itself.
            for (var i = a.Corner; i < corners.Length; i++)
            {
                var to = view.WorldToScreen(new Vector3(corners[i], 0));
                Line(list, from, to, PathColor, cameraRank);
                from = to;
            }
        }
    }

    private void EmitCells(NavGrid g, in CameraView view, RenderList list, int rank)
    {
        // Range clips to the grid, so the loops below stay on real cells.
        if (!g.Range(view.WorldBounds, out var x0, out var y0, out var x1, out var y1)) return;
        var size = g.CellSize * view.PixelsPerUnit;
        // Too many cells on screen to read: draw every other one.
        var step = (x1 - x0 + 1) * (y1 - y0 + 1) > 20000 ? 2 : 1;
        // With 200 by 150 cells in view, 30000 exceeds the limit and step 2 draws about 7500
        // squares.
        for (var y = y0; y <= y1; y += step)
        for (var x = x0; x <= x1; x += step)
        {
            var area = g.AreaAt(x, y);
            Color c;
            // Tested before carving, so a blocked cell stays undrawn even when carved, and 255
            // never picks a tint.
            if (area == NavGrid.Blocked) continue;
            if (g.IsCarved(x, y)) c = CarvedColor;
            else c = s_areaColors[area % s_areaColors.Length];
            var centre = view.WorldToScreen(new Vector3(g.CentreOf(x, y), 0));
            // Squares widen with the step to fill the skipped cells; the 0.9 leaves a gap between
            // neighbours.
            var s = size * step * 0.9f;
            Add(list, new RenderCommand
            {
                Kind = RenderCommandKind.Rectangle, Dest = new RectF(centre.X, centre.Y, s, s), Origin = new Vector2(s / 2, s / 2), Color = c,
            }, rank);
        }
    }

    private void Line(RenderList list, Vector2 a, Vector2 b, Color c, int rank) =>
        Add(list, new RenderCommand { Kind = RenderCommandKind.Line, Dest = new RectF(a.X, a.Y, 0, 0), Point2 = b, Thickness = 2f, Color = c }, rank);
}
