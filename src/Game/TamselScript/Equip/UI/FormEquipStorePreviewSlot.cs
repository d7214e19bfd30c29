/*
 * Draws one material of the preview, or hides itself when given none, as happens to spare slots in
 * the last row. FormEquipStorePreview uses the same two colours for its coin cost.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Engine.Objects;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>A material of the product preview: its icon, name and "held/needed", red while short.</summary>
public sealed class FormEquipStorePreviewSlot : Behaviour
{
    public static readonly Color Short = new(255, 110, 110, 255);
    public static readonly Color Enough = new(245, 240, 225, 255);

    [Serialized] public Label? ItemName;
    [Serialized] public Label? Cost;
    [Serialized] public Image? Icon;

    public int ItemId { get; private set; }

    public void SetData(EquipStoreMaterialData? data)
    {
        // Null or an id below 1 empties the slot; the id is reset too, so ItemId never names a
        // material no longer shown.
        if (data is null || data.ItemId < 1)
        {
            ItemId = 0;
            SceneObject.SetActive(false);
            return;
        }
        ItemId = data.ItemId;
        // An earlier empty entry may have hidden this slot.
        SceneObject.SetActive(true);
        var row = DataTableManager.Instance?.Sys_ItemId?.Get(data.ItemId, log: false);
        if (row is not null) UIExtension.SetIcon(Icon, row.IconId);
        if (ItemName is not null) ItemName.Text = ItemTools.ItemName(row);
        if (Cost is null) return;
        Cost.Text = data.Owned.ToString(CultureInfo.InvariantCulture) + "/" + data.Needed.ToString(CultureInfo.InvariantCulture);
        // Holding exactly the needed count is enough: 5/5 takes Enough, 4/5 takes Short.
        Cost.Color = data.Owned < data.Needed ? Short : Enough;
    }
}
