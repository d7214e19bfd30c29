using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.UI;

/// <summary>Base of the cells of a <see cref="FitSizeContent"/>.</summary>
public class FitSizeContentCellView : Behaviour
{
    [Serialized] public string cellIdentifier = "";
    public int cellIndex;
    public int dataIndex;
    public bool active;

    public virtual void SetData() { }

    /// <summary>Redraws the cell from what it shows.</summary>
    public virtual void RefreshCellView() { }
}
