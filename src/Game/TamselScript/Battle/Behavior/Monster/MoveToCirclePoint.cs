using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>Stays beside the locked target within its reach, taking only points the walkable way ends at.</summary>
public sealed class MoveToCirclePoint : LockManoeuvre
{
    protected override float SpeedFactor => 1f;
    protected override BehaviorTreeStatus ArrivalAnswer => BehaviorTreeStatus.SUCCESS;
    protected override bool NeedsBlockedRay => true;

    protected override Vector2 ChoosePoint(Vector2 targetPos, Vector2 dir, float reach, float radius) =>
        RandomPointAround(targetPos, dir, reach * 0.5f, reach);
}
