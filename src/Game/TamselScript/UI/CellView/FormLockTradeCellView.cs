using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>A locked row of the trade list: a tip text only.</summary>
public sealed class FormLockTradeCellView : RecyclingCellView
{
    [Serialized] public Label? tip;

    public void SetTip(string text)
    {
        if (tip is not null) tip.Text = text;
    }
}
