using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using TamselScript.WorldModule.Entity;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>
/// A lightning line between two actors (or along a list of points) for a time: a jagged line whose bends jump
/// every few frames, so the bolt flickers; the ends follow the two actors, re-read every 0.3 s.
/// </summary>
public sealed class ThunderLineParticles : Behaviour
{
    public const int Bends = 9;
    /// <summary>Frames between two shapes of the bolt.</summary>
    public const int FramesPerShape = 4;
    public const float FollowSeconds = 0.3f;

    /// <summary>Along a list of points the bolt bends about this often.</summary>
    public const float ListStep = 0.5f;

    /// <summary>
    /// The points a bolt along a list has room for from the start (a path across the map's open land): the mission
    /// bar's path, drawn again every second as the leader walks, grows nothing.
    /// </summary>
    public const int ListPointsReady = 64;

    private readonly Vector3[] _points = new Vector3[Bends];
    private readonly List<Vector3> _route = new(8);
    private readonly List<Vector3> _listPoints = new(ListPointsReady);
    private readonly Random _random = new(7);
    // Along a list of points (a path's corners) the bolt neither follows actors nor keeps its bend count.
    private bool _alongList;
    private LineRenderer? _line;
    private int _fromUid, _toUid;
    private Vector2 _from, _to;
    private float _left = -1f;
    private float _sinceFollow;
    private int _frames;

    /// <summary>The world's entities, where the two ends are looked up.</summary>
    public static Func<WorldEntityTable?> Entities { get; set; } = static () => WorldModule.WorldManager.Current?.Data.Entities;

    public bool Playing => _left > 0f;
    public Vector2 From => _from;
    public Vector2 To => _to;

    private LineRenderer Line()
    {
        if (_line is not null) return _line;
        _line = SceneObject.GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        _line.SharedMaterial ??= new Material(Shaders.Unlit);
        _line.StartWidth = 0.09f;
        _line.EndWidth = 0.05f;
        _line.ColorGradient = new ColorGradient(new Color(190, 215, 255), new Color(255, 255, 255));
        _line.SortingOrder = EffectLook.Order + 1;
        _line.PositionCount = Bends;
        _line.Reserve(ListPointsReady);
        return _line;
    }

    // A bolt kept ready in its pool has its line when it is first asked for; the line shows only while it plays.
    protected override void OnEnable()
    {
        if (_line is null) Line().Enabled = Playing;
    }

    /// <summary>Draws the bolt from one actor to another for the seconds; an end that is not found stops it.</summary>
    public void StartEffect(int fromUid, int toUid, float seconds)
    {
        _alongList = false;
        _fromUid = fromUid;
        _toUid = toUid;
        if (!ReadEnds())
        {
            Engine.Logging.EngineLog.Warning("lightning: an end of the line is not on the map");
            StopEffect();
            return;
        }
        _left = MathF.Max(seconds, 0.05f);
        _sinceFollow = 0f;
        _frames = 0;
        Line().Enabled = true;
        Shape();
    }

    /// <summary>Draws the bolt through the points, in their order, for the seconds; fewer than two points stop it.</summary>
    public void StartEffectInPosList(IReadOnlyList<Vector3> positions, float seconds)
    {
        _route.Clear();
        _route.AddRange(positions);
        if (_route.Count < 2)
        {
            StopEffect();
            return;
        }
        _alongList = true;
        _left = MathF.Max(seconds, 0.05f);
        _frames = 0;
        Line().Enabled = true;
        Shape();
    }

    /// <summary>The points of the line as last shaped.</summary>
    public IReadOnlyList<Vector3> Shaped => _alongList ? _listPoints : _points;

    public void StopEffect()
    {
        _left = -1f;
        if (_line is not null) _line.Enabled = false;
    }

    protected override void OnDisable() => StopEffect();

    protected override void OnLateUpdate()
    {
        if (_left <= 0f) return;
        var dt = Engine.Timing.Time.DeltaTime;
        _left -= dt;
        if (_left <= 0f)
        {
            StopEffect();
            return;
        }
        _sinceFollow += dt;
        if (!_alongList && _sinceFollow >= FollowSeconds)
        {
            _sinceFollow = 0f;
            if (!ReadEnds())
            {
                StopEffect();
                return;
            }
        }
        if (++_frames % FramesPerShape == 0) Shape();
    }

    private bool ReadEnds()
    {
        if (Entities() is not { } table) return false;
        if (!table.TryGetRoleEntity(_fromUid, out var a) || !table.TryGetRoleEntity(_toUid, out var b)) return false;
        // The bolt runs between the bodies' middles.
        _from = a!.Position + new Vector2(0f, 0.35f);
        _to = b!.Position + new Vector2(0f, 0.35f);
        return true;
    }

    /// <summary>A new jagged shape: the ends fixed, the bends thrown sideways, most in the middle.</summary>
    private void Shape()
    {
        if (_alongList)
        {
            ShapeAlongList();
            return;
        }
        var along = _to - _from;
        var side = along.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
        var reach = MathF.Min(0.35f, along.Length() * 0.15f);
        for (var i = 0; i < Bends; i++)
        {
            var t = i / (float)(Bends - 1);
            var swing = i == 0 || i == Bends - 1 ? 0f : (float)(_random.NextDouble() * 2 - 1) * reach * MathF.Sin(t * MathF.PI);
            var p = _from + along * t + side * swing;
            _points[i] = new Vector3(p, 0f);
        }
        Line().SetPositions(_points);
    }

    /// <summary>Each leg of the route split into short steps thrown a little sideways; the route's points stay put.</summary>
    private void ShapeAlongList()
    {
        _listPoints.Clear();
        for (var i = 0; i < _route.Count - 1; i++)
        {
            var a = _route[i];
            var b = _route[i + 1];
            var leg = new Vector2(b.X - a.X, b.Y - a.Y);
            var steps = Math.Max(1, (int)(leg.Length() / ListStep));
            var side = leg.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(-leg.Y, leg.X)) : Vector2.UnitY;
            for (var k = 0; k < steps; k++)
            {
                var swing = k == 0 ? 0f : (float)(_random.NextDouble() * 2 - 1) * 0.09f;
                _listPoints.Add(Vector3.Lerp(a, b, k / (float)steps) + new Vector3(side * swing, 0f));
            }
        }
        _listPoints.Add(_route[^1]);
        var line = Line();
        line.PositionCount = _listPoints.Count;
        line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_listPoints));
    }
}
