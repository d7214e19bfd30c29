using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// A missile: flies its start direction (backwards when the row's rotation is negative) until the turn delay (the
/// row's gravity in ms), then bends toward a living target more and more over its life.
/// </summary>
public sealed class TurnAroundFlight : BulletFlight
{
    public override void Begin(Bullet b)
    {
        b.Timer = b.Gravity / 1000f;
        b.Speed = b.InitRotation < 0 ? -b.Velocity : b.Velocity;
        b.Motion = b.Direction;
    }

    public override void CalcPos(Bullet b, float dt)
    {
        if (b.Duration >= b.Timer && (b.Target ?? FallbackTarget(b)) is { IsAlive: true } target)
        {
            var toTarget = PlaneMath.Normalized(target.Position - b.Position);
            var k = b.MaxDuration > 0f ? Math.Clamp(b.Duration / b.MaxDuration, 0f, 1f) : 1f;
            var f = PlaneMath.Normalized(b.Motion + (toTarget - b.Motion) * k);
            if (!PlaneMath.IsZero(f)) b.Motion = f;
            b.Speed = MathF.Abs(b.Speed);
        }
        b.Position += b.Motion * (b.Speed * dt);
    }

    // A team caster without a target follows the cast's second target.
    private static Creature? FallbackTarget(Bullet b)
    {
        if (b.Caster is not { Side: CreateType.Team } || b.Skill.Cast is not { } cast) return null;
        return b.World.TryGet(cast.TargetUidAt(1), out var c) ? c : null;
    }
}
