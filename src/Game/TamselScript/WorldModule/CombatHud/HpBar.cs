using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace TamselScript.WorldModule.CombatHud;

/// <summary>
/// A hit-point bar over a creature's head, in the style of its kind (monsters red, a boss wider and orange, the
/// team green). It shows on a change of hit points and hides <see cref="ShowSeconds"/> after the last one, or at death.
/// </summary>
public sealed class HpBar
{
    public const float ShowSeconds = 5f;
    public const int Order = 30000;

    private readonly SceneObject _root;
    private readonly ShapeRenderer _back;
    private readonly ShapeRenderer _fill;
    private readonly float _width;
    private double _hideAt;

    public HpBar(Transform head, HpBarKind kind, float height)
    {
        _width = kind == HpBarKind.Boss ? 1.1f : 0.6f;
        var thick = kind == HpBarKind.Boss ? 0.1f : 0.07f;
        _root = new SceneObject("HpBar");
        _root.Transform.SetParent(head, false);
        _root.Transform.LocalPosition = new Vector3(0, height, 0);
        _back = Rect("Back", new Vector2(_width + 0.04f, thick + 0.04f), new Color(25, 25, 35, 220), Order);
        _fill = Rect("Fill", new Vector2(_width, thick), kind switch
        {
            HpBarKind.Team => new Color(90, 200, 90),
            HpBarKind.Boss => new Color(240, 140, 40),
            _ => new Color(220, 60, 60),
        }, Order + 1);
        Kind = kind;
        SetVisible(false);
    }

    public HpBarKind Kind { get; }
    public bool Visible { get; private set; }
    public float Ratio { get; private set; } = 1f;

    /// <summary>The bar's fill: current over maximum within 0..1; an empty bar when the maximum is 0 or less.</summary>
    public static float Fill(int current, int max) => max <= 0 ? 0f : Math.Clamp(current / (float)max, 0f, 1f);

    private ShapeRenderer Rect(string name, Vector2 size, Color color, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_root.Transform, false);
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Rectangle;
        shape.Size = size;
        shape.Color = color;
        shape.SortingOrder = order;
        return shape;
    }

    /// <summary>Hit points changed at a moment of the battle clock: the bar shows the new fill, kept on for 5 s.</summary>
    public void Set(int current, int max, double now)
    {
        Ratio = Fill(current, max);
        _fill.Size = new Vector2(_width * Ratio, _fill.Size.Y);
        _fill.Transform.LocalPosition = new Vector3(-_width * (1 - Ratio) / 2f, 0, 0);
        _hideAt = now + ShowSeconds;
        SetVisible(current > 0);
    }

    public void Tick(double now, bool alive)
    {
        if (Visible && (!alive || now >= _hideAt)) SetVisible(false);
    }

    private void SetVisible(bool on)
    {
        Visible = on;
        _back.Enabled = on;
        _fill.Enabled = on;
    }
}
