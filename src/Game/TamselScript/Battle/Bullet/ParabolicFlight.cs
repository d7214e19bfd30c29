using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// A lob to the aimed point: the flight time is the distance over the speed, the upward speed makes the arc come
/// down on the point. It checks once, on landing (within 0.05, or when its time is up), and ends on the next step.
/// </summary>
public sealed class ParabolicFlight : BulletFlight
{
    public const float LandDistance = 0.05f;

    public override void Begin(Bullet b)
    {
        var d = b.End - b.Start;
        var distance = d.Length();
        var t = b.Velocity > 0f ? distance / b.Velocity : 0f;
        b.MaxDuration = t;
        var vx = distance > 1e-5f ? b.Velocity * d.X / distance : 0f;
        var vy = d.Y / t + b.Gravity * t / 2f;
        if (!float.IsFinite(vy)) vy = 0f;
        b.Motion = new Vector2(vx, vy);
    }

    public override void CalcPos(Bullet b, float dt)
    {
        if (b.Done) return;
        b.Motion.Y -= b.Gravity * dt;
        b.Position += b.Motion * dt;
        if (Vector2.Distance(b.End, b.Position) < LandDistance || b.Duration >= b.MaxDuration)
        {
            b.Position = b.End;
            b.Done = true;
        }
    }

    // The one check is the landing step's; the step after it ends the bullet.
    public override bool ShouldCheck(Bullet b) => b.Done && b.Checks == 0;

    public override bool ShouldFinish(Bullet b) => b.Done && b.Checks > 0;
}
