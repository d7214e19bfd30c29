using TamselFramework;

namespace TamselScript.Data;

/// <summary>A stage of the weapon statue; rows ascend, row k (from 0) granting stage k + 1.</summary>
public sealed class WeaponStatue_MainEntity : DataTableEntityBase
{
    [Column] public int Stage;
    /// <summary>WeaponStatueExp at which the stage is reached.</summary>
    [Column] public int ExpNeeded;
    /// <summary>"(attribute type,value)" groups of the stage's bonus.</summary>
    [Column] public string Attributes = "";
}

public sealed class WeaponStatue_MainDBModel : DataTableDBModelBase<WeaponStatue_MainDBModel, WeaponStatue_MainEntity>
{
    public override string DataTableName => "WeaponStatue_Main";

    public override void OnLoadListComplete()
    {
        // Read when the statue's bonus is built; the build makes sure it will parse then.
        if (!TableText.ContentCheck) return;
        foreach (var row in m_List) this.Parse(row, nameof(row.Attributes), row.Attributes, TableText.AttributePairs);
    }
}
