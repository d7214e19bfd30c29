using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using TamselScript.WorldModule;
using Color = Engine.Rendering.Color;

namespace TamselScript.Role;

/// <summary>
/// The drawn body of a team creature on the map, in the land's look: a shadow, a body in the role's colours, a
/// head and the role's tool (sword, bow, staff), or a small dog or an owl. It faces its walking direction, bobs while it
/// walks, and sorts among the decorations by its feet.
/// </summary>
public sealed class HeroFigure
{
    private readonly List<(ShapeRenderer Shape, int Offset)> _parts = new();
    private readonly List<ShapeRenderer> _tools = new();
    private readonly Transform _flip;
    private readonly Engine.Effects.PriorityColorFlash _flash = new();
    // The parts' own colours, taken at the first look (made with the figure: a body's first flash makes nothing).
    private Color[] _base = [];
    private bool _baseTaken;
    private float _phase;

    public HeroFigure(Transform parent, string animName)
    {
        AnimName = animName;
        var root = new SceneObject(RootName);
        root.Transform.SetParent(parent, false);
        Root = root.Transform;
        var flip = new SceneObject("Flip");
        flip.Transform.SetParent(Root, false);
        _flip = flip.Transform;
        Add(LandArt.Rect(Root, "Shadow", new Vector2(0, 0.02f), new Vector2(0.36f, 0.08f), new Color(0, 0, 0, 55), 0), 0);
        switch (animName)
        {
            case "Dog": BuildDog(); break;
            case "Owl": BuildOwl(); break;
            case "SpiritWolf": BuildSpiritWolf(); break;
            case "Slime": BuildSlime(); break;
            case "Goblin": BuildGoblin(1f, new Color(110, 160, 70), new Color(120, 84, 50)); break;
            case "GoblinKing": BuildGoblin(1.6f, new Color(80, 130, 60), new Color(230, 190, 60)); break;
            default: BuildHero(animName); break;
        }
        // The frame round a focused body: hidden until the leader focuses it.
        var head = HeadHeight(animName);
        _outline = LandArt.Rect(Root, "Outline", new Vector2(0, head * 0.5f), new Vector2(0.7f, head + 0.16f), OutlineColor, 0);
        _outline.Shape = ShapeKind.RectangleOutline;
        _outline.Thickness = 0.035f;
        _outline.Enabled = false;
        Add(_outline, 1);
        _base = new Color[_parts.Count];
        _flash.KeepRoomFor(_parts.Count - 1);
    }

    /// <summary>The look it was built in (a role's animation name).</summary>
    public string AnimName { get; }

    /// <summary>How often the figure was handed back for another body: a holder of an earlier life leaves it alone.</summary>
    public int Life { get; private set; }

    /// <summary>
    /// Back to the state it was built in, for another body: standing, shown, unframed, in its own colours, with the
    /// role's tool in an empty hand, facing right, at rest.
    /// </summary>
    public void Recycle()
    {
        Life++;
        _flash.Reset();
        if (_baseTaken) ApplyLook();
        SetLying(false);
        ShowBody();
        SetOutline(false);
        SetHandSprite(null);
        if (_weapons.Count > 0)
        {
            HeldTool = "";
            SetWeapon("");
        }
        ShowTools(true);
        if (Pose.Length > 0) RestPose();
        _findClip = null;
        _phase = 0f;
        _flip.LocalScale = Vector3.One;
        _flip.LocalPosition = Vector3.Zero;
        Root.LocalPosition = Vector3.Zero;
        Root.LocalScale = Vector3.One;
    }

    /// <summary>The colour of the focus frame.</summary>
    public static readonly Color OutlineColor = new(255, 226, 110, 230);

    private readonly ShapeRenderer _outline;

    public bool OutlineShown => _outline.Enabled;

    /// <summary>Shows or hides the frame that marks the leader's focused target.</summary>
    public void SetOutline(bool on) => _outline.Enabled = on;

    public Transform Root { get; }

    /// <summary>The name of the figure's own root under its host.</summary>
    public const string RootName = "Figure";

    /// <summary>Whether the body is drawn (a scene entry or a teleport may keep it out of sight).</summary>
    public bool BodyShown => Root.SceneObject.ActiveSelf;

