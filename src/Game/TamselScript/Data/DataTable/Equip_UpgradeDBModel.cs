using TamselFramework;

namespace TamselScript.Data;

/// <summary>The cost of one wear-level step; the id is the wear level the equipment has now.</summary>
public sealed class Equip_UpgradeEntity : DataTableEntityBase
{
    /// <summary>"(item id,count)" groups; readers use the first.</summary>
    [Column] public string Cost = "";
}

public sealed class Equip_UpgradeDBModel : DataTableDBModelBase<Equip_UpgradeDBModel, Equip_UpgradeEntity>
{
    public override string DataTableName => "Equip_Upgrade";
}
