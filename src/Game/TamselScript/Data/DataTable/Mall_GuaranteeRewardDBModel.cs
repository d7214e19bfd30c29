using TamselFramework;

namespace TamselScript.Data;

/// <summary>One pool of the enchantment card draw with its guarantee rule.</summary>
public sealed class Mall_GuaranteeRewardEntity : DataTableEntityBase
{
    /// <summary>Drop text rolled for every draw.</summary>
    [Column] public string DrawDrops = "";
    /// <summary>Draws after which the guarantee falls due.</summary>
    [Column] public int GuaranteeCount;
    /// <summary>Stripped list of the guaranteed item ids.</summary>
    [Column] public string GuaranteeItems = "";
    [Column] public bool GuaranteeOn;
    /// <summary>Hours from a free draw to the next one.</summary>
    [Column] public int CooldownHours;
}

public sealed class Mall_GuaranteeRewardDBModel : DataTableDBModelBase<Mall_GuaranteeRewardDBModel, Mall_GuaranteeRewardEntity>
{
    public override string DataTableName => "Mall_GuaranteeReward";
}
