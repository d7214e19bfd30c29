using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace TamselScript.WorldModule;

/// <summary>
/// The outline of a tile group: the boundary of its pointy-top hexagons (edges two tiles share drop out), walked
/// counter-clockwise, and the mesh that fills it. A press on a group's panel counts inside this outline only.
/// </summary>
public static class TileGroupOutline
{
    /// <summary>
    /// The outline of hexagons of width <paramref name="width"/> (across their flat sides) centred on the points, as
    /// one loop; empty without cells. Cells in more than one piece give the loop of the piece holding the first cell.
    /// </summary>
    public static List<Vector2> Build(IReadOnlyList<Vector2> centers, float width)
    {
        var outline = new List<Vector2>();
        if (centers.Count == 0 || width <= 0f) return outline;
        var radius = width / MathF.Sqrt(3f);
        // Each hexagon's edges counter-clockwise; an edge also walked the other way by a neighbour is inside.
        var edges = new Dictionary<(Key, Key), (Vector2 From, Vector2 To)>();
        var order = new List<(Key, Key)>();
        foreach (var c in centers)
            for (var k = 0; k < 6; k++)
            {
                var a = Corner(c, radius, k);
                var b = Corner(c, radius, k + 1);
                var (ka, kb) = (Key.Of(a, width), Key.Of(b, width));
                if (edges.Remove((kb, ka))) continue;
                if (edges.TryAdd((ka, kb), (a, b))) order.Add((ka, kb));
            }
        var next = new Dictionary<Key, (Key To, Vector2 At)>();
        (Key, Key)? first = null;
        foreach (var e in order)
        {
            if (!edges.TryGetValue(e, out var seg)) continue;
            next[e.Item1] = (e.Item2, seg.From);
            first ??= e;
        }
        if (first is not { } start) return outline;
        var at = start.Item1;
        for (var guard = 0; guard <= next.Count; guard++)
        {
            if (!next.TryGetValue(at, out var step)) break;
            outline.Add(step.At);
            at = step.To;
            if (at.Equals(start.Item1)) break;
        }
        return outline;
    }

    /// <summary>Fills the outline into the mesh in the colour; false (and an empty mesh) when it cannot be triangulated.</summary>
    public static bool Fill(IReadOnlyList<Vector2> outline, RenderMesh mesh, Color color, List<int>? triangles = null)
    {
        mesh.Clear();
        triangles ??= new List<int>();
        triangles.Clear();
        if (outline.Count < 3) return false;
        var points = outline as List<Vector2> ?? outline.ToList();
        if (!PolygonTriangulator.Triangulate(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), triangles)) return false;
        foreach (var p in points) mesh.AddVertex(p, Vector2.Zero, color);
        for (var i = 0; i + 2 < triangles.Count; i += 3) mesh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
        return true;
    }

    /// <summary>Whether the point lies inside the outline.</summary>
    public static bool Contains(List<Vector2> outline, Vector2 point) =>
        outline.Count >= 3 && PolygonTriangulator.Contains(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outline), point);

    // Pointy-top: the corners stand at 30°, 90°, … from the centre.
    private static Vector2 Corner(Vector2 c, float radius, int k)
    {
        var angle = MathF.PI / 180f * (60f * k + 30f);
        return c + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>A corner rounded to a small fraction of the tile, so the corners two tiles share compare equal.</summary>
    private readonly record struct Key(int X, int Y)
    {
        public static Key Of(Vector2 p, float width) => new((int)MathF.Round(p.X / width * 1000f), (int)MathF.Round(p.Y / width * 1000f));
    }
}
