using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// Base of the views a <see cref="RecyclingScroller"/> shows. A view that scrolls out of the list is kept alive and
/// handed out again for another index (for a template with the same identifier); it is not drawn meanwhile.
/// </summary>
public class RecyclingCellView : Behaviour
{
    [Serialized] private string m_CellIdentifier = "";

    /// <summary>Views of one identifier are interchangeable; empty uses the template object's name.</summary>
    public string CellIdentifier { get => m_CellIdentifier; set => m_CellIdentifier = value ?? ""; }

    /// <summary>The index of the cell it shows (while <see cref="Active"/>).</summary>
    public int DataIndex { get; internal set; } = -1;
    public int CellIndex { get; internal set; } = -1;
    /// <summary>True while it shows a cell, false while it waits to be reused.</summary>
    public bool Active { get; internal set; }

    internal string PoolKey = "";

    /// <summary>Called by <see cref="RecyclingScroller.RefreshActiveCellViews"/>: redraw from the bound data.</summary>
    public virtual void RefreshCellView() { }
}
