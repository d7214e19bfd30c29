using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles for a <see cref="RenderCommandKind.Mesh"/> command: positions in the producer's own units (world
/// units, canvas units) with texture coordinates (0..1, origin top-left) and colours per vertex. The producer
/// keeps and refills one mesh, so drawing it allocates nothing; the command maps the positions to pixels.
/// </summary>
public sealed class RenderMesh
{
    public Vector2[] Positions = new Vector2[16];
    public Vector2[] Uvs = new Vector2[16];
    public Color[] Colors = new Color[16];
    public int[] Indices = new int[48];
    public int VertexCount;
    public int IndexCount;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Room for <paramref name="vertices"/> and <paramref name="indices"/>, made now: a mesh built up to them grows nothing.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices > Positions.Length)
        {
            Array.Resize(ref Positions, vertices);
            Array.Resize(ref Uvs, vertices);
            Array.Resize(ref Colors, vertices);
        }
        if (indices > Indices.Length) Array.Resize(ref Indices, indices);
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (VertexCount == Positions.Length)
        {
            var n = VertexCount * 2;
            Array.Resize(ref Positions, n);
            Array.Resize(ref Uvs, n);
            Array.Resize(ref Colors, n);
        }
        Positions[VertexCount] = position;
        Uvs[VertexCount] = uv;
        Colors[VertexCount] = color;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + 3));
        Indices[IndexCount++] = a;
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = c;
    }

    /// <summary>
    /// Sets the mapping of a mesh command from mesh units to pixels: x' = Dest.X + x·Dest.Width + y·Origin.X,
    /// y' = Dest.Y + x·Origin.Y + y·Dest.Height (a 2D affine map packed into the command's fields).
    /// </summary>
    public static void SetMapping(ref RenderCommand c, Vector2 offset, Vector2 xAxis, Vector2 yAxis)
    {
        c.Dest = new RectF(offset.X, offset.Y, xAxis.X, yAxis.Y);
        c.Origin = new Vector2(yAxis.X, xAxis.Y);
    }

    /// <summary>Where a mesh point lands in pixels under a command's mapping.</summary>
    public static Vector2 Map(in RenderCommand c, Vector2 p) =>
        new(c.Dest.X + p.X * c.Dest.Width + p.Y * c.Origin.X, c.Dest.Y + p.X * c.Origin.Y + p.Y * c.Dest.Height);
}
