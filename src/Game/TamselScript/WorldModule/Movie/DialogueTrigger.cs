using System.Numerics;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Movie;

/// <summary>
/// A dialogue area: a box on the map whose dialog starts the first time the leader walks in (the edges count).
/// Triggered, it removes itself, so it does not come back during this visit of the map.
/// </summary>
public sealed class DialogueTrigger : WorldEntity
{
    private Vector2 _center;
    private Vector2 _extents;
    private bool _inside;

    public MapMissionDialogue? State { get; private set; }
    public Func<Vector2> Leader { get; set; } = static () => Vector2.Zero;

    /// <summary>Sets the area from the unit: centre, then width and height.</summary>
    public void Init(Vector2 center, Vector2 size, MapMissionDialogue state)
    {
        _center = center;
        _extents = size / 2f;
        _inside = false;
        State = state;
    }

    public bool Contains(Vector2 p) => MathF.Abs(p.X - _center.X) <= _extents.X && MathF.Abs(p.Y - _center.Y) <= _extents.Y;

    public override void OnUpdate(float dt)
    {
        if (State is not { } state) return;
        var p = Leader();
        var inside = Contains(p);
        if (!_inside && inside)
        {
            _inside = true;
            if (!state.IsPlayed) state.SetTriggered(true);
            Destroy();
        }
        else if (_inside && !inside)
        {
            _inside = false;
            if (!state.IsPlayed) state.SetTriggered(false);
        }
    }

    public override Vector2 CurrentPosition() => _center;
}
