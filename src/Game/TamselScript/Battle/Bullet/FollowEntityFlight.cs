namespace TamselScript.Battle;

/// <summary>Rides on the caster (kind 5) or the target (kind 9); ends when that one is gone or dead.</summary>
public sealed class FollowEntityFlight : BulletFlight
{
    public override void CalcPos(Bullet b, float dt)
    {
        var who = b.Type == BulletType.FixedAndFollowedSelf ? b.Caster : b.Target;
        if (who is { IsAlive: true }) b.Position = who.Position;
        else b.Done = true;
    }

    public override bool ShouldFinish(Bullet b) => b.Done || base.ShouldFinish(b);
}
