/*
 * Fills a row of icons and amounts from two fixed arrays each time the form opens, after the base
 * class has written its info line.
 */
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A full-screen sample form of group 3: the storehouse, resources with their icons and short counts.</summary>
public class FormDevPanel : FormDevScreen
{
    /// <summary>
    /// Paired by index with ResourceCounts: OnOpen loops over this array's length and reads both,
    /// so the counts must not be shorter.
    /// </summary>
    public static readonly int[] ResourceIcons = [1000, 1001, 1004];
    public static readonly int[] ResourceCounts = [2345678, 1500, 999];

    [Serialized] public List<Image> imgIcons = new();
    [Serialized] public List<Label> lblCounts = new();

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        for (var i = 0; i < ResourceIcons.Length; i++)
        {
            if (i < imgIcons.Count) UIExtension.SetIcon(imgIcons[i], ResourceIcons[i]);
            if (i < lblCounts.Count) lblCounts[i].Text = UIExtension.FormatShortNumber(ResourceCounts[i]);
        }
    }
}
