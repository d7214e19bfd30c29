namespace TamselScript.Battle;

/// <summary>Straight on at the row's speed, past the aimed point.</summary>
public sealed class LinearFlight : BulletFlight
{
    public override void CalcPos(Bullet b, float dt) => b.Position = b.Start + b.Direction * (b.Velocity * b.Duration);
}
