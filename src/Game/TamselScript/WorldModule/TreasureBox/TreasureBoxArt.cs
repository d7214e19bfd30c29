#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// A chest drawn from flat shapes in the land's look (wood, gold or a mission crate), with its three clips: birth
/// (it pops up from the ground), idle (a slow glint) and disappear (the lid flies open, a burst, then it fades).
/// </summary>
public sealed class TreasureBoxArt
{
    /// <summary>Height of the chest's top over its foot, where popups sit.</summary>
    public const float TopHeight = 0.55f;

    private readonly List<(ShapeRenderer Shape, Color Base)> _parts = new();
    private readonly List<ShapeRenderer> _burst = new();
    private readonly Transform _body;
    private readonly Transform _lid;
    private readonly ShapeRenderer _glint;

    public TreasureBoxArt(Transform? parent, string animPrefix, Vector2 at)
    {
        AnimPrefix = animPrefix;
        Object = new SceneObject("TreasureBoxArt");
        if (parent is not null) Object.Transform.SetParent(parent, false);
        Object.Transform.LocalPosition = new Vector3(at, 0);
        var body = new SceneObject("root");
        body.Transform.SetParent(Object.Transform, false);
        _body = body.Transform;
        var top = new SceneObject("top");
        top.Transform.SetParent(_body, false);
        top.Transform.LocalPosition = new Vector3(0, TopHeight, 0);
        var cast = new SceneObject("bulletbirth");
        cast.Transform.SetParent(_body, false);
        cast.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var (wood, band, lockColor) = animPrefix switch
        {
            "Box_Golden" => (new Color(214, 170, 60), new Color(150, 96, 40), new Color(250, 240, 200)),
            "Box_Mission" => (new Color(120, 140, 170), new Color(70, 80, 100), new Color(240, 200, 80)),
            "Box_Ad" => (new Color(170, 80, 150), new Color(230, 190, 70), new Color(250, 240, 200)),
            "Box_Dug" => (new Color(130, 96, 62), new Color(90, 70, 50), new Color(210, 180, 90)),
            _ => (new Color(150, 98, 52), new Color(210, 170, 70), new Color(240, 210, 90)),
        };
        Add(LandArt.Rect(_body, "Shadow", new Vector2(0, 0.02f), new Vector2(0.62f, 0.1f), new Color(0, 0, 0, 60), 0));
        Add(LandArt.Rect(_body, "Body", new Vector2(0, 0.2f), new Vector2(0.56f, 0.34f), wood, 1));
        Add(LandArt.Rect(_body, "BandL", new Vector2(-0.2f, 0.2f), new Vector2(0.06f, 0.34f), band, 2));
        Add(LandArt.Rect(_body, "BandR", new Vector2(0.2f, 0.2f), new Vector2(0.06f, 0.34f), band, 2));
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(_body, false);
        lid.Transform.LocalPosition = new Vector3(0, 0.41f, 0);
        _lid = lid.Transform;
        Add(LandArt.Rect(_lid, "LidTop", Vector2.Zero, new Vector2(0.6f, 0.14f), LandArt.Shade(wood, 0.82f), 3));
        Add(LandArt.Rect(_lid, "LidBand", Vector2.Zero, new Vector2(0.6f, 0.04f), band, 4));
        Add(LandArt.Rect(_body, "Lock", new Vector2(0, 0.31f), new Vector2(0.1f, 0.12f), lockColor, 5));
        _glint = LandArt.Circle(_body, "Glint", new Vector2(0.18f, 0.46f), 0.05f, new Color(255, 255, 230, 0), 6);
        Add(_glint);
        for (var i = 0; i < 8; i++)
        {
            var spark = LandArt.Circle(_body, "Spark", SparkAtRest(i, 8), 0.05f, SparkColor, 7);
            spark.Enabled = false;
            _burst.Add(spark);
        }
        Sort(at.Y);
        // A chest stands still until it opens: its solid parts draw as one baked picture, the glint and shadow on their own.
        body.AddComponent<BakedShapes>();
    }

    private static readonly Color SparkColor = new(255, 230, 120, 0);

    private static Vector2 SparkAtRest(int i, int count)
    {
        var a = i * MathF.Tau / count;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.1f + new Vector2(0, 0.5f);
    }

    /// <summary>The look it was made for ("Box_Golden" …): a chest of one look is taken again only for that look.</summary>
    public string AnimPrefix { get; }