    public void HideBody() => Root.SceneObject.SetActive(false);

    public void ShowBody() => Root.SceneObject.SetActive(true);

    /// <summary>The height of a body's head top over its feet, where its bar sits.</summary>
    public static float HeadHeight(string animName) => animName switch
    {
        "Dog" => 0.4f,
        "Owl" => 0.66f,
        "SpiritWolf" => 0.42f,
        "Slime" => 0.36f,
        "Goblin" => 0.64f,
        "GoblinKing" => 1.08f,
        _ => 0.82f,
    };

    /// <summary>Half the width of a figure's widest part, in world units: a goblin's ears and club, wider on a king.</summary>
    public static float HalfWidth(string animName) => animName switch
    {
        "Goblin" => 0.22f,
        "GoblinKing" => 0.35f,
        _ => 0.2f,
    };

    private void Add(ShapeRenderer shape, int offset) => _parts.Add((shape, offset));

    private void AddTool(ShapeRenderer shape, int offset)
    {
        Add(shape, offset);
        _tools.Add(shape);
    }

    /// <summary>Whether the role's tool (sword, bow, staff) is in its hands.</summary>
    public bool ToolsShown { get; private set; } = true;

    public void ShowTools(bool shown)
    {
        ToolsShown = shown;
        foreach (var tool in _tools) tool.Enabled = shown;
    }

    /// <summary>The pivots the figure clips turn, by path under the figure's root: the tool hand and the hips.</summary>
    public const string HandPath = "Flip/Hand";
    public const string HipLPath = "Flip/HipL";
    public const string HipRPath = "Flip/HipR";

    private static Transform Pivot(Transform parent, string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o.Transform;
    }

    private readonly Dictionary<string, List<ShapeRenderer>> _weapons = new(StringComparer.Ordinal);
    private List<ShapeRenderer> _roleTools = new();

    /// <summary>The weapon kinds a hero's hand can draw in place of its role's tool.</summary>
    public static readonly string[] WeaponKinds = ["sword", "greatsword"];

    /// <summary>The weapon kind drawn in the hand ("" the role's own tool).</summary>
    public string WeaponKind { get; private set; } = "";

