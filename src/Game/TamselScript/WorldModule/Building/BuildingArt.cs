using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;

namespace TamselScript.WorldModule.Building;

/// <summary>
/// Buildings drawn from shapes: level 0 is a building site (a stone footing, stakes and a pile of planks), level 1
/// the finished house of the building's kind (a healer's hut with a green cross, or a plain house), level 2 the
/// same with a second floor. The child "root/top" marks where the title hangs.
/// </summary>
public static class BuildingArt
{
    public static BuildingBehaviour Build(Transform parent, int renderId, Vector2 at) => Build(parent, renderId, at, null);

    /// <summary>
    /// A building standing on <paramref name="parent"/>: the tower is built there; any other takes <paramref name="looks"/>,
    /// its <see cref="Looks"/> for the same render id and place (built ahead on a pool thread), else looks built here.
    /// </summary>
    public static BuildingBehaviour Build(Transform parent, int renderId, Vector2 at, SceneObject? looks)
    {
        if (renderId == TransferTowerRenderId) return BuildTower(parent, at);
        looks ??= Looks(renderId, at);
        SceneObject.PlaceDormant(looks, parent);
        looks.Transform.Position = new Vector3(at, 0);
        var levels = looks.Transform.GetChild(0);
        var behaviour = looks.AddComponent<BuildingBehaviour>();
        behaviour.SetAnimated(levels);
        behaviour.AudioName = UIAudioId.InteractFinishProcess;
        behaviour.buildFinishShowList =
        [
            new BuildingLevelShowInfo { Level = 0, ShowList = [levels.GetChild(0).SceneObject] },
            new BuildingLevelShowInfo { Level = 1, ShowList = [levels.GetChild(1).SceneObject] },
            new BuildingLevelShowInfo { Level = 2, ShowList = [levels.GetChild(2).SceneObject] },
        ];
        // The looks stand still between a birth and a change of level: their solid parts draw as one baked picture.
        // It sits on the looks alone, so the plate and title hung on the building later are not taken into it.
        levels.SceneObject.AddComponent<BakedShapes>();
        levels.SceneObject.AddComponent<BuildingSeeThrough>();
        return behaviour;
    }

    /// <summary>
    /// The looks of a building other than the tower, dormant, from its render id and place alone (any thread): "Levels"
    /// with the site and its house of one and two storeys, and the head "root/top". <see cref="Build(Transform, int, Vector2, SceneObject?)"/> stands them.
    /// </summary>
    public static SceneObject Looks(int renderId, Vector2 at)
    {
        var obj = SceneObject.CreateDormant("Building");
        var order = LandArt.OrderAt(at.Y);
        var levels = LandArt.NewChild("Levels", obj.Transform);
        var root = LandArt.NewChild("root", obj.Transform);
        var top = LandArt.NewChild("top", root.Transform);
        // The head hangs over the door, so the button and the title stay in view from the board.
        top.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        Site(levels.Transform, order);
        House(levels.Transform, order, renderId, storeys: 1);
        House(levels.Transform, order, renderId, storeys: 2);
        return obj;
    }

    // The tower stands at every level: its repair shows through its own look, not a new storey.
    private static BuildingBehaviour BuildTower(Transform parent, Vector2 at)
    {
        var obj = new SceneObject("Building");
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = new Vector3(at, 0);
        var order = LandArt.OrderAt(at.Y);
        var levels = new SceneObject("Levels");
        levels.Transform.SetParent(obj.Transform, false);
        var root = new SceneObject("root");
        root.Transform.SetParent(obj.Transform, false);
        var top = new SceneObject("top");
        top.Transform.SetParent(root.Transform, false);
        // The tower has no door: its title hangs over the crystal's glow, which washes out the ribbon behind the words.
        top.Transform.LocalPosition = new Vector3(0, TowerHeadHeight, 0);
        var behaviour = obj.AddComponent<BuildingBehaviour>();
        behaviour.SetAnimated(levels.Transform);
        behaviour.AudioName = UIAudioId.InteractFinishProcess;
        Tower(levels.Transform, order);
        levels.AddComponent<BakedShapes>();
        levels.AddComponent<BuildingSeeThrough>();
        return behaviour;
    }

    /// <summary>The object template of the transfer tower.</summary>
    public const int TransferTowerRenderId = 143;

    /// <summary>The repaired tower's crystal glow: its centre's height over the footing and its radius.</summary>
    public const float TowerGlowHeight = 2.25f, TowerGlowRadius = 0.55f;

    /// <summary>The tower's head, where its title and button hang: a title's half height clear of the glow.</summary>
    public const float TowerHeadHeight = TowerGlowHeight + TowerGlowRadius + 0.3f;

