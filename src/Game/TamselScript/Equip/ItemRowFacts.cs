using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>
/// What the equipment, gem and enchantment code reads of an item row beyond its plain columns. The item table
/// has no columns of their own for these: the star and the family (link id) are read as the item code reads
/// them, the slot of a piece of equipment is what its row stands for (its target id), and a tool's slot
/// follows from its kind (an axe in TreeCut, a pickaxe in StoneCut).
/// </summary>
public static class ItemRowFacts
{
    public static int Star(Sys_ItemIdEntity? row) => row is null ? 0 : ItemTools.StarOf(row);

    /// <summary>A gem's family: two gems of one family exclude each other within a slot group.</summary>
    public static int LinkId(Sys_ItemIdEntity? row) => row is null ? 0 : ItemTools.LinkIdOf(row);

    public static ItemDefine.ItemType Kind(Sys_ItemIdEntity? row) => row is null ? ItemDefine.ItemType.None : (ItemDefine.ItemType)row.Kind;

    public static bool IsTool(Sys_ItemIdEntity? row) => Kind(row) is ItemDefine.ItemType.Axe or ItemDefine.ItemType.PickAxe;

    /// <summary>The slot the item is worn in; None for anything that is not equipment or a tool, or a slot out of range.</summary>
    public static ItemDefine.EquipSlot Slot(Sys_ItemIdEntity? row)
    {
        switch (Kind(row))
        {
            case ItemDefine.ItemType.Axe:
            case ItemDefine.ItemType.PickAxe:
                return (ItemDefine.EquipSlot)(row!.Kind - 11);
            case ItemDefine.ItemType.Equip:
                var slot = row!.TargetId;
                return slot is >= (int)ItemDefine.EquipSlot.Weapon and <= (int)ItemDefine.EquipSlot.Emblem ? (ItemDefine.EquipSlot)slot : ItemDefine.EquipSlot.None;
            default:
                return ItemDefine.EquipSlot.None;
        }
    }
}
