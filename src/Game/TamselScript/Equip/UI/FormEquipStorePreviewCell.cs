/*
 * Fills one row of the preview's scroller: slot i takes entry start + i, and slots past the list's
 * end get null, which hides them.
 */
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.Equip;

/// <summary>A row of material slots of the product preview.</summary>
public sealed class FormEquipStorePreviewCell : RecyclingCellView
{
    [Serialized] public FormEquipStorePreviewSlot[] rowCellViews = [];

    public void SetItems(IReadOnlyList<EquipStoreMaterialData> items, int start)
    {
        for (var i = 0; i < rowCellViews.Length; i++)
            rowCellViews[i].SetData(start + i < items.Count ? items[start + i] : null);
    }
}
