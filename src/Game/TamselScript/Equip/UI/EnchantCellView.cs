/*
 * Puts the icon of an enchantment row on the cell's image; a null row leaves the icon as it was.
 */
using Engine.Serialization;
using Engine.UI;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>The small icon cell of an enchantment.</summary>
public sealed class EnchantCellView : Engine.Objects.Behaviour
{
    [Serialized] public Image? icon;
    [Serialized] public Image? bound;

    public void SetEnchant(Equip_EnchantmentEntity? row)
    {
        if (row is not null) UIExtension.SetIcon(icon, row.IconId);
    }
}
