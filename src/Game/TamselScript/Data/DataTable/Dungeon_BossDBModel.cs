using TamselFramework;

namespace TamselScript.Data;

/// <summary>Loaded with the other tables; nothing reads it, so the table ships with no rows.</summary>
public sealed class Dungeon_BossEntity : DataTableEntityBase
{
    [Column] public int Param1;
    [Column] public int Param2;
    [Column] public int Param3;
    [Column] public int Param4;
    [Column] public int Param5;
}

public sealed class Dungeon_BossDBModel : DataTableDBModelBase<Dungeon_BossDBModel, Dungeon_BossEntity>
{
    public override string DataTableName => "Dungeon_Boss";
}
