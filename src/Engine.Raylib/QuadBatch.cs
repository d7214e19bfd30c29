using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Plain textured quads written straight into a vertex buffer of the device's own and drawn a texture's run at a
/// time: the corners, texture coordinates and colours raylib's own quad call makes, without its calls per vertex
/// (a screen of small sprites spent as long in those as in its own work). Anything else drawn in between must
/// <see cref="Flush"/> first, so the two keep their order.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, Z, U, V;
        public uint Rgba;
    }

    /// <summary>Quads one buffer holds: a full one is drawn and starts over. Their indices fit 16 bits, as the draw reads them.</summary>
    internal const int MostQuads = 4096;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Mid-way between the planes of the 2D projections (near 0, far 1): no depth test runs, so any depth inside does.
    private const float Depth = -0.5f;

    private readonly Vertex* _vertices;
    private readonly uint _vao, _vbo, _ebo;
    private readonly int _mvp, _diffuse, _sampler;
    private int _quads;
    // Runs of quads of one texture, in order: one upload for all of them, one draw call each.
    private (uint Texture, int Quads)[] _runs = new (uint, int)[256];
    private int _runCount;
    // The matrix pushed for the run (a picture's block of a page is drawn shifted into place); identity otherwise.
    private Matrix4x4 _transform;
    private bool _moved;

    /// <summary>Makes the buffers; <see cref="IsReady"/> stays false where the driver has no vertex arrays, and quads go through raylib.</summary>
    public QuadBatch()
    {
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0) return;
        var locs = Rlgl.GetShaderLocsDefault();
        _mvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        _diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        _sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        _vertices = (Vertex*)NativeMemory.Alloc((nuint)(MostQuads * 4), (nuint)sizeof(Vertex));
        var indices = (ushort*)NativeMemory.Alloc(MostQuads * 6, sizeof(ushort));
        try
        {
            // The corners' order raylib draws a quad in (top-left, bottom-left, bottom-right, top-right), split the same way.
            for (var q = 0; q < MostQuads; q++)
            {
                var (i, v) = (q * 6, (ushort)(q * 4));
                (indices[i], indices[i + 1], indices[i + 2], indices[i + 3], indices[i + 4], indices[i + 5]) = (v, (ushort)(v + 1), (ushort)(v + 2), v, (ushort)(v + 2), (ushort)(v + 3));
            }
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, MostQuads * 4 * sizeof(Vertex), true);
            Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, 0);
            Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 12);
            Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 20);
            _ebo = Rlgl.LoadVertexBufferElement(indices, MostQuads * 6 * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
        finally
        {
            NativeMemory.Free(indices);
        }
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public bool IsReady => _vao != 0;

    /// <summary>A textured quad as raylib's own call takes it: a negative source width flips it across, a negative height upside down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(in Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint)
    {
        // No texture draws nothing, as with raylib's call.
        if (texture.Id == 0) return;
        if (_quads == MostQuads) Flush();
        if (_quads == 0) Begin();
        if (_runs[_runCount - 1].Texture != texture.Id) NewRun(texture.Id);
        _runs[_runCount - 1].Quads++;

        var (width, height) = ((float)texture.Width, (float)texture.Height);
        var flipX = source.Width < 0;
        if (flipX) source.Width = -source.Width;
        if (source.Height < 0) source.Y -= source.Height;
        var (dw, dh) = (MathF.Abs(dest.Width), MathF.Abs(dest.Height));
        Vector2 topLeft, topRight, bottomLeft, bottomRight;
        if (rotation == 0f)
        {
            var (x, y) = (dest.X - origin.X, dest.Y - origin.Y);
            topLeft = new Vector2(x, y);
            topRight = new Vector2(x + dw, y);
            bottomLeft = new Vector2(x, y + dh);
            bottomRight = new Vector2(x + dw, y + dh);
        }
        else
        {
            var radians = rotation * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(radians);
            var (x, y, dx, dy) = (dest.X, dest.Y, -origin.X, -origin.Y);
            topLeft = new Vector2(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            topRight = new Vector2(x + (dx + dw) * cos - dy * sin, y + (dx + dw) * sin + dy * cos);
            bottomLeft = new Vector2(x + dx * cos - (dy + dh) * sin, y + dx * sin + (dy + dh) * cos);
            bottomRight = new Vector2(x + (dx + dw) * cos - (dy + dh) * sin, y + (dx + dw) * sin + (dy + dh) * cos);
        }
        var (u0, u1) = (source.X / width, (source.X + source.Width) / width);
        var (v0, v1) = (source.Y / height, (source.Y + source.Height) / height);
        if (flipX) (u0, u1) = (u1, u0);
        var rgba = Unsafe.BitCast<RlColor, uint>(tint);
        var at = _vertices + _quads * 4;
        Put(at, topLeft, u0, v0, rgba);
        Put(at + 1, bottomLeft, u0, v1, rgba);
        Put(at + 2, bottomRight, u1, v1, rgba);
        Put(at + 3, topRight, u1, v0, rgba);
        _quads++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(Vertex* v, Vector2 p, float u, float t, uint rgba)
    {
        // raylib's matrix lies in memory row by row as its own type does (its m12, the x shift, is M14 here).
        if (_moved)
        {
            var m = _transform;
            p = new Vector2(m.M11 * p.X + m.M12 * p.Y + m.M13 * Depth + m.M14, m.M21 * p.X + m.M22 * p.Y + m.M23 * Depth + m.M24);
        }
        v->X = p.X;
        v->Y = p.Y;
        v->Z = Depth;
        v->U = u;
        v->V = t;
        v->Rgba = rgba;
    }

    // The first quad since the last draw: what raylib holds goes first, and the run takes the matrix in force.
    private void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        _transform = Rlgl.GetMatrixTransform();
        _moved = !_transform.IsIdentity;
        _runCount = 0;
        NewRun(0);
    }

    private void NewRun(uint texture)
    {
        // A run left empty (the first one, begun before its texture was known) takes the texture instead.
        if (_runCount > 0 && _runs[_runCount - 1].Quads == 0)
        {
            _runs[_runCount - 1].Texture = texture;
            return;
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = (texture, 0);
    }

    /// <summary>Draws the quads waiting, with the GL state in force (blending, clip, target).</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        var shader = Rlgl.GetShaderIdDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(_mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        if (_diffuse >= 0) Rlgl.SetUniform(_diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        if (_sampler >= 0) Rlgl.SetUniform(_sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.UpdateVertexBuffer(_vbo, _vertices, _quads * 4 * sizeof(Vertex), 0);
        Rlgl.ActiveTextureSlot(0);
        var first = 0;
        for (var r = 0; r < _runCount; r++)
        {
            var (texture, quads) = _runs[r];
            if (quads == 0) continue;
            Rlgl.EnableTexture(texture);
            Rlgl.DrawVertexArrayElements(first * 6, quads * 6, null);
            first += quads;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _quads = 0;
        _runCount = 0;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_vao == 0 || _disposed) return;
        _disposed = true;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        NativeMemory.Free(_vertices);
    }
}
