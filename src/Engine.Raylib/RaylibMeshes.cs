/*
 * Feeds a mesh's indexed triangles into rlgl's batch chunk by chunk, each vertex tinted, textured
 * and placed by RenderMesh.Map, with backface culling off until the queued vertices are drawn.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Draws <see cref="RenderCommandKind.Mesh"/> commands through rlgl, in chunks the draw batch holds.</summary>
internal static class RaylibMeshes
{
    private const int TrianglesPerChunk = 1024;

    public static void Draw(in RenderCommand c, uint textureId)
    {
        var mesh = c.Mesh;
        if (mesh is null || mesh.IndexCount < 3) return;
        var tint = c.Color;
        var pos = mesh.Positions;
        var uvs = mesh.Uvs;
        var cols = mesh.Colors;
        var idx = mesh.Indices;
        // Drops a trailing partial triangle: 8 indices draw 6.
        var n = mesh.IndexCount - mesh.IndexCount % 3;
        Rlgl.DisableBackfaceCulling();
        for (var start = 0; start < n; start += TrianglesPerChunk * 3)
        {
            var end = Math.Min(n, start + TrianglesPerChunk * 3);
            Rlgl.CheckRenderBatchLimit(end - start);
            // Begin first: starting a new draw mode resets the batch's texture to the default one.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (var k = start; k < end; k++)
            {
                var v = idx[k];
                // The unsigned compare catches negative indices too; one out of range falls back
                // to vertex 0.
                if ((uint)v >= (uint)mesh.VertexCount) v = 0;
                var col = cols[v];
                // Multiplies by the tint and scales back to 0-255: 200 tinted by 128 gives 100,
                // and 255 changes nothing.
                Rlgl.Color4ub((byte)(col.R * tint.R / 255), (byte)(col.G * tint.G / 255), (byte)(col.B * tint.B / 255), (byte)(col.A * tint.A / 255));
                Rlgl.TexCoord2f(uvs[v].X, uvs[v].Y);
                var p = RenderMesh.Map(in c, pos[v]);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        // Vertices may still be queued here, so they are flushed before culling returns, or
        // back-facing triangles would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
