using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.WorldModule.Collect;

/// <summary>
/// A resource drawn in the land's look: a round-crowned tree that leaves a ringed stump when felled, or a grey
/// boulder with ore crystals that leaves a scatter of rubble. A hit shakes the standing shape for a moment.
/// </summary>
public sealed class CollectArt : Battle.IActorOutline
{
    public const float ShakeSeconds = 0.2f;

    private readonly SceneObject _standing;
    private readonly SceneObject _felled;
    private float _shake;

    public CollectArt(Transform parent, bool tree, float y)
    {
        Object = new SceneObject(tree ? "TreeArt" : "MineralArt");
        Object.Transform.SetParent(parent, false);
        Object.Transform.LocalScale = new Vector3(LandArt.DecorationScale * 1.3f, LandArt.DecorationScale * 1.3f, 1);
        var order = LandArt.OrderAt(y);
        _standing = new SceneObject("Standing");
        _standing.Transform.SetParent(Object.Transform, false);
        _felled = new SceneObject("Felled");
        _felled.Transform.SetParent(Object.Transform, false);
        var s = _standing.Transform;
        var f = _felled.Transform;
        LandArt.Rect(Object.Transform, "Shadow", new Vector2(0, 0.02f), new Vector2(tree ? 0.9f : 0.75f, 0.16f), new Color(20, 40, 20, 70), order - 1);
        if (tree)
        {
            var leaf = new Color(70, 142, 60);
            LandArt.Rect(s, "Trunk", new Vector2(0, 0.28f), new Vector2(0.24f, 0.6f), new Color(110, 76, 46), order);
            LandArt.Circle(s, "Crown", new Vector2(0, 0.95f), 0.55f, LandArt.Shade(leaf, 0.82f), order + 1);
            LandArt.Circle(s, "Crown", new Vector2(-0.3f, 0.78f), 0.38f, leaf, order + 2);
            LandArt.Circle(s, "Crown", new Vector2(0.3f, 0.82f), 0.36f, leaf, order + 2);
            LandArt.Circle(s, "Light", new Vector2(-0.12f, 1.12f), 0.22f, LandArt.Shade(leaf, 1.25f), order + 3);
            LandArt.Circle(s, "Fruit", new Vector2(0.22f, 0.7f), 0.06f, new Color(214, 70, 60), order + 4);
            LandArt.Rect(f, "Bark", new Vector2(0, 0.1f), new Vector2(0.3f, 0.2f), new Color(112, 78, 48), order);
            LandArt.Rect(f, "Rings", new Vector2(0, 0.21f), new Vector2(0.3f, 0.06f), new Color(196, 160, 110), order + 1);
            LandArt.Circle(f, "Sprout", new Vector2(0.2f, 0.08f), 0.05f, leaf, order + 2);
        }
        else
        {
            var stone = new Color(128, 128, 140);
            LandArt.Circle(s, "Stone", new Vector2(0, 0.24f), 0.4f, LandArt.Shade(stone, 0.8f), order);
            LandArt.Circle(s, "Stone", new Vector2(-0.08f, 0.32f), 0.3f, stone, order + 1);
            LandArt.Circle(s, "Shine", new Vector2(-0.16f, 0.42f), 0.09f, LandArt.Shade(stone, 1.3f), order + 2);
            LandArt.Rect(s, "Ore", new Vector2(0.16f, 0.3f), new Vector2(0.1f, 0.18f), new Color(90, 200, 230), order + 3);
            LandArt.Rect(s, "Ore", new Vector2(0.05f, 0.46f), new Vector2(0.08f, 0.12f), new Color(150, 230, 250), order + 3);
            for (var i = 0; i < 4; i++)
                LandArt.Circle(f, "Rubble", new Vector2(-0.22f + i * 0.15f, 0.06f + (i % 2) * 0.05f), 0.07f + (i % 3) * 0.02f, LandArt.Shade(stone, 0.85f + i * 0.06f), order);
        }
        _felled.SetActive(false);
        // The frame round a focused tree or stone: hidden until the leader focuses it.
        _outline = LandArt.Rect(Object.Transform, "Outline", new Vector2(0, tree ? 0.7f : 0.32f), new Vector2(tree ? 1.2f : 0.95f, tree ? 1.5f : 0.75f), Role.HeroFigure.OutlineColor, order + 6);
        _outline.Shape = ShapeKind.RectangleOutline;
        _outline.Thickness = 0.035f;
        _outline.Enabled = false;
        // Standing still it draws as one baked picture; a shake or a fall bakes it again.
        Object.AddComponent<BakedShapes>();
    }

    private readonly ShapeRenderer _outline;

    public bool OutlineShown => _outline.Enabled;

    /// <summary>Shows or hides the frame that marks the leader's focused resource; a felled one shows none.</summary>
    public void SetOutline(bool on) => _outline.Enabled = on && !IsFelled;

    public SceneObject Object { get; }
    public bool IsFelled => !_standing.ActiveSelf;

    public void SetFelled(bool felled)
    {
        _standing.SetActive(!felled);
        _felled.SetActive(felled);
        _shake = 0f;
        _standing.Transform.LocalPosition = Vector3.Zero;
    }

    public void Shake() => _shake = ShakeSeconds;

    public void Tick(float dt)
    {
        if (_shake <= 0f) return;
        _shake = MathF.Max(0f, _shake - dt);
        var dx = _shake > 0f ? MathF.Sin(_shake * 90f) * 0.05f : 0f;
        _standing.Transform.LocalPosition = new Vector3(dx, 0, 0);
    }
}
