using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A polyline drawn as a strip of triangles: width from <see cref="StartWidth"/> to <see cref="EndWidth"/> (or
/// <see cref="WidthCurve"/>), colour along <see cref="ColorGradient"/>, textured by the material's "_MainTex"
/// (or the property block's, or <see cref="Texture"/>), so frame animations swap one texture value. Points are
/// world positions, or local to the object when <see cref="UseWorldSpace"/> is off. The strip is rebuilt only
/// when something changed and is reused across frames and cameras.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[4];
    private int _count;
    private readonly RenderMesh _mesh = new();
    private bool _dirty = true;
    private Matrix4x4 _builtWith;

    public bool UseWorldSpace = true;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    /// <summary>Width multiplier along the line (0..1); null: start to end width.</summary>
    public FloatCurve? WidthCurve;
    public ColorGradient? ColorGradient;
    public ITexture? Texture;
    public LineTextureMode TextureMode = LineTextureMode.Stretch;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            _count = value;
            _dirty = true;
        }
    }

    /// <summary>Room for a line of <paramref name="points"/> points and its strip, made now: a line up to that long grows nothing.</summary>
    public void Reserve(int points)
    {
        if (points > _points.Length) Array.Resize(ref _points, points);
        _mesh.Reserve(points * 2, Math.Max(0, points - 1) * 6);
    }

    public Vector3 GetPosition(int i) => _points[i];

    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        _points[i] = p;
        _dirty = true;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_points);
        _dirty = true;
    }

    /// <summary>Marks the strip for a rebuild after widths, colours or the texture mode changed.</summary>
    public void SetDirty() => _dirty = true;

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        if (_count < 2 || Color.A == 0) return;
        var toWorld = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        if (_dirty || toWorld != _builtWith) Build(toWorld);
        if (_mesh.IndexCount == 0) return;
        var texture = PropertyBlock?.Properties.GetTexture(Shaders.MainTex) ?? DrawMaterial?.MainTexture ?? Texture;
        var cmd = new RenderCommand
        {
            Kind = RenderCommandKind.Mesh,
            Mesh = _mesh,
            Texture = texture,
            Color = Light2D.Tint(Color, Transform.Position, SceneObject.Layer),
            Material = DrawMaterial,
            Properties = PropertyBlock,
        };
        var ppu = view.PixelsPerUnit;
        RenderMesh.SetMapping(ref cmd,
            new Vector2(view.ScreenWidth / 2f - view.Center.X * ppu, view.ScreenHeight / 2f + view.Center.Y * ppu),
            new Vector2(ppu, 0f), new Vector2(0f, -ppu));
        Add(list, cmd, cameraRank);
    }

    private void Build(in Matrix4x4 toWorld)
    {
        _dirty = false;
        _builtWith = toWorld;
        _mesh.Clear();
        var total = 0f;
        for (var i = 1; i < _count; i++) total += Vector2.Distance(Flat(i - 1, toWorld), Flat(i, toWorld));
        if (total <= 0f) return;
        var run = 0f;
        for (var i = 0; i < _count; i++)
        {
            var p = Flat(i, toWorld);
            if (i > 0) run += Vector2.Distance(Flat(i - 1, toWorld), p);
            var t = run / total;
            var prev = i > 0 ? Flat(i - 1, toWorld) : p;
            var next = i < _count - 1 ? Flat(i + 1, toWorld) : p;
            var dir = next - prev;
            if (dir.LengthSquared() < 1e-12f) dir = Vector2.UnitX;
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X);
            var width = WidthCurve is null ? StartWidth + (EndWidth - StartWidth) * t : StartWidth * WidthCurve.Evaluate(t);
            var half = normal * (width / 2f);
            var colour = ColorGradient?.Evaluate(t) ?? Color.White;
            var u = TextureMode == LineTextureMode.Tile ? run / MathF.Max(1e-4f, StartWidth) : t;
            var a = _mesh.AddVertex(p + half, new Vector2(u, 0f), colour);
            var b = _mesh.AddVertex(p - half, new Vector2(u, 1f), colour);
            if (i == 0) continue;
            _mesh.AddTriangle(a - 2, a - 1, a);
            _mesh.AddTriangle(a - 1, b, a);
        }
    }

    private Vector2 Flat(int i, in Matrix4x4 m)
    {
        var p = Vector3.Transform(_points[i], m);
        return new Vector2(p.X, p.Y);
    }
}