    public SceneObject Object { get; }
    public Transform Top => _body.Find("top") ?? Object.Transform;
    public Transform CastPoint => _body.Find("bulletbirth") ?? Object.Transform;

    private void Add(ShapeRenderer shape) => _parts.Add((shape, shape.Color));

    public void MoveTo(Vector2 at)
    {
        Object.Transform.Position = new Vector3(at, 0);
        Sort(at.Y);
    }

    private void Sort(float y)
    {
        var order = LandArt.OrderAt(y);
        foreach (var (shape, _) in _parts) shape.SortingOrder = order + OffsetOf(shape);
        foreach (var s in _burst) s.SortingOrder = order + 7;
    }

    private static int OffsetOf(ShapeRenderer s) => s.SceneObject.Name switch
    {
        "Shadow" => 0, "Body" => 1, "BandL" or "BandR" => 2, "LidTop" => 3, "LidBand" => 4, "Lock" => 5, _ => 6,
    };

    /// <summary>Shows the clip <paramref name="clip"/> at <paramref name="t"/> seconds in.</summary>
    public void Show(TreasureBoxClip clip, float t)
    {
        switch (clip)
        {
            case TreasureBoxClip.Birth:
            {
                var k = Math.Clamp(t / TreasureBoxLogic.BirthSeconds, 0f, 1f);
                var s = k < 0.7f ? k / 0.7f * 1.15f : 1.15f - (k - 0.7f) / 0.3f * 0.15f;
                _body.LocalScale = new Vector3(s, s, 1);
                break;
            }
            case TreasureBoxClip.Idle:
            {
                // Set only when the birth left it otherwise: a write marks the chest moved, and the render system
                // then visits its picture and shapes again every frame the chest stands idle.
                if (_body.LocalScale != Vector3.One) _body.LocalScale = Vector3.One;
                var a = (byte)Math.Clamp(MathF.Max(0, MathF.Sin(t * 2.4f)) * 220, 0, 255);
                _glint.Color = new Color(255, 255, 230, a);
                break;
            }
            case TreasureBoxClip.Disappear:
            {
                var k = Math.Clamp(t / TreasureBoxLogic.DisappearSeconds, 0f, 1f);
                var lift = MathF.Min(1f, k * 3f);
                _lid.LocalPosition = new Vector3(-0.08f * lift, 0.41f + 0.22f * lift, 0);
                _lid.LocalEulerAngles = new Vector3(0, 0, 15f * lift);
                var fade = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
                foreach (var (shape, c) in _parts)
                    if (shape != _glint) shape.Color = new Color(c.R, c.G, c.B, (byte)(c.A * fade));
                for (var i = 0; i < _burst.Count; i++)
                {
                    var s = _burst[i];
                    s.Enabled = k > 0.05f;
                    var ang = i * MathF.Tau / _burst.Count;
                    s.SceneObject.Transform.LocalPosition = new Vector3(new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (0.1f + 0.6f * k) + new Vector2(0, 0.5f), 0);
                    s.Color = new Color(255, 230, 120, (byte)(230 * (1f - k)));
                }
                break;
            }
        }
    }

    /// <summary>Put away for a later chest of its look: hidden where it stands.</summary>
    public void Park() => Object.SetActive(false);

    /// <summary>
    /// Taken again for a new chest at <paramref name="at"/>: everything its clips changed is as it was made (the lid shut,
    /// every part at its own colour, the sparks hidden at rest), under <paramref name="parent"/>, shown.
    /// </summary>
    public void Reuse(Transform? parent, Vector2 at)
    {
        if (parent is not null && Object.Transform.Parent != parent) Object.Transform.SetParent(parent, false);
        Object.Transform.LocalPosition = new Vector3(at, 0);
        _body.LocalScale = Vector3.One;
        _lid.LocalPosition = new Vector3(0, 0.41f, 0);
        _lid.LocalEulerAngles = Vector3.Zero;
        foreach (var (shape, c) in _parts) shape.Color = c;
        for (var i = 0; i < _burst.Count; i++)
        {
            var s = _burst[i];
            s.Enabled = false;
            s.SceneObject.Transform.LocalPosition = new Vector3(SparkAtRest(i, _burst.Count), 0);
            s.Color = SparkColor;
        }
        Sort(at.Y);
        Object.SetActive(true);
    }

    public void Destroy()
    {
        if (EngineObject.IsAlive(Object)) SceneObject.Destroy(Object);
    }
}
