using System.Numerics;

namespace Engine.Navigation;

/// <summary>The corners of a path, start first and target last; reused between queries (it grows once, then allocates nothing).</summary>
public sealed class NavPath
{
    internal Vector2[] Buffer;

    public NavPath() : this(16) { }

    /// <summary>Room for <paramref name="corners"/> corners before the buffer grows.</summary>
    public NavPath(int corners) => Buffer = new Vector2[Math.Max(2, corners)];

    public int CornerCount { get; internal set; }
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public ReadOnlySpan<Vector2> Corners => new(Buffer, 0, CornerCount);

    /// <summary>Copies at most <paramref name="into"/>.Length corners and returns the total corner count.</summary>
    public int GetCorners(Span<Vector2> into)
    {
        Corners[..Math.Min(into.Length, CornerCount)].CopyTo(into);
        return CornerCount;
    }

    public float Length
    {
        get
        {
            var d = 0f;
            for (var i = 1; i < CornerCount; i++) d += Vector2.Distance(Buffer[i - 1], Buffer[i]);
            return d;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector2 p)
    {
        if (CornerCount == Buffer.Length) Array.Resize(ref Buffer, Buffer.Length * 2);
        Buffer[CornerCount++] = p;
    }
}
