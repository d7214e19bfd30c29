using Engine.Objects;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The boss and element icons of the dungeon entrances. An icon image shows only once its sprite is there, and an
/// id that names no icon hides its image: an entrance never draws an empty square.
/// </summary>
public static class DungeonIcons
{
    /// <summary>The icon ids of a boss icon text, "a,b" or "(a,b)"; a part that is no number counts as 0.</summary>
    public static List<int> ParseIds(string? text)
    {
        var ids = new List<int>();
        if (string.IsNullOrWhiteSpace(text)) return ids;
        foreach (var part in text.Replace("(", "").Replace(")", "").Split(','))
            ids.Add(StringUtil.ToInt(part.Trim()));
        return ids;
    }

    /// <summary>
    /// Image i shows icon i of the text when there is one above 0; the others are hidden. Flag i (when given) is
    /// shown while the text has a part i.
    /// </summary>
    public static void ShowBosses(IReadOnlyList<Image> images, string? text, IReadOnlyList<SceneObject>? flags = null)
    {
        var ids = ParseIds(text);
        for (var i = 0; i < images.Count; i++) ShowIcon(images[i], i < ids.Count ? ids[i] : 0);
        if (flags is null) return;
        for (var i = 0; i < flags.Count; i++) flags[i].SetActive(i < ids.Count);
    }

    /// <summary>Image i shows the icon of element i of the text; a negative id, or one that names no element, hides it.</summary>
    public static void ShowElements(IReadOnlyList<Image> images, string? text)
    {
        var ids = ParseIds(text);
        for (var i = 0; i < images.Count; i++) ShowElement(images[i], i < ids.Count ? ids[i] : -1);
    }

    public static void ShowElement(Image? image, int elementId)
    {
        if (image is null) return;
        var row = elementId < 0 ? null : DataTableManager.Instance?.Element_Config?.Get(elementId, log: false);
        ShowIcon(image, row?.IconId ?? 0);
    }

    /// <summary>Shows the image with the icon once its sprite arrives; an id of 0 or below, or without a row, hides it.</summary>
    public static void ShowIcon(Image image, int iconId)
    {
        image.Sprite = null;
        image.Enabled = false;
        var known = iconId > 0 && DataTableManager.Instance?.Sys_Icon?.Get(iconId, log: false) is not null;
        image.SceneObject.SetActive(known);
        if (!known) return;
        UIExtension.TryLoadIcon(iconId, sprite =>
        {
            if (!EngineObject.IsAlive(image)) return;
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
        });
    }
}
