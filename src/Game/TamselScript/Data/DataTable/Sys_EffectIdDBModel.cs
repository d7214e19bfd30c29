using TamselFramework;

namespace TamselScript.Data;

/// <summary>A visual effect: its template, anchor, duration and pooling.</summary>
public sealed class Sys_EffectIdEntity : DataTableEntityBase
{
    /// <summary>Asset path of the effect's object template.</summary>
    [Column] public string Path = "";
    /// <summary>3: a link effect stretched from source to target.</summary>
    [Column] public int EffectKind;
    /// <summary>Seconds the effect lives; 0 or less: released after 1 s.</summary>
    [Column] public float Duration;
    /// <summary>1 top, 2 body, 3 foot, 4 higher; other values the origin.</summary>
    [Column] public int Anchor;
    [Column] public bool UseBodyRotation;
    /// <summary>Pool group holding the effect's instances.</summary>
    [Column] public byte PoolId;
    [Column] public byte CullDespawned;
    [Column] public int CullAbove;
    [Column] public int CullDelay;
    [Column] public int CullMaxPerPass;
}

public sealed class Sys_EffectIdDBModel : DataTableDBModelBase<Sys_EffectIdDBModel, Sys_EffectIdEntity>
{
    public override string DataTableName => "Sys_EffectId";
}
