using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.WorldModule;

/// <summary>
/// The land's art, drawn from flat shapes: ground runs, grass tufts, ripples, and the decorations a map file
/// places (trees, pines, bushes, rocks, flowers, stumps, reeds, fences). Decorations sort by their foot's height
/// on screen, so what stands lower is drawn in front.
/// </summary>
public static class LandArt
{
    public const int GroundOrder = -10000;
    public const int DetailOrder = -9990;
    /// <summary>
    /// What lies flat on the ground (a hand-in plate, a glow at the feet): over the land and its clouds, under
    /// everything that stands, wherever on the map it lies.
    /// </summary>
    public const int FlatOrder = DetailOrder + 30;
    /// <summary>Decorations sort from here downwards by their y (<see cref="OrderAt"/>).</summary>
    public const int StandingOrder = 0;

    /// <summary>
    /// The order of what stands with its foot at world <paramref name="y"/>: eight orders for each twentieth of a
    /// unit, room for a figure's parts. Everything that stands on the map takes it, or a figure below a house could
    /// sort under it.
    /// </summary>
    public static int OrderAt(float y) => StandingOrder - (int)MathF.Round(y * 20) * 8;
    /// <summary>The decorations are drawn on a unit grid and stand at this size in the world.</summary>
    public const float DecorationScale = 0.6f;

    public static Color ParseColor(string hex) =>
        Color.TryParseHex(hex.Length == 7 ? hex + "ff" : hex, out var c) ? c : new Color(90, 150, 70);

    public static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    /// <summary>A fixed small hash of a cell, so the same map always looks the same.</summary>
    public static int Hash(int x, int y)
    {
        unchecked
        {
            var h = x * 73856093 ^ y * 19349663;
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return (h ^ (h >> 15)) & 0x7fffffff;
        }
    }

    public static Vector2 Jitter(int x, int y, float range)
    {
        var h = Hash(x, y);
        return new Vector2(((h & 0xff) / 255f - 0.5f) * 2 * range, (((h >> 8) & 0xff) / 255f - 0.5f) * 2 * range);
    }

    public static ShapeRenderer Rect(Transform parent, string name, Vector2 localCenter, Vector2 size, Color color, int order) =>
        Shape(parent, name, localCenter, ShapeKind.Rectangle, size, color, order);

    public static ShapeRenderer Circle(Transform parent, string name, Vector2 localCenter, float radius, Color color, int order) =>
        Shape(parent, name, localCenter, ShapeKind.Circle, new Vector2(radius, radius), color, order);

