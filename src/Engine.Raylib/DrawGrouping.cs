namespace Engine.Raylib;

/// <summary>
/// An order to draw a run of commands in with fewer draw calls: each change of texture or draw mode between two
/// commands ends the driver's batch, and the software rasteriser sets every call up on the main thread. A command
/// moves back to just after the last one that draws with the same key when nothing between them reaches into its
/// box; draws that touch no pixel in common give the same pixels in either order. A barrier (a scissor, a shader,
/// a command without a known box) keeps its place and nothing moves past it.
/// </summary>
internal sealed class DrawGrouping
{
    /// <summary>Commands looked back over for one of the same key: a frame's list is a few hundred long.</summary>
    public const int LookBack = 32;

    /// <summary>The key of a command that keeps its place.</summary>
    public const long Barrier = long.MinValue;

    private int[] _prev = new int[64];
    private int[] _next = new int[64];

    /// <summary>
    /// Fills <paramref name="order"/> (as long as <paramref name="keys"/>) with the indices to draw in. A box is
    /// (x0, y0, x1, y1) in pixels, reaching over every pixel its command may touch.
    /// </summary>
    public void Order(ReadOnlySpan<long> keys, ReadOnlySpan<(float X0, float Y0, float X1, float Y1)> boxes, Span<int> order)
    {
        var n = keys.Length;
        if (_next.Length < n)
        {
            _prev = new int[Math.Max(n, _prev.Length * 2)];
            _next = new int[_prev.Length];
        }
        // The order built so far as a linked list, walked back from its tail: a move is an insert after a node.
        var (prev, next) = (_prev, _next);
        const int none = -1;
        var (head, tail, fence) = (none, none, none);
        for (var i = 0; i < n; i++)
        {
            var key = keys[i];
            var after = tail;
            if (key != Barrier)
            {
                var box = boxes[i];
                var steps = 0;
                for (var p = tail; p != none && p != fence && steps < LookBack; p = prev[p], steps++)
                {
                    if (keys[p] == key)
                    {
                        after = p;
                        break;
                    }
                    if (Overlap(boxes[p], box)) break;
                }
            }
            else fence = i;
            prev[i] = after;
            if (after == none)
            {
                next[i] = none;
                head = tail = i;
                continue;
            }
            next[i] = next[after];
            next[after] = i;
            if (next[i] == none) tail = i;
            else prev[next[i]] = i;
        }
        var k = 0;
        for (var p = head; p != none; p = next[p]) order[k++] = p;
    }

    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}
