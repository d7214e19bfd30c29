namespace TamselScript.Battle;

/// <summary>
/// How a bullet flies, when it checks for hits and when it ends. The base cadence: no check during the row's
/// delay, the first check at once, then one per gap while checks or life are left.
/// </summary>
public abstract class BulletFlight
{
    public virtual void Begin(Bullet b) { }

    public abstract void CalcPos(Bullet b, float dt);

    public virtual bool ShouldCheck(Bullet b)
    {
        if (b.Delay > 0f && b.Duration < b.Delay) return false;
        if (b.Checks == 0) return true;
        if (b.Checks < b.MaxCount && b.SinceCheck >= b.Gap) return true;
        return b.Duration < b.MaxDuration && b.SinceCheck >= b.Gap;
    }

    public virtual bool ShouldFinish(Bullet b) => b.MaxDuration < b.Duration || (b.MaxKill >= 1 && b.Hits >= b.MaxKill);

    public static BulletFlight Create(BulletType type) => type switch
    {
        BulletType.Linear => new LinearFlight(),
        BulletType.TargetFixed or BulletType.AreaLockBullet or BulletType.SelfFixed or BulletType.AreaFixed => new FixFlight(),
        BulletType.FixedAndFollowedSelf or BulletType.FixedAndFollowedTarget => new FollowEntityFlight(),
        BulletType.Parabolic or BulletType.DiffSelectTargetParabolic => new ParabolicFlight(),
        BulletType.FollowTargetAndTurnAround or BulletType.FollowTargetAndLockObj => new TurnAroundFlight(),
        BulletType.BoomerangBulletFlyOut => new BoomerangOutFlight(),
        BulletType.BoomerangBulletFlyIn => new BoomerangInFlight(),
        BulletType.RotatingBullet => new RotatingFlight(),
        _ => new LinearFlight(),
    };
}
