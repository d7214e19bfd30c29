using TamselFramework;

namespace TamselScript.Data;

/// <summary>A bullet config.</summary>
public sealed class Sys_BulletEntity : DataTableEntityBase
{
    /// <summary>Flight kind.</summary>
    [Column] public int BulletType;
    /// <summary>Factor of the damage of a hit.</summary>
    [Column] public float DamageRate;
    /// <summary>True: the effect starts at the aimed point; false: at the caster.</summary>
    [Column] public bool StartAtPoint;
    [Column] public bool ScaleCollider;
    /// <summary>True: the skill's bullet phase finishes when the bullet ends.</summary>
    [Column] public bool FinishOnEnd;
    [Column] public float Velocity;
    [Column] public float Gravity;
    /// <summary>Initial rotation in degrees.</summary>
    [Column] public int InitRotation;
    /// <summary>Life time in milliseconds.</summary>
    [Column] public int LiveDuration;
    [Column] public int CollisionTimes;
    [Column] public int CollisionDelay;
    [Column] public int CollisionCount;
    [Column] public int CollisionGap;
    [Column] public bool StopAtFirstHit;
    [Column] public bool CountHits;
    [Column] public int CollisionOnceResetDuration;
    [Column] public int Param17;
    [Column] public int FlyEffectId;
    [Column] public int InitAudioId;
    [Column] public int StartAudioId;
    [Column] public int HitEffectId;
    /// <summary>Below 1 the skill's own hit sound is used.</summary>
    [Column] public int HitAudioId;
    [Column] public int DieEffectId;
    [Column] public int DieAudioId;
    /// <summary>Bullet spawned when this one finishes.</summary>
    [Column] public int NextBulletId;
}

public sealed class Sys_BulletDBModel : DataTableDBModelBase<Sys_BulletDBModel, Sys_BulletEntity>
{
    public override string DataTableName => "Sys_Bullet";
}
