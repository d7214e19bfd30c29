using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;
using TamselScript.UI;
using Color = Engine.Rendering.Color;

namespace TamselScript.WorldModule.CombatHud;

/// <summary>
/// A hit-point bar over a creature's head, in the style of its kind (monsters red, a boss wider and orange, the
/// team green). It shows on a change of hit points and hides <see cref="ShowSeconds"/> after the last one, or at death.
/// A monster's bar shows its level; the element stacks that buffs put on the creature show as the element's icon and
/// count beside the bar: a new stack pops the icon, a spent stack bursts it into four copies flying apart.
/// </summary>
public sealed class HpBar
{
    public const float ShowSeconds = 5f;
    public const int Order = 30000;

    private readonly SceneObject _root;
    private readonly ShapeRenderer _back;
    private readonly ShapeRenderer _fill;
    private readonly float _width;
    private float _height;
    private int _life;
    private double _hideAt;
    private SpriteRenderer? _elementIcon;
    private TextRenderer? _elementCount;
    private TextRenderer? _level;
    private readonly SpriteRenderer?[] _burst = new SpriteRenderer?[4];
    private float _iconScale = 1f;
    private double _popStart = -1;
    private double _burstStart = -1;

    public const float PopSeconds = 0.2f;
    public const float BurstSeconds = 1f;
    public const float IconWidth = 0.2f;
    public const float BurstReach = 0.5f;
    private static readonly Vector2[] s_burstDirs = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];

    public HpBar(Transform head, HpBarKind kind, float height)
    {
        _width = kind switch { HpBarKind.Boss => BossWidth, HpBarKind.Elite or HpBarKind.Leader => 0.75f, _ => 0.6f };
        var thick = kind is HpBarKind.Boss ? 0.1f : kind is HpBarKind.Elite or HpBarKind.Leader ? 0.085f : 0.07f;
        _root = new SceneObject("HpBar");
        _root.Transform.SetParent(head, false);
        _root.Transform.LocalPosition = new Vector3(0, height, 0);
        _height = height;
        _back = Rect("Back", new Vector2(_width + 0.04f, thick + 0.04f), new Color(25, 25, 35, 220), Order);
        _fill = Rect("Fill", new Vector2(_width, thick), kind switch
        {
            HpBarKind.Team => new Color(90, 200, 90),
            HpBarKind.Leader => new Color(60, 230, 110),
            HpBarKind.Boss => new Color(240, 140, 40),
            HpBarKind.Elite => new Color(200, 70, 200),
            _ => new Color(220, 60, 60),
        }, Order + 1);
        Kind = kind;
        SetVisible(false);
    }

    public HpBarKind Kind { get; }

    /// <summary>The bar's own object, under the head it follows.</summary>
    public SceneObject Root => _root;

    /// <summary>
    /// Back to the state it was made in, over another head at a height: full, hidden, uncovered, no level, no
    /// element; an icon still loading for its last creature is dropped when it comes.
    /// </summary>
    public void Reuse(Transform head, float height)
    {
        _life++;
        _root.Transform.SetParent(head, false);
        _root.Transform.LocalPosition = new Vector3(0, height, 0);
        _height = height;
        Ratio = 1f;
        _fill.Size = new Vector2(_width, _fill.Size.Y);
        _fill.Transform.LocalPosition = Vector3.Zero;
        _hideAt = 0;
        Covered = false;
        if (_level is not null) _level.Text = "";
        CurrentElement = default;
        PreviousElement = default;
        _popStart = -1;
        _burstStart = -1;
        _iconScale = 1f;
        if (_elementIcon is not null)
        {
            _elementIcon.Sprite = null;
            _elementIcon.Color = Color.White;
            _elementIcon.Transform.LocalScale = Vector3.One;
        }
        if (_elementCount is not null) _elementCount.Text = "";
        foreach (var b in _burst)
            if (b is not null) b.Enabled = false;
        SetVisible(false);
    }
    public bool Visible { get; private set; }
    public float Ratio { get; private set; } = 1f;
    public (int Id, int Count) CurrentElement { get; private set; }
    public (int Id, int Count) PreviousElement { get; private set; }
    public string ElementText => _elementCount?.Text ?? "";
    public bool BurstPlaying => _burstStart >= 0;
    public bool PopPlaying => _popStart >= 0;
    public string LevelText => _level?.Text ?? "";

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
        TickElement(now);
    }

    /// <summary>Whether a screen panel stands over the bar now: it is not drawn there, whatever its state.</summary>
    public bool Covered { get; private set; }

    /// <summary>Whether the bar draws this frame: shown and not under a panel.</summary>
    public bool Drawn => Visible && !Covered;

    /// <summary>
    /// The world box the bar draws in, for the panel check: the bar with the element icon before it and the level after
    /// it when they have something to show, as tall as the level's letters.
    /// </summary>
    public (Vector2 Min, Vector2 Max) Box
    {
        get
        {
            var at = _root.Transform.Position;
            var left = _width / 2f + (CurrentElement.Id >= 1 ? IconRoom : Rim);
            var right = _width / 2f + (_level is { Text.Length: > 0 } ? LevelRoom : Rim);
            return (new Vector2(at.X - left, at.Y - BoxHalfHeight), new Vector2(at.X + right, at.Y + BoxHalfHeight));
        }
    }

    /// <summary>
    /// How far the box reaches past the bar's ends: its dark rim alone, the element icon before it, the level's letters
    /// after it; and half its height (the level's letters).
    /// </summary>
    /// <summary>The length of a boss's bar, in world units.</summary>
    public const float BossWidth = 1.1f;

    public const float Rim = 0.02f, IconRoom = 0.26f, LevelRoom = 0.34f, BoxHalfHeight = 0.1f;

    /// <summary>A bar reaching under a HUD panel is hidden there, so it never shows through the panel.</summary>
    public void SetCovered(bool covered)
    {
        if (Covered == covered) return;
        Covered = covered;
        SetVisible(Visible);
    }

    private void SetVisible(bool shown)
    {
        Visible = shown;
        var on = shown && !Covered;
        _back.Enabled = on;
        _fill.Enabled = on;
        if (_level is not null) _level.Enabled = on && _level.Text.Length > 0;
        if (_elementIcon is not null) _elementIcon.Enabled = on && CurrentElement.Id >= 1;
        if (_elementCount is not null) _elementCount.Enabled = on;
    }

    /// <summary>"Lv.N" beside the bar for a level of 1 or more, nothing otherwise.</summary>
    public void SetLevel(int level)
    {
        _level ??= Text("Level", new Vector3(_width / 2f + 0.16f, 0, 0), 0.16f, new Color(240, 235, 220));
        _level.Text = level >= 1 ? UI.UIExtension.LevelText(level) : "";
        _level.Enabled = Drawn && _level.Text.Length > 0;
    }

    private TextRenderer Text(string name, Vector3 at, float size, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_root.Transform, false);
        obj.Transform.LocalPosition = at;
        var text = obj.AddComponent<TextRenderer>();
        text.FontSize = size;
        text.Color = color;
        text.SortingOrder = Order + 3;
        return text;
    }

    private SpriteRenderer Sprite(string name, Vector3 at, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_root.Transform, false);
        obj.Transform.LocalPosition = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        r.Enabled = false;
        return r;
    }

    /// <summary>
    /// A stack change of an element (an Element_Config id): the icon loads; a count of 1 or more pops it and shows
    /// the count, below 1 it bursts and the count clears. A new element keeps the one before as the previous, which
    /// shows again once a burst ends.
    /// </summary>
    public void SetElement(int elementId, int count, double now)
    {
        if (DataTableManager.Instance?.Element_Config?.Get(elementId, log: false) is not { } row) return;
        var iconAt = new Vector3(-_width / 2f - 0.14f, 0, 0);
        _elementIcon ??= Sprite("Element", iconAt, Order + 2);
        _elementCount ??= Text("Stacks", iconAt + new Vector3(0.1f, -0.08f, 0), 0.14f, Color.White);
        var icon = _elementIcon;
        var life = _life;
        UIExtension.TryLoadIcon(row.IconId, sprite =>
        {
            if (!EngineObject.IsAlive(icon) || sprite is null || life != _life) return;
            icon.Sprite = sprite;
            _iconScale = sprite.WorldSize.X > 0 ? IconWidth / sprite.WorldSize.X : 1f;
            if (!PopPlaying) icon.Transform.LocalScale = new Vector3(_iconScale, _iconScale, 1);
        });
        if (count < 1)
        {
            Burst(now);
            _elementCount.Text = "";
        }
        else
        {
            Pop(now);
            _elementCount.Text = count.ToString();
        }
        if (elementId != CurrentElement.Id) PreviousElement = CurrentElement;
        CurrentElement = (elementId, count);
        _elementIcon.Enabled = Drawn;
        _elementCount.Enabled = Drawn;
    }

    private void Pop(double now)
    {
        if (BurstPlaying) return;
        _elementIcon!.Color = Color.White;
        _popStart = now;
    }

    private void Burst(double now)
    {
        _popStart = -1;
        var icon = _elementIcon!;
        icon.Color = new Color(255, 255, 255, 0);
        for (var i = 0; i < _burst.Length; i++)
        {
            var b = _burst[i] ??= Sprite("Burst" + i, icon.Transform.LocalPosition, Order + 4);
            b.Sprite = icon.Sprite;
            b.Transform.LocalPosition = icon.Transform.LocalPosition;
            b.Enabled = true;
        }
        _burstStart = now;
    }

    private void TickElement(double now)
    {
        if (_popStart >= 0 && _elementIcon is { } icon)
        {
            var t = (float)Math.Clamp((now - _popStart) / PopSeconds, 0, 1);
            // Scale 3 back to 1, easing in and out.
            var s = _iconScale * (3f - 2f * (0.5f - 0.5f * MathF.Cos(MathF.PI * t)));
            icon.Transform.LocalScale = new Vector3(s, s, 1);
            if (t >= 1) _popStart = -1;
        }
        if (_burstStart < 0) return;
        var u = (float)Math.Clamp((now - _burstStart) / BurstSeconds, 0, 1);
        var e = 1f - (1f - u) * (1f - u);
        var from = _elementIcon!.Transform.LocalPosition;
        for (var i = 0; i < _burst.Length; i++)
        {
            var b = _burst[i]!;
            b.Transform.LocalPosition = from + new Vector3(s_burstDirs[i] * BurstReach * e, 0);
            var scale = _iconScale * 3f * (1f - e);
            b.Transform.LocalScale = new Vector3(scale, scale, 1);
            b.Enabled = Drawn;
        }
        if (u < 1) return;
        _burstStart = -1;
        foreach (var b in _burst) b!.Enabled = false;
        _elementIcon.Color = Color.White;
        _elementIcon.Transform.LocalScale = new Vector3(_iconScale, _iconScale, 1);
        if (PreviousElement is { Id: >= 1, Count: > 0 } previous) SetElement(previous.Id, previous.Count, now);
    }
}