    private void BuildHero(string role)
    {
        var (cloth, trim) = role switch
        {
            "Archer" => (new Color(70, 140, 70), new Color(120, 84, 50)),
            "Mage" => (new Color(96, 72, 170), new Color(230, 200, 90)),
            _ => (new Color(150, 160, 175), new Color(190, 60, 60)),
        };
        var skin = new Color(240, 205, 170);
        // The legs hang from the hips and the tools from the hand, so a clip's turn swings them about their joints.
        Add(LandArt.Rect(Pivot(_flip, "HipL", new Vector2(-0.07f, 0.19f)), "LegL", new Vector2(0, -0.09f), new Vector2(0.08f, 0.18f), LandArt.Shade(trim, 0.6f), 1), 1);
        Add(LandArt.Rect(Pivot(_flip, "HipR", new Vector2(0.07f, 0.19f)), "LegR", new Vector2(0, -0.09f), new Vector2(0.08f, 0.18f), LandArt.Shade(trim, 0.6f), 1), 1);
        Add(LandArt.Rect(_flip, "Body", new Vector2(0, 0.34f), new Vector2(0.3f, 0.32f), cloth, 2), 2);
        Add(LandArt.Rect(_flip, "Belt", new Vector2(0, 0.22f), new Vector2(0.3f, 0.05f), trim, 3), 3);
        Add(LandArt.Circle(_flip, "Head", new Vector2(0, 0.62f), 0.15f, skin, 4), 4);
        var hand = Pivot(_flip, "Hand", new Vector2(0.2f, 0.3f));
        switch (role)
        {
            case "Archer":
                Add(LandArt.Circle(_flip, "Hood", new Vector2(0, 0.68f), 0.15f, LandArt.Shade(cloth, 0.8f), 5), 5);
                AddTool(LandArt.Rect(hand, "Bow", new Vector2(0, 0.08f), new Vector2(0.04f, 0.42f), trim, 6), 6);
                break;
            case "Mage":
                Add(LandArt.Rect(_flip, "Hat", new Vector2(0, 0.8f), new Vector2(0.2f, 0.16f), cloth, 5), 5);
                AddTool(LandArt.Rect(hand, "Staff", new Vector2(0, 0.1f), new Vector2(0.04f, 0.56f), new Color(120, 84, 50), 6), 6);
                AddTool(LandArt.Circle(hand, "Orb", new Vector2(0, 0.4f), 0.06f, trim, 7), 7);
                break;
            default:
                Add(LandArt.Rect(_flip, "Helmet", new Vector2(0, 0.7f), new Vector2(0.3f, 0.1f), LandArt.Shade(cloth, 0.8f), 5), 5);
                AddTool(LandArt.Rect(hand, "Sword", new Vector2(0.01f, 0.12f), new Vector2(0.05f, 0.36f), new Color(220, 225, 235), 6), 6);
                AddTool(LandArt.Rect(hand, "Hilt", new Vector2(0.01f, -0.04f), new Vector2(0.12f, 0.04f), trim, 7), 7);
                break;
        }
        _roleTools = new List<ShapeRenderer>(_tools);
        _weapons[""] = _roleTools;
        // A one-handed sword: the knight's own; the others draw one when they wear it.
        _weapons["sword"] = role is "Archer" or "Mage"
            ? [Weapon(LandArt.Rect(hand, "SwordBlade", new Vector2(0.01f, 0.12f), new Vector2(0.05f, 0.36f), new Color(220, 225, 235), 6), 6),
               Weapon(LandArt.Rect(hand, "SwordHilt", new Vector2(0.01f, -0.04f), new Vector2(0.12f, 0.04f), trim, 7), 7)]
            : _roleTools;
        // A two-handed blade, longer and broader, with a guard and a pommel.
        _weapons["greatsword"] =
        [
            Weapon(LandArt.Rect(hand, "GreatBlade", new Vector2(0, 0.26f), new Vector2(0.09f, 0.6f), new Color(205, 212, 226), 6), 6),
            Weapon(LandArt.Rect(hand, "GreatEdge", new Vector2(0.025f, 0.26f), new Vector2(0.02f, 0.6f), new Color(245, 248, 255), 7), 7),
            Weapon(LandArt.Rect(hand, "GreatGuard", new Vector2(0, -0.05f), new Vector2(0.2f, 0.05f), new Color(170, 130, 50), 7), 7),
            Weapon(LandArt.Circle(hand, "Pommel", new Vector2(0, -0.13f), 0.035f, new Color(170, 130, 50), 7), 7),
        ];
        // The gathering tools: a wooden haft with a broad steel head on one side, or a curved two-pointed head.
        var haft = new Color(138, 90, 52);
        var steel = new Color(154, 166, 184);
        _weapons[AxeTool] =
        [
            Weapon(LandArt.Rect(hand, "AxeHaft", new Vector2(0, 0.14f), new Vector2(0.04f, 0.44f), haft, 6), 6),
            Weapon(LandArt.Rect(hand, "AxeHead", new Vector2(0.06f, 0.3f), new Vector2(0.11f, 0.12f), steel, 7), 7),
            Weapon(LandArt.Rect(hand, "AxeEdge", new Vector2(0.115f, 0.3f), new Vector2(0.025f, 0.14f), new Color(225, 232, 242), 7), 7),
        ];
        _weapons[PickaxeTool] =
        [
            Weapon(LandArt.Rect(hand, "PickHaft", new Vector2(0, 0.14f), new Vector2(0.04f, 0.44f), haft, 6), 6),
            Weapon(LandArt.Rect(hand, "PickHead", new Vector2(0, 0.34f), new Vector2(0.3f, 0.05f), steel, 7), 7),
            Weapon(LandArt.Rect(hand, "PickTipL", new Vector2(-0.15f, 0.315f), new Vector2(0.04f, 0.05f), steel, 7), 7),
            Weapon(LandArt.Rect(hand, "PickTipR", new Vector2(0.15f, 0.315f), new Vector2(0.04f, 0.05f), steel, 7), 7),
        ];
    }

