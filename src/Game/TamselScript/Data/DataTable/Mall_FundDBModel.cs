using TamselFramework;

namespace TamselScript.Data;

/// <summary>One reward step of a fund (101 is the weekly plan).</summary>
public sealed class Mall_FundEntity : DataTableEntityBase
{
    [Column] public int FundType;
    /// <summary>The step's threshold, and the key under which a claim is recorded.</summary>
    [Column] public int Level;
    [Column] public string FreeReward = "";
    [Column] public int Param4;
    [Column] public string AdvancedReward = "";
    [Column] public int Param6;
    /// <summary>Drop text for owners of the supreme fund; empty: none.</summary>
    [Column] public string SupremeReward = "";
}

public sealed class Mall_FundDBModel : DataTableDBModelBase<Mall_FundDBModel, Mall_FundEntity>
{
    public override string DataTableName => "Mall_Fund";
}
