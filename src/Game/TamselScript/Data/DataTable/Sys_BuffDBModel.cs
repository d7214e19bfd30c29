using TamselFramework;

namespace TamselScript.Data;

/// <summary>A buff config of the battle.</summary>
public sealed class Sys_BuffEntity : DataTableEntityBase
{
    /// <summary>Key of per-creature level bonuses, and the group by which a buff cancels others.</summary>
    [Column] public int GroupId;
    /// <summary>Level entries in <see cref="Values"/>; above 1 it holds one per level.</summary>
    [Column] public int LevelCount;
    /// <summary>Selects the buff's behaviour class.</summary>
    [Column] public int ModifierType;
    [Column] public int ValueSource;
    [Column] public string Values = "";
    /// <summary>Comma-separated floats.</summary>
    [Column] public string Params = "";
    [Column] public int TickCount;
    [Column] public int IntervalMs;
    [Column] public int StackRule;
    [Column] public int Param10;
    /// <summary>Sys_EffectId shown while the buff lasts (when above 0).</summary>
    [Column] public int EffectId;
    /// <summary>Sys_DisplayData id of the colour effect and damage display.</summary>
    [Column] public int DisplayId;
}

public sealed class Sys_BuffDBModel : DataTableDBModelBase<Sys_BuffDBModel, Sys_BuffEntity>
{
    public override string DataTableName => "Sys_Buff";
}