    // A weapon's shape: hidden until the figure holds that kind.
    private ShapeRenderer Weapon(ShapeRenderer shape, int offset)
    {
        Add(shape, offset);
        shape.Enabled = false;
        return shape;
    }

    /// <summary>
    /// Draws a weapon kind in the hand in place of the role's tool ("" or a kind it cannot draw: the role's tool);
    /// a hidden tool stays hidden until it is shown again. A gathering tool in the hands stays there until put away.
    /// </summary>
    public void SetWeapon(string kind)
    {
        if (_weapons.Count == 0) return;
        if (!_weapons.ContainsKey(kind)) kind = "";
        WeaponKind = kind;
        ShowInHand(HeldTool.Length > 0 ? HeldTool : kind);
    }

    /// <summary>The gathering tools a hero's hand can hold in place of its weapon.</summary>
    public const string AxeTool = "axe", PickaxeTool = "pickaxe";

    /// <summary>The gathering tool in the hand ("" the weapon).</summary>
    public string HeldTool { get; private set; } = "";

    /// <summary>The figure's name of what a creature's hands hold.</summary>
    public static string ToolOf(ItemModule.ItemDefine.ItemType held) => held switch
    {
        ItemModule.ItemDefine.ItemType.Axe => AxeTool,
        ItemModule.ItemDefine.ItemType.PickAxe => PickaxeTool,
        _ => "",
    };

    /// <summary>The axe or the pickaxe takes the weapon's place in the hand; "" gives the weapon back.</summary>
    public void HoldTool(string tool)
    {
        if (tool == HeldTool || _weapons.Count == 0 || (tool.Length > 0 && !_weapons.ContainsKey(tool))) return;
        HeldTool = tool;
        ShowInHand(tool.Length > 0 ? tool : WeaponKind);
    }

    private void ShowInHand(string kind)
    {
        foreach (var tool in _tools) tool.Enabled = false;
        _tools.Clear();
        _tools.AddRange(_weapons[kind]);
        foreach (var tool in _tools) tool.Enabled = ToolsShown;
    }

    private Func<string, AnimationClip?>? _findClip;
    private ClipAnimation? _poses;

    /// <summary>The figure plays the figure clips found by name (its parts turn by the clip's keys).</summary>
    public void UsePoses(Func<string, AnimationClip?> find) => _findClip = find;

    /// <summary>The figure clip playing now; "" when none (the parts rest).</summary>
    public string Pose { get; private set; } = "";

    /// <summary>
    /// Plays the figure clip of a name from its start (a looping one already playing goes on); a name without a figure
    /// clip puts the parts back at rest. Answers whether a clip plays.
    /// </summary>
    public bool PlayPose(string name)
    {
        if (_findClip?.Invoke(name) is not { } clip)
        {
            if (Pose.Length > 0) RestPose();
            return false;
        }
        if (Pose == name && clip.Loop) return true;
        _poses ??= Root.SceneObject.AddComponent<ClipAnimation>();
        if (_poses.FindClip(name) is null) _poses.Clips.Add(clip);
        RestPose();
        _poses.Play(name);
        Pose = name;
        return true;
    }

    private void RestPose()
    {
        Pose = "";
        if (_poses?.SceneObject.GetComponent<Animator>()?.Graph is { } graph) graph.Stop();
        foreach (var path in (ReadOnlySpan<string>)[HandPath, HipLPath, HipRPath])
            if (Root.Find(path) is { } t) t.LocalRotation = Quaternion.Identity;
    }

    private void BuildDog()
    {
        var fur = new Color(170, 120, 70);
        Add(LandArt.Rect(_flip, "Legs", new Vector2(0, 0.07f), new Vector2(0.3f, 0.1f), LandArt.Shade(fur, 0.7f), 1), 1);
        Add(LandArt.Rect(_flip, "Body", new Vector2(0, 0.17f), new Vector2(0.34f, 0.14f), fur, 2), 2);
        Add(LandArt.Circle(_flip, "Head", new Vector2(0.18f, 0.27f), 0.1f, fur, 3), 3);
        Add(LandArt.Circle(_flip, "Ear", new Vector2(0.14f, 0.34f), 0.04f, LandArt.Shade(fur, 0.6f), 4), 4);
        Add(LandArt.Rect(_flip, "Tail", new Vector2(-0.2f, 0.24f), new Vector2(0.04f, 0.12f), fur, 3), 3);
    }

