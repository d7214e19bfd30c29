/*
 * Builds the whole stall once in the constructor, as child shapes under one root object, so moving
 * or destroying the root takes all of it along. RentTriggerOwner creates it, calls Tick on each
 * update to swing the sign, moves it through Position and calls Destroy on release. Only the
 * sign's angle changes from tick to tick.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace TamselScript.WorldModule.RentTrigger;

/// <summary>
/// A rental stall drawn from flat shapes in the land's look: a counter under a striped awning, a hanging sign
/// with a key, and a soft ring on the ground that shows how near the team must come.
/// </summary>
public sealed class RentTriggerArt
{
    /// <summary>
    /// Parent of the board and key shapes, so a single rotation turns them together.
    /// </summary>
    private readonly Transform _signRoot;
    private float _time;

    public RentTriggerArt(Transform? parent, Vector2 at, float radius)
    {
        Object = new SceneObject("RentTriggerArt");
        if (parent is not null) Object.Transform.SetParent(parent, false);
        // Placed relative to the parent, whereas Position reads and writes world space.
        Object.Transform.LocalPosition = new Vector3(at, 0);
        var t = Object.Transform;
        var ground = LandArt.DetailOrder + 2;
        // A spot with next to no reach gets no rings.
        if (radius >= 0.001f)
        {
            LandArt.Circle(t, "Reach", Vector2.Zero, radius, new Color(250, 230, 160, 34), ground);
            // Takes the same minimum as the owner's dwell test, so the inner disc shows where
            // standing still counts: a radius of 2 draws 0.9, a radius of 0.5 draws 0.5.
            LandArt.Circle(t, "ReachCore", Vector2.Zero, MathF.Min(radius, RentTriggerOwner.CoreRadius), new Color(250, 230, 160, 40), ground + 1);
        }
        // Taken once from the spawn height; the parts then stack on it in fixed steps, from the
        // shadow at +0 to the key at +6.
        var order = LandArt.OrderAt(at.Y);
        var wood = new Color(132, 88, 50);
        LandArt.Rect(t, "Shadow", new Vector2(0, 0.02f), new Vector2(1.1f, 0.14f), new Color(0, 0, 0, 60), order);
        LandArt.Rect(t, "PostL", new Vector2(-0.48f, 0.55f), new Vector2(0.07f, 1.1f), wood, order + 1);
        LandArt.Rect(t, "PostR", new Vector2(0.48f, 0.55f), new Vector2(0.07f, 1.1f), wood, order + 1);
        LandArt.Rect(t, "Counter", new Vector2(0, 0.25f), new Vector2(1.0f, 0.42f), new Color(176, 124, 72), order + 2);
        LandArt.Rect(t, "CounterTop", new Vector2(0, 0.48f), new Vector2(1.08f, 0.08f), LandArt.Shade(wood, 0.8f), order + 3);
        // Centres run from -0.44 to 0.44 in steps of one stripe width, so the five stripes meet
        // without gaps and span -0.55 to 0.55, red at both ends.
        for (var i = 0; i < 5; i++)
        {
            var stripe = i % 2 == 0 ? new Color(214, 72, 62) : new Color(246, 236, 214);
            LandArt.Rect(t, "Awning", new Vector2(-0.44f + i * 0.22f, 1.16f), new Vector2(0.22f, 0.2f), stripe, order + 4);
        }
        // The sign swings a little under the awning: a key on a wooden board.
        var sign = new SceneObject("Sign");
        sign.Transform.SetParent(t, false);
        sign.Transform.LocalPosition = new Vector3(0, 0.88f, 0);
        _signRoot = sign.Transform;
        LandArt.Rect(_signRoot, "Board", Vector2.Zero, new Vector2(0.36f, 0.24f), new Color(236, 206, 132), order + 5);
        LandArt.Circle(_signRoot, "KeyBow", new Vector2(-0.08f, 0), 0.05f, new Color(120, 84, 40), order + 6);
        LandArt.Rect(_signRoot, "KeyShaft", new Vector2(0.04f, 0), new Vector2(0.16f, 0.03f), new Color(120, 84, 40), order + 6);
        LandArt.Rect(_signRoot, "KeyBit", new Vector2(0.1f, -0.03f), new Vector2(0.03f, 0.05f), new Color(120, 84, 40), order + 6);
    }

    public SceneObject Object { get; }

    public Vector2 Position
    {
        get => new(Object.Transform.Position.X, Object.Transform.Position.Y);
        set => Object.Transform.Position = new Vector3(value, 0);
    }

    public void Tick(float dt)
    {
        _time += dt;
        // Swings between -4 and 4, one full sway taking about 3.7 seconds (2π / 1.7) of summed dt.
        _signRoot.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(_time * 1.7f) * 4f);
    }

    public void Destroy()
    {
        // Skipped when the object is already gone, for instance destroyed along with its parent.
        if (EngineObject.IsAlive(Object)) SceneObject.Destroy(Object);
    }
}
