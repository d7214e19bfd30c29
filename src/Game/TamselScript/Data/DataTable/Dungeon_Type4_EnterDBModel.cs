using TamselFramework;

namespace TamselScript.Data;

/// <summary>One tower floor of one tower week.</summary>
public sealed class Dungeon_Type4_EnterEntity : DataTableEntityBase
{
    /// <summary>Floor number, 1 to 100.</summary>
    [Column] public int Floor;
    /// <summary>Tower week index the floor belongs to.</summary>
    [Column] public int Week;
    [Column] public int Param3;
    [Column] public string Param4 = "";
    /// <summary>Stripped list of icon ids shown by the tower entrance.</summary>
    [Column] public string BossIcons = "";
    [Column] public int ElementId;
    [Column] public int Param7;
    /// <summary>Stripped pair "(item id,count)" shown as the floor's reward.</summary>
    [Column] public string ShowReward = "";
    /// <summary>Drop text granted when the floor is cleared.</summary>
    [Column] public string Reward = "";
    /// <summary>Above 0: the entrance marks the floor's boss as special.</summary>
    [Column] public int SpecialBoss;
}

public sealed class Dungeon_Type4_EnterDBModel : DataTableDBModelBase<Dungeon_Type4_EnterDBModel, Dungeon_Type4_EnterEntity>
{
    public override string DataTableName => "Dungeon_Type4_Enter";

    /// <summary>
    /// The row of a tower floor in a week: the first row whose floor is the floor number modulo 100 (100 for 0) and
    /// whose week is the week; without one, the first row of week 1.
    /// </summary>
    public Dungeon_Type4_EnterEntity? FindFloor(int floor, int week)
    {
        var f = floor % 100;
        if (f == 0) f = 100;
        return m_List.Find(r => r.Floor == f && r.Week == week) ?? m_List.Find(r => r.Week == 1);
    }
}
