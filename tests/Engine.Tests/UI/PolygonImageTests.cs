/*
 * Checks the triangulation of polygons, the point-in-polygon test, and the UI image and raycast
 * filter that limit where a control can be hit. The first tests call PolygonTriangulator directly
 * with plain point arrays and judge it by triangle count, index range and covered area. The later
 * ones build a UI scene, click at chosen points around the centre of the screen (360, 640), and
 * read a log filled by the button's click handler. Hexagon supplies the shape for both kinds, so
 * the geometry and the button are tested against the same outline.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class PolygonImageTests
{
    private static readonly Vector2[] Square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    /// <summary>A flat-topped hexagon of radius 50 about the origin.</summary>
    private static Vector2[] Hexagon(float r = 50f) =>
        Enumerable.Range(0, 6).Select(i => new Vector2(r * MathF.Cos(i * MathF.PI / 3f), r * MathF.Sin(i * MathF.PI / 3f))).ToArray();

    /// <summary>
    /// Sums the triangles' areas without sign, so overlapping or spilled triangles make the total
    /// too large instead of cancelling out. Every three indices form one triangle.
    /// </summary>
    private static float CoveredArea(Vector2[] pts, List<int> tris)
    {
        var area = 0f;
        for (var i = 0; i < tris.Count; i += 3)
            area += MathF.Abs(PolygonTriangulator.Area([pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]]]));
        return area;
    }

    /// <summary>
    /// An accepted polygon of n corners gives n - 2 triangles, for example 3 for the five-cornered
    /// notched shape. The bow tie is refused because its first and third edges cross at (1, 1).
    /// </summary>
    public static TheoryData<string, Vector2[], bool, int> Polygons => new()
    {
        // name, points, accepted, triangles
        { "square anticlockwise", Square, true, 2 },
        { "square clockwise", Square.Reverse().ToArray(), true, 2 },
        { "hexagon", Hexagon(), true, 4 },
        { "notched (reflex corner)", [new(0, 0), new(4, 0), new(4, 4), new(2, 1), new(0, 4)], true, 3 },
        { "self-crossing bow tie", [new(0, 0), new(2, 2), new(2, 0), new(0, 2)], false, 0 },
        { "two points", [new(0, 0), new(1, 1)], false, 0 },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void EarClippingCoversThePolygonExactlyOrRefusesIt(string name, Vector2[] points, bool accepted, int triangles)
    {
        var tris = new List<int>();
        Assert.Equal(accepted, PolygonTriangulator.Triangulate(points, tris));
        if (!accepted)
        {
            // A refused polygon must leave no partial triangles in the list.
            Assert.Empty(tris);
            return;
        }
        Assert.Equal(triangles * 3, tris.Count);
        Assert.All(tris, i => Assert.InRange(i, 0, points.Length - 1));
        // Triangles that add up to the polygon's own area cover it without spilling into a notch.
        var area = MathF.Abs(PolygonTriangulator.Area(points));
        // The notched shape has area 10. A plain fan from its first corner would also give three
        // valid triangles, but they would cover 8 + 2 + 4 = 14, so only this check catches it. The
        // small margin allows for float rounding.
        Assert.InRange(CoveredArea(points, tris), area * 0.9999f, area * 1.0001f);
        Assert.True(name.Length > 0);
    }

    [Fact]
    public void BothWindingsOfASquareGiveTheSameTrianglesInTheInputsIndices()
    {
        var a = new List<int>();
        var b = new List<int>();
        PolygonTriangulator.Triangulate(Square, a);
        PolygonTriangulator.Triangulate(Square.Reverse().ToArray(), b);
        // Corner i of the reversed square is corner 3 - i of the original, so this brings both
        // results to the same numbering.
        var mapped = b.Select(i => 3 - i).ToList();
        // Neither the order of the triangles nor that of their corners matters. Corners are sorted
        // within each triangle, then triangles are sorted by a base-4 key that is unique for
        // indices 0 to 3: (0, 1, 2) gives 0 + 4 + 2 = 6.
        Assert.Equal(a.Chunk(3).Select(t => t.Order().ToArray()).OrderBy(t => t[0] * 16 + t[1] * 4 + t[2]).SelectMany(t => t),
            mapped.Chunk(3).Select(t => t.Order().ToArray()).OrderBy(t => t[0] * 16 + t[1] * 4 + t[2]).SelectMany(t => t));
    }

    [Theory]
    // x, y, inside the hexagon of radius 50
    [InlineData(0f, 0f, true)]
    [InlineData(49f, 0f, true)]
    [InlineData(50f, 0f, true)]      // a corner counts
    [InlineData(0f, 43f, true)]      // just under the flat top (43.3)
    [InlineData(0f, 44f, false)]
    [InlineData(45f, 40f, false)]    // inside the bounding box, outside the slanted edge
    [InlineData(-45f, -40f, false)]
    [InlineData(60f, 0f, false)]
    public void TheHitTestCountsOnlyPointsInsideThePolygon(float x, float y, bool inside)
    {
        // The slanted edge runs from (50, 0) to (25, 43.3). At y = 40 it lies at about x = 26.9,
        // so (45, 40) is outside although the bounding box contains it.
        Assert.Equal(inside, PolygonTriangulator.Contains(Hexagon(), new Vector2(x, y)));
    }

    [Fact]
    public void AHexagonButtonReactsInsideTheHexagonOnlyAndDrawsItsTriangles()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        var rt = ui.Node("Hex", size: new Vector2(100, 100));
        var image = ui.Add<PolygonImage>(rt);
        image.SetPoints(Hexagon());
        image.Color = new Color(40, 160, 220);
        ui.Add<Button>(rt).OnClick.AddListener(() => log.Add("hex"));
        var centre = new Vector2(360, 640);
        ui.Click(centre + new Vector2(45, 40));   // corner of the rectangle, outside the hexagon
        Assert.Empty(log);
        ui.Click(centre + new Vector2(10, 10));
        Assert.Equal(["hex"], log);
        var mesh = ui.Device.LastFrame.Single(c => c.Kind == RenderCommandKind.Mesh);
        // Four triangles of three indices. Single above also demands that the frame holds exactly
        // one mesh.
        Assert.Equal(12, mesh.Mesh!.IndexCount);
        // The hexagon's first corner is (50, 0), so the first mesh vertex must land 50 pixels
        // right of the centre.
        Assert.Equal(centre.X + 50, RenderMesh.Map(mesh, mesh.Mesh.Positions[0]).X, 2);
    }

    private sealed class RightHalfOnly : Engine.Objects.Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 localPoint, Vector2 screenPoint) => localPoint.X > 0;
    }

    [Fact]
    public void ARaycastFilterOnTheObjectRefusesHitsTheRectangleAccepted()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        var button = ui.Button("Half", log: log);
        // Adding the component to the button's own object is enough; nothing else registers the
        // filter.
        button.SceneObject.AddComponent<RightHalfOnly>();
        // This point is 20 units left of the centre, where the filter's local x is negative; the
        // second click is 20 units to the right.
        ui.Click(new Vector2(340, 640));
        Assert.Empty(log);
        ui.Click(new Vector2(380, 640));
        Assert.Equal(["Half"], log);
    }
}
