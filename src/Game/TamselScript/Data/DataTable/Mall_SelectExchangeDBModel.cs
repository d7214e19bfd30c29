using TamselFramework;

namespace TamselScript.Data;

/// <summary>One choice of a selection pack.</summary>
public sealed class Mall_SelectExchangeEntity : DataTableEntityBase
{
    /// <summary>Item id of the selection pack offering this choice.</summary>
    [Column] public int PackageItemId;
    /// <summary>Item given for each unit of the pack spent on this choice.</summary>
    [Column] public int ItemId;
    [Column] public int Param3;
}

public sealed class Mall_SelectExchangeDBModel : DataTableDBModelBase<Mall_SelectExchangeDBModel, Mall_SelectExchangeEntity>
{
    public override string DataTableName => "Mall_SelectExchange";
}