    /// <summary>A new object under <paramref name="parent"/>; under a dormant one (a tree built off the main thread) it is dormant too.</summary>
    public static SceneObject NewChild(string name, Transform parent)
    {
        var obj = parent.SceneObject.IsPrototype ? SceneObject.CreateDormant(name) : new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    private static ShapeRenderer Shape(Transform parent, string name, Vector2 localCenter, ShapeKind kind, Vector2 size, Color color, int order)
    {
        var obj = NewChild(name, parent);
        obj.Transform.LocalPosition = new Vector3(localCenter, 0);
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Size = size;
        shape.Color = color;
        shape.SortingOrder = order;
        return shape;
    }

    public static void GrassTuft(ShapeBatch ground, Vector2 at, Color grass)
    {
        var dark = Shade(grass, 0.78f);
        for (var i = -1; i <= 1; i++)
            ground.AddRect(at + new Vector2(i * 0.07f, 0.04f * (1 - Math.Abs(i))), new Vector2(0.04f, 0.14f + 0.05f * (1 - Math.Abs(i))), dark, DetailOrder);
    }

    public static void Ripple(ShapeBatch ground, Vector2 at)
    {
        ground.AddRect(at, new Vector2(0.36f, 0.04f), new Color(190, 225, 240, 150), DetailOrder);
        ground.AddRect(at + new Vector2(0.12f, -0.09f), new Vector2(0.22f, 0.035f), new Color(190, 225, 240, 110), DetailOrder);
    }

    /// <summary>One decoration of the map file, built under <paramref name="parent"/> at its local position.</summary>
    public static SceneObject Decoration(MapObstacleInfo info, Transform parent)
    {
        var obj = NewChild($"{info.Kind}_{info.Uid}", parent);
        obj.Transform.LocalPosition = new Vector3(info.LocalPosition, 0);
        obj.Transform.LocalScale = new Vector3(info.LocalScale * DecorationScale, info.LocalScale * DecorationScale, 1);
        var t = obj.Transform;
        var order = OrderAt(t.Position.Y);
        var tint = string.IsNullOrEmpty(info.Color) ? (Color?)null : ParseColor(info.Color);
        switch (info.Kind)
        {
            case "tree":
            {
                var leaf = tint ?? new Color(62, 128, 58);
                Shadow(t, 0.55f, order);
                Rect(t, "Trunk", new Vector2(0, 0.25f), new Vector2(0.22f, 0.55f), new Color(110, 76, 46), order);
                Circle(t, "Crown", new Vector2(0, 0.85f), 0.5f, Shade(leaf, 0.85f), order + 1);
                Circle(t, "Crown", new Vector2(-0.28f, 0.7f), 0.36f, leaf, order + 2);
                Circle(t, "Crown", new Vector2(0.26f, 0.75f), 0.34f, leaf, order + 2);
                Circle(t, "Light", new Vector2(-0.1f, 1.02f), 0.22f, Shade(leaf, 1.25f), order + 3);
                break;
            }
            case "pine":
            {
                var leaf = tint ?? new Color(44, 104, 70);
                Shadow(t, 0.45f, order);
                Rect(t, "Trunk", new Vector2(0, 0.18f), new Vector2(0.16f, 0.36f), new Color(96, 66, 40), order);
                for (var i = 0; i < 3; i++)
                    Rect(t, "Tier", new Vector2(0, 0.45f + i * 0.28f), new Vector2(0.8f - i * 0.22f, 0.3f), Shade(leaf, 0.9f + i * 0.1f), order + 1 + i);
                break;
            }
            case "bush":
            {
                var leaf = tint ?? new Color(78, 140, 62);
                Shadow(t, 0.4f, order);
                Circle(t, "Leaf", new Vector2(-0.16f, 0.18f), 0.22f, Shade(leaf, 0.88f), order);
                Circle(t, "Leaf", new Vector2(0.16f, 0.18f), 0.22f, Shade(leaf, 0.92f), order);
                Circle(t, "Leaf", new Vector2(0, 0.3f), 0.24f, leaf, order + 1);
                Circle(t, "Berry", new Vector2(0.08f, 0.36f), 0.04f, new Color(210, 60, 70), order + 2);
                break;
            }
            case "rock":
            {
                var stone = tint ?? new Color(140, 140, 150);
                Shadow(t, 0.4f, order);
                Circle(t, "Stone", new Vector2(0, 0.16f), 0.3f, Shade(stone, 0.8f), order);
                Circle(t, "Stone", new Vector2(-0.06f, 0.22f), 0.24f, stone, order + 1);
                Circle(t, "Shine", new Vector2(-0.12f, 0.3f), 0.08f, Shade(stone, 1.25f), order + 2);
                break;
            }
            case "flowers":
            {
                var petal = tint ?? new Color(236, 120, 160);
                for (var i = 0; i < 5; i++)
                {
                    var at = new Vector2(MathF.Cos(i * 1.3f) * 0.22f, MathF.Sin(i * 2.1f) * 0.14f);
                    Rect(t, "Stem", at + new Vector2(0, 0.04f), new Vector2(0.025f, 0.09f), new Color(60, 110, 50), order);
                    Circle(t, "Petal", at + new Vector2(0, 0.1f), 0.055f, i % 2 == 0 ? petal : new Color(250, 230, 120), order + 1);
                }
                break;
            }
            case "stump":
                Shadow(t, 0.3f, order);
                Rect(t, "Bark", new Vector2(0, 0.1f), new Vector2(0.34f, 0.2f), new Color(112, 78, 48), order);
                Rect(t, "Rings", new Vector2(0, 0.21f), new Vector2(0.34f, 0.06f), new Color(196, 160, 110), order + 1);
                break;
            case "reeds":
                for (var i = 0; i < 4; i++)
                {
                    Rect(t, "Reed", new Vector2(-0.15f + i * 0.1f, 0.2f), new Vector2(0.03f, 0.4f + (i % 2) * 0.1f), tint ?? new Color(120, 150, 70), order);
                    Rect(t, "Head", new Vector2(-0.15f + i * 0.1f, 0.42f + (i % 2) * 0.05f), new Vector2(0.05f, 0.12f), new Color(120, 84, 50), order + 1);
                }
                break;
            case "fence":
                Rect(t, "Rail", new Vector2(0, 0.28f), new Vector2(1f, 0.06f), new Color(160, 120, 80), order);
                Rect(t, "Rail", new Vector2(0, 0.14f), new Vector2(1f, 0.06f), new Color(150, 110, 72), order);
                for (var i = -1; i <= 1; i++) Rect(t, "Post", new Vector2(i * 0.45f, 0.2f), new Vector2(0.08f, 0.42f), new Color(130, 92, 58), order + 1);
                break;
            case "lamp":
            {
                Shadow(t, 0.2f, order);
                Rect(t, "Post", new Vector2(0, 0.45f), new Vector2(0.08f, 0.9f), new Color(64, 52, 44), order);
                Rect(t, "Cap", new Vector2(0, 0.98f), new Vector2(0.26f, 0.06f), new Color(64, 52, 44), order + 1);
                Circle(t, "Flame", new Vector2(0, 0.9f), 0.1f, tint ?? new Color(255, 214, 120), order + 2);
                // The glow waits inactive: the land's light control switches it on with the others.
                var glow = NewChild("Glow", t);
                var lamp = glow.AddComponent<LampGlow>();
                var rings = new[] { (1.7f, 0.10f), (1.2f, 0.12f), (0.75f, 0.16f), (0.35f, 0.22f) };
                for (var i = 0; i < rings.Length; i++)
                    lamp.Rings.Add((Circle(glow.Transform, "Ring", new Vector2(0, 0.9f), rings[i].Item1, new Color(255, 196, 100, 0), MapLight.TintOrder + 1 + i), rings[i].Item2));
                glow.SetActive(false);
                break;
            }
            default:
                Circle(t, "Marker", new Vector2(0, 0.1f), 0.12f, tint ?? Color.Gray, order);
                break;
        }
        // A decoration never moves: its solid parts draw as one baked picture, its shadow and glow on their own.
        obj.AddComponent<BakedShapes>();
        return obj;
    }

    private static void Shadow(Transform t, float width, int order) =>
        Rect(t, "Shadow", new Vector2(0, 0.02f), new Vector2(width * 1.6f, 0.16f), new Color(20, 40, 20, 70), order - 1);
}
