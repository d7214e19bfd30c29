namespace Engine.Raylib;

/// <summary>
/// A quad cut into the pieces of it outside some holes (boxes of whole pixels that something opaque drawn later
/// covers), so the software rasteriser fills none of the pixels under them. The pieces meet along the holes' edges,
/// so each pixel outside the holes is filled by exactly one piece.
/// </summary>
internal static class QuadCuts
{
    public const int MostPieces = 64;

    /// <summary>
    /// Fills <paramref name="pieces"/> with the parts of <paramref name="whole"/> outside the holes, the largest holes
    /// first; a hole whose part on the screen (<paramref name="width"/> by <paramref name="height"/>) is smaller than
    /// <paramref name="leastHole"/>, or that would make more than <see cref="MostPieces"/> pieces, stays drawn.
    /// <paramref name="saved"/>: the pixels of the screen left out.
    /// </summary>
    public static int Cut((float X0, float Y0, float X1, float Y1) whole, ReadOnlySpan<(float X0, float Y0, float X1, float Y1)> holes,
        Span<(float X0, float Y0, float X1, float Y1)> pieces, int width, int height, float leastHole, out float saved)
    {
        pieces[0] = whole;
        var n = 1;
        saved = 0f;
        foreach (var (hx0, hy0, hx1, hy1) in holes)
        {
            var (sx0, sy0) = (MathF.Max(MathF.Max(hx0, whole.X0), 0), MathF.Max(MathF.Max(hy0, whole.Y0), 0));
            var (sx1, sy1) = (MathF.Min(MathF.Min(hx1, whole.X1), width), MathF.Min(MathF.Min(hy1, whole.Y1), height));
            if (sx1 <= sx0 || sy1 <= sy0 || (sx1 - sx0) * (sy1 - sy0) < leastHole) continue;
            // Each piece the hole touches becomes up to four.
            var touched = 0;
            for (var p = 0; p < n; p++)
                if (pieces[p].X0 < hx1 && hx0 < pieces[p].X1 && pieces[p].Y0 < hy1 && hy0 < pieces[p].Y1) touched++;
            if (n + 3 * touched > Math.Min(MostPieces, pieces.Length)) continue;
            for (var p = n - 1; p >= 0; p--)
            {
                var (a0, b0, a1, b1) = pieces[p];
                var (i0, j0, i1, j1) = (MathF.Max(a0, hx0), MathF.Max(b0, hy0), MathF.Min(a1, hx1), MathF.Min(b1, hy1));
                if (i1 <= i0 || j1 <= j0) continue;
                saved += MathF.Max(0, MathF.Min(i1, width) - MathF.Max(i0, 0)) * MathF.Max(0, MathF.Min(j1, height) - MathF.Max(j0, 0));
                pieces[p] = pieces[--n];
                if (j0 > b0) pieces[n++] = (a0, b0, a1, j0);
                if (b1 > j1) pieces[n++] = (a0, j1, a1, b1);
                if (i0 > a0) pieces[n++] = (a0, j0, i0, j1);
                if (a1 > i1) pieces[n++] = (i1, j0, a1, j1);
            }
        }
        return n;
    }

    /// <summary>
    /// The pixels whose middles (i + 0.5) lie inside [<paramref name="from"/>, <paramref name="to"/>), a little inside
    /// either end: a texel boundary is never trusted to the last bit.
    /// </summary>
    public static (float First, float End) Middles(float from, float to) =>
        (MathF.Ceiling(from - 0.5f + Edge), MathF.Ceiling(to - 0.5f - Edge));

    private const float Edge = 1f / 64;
}
