using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using TamselScript.Data;

namespace TamselScript.WorldModule.Obstacle;

/// <summary>
/// A map's blocking shape as a scene component: enabled, it builds its shape the next frame (where its object
/// stands by then); disabled, it marks the shape for removal. A shape never moves: a moved view is switched off and on.
/// </summary>
public abstract class ObstacleView : Behaviour
{
    [Serialized] public Vector2 LocalPos;
    [Serialized] public bool ShowGizmo;

    private WorldObstacle? _shape;
    private int _version;
    private int _enables;

    /// <summary>The system the shapes join; the running world's when not set.</summary>
    public static Func<ObstacleSystem?> System { get; set; } = static () => WorldManager.Current?.Obstacles;

    public WorldObstacle? Shape => _shape;

    protected override void OnEnable()
    {
        Drop();
        var enable = ++_enables;
        MainThread.NextFrame(() =>
        {
            // Switched off (or off and on again) before the frame came: that later enable builds it.
            if (enable != _enables || !EngineObject.IsAlive(this) || !IsActiveAndEnabled || System() is not { } system) return;
            _shape = BuildObstacle(new Vector2(Transform.Position.X, Transform.Position.Y));
            _version = _shape.Version;
            system.Add(_shape);
        });
    }

    protected override void OnDisable()
    {
        _enables++;
        Drop();
    }

    private void Drop()
    {
        if (_shape is null) return;
        // The map's exit may have released the shape already; then it is no longer this view's.
        _shape.MarkDestroyed(_version);
        _shape = null;
    }

    protected abstract WorldObstacle BuildObstacle(Vector2 position);
}
