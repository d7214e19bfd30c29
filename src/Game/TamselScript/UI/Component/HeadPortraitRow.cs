using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A row of the avatar grid: one portrait cell per portrait of the row.</summary>
public class HeadPortraitRow : Engine.UI.RecyclingCellView
{
    [Serialized] public Transform? parent;
    [Serialized] public HeadPortrait? headPortrait;

    /// <summary>An entry that is not a row of portraits leaves the cell as it is.</summary>
    public void Bind(object? entry, IHeadPortraitHandler handler)
    {
        if (entry is not IReadOnlyList<PanelReframe.Portrait> row || parent is null || headPortrait is null) return;
        GameEntry.DestroyChildren(parent);
        foreach (var portrait in row)
        {
            var cell = SceneObject.Instantiate(headPortrait, parent);
            cell.SceneObject.SetActive(true);
            cell.Bind(portrait, handler);
        }
    }

    public override void RefreshCellView()
    {
        if (parent is null) return;
        foreach (var child in parent.Children)
            child.SceneObject.GetComponent<HeadPortrait>()?.RefreshCellView();
    }
}
