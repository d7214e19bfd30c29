using TamselFramework;

namespace TamselScript.Data;

/// <summary>What dresses a creature for an item it holds or wears; the id is the item's appearance id.</summary>
public sealed class Sys_ItemDressEntity : DataTableEntityBase
{
    /// <summary>Object template spawned on the body.</summary>
    [Column] public int TemplateId;
    /// <summary>For a weapon: 1 left hand, otherwise right.</summary>
    [Column] public int HandIndex;
    /// <summary>Key of the dressed object on the body; 4 replaces a body part's sprite.</summary>
    [Column] public int DressSlot;
    [Column] public string SpriteName = "";
    [Column] public string SpriteAtlas = "";
    /// <summary>For a cap: the hair is clipped by the hair mask.</summary>
    [Column] public bool MaskHair;
    /// <summary>Animation set of a creature holding the item.</summary>
    [Column] public string AnimSet = "";
}

public sealed class Sys_ItemDressDBModel : DataTableDBModelBase<Sys_ItemDressDBModel, Sys_ItemDressEntity>
{
    public override string DataTableName => "Sys_ItemDress";
}
