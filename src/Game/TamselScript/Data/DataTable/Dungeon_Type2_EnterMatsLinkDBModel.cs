using TamselFramework;

namespace TamselScript.Data;

/// <summary>One source of a dungeon ticket, listed at the entrance.</summary>
public sealed class Dungeon_Type2_EnterMatsLinkEntity : DataTableEntityBase
{
    /// <summary>1: the entrance's ticket list shows the ticket.</summary>
    [Column] public int ShowInEntrance;
    [Column] public int TicketItemId;
    /// <summary>The entrance shows the ticket with the sign −1 when true, +1 when false.</summary>
    [Column] public bool SignFlag;
    /// <summary>Above 0: the source is a boss, named by its Proto_RoleConfig row.</summary>
    [Column] public int BossConfigId;
    [Column] public int DropNum;
    /// <summary>Sys_Building row that must be built before a boss source can be used.</summary>
    [Column] public int BuildingId;
    [Column] public int IconId;
    /// <summary>Above 0 (and no boss): the Sys_Func row of the form the source opens.</summary>
    [Column] public int FuncId;
    [Column] public int NameTextId;
    [Column] public int StoreTab;
}

public sealed class Dungeon_Type2_EnterMatsLinkDBModel : DataTableDBModelBase<Dungeon_Type2_EnterMatsLinkDBModel, Dungeon_Type2_EnterMatsLinkEntity>
{
    public override string DataTableName => "Dungeon_Type2_EnterMatsLink";
}
