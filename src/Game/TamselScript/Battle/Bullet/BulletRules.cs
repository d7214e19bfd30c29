using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>What the skill and hit code read of a Sys_Bullet row, under the names the battle uses.</summary>
public static class BulletRules
{
    /// <summary>The hit budget of one bullet; 0 or below is unlimited.</summary>
    public static int MaxHits(Sys_BulletEntity row) => row.CollisionCount;

    public static bool StopAtFirstHit(Sys_BulletEntity row) => row.StopAtFirstHit;

    /// <summary>Each target is hit once (until the row's reset time passes).</summary>
    public static bool HitEachTargetOnce(Sys_BulletEntity row) => row.CountHits;

    /// <summary>False: the end of the cast's first ended bullet ends the cast.</summary>
    public static bool CastOutlivesBullet(Sys_BulletEntity row) => !row.FinishOnEnd;

    /// <summary>The facing offset of follow bullets (the boomerangs read the same column as their straight time).</summary>
    public static int BaseAngle(Sys_BulletEntity row) => row.InitRotation;

    public static BulletType Type(Sys_BulletEntity row) => (BulletType)row.BulletType;

    /// <summary>The shape the bullet hits with (its own column, apart from its look): round unless it names the slab or the beam.</summary>
    public static BulletBody Body(Sys_BulletEntity row) => row.HitShape switch
    {
        (int)BulletBody.Slab => BulletBody.Slab,
        (int)BulletBody.Beam => BulletBody.Beam,
        _ => BulletBody.Round,
    };
}
