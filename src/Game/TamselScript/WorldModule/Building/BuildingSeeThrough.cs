using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.WorldModule.Building;

/// <summary>
/// A building drawn over the leader standing behind it turns see-through, so the player sees where the leader is
/// (a plate behind the transfer tower's top, a path behind a house). On the looks' object; the parts fade while the
/// leader's figure lies behind the building's drawing and come back once it has walked out.
/// </summary>
public sealed class BuildingSeeThrough : Behaviour
{
    /// <summary>How much of each part's own alpha is kept while the leader is behind it.</summary>
    public const float ShownShare = 0.4f;

    /// <summary>The leader's figure about its feet: half its width, and its height.</summary>
    public const float FigureHalfWidth = 0.25f, FigureHeight = 0.9f;

    /// <summary>Farther than this from the building's foot the leader is not measured against it.</summary>
    public const float NearDistance = 5f;

    private readonly List<(ShapeRenderer Part, byte Alpha)> _parts = new();
    private readonly List<ShapeRenderer> _found = new();
    private Vector2 _min, _max;
    private bool _collected;
    private int _collectedFrame;

    /// <summary>Frames between two measures of the drawing's reach (it grows out of the ground at a building's birth).</summary>
    public const int RemeasureFrames = 60;

    /// <summary>Whether the building is drawn see-through now.</summary>
    public bool Faded { get; private set; }

    /// <summary>Where the leader's feet are, or none (the map's captain unless a test sets its own).</summary>
    public Func<Vector2?> Leader { get; set; } = static () => WorldManager.Current?.Captain is { IsAlive: true } c ? c.Position : null;

    // Measured as the building is made: the leader's first walk behind it in play makes nothing.
    protected override void OnStart() => Collect();

    protected override void OnUpdate()
    {
        var foot = Leader();
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (foot is not { } p || Vector2.Distance(p, at) > NearDistance)
        {
            SetFaded(false);
            return;
        }
        if (!_collected || (!Faded && Engine.Timing.Time.FrameCount - _collectedFrame >= RemeasureFrames)) Collect();
        SetFaded(Covers(p));
    }

    /// <summary>Whether the building's drawing lies over a figure standing at <paramref name="feet"/>.</summary>
    public bool Covers(Vector2 feet)
    {
        if (!_collected) Collect();
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        // In front of the building's foot the figure is drawn over it.
        if (feet.Y <= at.Y) return false;
        var min = at + _min;
        var max = at + _max;
        return feet.X + FigureHalfWidth > min.X && feet.X - FigureHalfWidth < max.X && feet.Y < max.Y && feet.Y + FigureHeight > min.Y;
    }

    // The parts of every level, with their own alpha; their reach about the building's foot.
    private void Collect()
    {
        _collected = true;
        _collectedFrame = Engine.Timing.Time.FrameCount;
        _parts.Clear();
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        SceneObject.GetComponentsInChildren(_found, true);
        foreach (var part in _found)
        {
            _parts.Add((part, part.Color.A));
            var reach = part.Shape == ShapeKind.Circle ? part.Size : part.Size / 2f;
            var c = new Vector2(part.Transform.Position.X, part.Transform.Position.Y) - at;
            _min = Vector2.Min(_min, c - reach);
            _max = Vector2.Max(_max, c + reach);
        }
        _found.Clear();
        if (_parts.Count == 0) _min = _max = Vector2.Zero;
    }

    private void SetFaded(bool faded)
    {
        if (faded == Faded) return;
        Faded = faded;
        foreach (var (part, alpha) in _parts)
        {
            if (!IsAlive(part)) continue;
            var a = faded ? (byte)MathF.Round(alpha * ShownShare) : alpha;
            part.Color = part.Color with { A = a };
        }
    }
}
