using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// One or more closed outlines in local space (plus <see cref="Collider2D.Offset"/>), placed by the object's transform,
/// so a negative x scale mirrors them. Outlines may be concave; each must not cross itself.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[][] _paths = { new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) } };

    public int PathCount
    {
        get => _paths.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            var old = _paths.Length;
            Array.Resize(ref _paths, value);
            for (var i = old; i < value; i++) _paths[i] = Array.Empty<Vector2>();
            Changed();
        }
    }

    /// <summary>A copy of outline <paramref name="index"/>.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    /// <summary>Replaces outline <paramref name="index"/> (copied); the collider grows its path count when needed.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= _paths.Length) PathCount = index + 1;
        if (_paths[index].Length == points.Length) points.CopyTo(_paths[index]);
        else _paths[index] = points.ToArray();
        Changed();
    }

    internal override bool IsCircle => false;

    internal override void BuildWorldShape(in Matrix4x4 m)
    {
        var total = 0;
        foreach (var p in _paths) total += p.Length;
        EnsurePoints(total, _paths.Length);
        var k = 0;
        var o = Offset;
        for (var i = 0; i < _paths.Length; i++)
        {
            foreach (var p in _paths[i]) WorldPoints[k++] = Apply(m, p + o);
            PathEnds[i] = k;
        }
        WorldCenter = Apply(m, o);
    }
}
