using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>Steps to the locked target's side just outside its reach, fast; on arrival the attack goes on this tick.</summary>
public sealed class MoveToAroundPoint : LockManoeuvre
{
    protected override float SpeedFactor => 1.5f;
    protected override BehaviorTreeStatus ArrivalAnswer => BehaviorTreeStatus.FAILURE;

    protected override Vector2 ChoosePoint(Vector2 targetPos, Vector2 dir, float reach, float radius)
    {
        var m = MathF.Max(reach, radius);
        return RandomPointAround(targetPos, dir, m, m + 1f);
    }
}
