using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace TamselScript.WorldModule.CombatHud;

/// <summary>One pooled rising text: born at a world point, it rises and fades over <see cref="LifeSeconds"/>.</summary>
public sealed class FlyText
{
    public const float LifeSeconds = 0.9f;
    public const float Rise = 0.8f;
    public static readonly Color Outline = new(24, 20, 16, 235);

    private readonly SceneObject _root;
    private readonly TextRenderer _label;
    private Vector2 _birth;
    private float _age;
    private Color _color;

    public FlyText(Transform parent)
    {
        _root = new SceneObject("FlyText");
        _root.Transform.SetParent(parent, false);
        _label = _root.AddComponent<TextRenderer>();
        _label.SortingOrder = HpBar.Order + 10;
        // A dark ring keeps light numbers readable on grass, sand and snow alike.
        _label.OutlineColor = Outline;
        _label.OutlineWidth = 0.09f;
        // The number's room is made with the pool, not at a fight's first hits.
        _label.SetText(default);
        _label.Enabled = false;
    }

    public bool InUse { get; private set; }
    /// <summary>Where it stands now, in world units (its rising included).</summary>
    public Vector2 Position => new(_root.Transform.Position.X, _root.Transform.Position.Y);
    public float Size => _label.FontSize;
    /// <summary>Hidden while it rises behind a HUD panel; it still ages and ends as usual.</summary>
    public bool Covered { get; private set; }
    public bool Drawn => _label.Enabled;
    /// <summary>The text shown, as a string (for checks: showing one makes none).</summary>
    public string Text => _label.ShownText.ToString();
    /// <summary>The colour it was shown in, before fading.</summary>
    public Color Color => _color;

    /// <summary>Shows <paramref name="text"/>, copied into the text's own characters.</summary>
    public void Show(ReadOnlySpan<char> text, Color color, Vector2 at, float size)
    {
        InUse = true;
        _birth = at;
        _age = 0f;
        _color = color;
        _label.SetText(text);
        _label.FontSize = size;
        _label.Color = color;
        _label.Enabled = true;
        Covered = false;
        _root.Transform.Position = new Vector3(at, 0);
    }

    public void SetCovered(bool covered)
    {
        if (!InUse) return;
        Covered = covered;
        _label.Enabled = !covered;
    }

    public void Tick(float dt)
    {
        if (!InUse) return;
        _age += dt;
        if (_age >= LifeSeconds)
        {
            InUse = false;
            Covered = false;
            _label.Enabled = false;
            return;
        }
        var t = _age / LifeSeconds;
        _root.Transform.Position = new Vector3(_birth + new Vector2(0, Rise * (1 - (1 - t) * (1 - t))), 0);
        _label.Color = new Color(_color.R, _color.G, _color.B, (byte)(255 * Math.Clamp(2f - 2f * t, 0f, 1f)));
    }
}
