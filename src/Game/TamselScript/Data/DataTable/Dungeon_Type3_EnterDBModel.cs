using TamselFramework;

namespace TamselScript.Data;

/// <summary>One boss dungeon.</summary>
public sealed class Dungeon_Type3_EnterEntity : DataTableEntityBase
{
    /// <summary>Dungeon_Type3_MonsterRoomInfo id of the boss room.</summary>
    [Column] public int MonsterRoomId;
    /// <summary>Comma list of icon ids, one per boss icon slot; a missing part or one of 0 or less hides its slot.</summary>
    [Column] public string BossIcons = "";
    /// <summary>Comma list of Element_Config ids, one per element slot; a negative part hides its slot.</summary>
    [Column] public string BossElements = "";
}

public sealed class Dungeon_Type3_EnterDBModel : DataTableDBModelBase<Dungeon_Type3_EnterDBModel, Dungeon_Type3_EnterEntity>
{
    public override string DataTableName => "Dungeon_Type3_Enter";
}
