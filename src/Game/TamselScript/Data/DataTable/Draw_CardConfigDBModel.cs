using TamselFramework;

namespace TamselScript.Data;

/// <summary>One card of the hero card draw.</summary>
public sealed class Draw_CardConfigEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>Rarity of the card, the key into a draw event's rarity maps; 4 marks a legend card.</summary>
    [Column] public int Rarity;
    /// <summary>Sys_ItemId row of the item the card gives (it names the hero).</summary>
    [Column] public int ItemId;
}

public sealed class Draw_CardConfigDBModel : DataTableDBModelBase<Draw_CardConfigDBModel, Draw_CardConfigEntity>
{
    public override string DataTableName => "Draw_CardConfig";
}
