using TamselFramework;

namespace TamselScript.Data;

/// <summary>One hero: the creature config that draws it, its avatar unlock, its fragment item.</summary>
public sealed class Hero_ConfigEntity : DataTableEntityBase
{
    /// <summary>Proto_RoleConfig row of the hero; its icon is the hero's avatar.</summary>
    [Column] public int RoleConfigId;
    [Column] public int Param2;
    /// <summary>Hero uid whose presence in the player's collection unlocks the avatar.</summary>
    [Column] public int UnlockHeroId;
    [Column] public bool Param4;
    [Column] public int Param5;
    [Column] public int Param6;
    [Column] public int Param7;
    /// <summary>Item id of the hero's fragments.</summary>
    [Column] public int FragmentItemId;
}

public sealed class Hero_ConfigDBModel : DataTableDBModelBase<Hero_ConfigDBModel, Hero_ConfigEntity>
{
    public override string DataTableName => "Hero_Config";
}