    /// <summary>A round horned owl standing on its talons: a brown body, a pale face disc, big amber eyes and folded wings.</summary>
    private void BuildOwl()
    {
        var feather = new Color(140, 104, 72);
        var face = new Color(232, 214, 180);
        Add(LandArt.Rect(_flip, "TalonL", new Vector2(-0.06f, 0.04f), new Vector2(0.06f, 0.05f), new Color(230, 170, 60), 1), 1);
        Add(LandArt.Rect(_flip, "TalonR", new Vector2(0.06f, 0.04f), new Vector2(0.06f, 0.05f), new Color(230, 170, 60), 1), 1);
        Add(LandArt.Circle(_flip, "Body", new Vector2(0, 0.24f), 0.19f, feather, 2), 2);
        Add(LandArt.Circle(_flip, "Belly", new Vector2(0, 0.2f), 0.12f, LandArt.Shade(face, 0.9f), 3), 3);
        Add(LandArt.Rect(_flip, "WingL", new Vector2(-0.17f, 0.24f), new Vector2(0.07f, 0.22f), LandArt.Shade(feather, 0.75f), 3), 3);
        Add(LandArt.Rect(_flip, "WingR", new Vector2(0.17f, 0.24f), new Vector2(0.07f, 0.22f), LandArt.Shade(feather, 0.75f), 3), 3);
        Add(LandArt.Circle(_flip, "Head", new Vector2(0, 0.48f), 0.15f, feather, 4), 4);
        Add(LandArt.Rect(_flip, "TuftL", new Vector2(-0.1f, 0.62f), new Vector2(0.05f, 0.09f), LandArt.Shade(feather, 0.7f), 4), 4);
        Add(LandArt.Rect(_flip, "TuftR", new Vector2(0.1f, 0.62f), new Vector2(0.05f, 0.09f), LandArt.Shade(feather, 0.7f), 4), 4);
        Add(LandArt.Circle(_flip, "FaceL", new Vector2(-0.055f, 0.49f), 0.065f, face, 5), 5);
        Add(LandArt.Circle(_flip, "FaceR", new Vector2(0.055f, 0.49f), 0.065f, face, 5), 5);
        Add(LandArt.Circle(_flip, "EyeL", new Vector2(-0.055f, 0.5f), 0.04f, new Color(245, 170, 40), 6), 6);
        Add(LandArt.Circle(_flip, "EyeR", new Vector2(0.055f, 0.5f), 0.04f, new Color(245, 170, 40), 6), 6);
        Add(LandArt.Circle(_flip, "PupilL", new Vector2(-0.05f, 0.5f), 0.018f, new Color(30, 24, 20), 7), 7);
        Add(LandArt.Circle(_flip, "PupilR", new Vector2(0.06f, 0.5f), 0.018f, new Color(30, 24, 20), 7), 7);
        Add(LandArt.Rect(_flip, "Beak", new Vector2(0, 0.43f), new Vector2(0.04f, 0.05f), new Color(230, 170, 60), 7), 7);
    }

    /// <summary>A pale, glowing wolf: the mage's summoned spirit.</summary>
    private void BuildSpiritWolf()
    {
        var glow = new Color(150, 200, 255, 220);
        Add(LandArt.Rect(_flip, "Legs", new Vector2(0, 0.07f), new Vector2(0.32f, 0.1f), LandArt.Shade(glow, 0.7f), 1), 1);
        Add(LandArt.Rect(_flip, "Body", new Vector2(0, 0.18f), new Vector2(0.36f, 0.15f), glow, 2), 2);
        Add(LandArt.Circle(_flip, "Head", new Vector2(0.19f, 0.29f), 0.1f, glow, 3), 3);
        Add(LandArt.Rect(_flip, "Snout", new Vector2(0.28f, 0.27f), new Vector2(0.08f, 0.05f), LandArt.Shade(glow, 0.85f), 3), 3);
        Add(LandArt.Rect(_flip, "EarL", new Vector2(0.15f, 0.38f), new Vector2(0.04f, 0.07f), glow, 4), 4);
        Add(LandArt.Rect(_flip, "EarR", new Vector2(0.22f, 0.38f), new Vector2(0.04f, 0.07f), glow, 4), 4);
        Add(LandArt.Circle(_flip, "Eye", new Vector2(0.22f, 0.3f), 0.022f, new Color(40, 60, 140), 5), 5);
        Add(LandArt.Rect(_flip, "Tail", new Vector2(-0.22f, 0.26f), new Vector2(0.05f, 0.14f), new Color(200, 230, 255, 220), 3), 3);
    }

