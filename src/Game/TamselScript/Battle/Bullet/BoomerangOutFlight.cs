namespace TamselScript.Battle;

/// <summary>
/// The outward throw of a boomerang: straight for |rotation| ms (a positive rotation lets the first hit cut that
/// short), then braking by the row's (negative) gravity until it stands; its next bullet starts where it stopped.
/// </summary>
public sealed class BoomerangOutFlight : BulletFlight
{
    public override void Begin(Bullet b)
    {
        b.Speed = b.Velocity;
        b.Timer = 0f;
    }

    public override void CalcPos(Bullet b, float dt)
    {
        var straight = MathF.Abs(b.InitRotation) / 1000f;
        var braking = b.Duration > straight || (b.InitRotation > 0 && b.Hits > 0);
        if (braking)
        {
            b.Timer += dt;
            b.Speed = MathF.Max(0f, b.Velocity + b.Gravity * b.Timer);
        }
        b.Position += b.Direction * (b.Speed * dt);
    }

    public override bool ShouldFinish(Bullet b) => (b.Timer > 0f && b.Speed <= 0f) || base.ShouldFinish(b);
}
