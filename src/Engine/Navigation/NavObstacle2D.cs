using System.Numerics;
using Engine.Objects;

namespace Engine.Navigation;

/// <summary>
/// An obstacle on the navigation surface under it, shaped by this object's position, z rotation and scale. A plain one
/// is rasterised into the surface (re-rasterising just its region when it comes or goes; move it by disabling and
/// enabling it). A carving circle (<see cref="Carve"/>) is stamped at once and follows the object each navigation step.
/// </summary>
public sealed class NavObstacle2D : Behaviour
{
    private NavShapeKind _kind = NavShapeKind.Box;
    private Vector2 _size = Vector2.One;
    private float _radius = 0.5f;
    private Vector2[] _points = Array.Empty<Vector2>();
    private Vector2 _offset;
    private bool _carveFlag;
    private NavSurface2D? _surface;

    // Settings changed while live take effect at once: the obstacle leaves the surface and comes back.
    public NavShapeKind Shape { get => _kind; set { _kind = value; Refresh(); } }
    public Vector2 Size { get => _size; set { _size = value; Refresh(); } }
    public float Radius { get => _radius; set { _radius = value; Refresh(); } }
    /// <summary>Outline in local units (polygons); copied.</summary>
    public Vector2[] Points { get => (Vector2[])_points.Clone(); set { _points = (Vector2[])value.Clone(); Refresh(); } }
    public Vector2 Offset { get => _offset; set { _offset = value; Refresh(); } }
    /// <summary>Carving circles block at once without a rebuild and follow the object; other shapes ignore it.</summary>
    public bool Carve { get => _carveFlag; set { _carveFlag = value; Refresh(); } }
    /// <summary>The surface to cut; null takes the surface under the object when it is enabled.</summary>
    public NavSurface2D? Surface { get => _surface; set { _surface = value; Refresh(); } }

    private void Refresh()
    {
        if (!IsActiveAndEnabled) return;
        OnDisable();
        OnEnable();
    }

    private NavSurface2D? _on;
    private NavShape? _shape;
    private int _carve;

    internal bool IsCarving => _carve != 0;

    /// <summary>The shape in world space as it stands now.</summary>
    public NavShape WorldShape()
    {
        var t = Transform;
        var m = t.LocalToWorld;
        var scale = t.LossyScale;
        var centre = Apply(m, _offset);
        var angle = MathUtil.ZDegrees(t.Rotation);
        switch (_kind)
        {
            case NavShapeKind.Circle:
                return NavShape.Circle(centre, _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
            case NavShapeKind.Polygon:
                var pts = new Vector2[_points.Length];
                for (var i = 0; i < pts.Length; i++) pts[i] = Apply(m, _points[i] + _offset);
                return NavShape.Polygon(pts);
            default:
                return NavShape.Box(centre, new Vector2(_size.X * MathF.Abs(scale.X), _size.Y * MathF.Abs(scale.Y)), angle);
        }
    }

    private static Vector2 Apply(in Matrix4x4 m, Vector2 p) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    internal void Follow()
    {
        if (_carve == 0 || _on is null) return;
        _on.MoveCarve(_carve, WorldShape().Centre);
    }

    protected internal override void OnEnable()
    {
        var nav = EngineRuntime.Current.Navigation;
        var p = Transform.Position;
        _on = _surface ?? nav.SurfaceAt(new Vector2(p.X, p.Y));
        if (_on is null) return;
        var shape = WorldShape();
        if (_carveFlag && _kind == NavShapeKind.Circle)
        {
            _carve = _on.AddCarve(shape.Centre, shape.Radius);
            nav.AddCarving(this);
        }
        else
        {
            _shape = shape;
            _on.AddObstacle(shape);
        }
    }

    protected internal override void OnDisable()
    {
        if (_on is null) return;
        if (_carve != 0)
        {
            _on.RemoveCarve(_carve);
            EngineRuntime.Current.Navigation.RemoveCarving(this);
            _carve = 0;
        }
        if (_shape is not null) _on.RemoveObstacle(_shape);
        _shape = null;
        _on = null;
    }
}