    private void BuildSlime()
    {
        var jelly = new Color(90, 170, 220);
        Add(LandArt.Circle(_flip, "Body", new Vector2(0, 0.16f), 0.18f, jelly, 2), 2);
        Add(LandArt.Rect(_flip, "Base", new Vector2(0, 0.06f), new Vector2(0.36f, 0.08f), LandArt.Shade(jelly, 0.8f), 1), 1);
        Add(LandArt.Circle(_flip, "Shine", new Vector2(-0.07f, 0.24f), 0.04f, new Color(220, 240, 255), 3), 3);
        Add(LandArt.Circle(_flip, "EyeL", new Vector2(0.02f, 0.18f), 0.025f, new Color(30, 30, 40), 4), 4);
        Add(LandArt.Circle(_flip, "EyeR", new Vector2(0.1f, 0.18f), 0.025f, new Color(30, 30, 40), 4), 4);
    }

    /// <summary>A goblin with a club; the king is bigger and crowned.</summary>
    private void BuildGoblin(float s, Color skin, Color trim)
    {
        var cloth = new Color(120, 90, 60);
        Add(LandArt.Rect(_flip, "LegL", new Vector2(-0.06f, 0.08f) * s, new Vector2(0.07f, 0.14f) * s, LandArt.Shade(skin, 0.6f), 1), 1);
        Add(LandArt.Rect(_flip, "LegR", new Vector2(0.06f, 0.08f) * s, new Vector2(0.07f, 0.14f) * s, LandArt.Shade(skin, 0.6f), 1), 1);
        Add(LandArt.Rect(_flip, "Body", new Vector2(0, 0.26f) * s, new Vector2(0.26f, 0.24f) * s, cloth, 2), 2);
        Add(LandArt.Circle(_flip, "Head", new Vector2(0, 0.48f) * s, 0.14f * s, skin, 4), 4);
        Add(LandArt.Rect(_flip, "EarL", new Vector2(-0.16f, 0.5f) * s, new Vector2(0.1f, 0.04f) * s, skin, 3), 3);
        Add(LandArt.Rect(_flip, "EarR", new Vector2(0.16f, 0.5f) * s, new Vector2(0.1f, 0.04f) * s, skin, 3), 3);
        Add(LandArt.Circle(_flip, "Eye", new Vector2(0.06f, 0.5f) * s, 0.025f * s, new Color(250, 220, 60), 5), 5);
        Add(LandArt.Rect(_flip, "Club", new Vector2(0.19f, 0.3f) * s, new Vector2(0.06f, 0.3f) * s, new Color(110, 76, 44), 6), 6);
        if (s > 1.2f) Add(LandArt.Rect(_flip, "Crown", new Vector2(0, 0.64f) * s, new Vector2(0.2f, 0.07f) * s, trim, 7), 7);
    }