    /// <summary>
    /// The transfer tower: a stone pillar with a crystal on top, in two looks picked by its clips — damaged (a
    /// broken top, a dark crystal lying askew, rubble) and repaired (the crystal upright and glowing, with a ring).
    /// </summary>
    private static SceneObject Tower(Transform parent, int order)
    {
        var tower = new SceneObject("Tower");
        tower.Transform.SetParent(parent, false);
        var t = tower.Transform;
        var stone = new Color(150, 146, 136);
        LandArt.Rect(t, "Footing", new Vector2(0, 0.1f), new Vector2(1.8f, 0.22f), stone, order);
        LandArt.Rect(t, "Step", new Vector2(0, 0.3f), new Vector2(1.3f, 0.2f), LandArt.Shade(stone, 1.1f), order + 1);
        LandArt.Rect(t, "Pillar", new Vector2(0, 1.0f), new Vector2(0.7f, 1.3f), new Color(176, 170, 158), order + 2);
        LandArt.Rect(t, "Rune", new Vector2(0, 0.95f), new Vector2(0.24f, 0.24f), new Color(92, 120, 170), order + 3);

        var damaged = new SceneObject(TransferTowerLook.DamagedChild);
        damaged.Transform.SetParent(t, false);
        var d = damaged.Transform;
        LandArt.Rect(d, "Broken", new Vector2(-0.12f, 1.72f), new Vector2(0.46f, 0.14f), new Color(160, 154, 142), order + 4);
        LandArt.Rect(d, "Crack", new Vector2(0.12f, 1.2f), new Vector2(0.05f, 0.5f), new Color(90, 86, 80), order + 4);
        LandArt.Circle(d, "Rubble", new Vector2(0.85f, 0.12f), 0.14f, stone, order + 4);
        LandArt.Circle(d, "Rubble", new Vector2(-0.95f, 0.1f), 0.1f, stone, order + 4);
        var fallen = LandArt.Rect(d, "Crystal", new Vector2(0.7f, 0.32f), new Vector2(0.3f, 0.42f), new Color(70, 84, 110), order + 5);
        fallen.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);

        var repaired = new SceneObject(TransferTowerLook.RepairedChild);
        repaired.Transform.SetParent(t, false);
        var r = repaired.Transform;
        LandArt.Rect(r, "Cap", new Vector2(0, 1.74f), new Vector2(0.9f, 0.16f), new Color(190, 184, 172), order + 4);
        LandArt.Circle(r, "Glow", new Vector2(0, TowerGlowHeight), TowerGlowRadius, new Color(120, 210, 255, 70), order + 5);
        Crystal(r, new Vector2(0, TowerGlowHeight), order + 6);
        repaired.SetActive(false);

