using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>What a blueprint yields when it is split for the weapon statue.</summary>
public sealed class WeaponStatue_SplitEntity : DataTableEntityBase
{
    /// <summary>Tab of the blueprint exchange view (3 default, 4 the other).</summary>
    [Column] public int Category;
    [Column] public int ItemId;
    [Column] public int Param3;
    [Column] public int Param4;
    /// <summary>Statue experience per blueprint split.</summary>
    [Column] public int StatueExp;
    /// <summary>Drop text; its first entry is what one split gives.</summary>
    [Column] public string Reward = "";

    public List<DropItemStruct> RewardList = new();
}

public sealed class WeaponStatue_SplitDBModel : DataTableDBModelBase<WeaponStatue_SplitDBModel, WeaponStatue_SplitEntity>
{
    public override string DataTableName => "WeaponStatue_Split";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.RewardList = this.Parse(row, nameof(row.Reward), row.Reward, TableText.DropsOrEmpty);
    }
}
