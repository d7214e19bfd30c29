using TamselFramework;

namespace TamselScript.Data;

/// <summary>The definition of an item.</summary>
public sealed class Sys_ItemIdEntity : DataTableEntityBase
{
    [Column] public int NameId;
    [Column] public int DescId;
    [Column] public int ExtraTextId;
    /// <summary>Item kind.</summary>
    [Column] public int Kind;
    /// <summary>What the item stands for, by kind (the Proto_Role of a role card, ...).</summary>
    [Column] public int TargetId;
    [Column] public int EquipTemplateId;
    [Column] public int Level;
    /// <summary>Quality, 1-based.</summary>
    [Column] public int Quality;
    /// <summary>1: listed in the bag tabs.</summary>
    [Column] public int ShowInBag;
    [Column] public int TipTextId;
    /// <summary>Count in the bag's initial data.</summary>
    [Column] public int InitialCount;
    [Column] public int IconId;
    /// <summary>Sys_Icon of a special drop sprite; below 1 the drop uses <see cref="IconId"/>.</summary>
    [Column] public int DropIconId;
    /// <summary>Sys_ItemDress id used when a creature is dressed with the item.</summary>
    [Column] public int AppearanceId;
    [Column] public bool GuideFlag;
}

public sealed class Sys_ItemIdDBModel : DataTableDBModelBase<Sys_ItemIdDBModel, Sys_ItemIdEntity>
{
    public override string DataTableName => "Sys_ItemId";

    /// <summary>The first row of this kind and level, or null.</summary>
    public Sys_ItemIdEntity? FindByKindAndLevel(int kind, int level)
    {
        // The leader's tool tip asks every few seconds: a plain loop, no closure.
        foreach (var r in m_List)
            if (r.Kind == kind && r.Level == level) return r;
        return null;
    }
}
