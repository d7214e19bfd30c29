using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// A filled polygon in the rectangle's local space (canvas units, origin at the pivot), triangulated by ear
/// clipping when its points change; hits count only inside the polygon. A polygon that cannot be triangulated
/// (crossing edges) draws nothing and is logged once per change.
/// </summary>
public sealed class PolygonImage : Graphic
{
    [Serialized] private List<Vector2> m_Points = new();
    [Serialized] private Sprite? m_Sprite;

    private readonly RenderMesh _mesh = new();
    private readonly List<int> _triangles = new();
    private bool _dirty = true;
    private bool _valid;

    public IReadOnlyList<Vector2> Points => m_Points;
    /// <summary>Textures the polygon by its bounding box; null fills with the colour.</summary>
    public Sprite? Sprite { get => m_Sprite; set => m_Sprite = value; }

    /// <summary>Whether the current points make a drawable polygon.</summary>
    public bool IsValid
    {
        get
        {
            Rebuild();
            return _valid;
        }
    }

    public IReadOnlyList<int> Triangles
    {
        get
        {
            Rebuild();
            return _triangles;
        }
    }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        m_Points.Clear();
        foreach (var p in points) m_Points.Add(p);
        _dirty = true;
    }

    public override bool HitTest(Vector2 localPoint) => PolygonTriangulator.Contains(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Points), localPoint);

    protected internal override void OnDraw(UIPainter painter)
    {
        Rebuild();
        if (!_valid) return;
        painter.DrawMesh(_mesh, m_Sprite?.Texture, DrawColor(painter));
    }

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        var pts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Points);
        _valid = PolygonTriangulator.Triangulate(pts, _triangles);
        _mesh.Clear();
        if (!_valid)
        {
            if (pts.Length >= 3) Logging.EngineLog.Warning($"Polygon image on {Name}: its {pts.Length} points do not make a simple polygon; nothing is drawn.");
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        var s = m_Sprite;
        foreach (var p in pts)
        {
            var f = (p - min) / size;
            var uv = s is null
                ? Vector2.Zero
                : new Vector2((s.Rect.X + f.X * s.Rect.Width) / s.Texture.Width, (s.Rect.Y + (1f - f.Y) * s.Rect.Height) / s.Texture.Height);
            _mesh.AddVertex(p, uv, Color.White);
        }
        for (var i = 0; i + 2 < _triangles.Count; i += 3) _mesh.AddTriangle(_triangles[i], _triangles[i + 1], _triangles[i + 2]);
    }
}
