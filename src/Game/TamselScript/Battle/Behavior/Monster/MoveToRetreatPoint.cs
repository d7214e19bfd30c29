using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>Backs straight away from the locked target to just beyond its reach.</summary>
public sealed class MoveToRetreatPoint : LockManoeuvre
{
    protected override float SpeedFactor => 1f;
    protected override BehaviorTreeStatus ArrivalAnswer => BehaviorTreeStatus.SUCCESS;

    protected override Vector2 ChoosePoint(Vector2 targetPos, Vector2 dir, float reach, float radius) =>
        Actor.Position + dir * (reach + 0.5f);
}
