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
    /// <summary>Object template of the bullet's drawn body; 0: none (an area that only its effects show).</summary>
    [Column] public int RenderId;
    /// <summary>Effect played when the flight starts.</summary>
    [Column] public int BirthEffectId;
    [Column] public int InitAudioId;
    [Column] public int StartAudioId;
    [Column] public int HitEffectId;
    /// <summary>Below 1 the skill's own hit sound is used.</summary>
    [Column] public int HitAudioId;
    [Column] public int DieEffectId;
    [Column] public int DieAudioId;
    /// <summary>Bullet spawned when this one finishes.</summary>
    [Column] public int NextBulletId;
    /// <summary>The shape it hits with, apart from its look: 0 a ball (a fan with its skill's arc), 1 a slab, 2 a beam.</summary>
    [Column] public int HitShape;
}

public sealed class Sys_BulletDBModel : DataTableDBModelBase<Sys_BulletDBModel, Sys_BulletEntity>
{
    public override string DataTableName => "Sys_Bullet";
}
