using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>A title line of the avatar grid ("owned", "not owned").</summary>
public class HeadPortraitRowTitle : RecyclingCellView
{
    [Serialized] public Label? title;

    public void Bind(object? entry)
    {
        if (entry is string text && title is not null) title.Text = text;
    }
}
