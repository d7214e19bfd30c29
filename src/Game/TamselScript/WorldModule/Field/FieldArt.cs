/*
 * Builds the picture of one ground zone from simple shapes and animates it. The constructor makes
 * one scene object and hangs the shapes for either a healing field or a camp under it. Tick then
 * adds up the time passed and works out the flame's scale or the crosses' places from that total,
 * so nothing moves unless the owner calls it. Destroy takes the scene object away.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace TamselScript.WorldModule.Field;

/// <summary>
/// The zones drawn on the ground in the land's look: a safe place is a pale camp square with a ring of lanterns
/// and a fire; a healing field is a green glow with slowly rising crosses.
/// </summary>
public sealed class FieldArt
{
    /// <summary>
    /// Rising crosses in a healing field; in a camp the four lanterns, which Tick leaves still.
    /// </summary>
    private readonly List<ShapeRenderer> _motes = new();
    /// <summary>
    /// Stays null for a healing field, whose branch returns before the fire is made; Tick relies on
    /// that.
    /// </summary>
    private readonly ShapeRenderer? _flame;
    private readonly Vector2 _size;
    private readonly bool _healing;
    private float _time;

    public FieldArt(Transform? parent, Vector2 center, Vector2 size, bool healing, string name)
    {
        _size = size;
        _healing = healing;
        Object = new SceneObject(name);
        if (parent is not null) Object.Transform.SetParent(parent, false);
        // The centre is local to the parent when there is one, since SetParent is told not to keep
        // the world place.
        Object.Transform.LocalPosition = new Vector3(center, 0);
        var t = Object.Transform;
        var ground = LandArt.DetailOrder + 2;
        if (healing)
        {
            LandArt.Rect(t, "Glow", Vector2.Zero, size, new Color(120, 230, 140, 70), ground);
            LandArt.Rect(t, "Core", Vector2.Zero, size * 0.7f, new Color(150, 245, 160, 60), ground + 1);
            for (var i = 0; i < 6; i++)
            {
                var cross = LandArt.Rect(t, "Cross", Vector2.Zero, new Vector2(0.22f, 0.07f), new Color(235, 255, 235, 180), ground + 2);
                // Hung under the horizontal bar, not the zone, so moving that one bar in Tick
                // carries the whole cross.
                LandArt.Rect(cross.SceneObject.Transform, "CrossV", Vector2.Zero, new Vector2(0.07f, 0.22f), new Color(235, 255, 235, 180), ground + 2);
                _motes.Add(cross);
            }
            return;
        }
        LandArt.Rect(t, "Camp", Vector2.Zero, size, new Color(236, 222, 170, 120), ground);
        LandArt.Rect(t, "Edge", new Vector2(0, size.Y / 2f), new Vector2(size.X, 0.06f), new Color(200, 170, 100, 200), ground + 1);
        LandArt.Rect(t, "Edge", new Vector2(0, -size.Y / 2f), new Vector2(size.X, 0.06f), new Color(200, 170, 100, 200), ground + 1);
        LandArt.Rect(t, "Edge", new Vector2(size.X / 2f, 0), new Vector2(0.06f, size.Y), new Color(200, 170, 100, 200), ground + 1);
        LandArt.Rect(t, "Edge", new Vector2(-size.X / 2f, 0), new Vector2(0.06f, size.Y), new Color(200, 170, 100, 200), ground + 1);
        var order = LandArt.OrderAt(center.Y);
        LandArt.Circle(t, "FireStones", new Vector2(0, 0.05f), 0.26f, new Color(120, 115, 110), order);
        LandArt.Rect(t, "Log", new Vector2(0, 0.1f), new Vector2(0.36f, 0.07f), new Color(110, 76, 46), order + 1);
        _flame = LandArt.Circle(t, "Flame", new Vector2(0, 0.22f), 0.13f, new Color(255, 170, 60), order + 2);
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) })
        {
            // Inset 0.2 from both edges: a 4 by 4 camp has its posts at 1.8 either way. The draw
            // order below comes from this foot point, not the raised middle of the post.
            var at = corner * (size / 2f - new Vector2(0.2f, 0.2f));
            var o = LandArt.OrderAt(center.Y + at.Y);
            LandArt.Rect(t, "Post", at + new Vector2(0, 0.3f), new Vector2(0.06f, 0.6f), new Color(110, 76, 46), o);
            _motes.Add(LandArt.Circle(t, "Lantern", at + new Vector2(0, 0.62f), 0.08f, new Color(255, 220, 120), o + 1));
        }
    }

    public SceneObject Object { get; }

    public void Tick(float dt)
    {
        _time += dt;
        if (_flame is not null)
        {
            // Swings between 0.88 and 1.12, about once every 0.7 seconds.
            var s = 1f + 0.12f * MathF.Sin(_time * 9f);
            _flame.SceneObject.Transform.LocalScale = new Vector3(s, s * 1.1f, 1);
        }
        if (!_healing) return;
        for (var i = 0; i < _motes.Count; i++)
        {
            // Runs from 0 up to 1 and wraps, one rise in about 2.9 seconds; the index spreads the
            // six evenly, so cross 3 is half a rise ahead of cross 0.
            var k = (_time * 0.35f + i / (float)_motes.Count) % 1f;
            var x = (LandArt.Hash(i, 7) % 100 / 100f - 0.5f) * _size.X * 0.8f;
            var y = -_size.Y * 0.4f + k * _size.Y * 0.8f;
            _motes[i].SceneObject.Transform.LocalPosition = new Vector3(x, y, 0);
            // Zero at both ends of the rise and 200 halfway, so this bar is clear when it jumps
            // from top to bottom.
            var a = (byte)(200 * MathF.Sin(k * MathF.PI));
            _motes[i].Color = new Color(235, 255, 235, a);
        }
    }

    public void Destroy()
    {
        // The check lets a repeated call, or one after the object has already gone, do nothing.
        if (EngineObject.IsAlive(Object)) SceneObject.Destroy(Object);
    }
}