        // The clips only name the look; the tower's component plays them and the look follows the clip playing.
        tower.AddComponent<Engine.Animation.Animator>();
        var anim = tower.AddComponent<Battle.ActorAnimCompoent>();
        anim.firstClips.Add(new Engine.Animation.AnimationClip { Name = TransferTower.DamagedClip, Length = 1f, Loop = true });
        anim.firstClips.Add(new Engine.Animation.AnimationClip { Name = TransferTower.IdleClip, Length = 1f, Loop = true });
        tower.AddComponent<TransferTower>();
        tower.AddComponent<TransferTowerLook>();
        return tower;
    }

    /// <summary>The crystal's width and its height from tip to tip.</summary>
    public const float CrystalWidth = 0.34f, CrystalHeight = 0.72f;

    // A cut crystal standing on end: a body with a point above and below (squares turned half a right angle, half
    // hidden behind it), its right face in shade and a shine down its left. A plain box read as a missing picture.
    private static void Crystal(Transform parent, Vector2 at, int order)
    {
        var light = new Color(110, 200, 250);
        var body = CrystalHeight - CrystalWidth;
        var side = CrystalWidth / MathF.Sqrt(2f);
        var turn = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        LandArt.Rect(parent, "Crystal", at, new Vector2(CrystalWidth, body), light, order);
        LandArt.Rect(parent, "CrystalTip", at + new Vector2(0, body / 2f), new Vector2(side, side), light, order).Transform.LocalRotation = turn;
        LandArt.Rect(parent, "CrystalFoot", at - new Vector2(0, body / 2f), new Vector2(side, side), light, order).Transform.LocalRotation = turn;
        LandArt.Rect(parent, "CrystalShade", at + new Vector2(CrystalWidth / 4f, 0), new Vector2(CrystalWidth / 2f, body), new Color(86, 176, 236), order + 1);
        LandArt.Rect(parent, "Shine", at + new Vector2(-0.08f, 0.04f), new Vector2(0.05f, body * 0.8f), new Color(225, 245, 255), order + 1);
    }

    private static SceneObject Site(Transform parent, int order)
    {
        var site = LandArt.NewChild("Level0", parent);
        var t = site.Transform;
        LandArt.Rect(t, "Footing", new Vector2(0, 0.1f), new Vector2(2.2f, 0.26f), new Color(150, 146, 136), order);
        LandArt.Rect(t, "FootingTop", new Vector2(0, 0.2f), new Vector2(2.2f, 0.06f), new Color(182, 178, 168), order + 1);
        for (var i = 0; i < 4; i++)
            LandArt.Rect(t, "Stake", new Vector2(-0.95f + i * 0.63f, 0.55f), new Vector2(0.08f, 0.7f), new Color(140, 96, 56), order + 2);
        LandArt.Rect(t, "Rope", new Vector2(0, 0.8f), new Vector2(1.98f, 0.03f), new Color(220, 200, 150), order + 3);
        for (var i = 0; i < 3; i++)
            LandArt.Rect(t, "Plank", new Vector2(0.55f, 0.3f + i * 0.08f), new Vector2(0.8f, 0.07f), i % 2 == 0 ? new Color(176, 120, 66) : new Color(150, 100, 52), order + 4);
        return site;
    }

    private static SceneObject House(Transform parent, int order, int renderId, int storeys)
    {
        var house = LandArt.NewChild("Level" + storeys, parent);
        var t = house.Transform;
        var wall = new Color(232, 214, 178);
        var roof = renderId % 2 == 0 ? new Color(60, 110, 180) : new Color(178, 64, 52);
        var height = 1.0f * storeys;
        LandArt.Rect(t, "Footing", new Vector2(0, 0.08f), new Vector2(2.2f, 0.18f), new Color(150, 146, 136), order);
        LandArt.Rect(t, "Wall", new Vector2(0, 0.16f + height / 2f), new Vector2(1.9f, height), wall, order + 1);
        for (var s = 0; s < storeys; s++)
        {
            var y = 0.16f + s * 1.0f;
            LandArt.Rect(t, "Beam", new Vector2(0, y + 0.98f), new Vector2(1.94f, 0.06f), new Color(120, 80, 48), order + 2);
            LandArt.Rect(t, "WindowL", new Vector2(-0.55f, y + 0.55f), new Vector2(0.36f, 0.32f), new Color(120, 170, 210), order + 2);
            LandArt.Rect(t, "WindowR", new Vector2(0.55f, y + 0.55f), new Vector2(0.36f, 0.32f), new Color(120, 170, 210), order + 2);
        }
        LandArt.Rect(t, "Door", new Vector2(0, 0.5f), new Vector2(0.44f, 0.68f), new Color(120, 76, 44), order + 3);
        LandArt.Circle(t, "Knob", new Vector2(0.12f, 0.5f), 0.03f, new Color(242, 177, 52), order + 4);
        // A roof of stacked bars, narrower towards the top.
        for (var i = 0; i < 5; i++)
            LandArt.Rect(t, "Roof", new Vector2(0, 0.16f + height + 0.1f + i * 0.14f), new Vector2(2.3f - i * 0.42f, 0.16f), LandArt.Shade(roof, 1f - i * 0.05f), order + 5 + i);
        if (renderId % 2 == 1)
        {
            // The healer's sign: a green cross on a white plate over the door.
            LandArt.Circle(t, "Sign", new Vector2(0, 1.0f), 0.17f, new Color(250, 250, 245), order + 4);
            LandArt.Rect(t, "CrossV", new Vector2(0, 1.0f), new Vector2(0.08f, 0.24f), new Color(47, 160, 80), order + 5);
            LandArt.Rect(t, "CrossH", new Vector2(0, 1.0f), new Vector2(0.24f, 0.08f), new Color(47, 160, 80), order + 5);
        }
        return house;
    }

    /// <summary>The delivered mark: a small gold flag planted beside the site.</summary>
    public static SceneObject DeliveredMark(Transform parent)
    {
        var mark = new SceneObject("DeliveredMark");
        mark.Transform.SetParent(parent, false);
        mark.Transform.LocalPosition = new Vector3(-1.25f, 0, 0);
        LandArt.Rect(mark.Transform, "Pole", new Vector2(0, 0.6f), new Vector2(0.05f, 1.2f), new Color(90, 70, 50), 30400);
        LandArt.Rect(mark.Transform, "Flag", new Vector2(0.2f, 1.05f), new Vector2(0.36f, 0.24f), new Color(242, 177, 52), 30401);
        LandArt.Rect(mark.Transform, "Tick", new Vector2(0.2f, 1.05f), new Vector2(0.14f, 0.05f), new Color(255, 255, 255), 30402);
        return mark;
    }

    /// <summary>The upgrade sparkle: a ring of light over the building for a second.</summary>
    public static SceneObject UpgradeEffect(Transform parent)
    {
        var fx = new SceneObject("UpgradeEffect");
        fx.Transform.SetParent(parent, false);
        fx.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        fx.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        LandArt.Circle(fx.Transform, "Glow", new Vector2(0, 0.6f), 1.5f, new Color(255, 240, 170, 70), 30300);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            LandArt.Circle(fx.Transform, "Spark", new Vector2(MathF.Cos(a) * 1.3f, 0.6f + MathF.Sin(a) * 1.1f), 0.08f, new Color(255, 230, 120), 30301);
        }
        return fx;
    }
}
