using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>A red-dot badge drawn by an image: the image is enabled while the dot shows.</summary>
public class RedDotViewForUI : RedDotView
{
    [Serialized] public Image? _icon;

    /// <summary>Shows the stored count (no tree read).</summary>
    public void RefreshIcon() => SetDotVisible(_redCount > 0);

    protected override void SetDotVisible(bool visible)
    {
        if (_icon is not null) _icon.Enabled = visible;
    }
}
