namespace TamselScript.ItemModule;

/// <summary>One equipment record as the item code sees it (the equipment subsystem's RoleEquipData).</summary>
public interface IEquipRecord
{
    int Uid { get; }
    /// <summary>The Sys_ItemId row of the equipment item.</summary>
    int ItemId { get; }
    /// <summary>The Equip_Template row.</summary>
    int TemplateId { get; }
    int Level { get; set; }
    /// <summary>The level the piece counts as for wearing and upgrading.</summary>
    int WearLevel { get; set; }
    int Star { get; set; }
    int Quality { get; set; }
}
