/*
 * Builds an item's icon as one new scene object with a few LandArt shapes under it, picked by item
 * id. It keeps no reference to what it makes, so each call gives a separate object that the caller
 * must place and remove.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>The small world icon of an item that flies during a delivery, drawn from shapes: a log for wood, a coin, a stone, else a gem.</summary>
public static class ItemIconArt
{
    public const int WoodId = 5;
    public const int GoldId = 1;
    public const int StoneId = 6;
    /// <summary>
    /// Lowest sorting order of an icon; shapes laid on top count up from it, so the log takes 31000
    /// to 31003.
    /// </summary>
    public const int Order = 31000;

    public static SceneObject Spawn(int itemId, Transform? parent)
    {
        var obj = new SceneObject("ItemIcon_" + itemId);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        var t = obj.Transform;
        switch (itemId)
        {
            case WoodId:
                LandArt.Rect(t, "Log", Vector2.Zero, new Vector2(0.34f, 0.13f), new Color(133, 84, 44), Order);
                LandArt.Rect(t, "Bark", new Vector2(0, 0.035f), new Vector2(0.34f, 0.03f), new Color(98, 60, 30), Order + 1);
                // 0.17 is half the log's 0.34 width, so a new width means moving the end and its
                // ring too.
                LandArt.Circle(t, "End", new Vector2(0.17f, 0), 0.07f, new Color(214, 170, 110), Order + 2);
                LandArt.Circle(t, "Ring", new Vector2(0.17f, 0), 0.03f, new Color(160, 112, 62), Order + 3);
                break;
            case GoldId:
                LandArt.Circle(t, "Coin", Vector2.Zero, 0.12f, new Color(242, 177, 52), Order);
                LandArt.Circle(t, "Shine", new Vector2(-0.03f, 0.03f), 0.05f, new Color(255, 222, 130), Order + 1);
                break;
            case StoneId:
                LandArt.Circle(t, "Stone", Vector2.Zero, 0.12f, new Color(130, 136, 146), Order);
                LandArt.Circle(t, "Light", new Vector2(-0.03f, 0.04f), 0.05f, new Color(176, 182, 190), Order + 1);
                break;
            // An id with no case of its own still gets a visible icon.
            default:
                LandArt.Rect(t, "Gem", Vector2.Zero, new Vector2(0.16f, 0.16f), new Color(96, 170, 235), Order);
                break;
        }
        return obj;
    }
}
