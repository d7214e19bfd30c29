using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.WorldModule.Npc;

/// <summary>
/// The drawn look of a mission NPC (a villager with a straw hat, or a lying hero waiting to be freed) and its two
/// clips: "npc_idle" (a slow bob, looping) and "npc_die" (lying on the ground). The child "root/top" marks the head.
/// </summary>
public sealed class NpcFigure : Behaviour
{
    public const string IdleClip = "npc_idle";
    public const string DieClip = "npc_die";

    private Transform? _body;
    private float _time;

    public string Clip { get; private set; } = IdleClip;

    /// <summary>Builds the figure under a new object named after the unit.</summary>
    public static NpcFigure Build(Transform parent, int templateId, Vector2 at)
    {
        var obj = new SceneObject("Npc");
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = new Vector3(at, 0);
        var order = LandArt.OrderAt(at.Y);
        LandArt.Circle(obj.Transform, "Shadow", new Vector2(0, 0.02f), 0.26f, new Color(0, 0, 0, 60), order - 2);
        var body = new SceneObject("Body");
        body.Transform.SetParent(obj.Transform, false);
        var (coat, hat) = templateId % 2 == 0 ? (new Color(150, 70, 160), new Color(90, 60, 40)) : (new Color(60, 120, 200), new Color(226, 190, 96));
        LandArt.Rect(body.Transform, "Legs", new Vector2(0, 0.14f), new Vector2(0.26f, 0.24f), new Color(70, 56, 48), order);
        LandArt.Rect(body.Transform, "Coat", new Vector2(0, 0.42f), new Vector2(0.38f, 0.4f), coat, order + 1);
        LandArt.Rect(body.Transform, "Belt", new Vector2(0, 0.3f), new Vector2(0.38f, 0.05f), new Color(60, 40, 30), order + 2);
        LandArt.Circle(body.Transform, "Head", new Vector2(0, 0.76f), 0.17f, new Color(240, 200, 160), order + 3);
        LandArt.Circle(body.Transform, "EyeL", new Vector2(-0.06f, 0.78f), 0.025f, new Color(40, 30, 30), order + 4);
        LandArt.Circle(body.Transform, "EyeR", new Vector2(0.06f, 0.78f), 0.025f, new Color(40, 30, 30), order + 4);
        LandArt.Rect(body.Transform, "Brim", new Vector2(0, 0.9f), new Vector2(0.5f, 0.06f), hat, order + 5);
        LandArt.Rect(body.Transform, "Crown", new Vector2(0, 0.99f), new Vector2(0.26f, 0.14f), hat, order + 5);
        var root = new SceneObject("root");
        root.Transform.SetParent(obj.Transform, false);
        var top = new SceneObject("top");
        top.Transform.SetParent(root.Transform, false);
        top.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var figure = obj.AddComponent<NpcFigure>();
        figure._body = body.Transform;
        return figure;
    }

    /// <summary>Plays the first clip whose name holds the text ("_idle", "_die"), looping.</summary>
    public void PlayContaining(string part)
    {
        if (IdleClip.Contains(part, StringComparison.Ordinal)) Clip = IdleClip;
        else if (DieClip.Contains(part, StringComparison.Ordinal)) Clip = DieClip;
        _time = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        _time += Engine.Timing.Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_body is null) return;
        if (Clip == DieClip)
        {
            _body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            _body.LocalPosition = new Vector3(0.45f, 0.1f, 0);
            return;
        }
        _body.LocalRotation = Quaternion.Identity;
        _body.LocalPosition = new Vector3(0, 0.03f * MathF.Sin(_time * 2.4f), 0);
    }
}
