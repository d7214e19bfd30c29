namespace TamselScript.Battle;

/// <summary>The flight kind of a bullet (the BulletType column of Sys_Bullet).</summary>
public enum BulletType
{
    None = -1,
    TargetFixed = 0,
    Linear = 1,
    Parabolic = 2,
    SelfFixed = 3,
    AreaFixed = 4,
    FixedAndFollowedSelf = 5,
    FollowTargetAndTurnAround = 6,
    FollowTargetAndLockObj = 7,
    AreaLockBullet = 8,
    FixedAndFollowedTarget = 9,
    DiffSelectTargetParabolic = 10,
    BoomerangBulletFlyOut = 11,
    BoomerangBulletFlyIn = 12,
    RotatingBullet = 13,
}
