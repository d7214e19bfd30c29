using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// Circles the caster at the row's gravity as radius, the velocity in degrees a second (positive turns
/// counter-clockwise), starting at 90° plus its rotate offset; checks every step. Without its caster it stands.
/// </summary>
public sealed class RotatingFlight : BulletFlight
{
    public override void Begin(Bullet b)
    {
        b.Theta = (90f + b.RotateOffset) * PlaneMath.Deg2Rad;
        if (b.Caster is { } c) b.Position = c.Position + b.Gravity * new Vector2(MathF.Cos(b.Theta), MathF.Sin(b.Theta));
    }

    public override void CalcPos(Bullet b, float dt)
    {
        if (b.Caster is not { IsAlive: true } c) return;
        b.Theta += b.Velocity * PlaneMath.Deg2Rad * dt;
        b.Position = c.Position + b.Gravity * new Vector2(MathF.Cos(b.Theta), MathF.Sin(b.Theta));
    }

    public override bool ShouldCheck(Bullet b) => !(b.Delay > 0f && b.Duration < b.Delay);
}
