/*
 * Builds a portal's picture from flat shapes under one scene object and animates its glow. The
 * constructor picks one of two layouts by kind and records each shape with its layer offset, and
 * the glowing dots a second time for the animation. The owner must call Tick for the glow to move,
 * MoveTo when the portal moves, and Destroy at the end.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace TamselScript.WorldModule.Teleport;

/// <summary>
/// The teleports drawn from flat shapes: a one-way stone ring with a swirling glow, or a portal door (a wooden
/// frame around a glowing pane; the home door in gold, the player's own door in violet).
/// </summary>
public sealed class PortalArt
{
    /// <summary>
    /// The offset is the shape's layer within the portal. Sort adds it to the order for the
    /// portal's y, so the layers keep their stacking wherever the portal stands.
    /// </summary>
    private readonly List<(ShapeRenderer Shape, int Offset)> _parts = new();
    private readonly List<ShapeRenderer> _swirl = new();
    private readonly Color _glow;
    private float _time;

    public PortalArt(Transform? parent, PortalKind kind, Vector2 at)
    {
        Object = new SceneObject(kind.ToString());
        if (parent is not null) Object.Transform.SetParent(parent, false);
        Object.Transform.LocalPosition = new Vector3(at, 0);
        var t = Object.Transform;
        if (kind == PortalKind.OneWay)
        {
            _glow = new Color(110, 200, 255);
            Add(LandArt.Circle(t, "Base", new Vector2(0, 0.05f), 0.62f, new Color(120, 120, 130), 0), 0);
            Add(LandArt.Circle(t, "Rim", new Vector2(0, 0.05f), 0.52f, new Color(165, 165, 175), 1), 1);
            Add(LandArt.Circle(t, "Pool", new Vector2(0, 0.05f), 0.42f, new Color(60, 120, 200), 2), 2);
            // The number of dots also tells Tick which path to use: six means the ring. Change it
            // here and the test there must change too, and the door must keep a different count.
            for (var i = 0; i < 6; i++) _swirl.Add(Add(LandArt.Circle(t, "Swirl", Vector2.Zero, 0.07f, _glow, 3), 3));
        }
        else
        {
            var home = kind == PortalKind.HomeDoor;
            _glow = home ? new Color(255, 214, 110) : new Color(190, 130, 255);
            var wood = new Color(120, 82, 50);
            Add(LandArt.Rect(t, "Shadow", new Vector2(0, 0.02f), new Vector2(0.8f, 0.1f), new Color(0, 0, 0, 60), 0), 0);
            Add(LandArt.Rect(t, "PostL", new Vector2(-0.32f, 0.5f), new Vector2(0.12f, 1f), wood, 1), 1);
            Add(LandArt.Rect(t, "PostR", new Vector2(0.32f, 0.5f), new Vector2(0.12f, 1f), wood, 1), 1);
            Add(LandArt.Rect(t, "Lintel", new Vector2(0, 1.02f), new Vector2(0.8f, 0.14f), LandArt.Shade(wood, 0.85f), 2), 2);
            Add(LandArt.Rect(t, "Pane", new Vector2(0, 0.5f), new Vector2(0.52f, 0.94f), LandArt.Shade(_glow, 0.7f), 1), 1);
            for (var i = 0; i < 5; i++) _swirl.Add(Add(LandArt.Circle(t, "Swirl", Vector2.Zero, 0.06f, _glow, 3), 3));
        }
        // Comes after the last Add, since Sort reaches only the shapes already recorded.
        Sort(at.Y);
    }

    public SceneObject Object { get; }
    public PortalKind Kind { get; }

    private ShapeRenderer Add(ShapeRenderer shape, int offset)
    {
        _parts.Add((shape, offset));
        return shape;
    }

    public void MoveTo(Vector2 at)
    {
        Object.Transform.Position = new Vector3(at, 0);
        Sort(at.Y);
    }

    public void SetVisible(bool visible) => Object.SetActive(visible);

    private void Sort(float y)
    {
        var order = LandArt.OrderAt(y);
        foreach (var (shape, offset) in _parts) shape.SortingOrder = order + offset;
    }

    /// <summary>The glow turns: dots around the pool, or rising through the door's pane.</summary>
    public void Tick(float dt)
    {
        _time += dt;
        for (var i = 0; i < _swirl.Count; i++)
        {
            var s = _swirl[i];
            // One turn takes Tau / 1.6, about 3.9 time units, and the dots are spread evenly over
            // it: 60 degrees apart for six, 72 for five.
            var phase = _time * 1.6f + i * MathF.Tau / _swirl.Count;
            Vector2 at;
            if (_swirl.Count == 6) at = new Vector2(MathF.Cos(phase) * 0.3f, 0.05f + MathF.Sin(phase) * 0.18f);
            else
            {
                // The fraction of the current turn, from 0 up to but not including 1. It lifts the
                // dot from 0.1 towards 0.95, then drops it back to the bottom. At time 0 the
                // second of five dots has k = 0.2 and height 0.27.
                var k = (phase / MathF.Tau) % 1f;
                at = new Vector2(MathF.Sin(phase * 1.7f) * 0.16f, 0.1f + k * 0.85f);
            }
            s.SceneObject.Transform.LocalPosition = new Vector3(at, 0);
            // The squared sine keeps alpha between 140 and 240, inside a byte, and makes each dot
            // pulse twice a turn.
            s.Color = new Color(_glow.R, _glow.G, _glow.B, (byte)(140 + 100 * MathF.Sin(phase) * MathF.Sin(phase)));
        }
    }

    public void Destroy()
    {
        if (EngineObject.IsAlive(Object)) SceneObject.Destroy(Object);
    }
}
