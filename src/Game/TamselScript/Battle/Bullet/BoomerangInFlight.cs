namespace TamselScript.Battle;

/// <summary>The return of a boomerang: homes on the caster, speeding up by gravity to at most the row's rotation value; ends within 0.2 of it.</summary>
public sealed class BoomerangInFlight : BulletFlight
{
    public const float CatchDistance = 0.2f;

    public override void Begin(Bullet b) => b.Speed = MathF.Abs(b.Velocity);

    public override void CalcPos(Bullet b, float dt)
    {
        if (b.Caster is not { IsAlive: true } caster)
        {
            b.Done = true;
            return;
        }
        b.Speed = b.InitRotation > 0 ? MathF.Min(b.Speed + b.Gravity * dt, b.InitRotation) : b.Speed + b.Gravity * dt;
        var to = caster.Position - b.Position;
        var step = b.Speed * dt;
        if (to.Length() <= step) b.Position = caster.Position;
        else b.Position += PlaneMath.Normalized(to) * step;
        if (System.Numerics.Vector2.Distance(caster.Position, b.Position) < CatchDistance) b.Done = true;
    }

    public override bool ShouldFinish(Bullet b) => b.Done || base.ShouldFinish(b);
}