    /// <summary>A dead body lies on its side; standing up again undoes it.</summary>
    public void SetLying(bool lying) =>
        Root.LocalRotation = lying ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) : Quaternion.Identity;

    /// <summary>The colour look showing (by priority, until its time is up).</summary>
    public Engine.Effects.ColorLook Look => _flash.Current;
    public int LookPriority => _flash.Priority;

    /// <summary>
    /// Shows a colour look on the body (the shadow aside) for a time from <paramref name="now"/>; a look below the
    /// showing one's priority is refused. The figure is drawn in shapes, so the look is applied to their colours.
    /// </summary>
    public bool PlayLook(in Engine.Effects.ColorLook look, int priority, double duration, double now)
    {
        if (!_baseTaken)
        {
            _baseTaken = true;
            for (var i = 0; i < _parts.Count; i++)
            {
                _base[i] = _parts[i].Shape.Color;
                if (i > 0) _flash.Add(_parts[i].Shape);
            }
        }
        if (!_flash.Play(look, priority, duration, now)) return false;
        ApplyLook();
        return true;
    }

    /// <summary>Ends the showing look once its time has passed.</summary>
    public void UpdateLook(double now)
    {
        if (_flash.Update(now)) ApplyLook();
    }

    /// <summary>A shape colour under a look: a flash mixes toward the look's colour, an add brightens by it, a multiply tints.</summary>
    public static Color Tinted(Color c, in Engine.Effects.ColorLook look)
    {
        var k = look.Color;
        return look.ColorType switch
        {
            Engine.Effects.ColorTypes.Flash => Mix(c, k, 0.65f),
            Engine.Effects.ColorTypes.Add => new Color(Add(c.R, k.R, look.Value), Add(c.G, k.G, look.Value), Add(c.B, k.B, look.Value), c.A),
            Engine.Effects.ColorTypes.Multiply => new Color((byte)(c.R * k.R / 255), (byte)(c.G * k.G / 255), (byte)(c.B * k.B / 255), c.A),
            _ => c,
        };
    }

    private static byte Add(byte a, byte b, float amount) => (byte)Math.Min(255, a + b * amount);

    private static Color Mix(Color a, Color b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    private void ApplyLook()
    {
        var look = _flash.Current;
        for (var i = 1; i < _parts.Count && i < _base.Length; i++) _parts[i].Shape.Color = Tinted(_base[i], look);
    }

    /// <summary>One frame: the flip toward its facing, the walking bob, and the sort by the feet's y.</summary>
    public void Tick(float dt, Vector2 facing, bool walking, float worldY)
    {
        if (_flash.Priority >= 0) UpdateLook(FigureBody.Now());
        if (MathF.Abs(facing.X) > 0.01f) _flip.LocalScale = new Vector3(facing.X < 0 ? -1f : 1f, 1f, 1f);
        _phase = walking ? _phase + dt * 14f : 0f;
        _flip.LocalPosition = new Vector3(0, walking ? MathF.Abs(MathF.Sin(_phase)) * 0.05f : 0f, 0);
        var order = LandArt.OrderAt(worldY);
        for (var i = 0; i < _parts.Count; i++) _parts[i].Shape.SortingOrder = order + _parts[i].Offset;
        if (_hand is not null) _hand.SortingOrder = order + HandOffset;
    }

    /// <summary>How wide a thing held in the hand is drawn, in world units.</summary>
    public const float HandThingWidth = 0.3f;
    private const int HandOffset = 8;
    private SpriteRenderer? _hand;

    /// <summary>The thing in the hand, none while the hand is empty.</summary>
    public SpriteRenderer? HandThing => _hand is { Enabled: true } ? _hand : null;

    /// <summary>
    /// A thing held up in the hand in place of the role's tool; none empties the hand and gives the tool back.
    /// </summary>
    public void SetHandSprite(Sprite? sprite)
    {
        if (sprite is null || sprite.WorldSize.X <= 0f)
        {
            if (_hand is null || !_hand.Enabled) return;
            _hand.Enabled = false;
            ShowTools(true);
            return;
        }
        if (_hand is null)
        {
            var o = new SceneObject("HandThing");
            o.Transform.SetParent(_flip, false);
            o.Transform.LocalPosition = new Vector3(0.22f, 0.5f, 0);
            _hand = o.AddComponent<SpriteRenderer>();
            _hand.SortingOrder = (_parts.Count > 0 ? _parts[0].Shape.SortingOrder : LandArt.StandingOrder) + HandOffset;
        }
        var scale = HandThingWidth / sprite.WorldSize.X;
        _hand.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _hand.Sprite = sprite;
        _hand.Enabled = true;
        ShowTools(false);
    }
}
