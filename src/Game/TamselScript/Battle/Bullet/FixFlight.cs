namespace TamselScript.Battle;

/// <summary>Stands on the aimed point (target and area-lock kinds) or on its start (self and area kinds).</summary>
public sealed class FixFlight : BulletFlight
{
    public override void Begin(Bullet b) =>
        b.Position = b.Type is BulletType.TargetFixed or BulletType.AreaLockBullet ? b.End : b.Start;

    public override void CalcPos(Bullet b, float dt) { }
}
