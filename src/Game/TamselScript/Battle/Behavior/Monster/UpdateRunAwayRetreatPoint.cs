using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>
/// Hit: picks where to flee (a point up to 3 away kept on walkable, open ground, or the story point of its mission) and
/// gives the run 3 seconds; fails so the run starts on the same tick.
/// </summary>
public sealed class UpdateRunAwayRetreatPoint : ActionNode
{
    public const float RunSeconds = 3f;

    // The run's end, kept on the board in this box.
    private readonly BoardNumber _stopAt = new();

    protected override void OnRestore() => _stopAt.Value = 0f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        var profile = FightNode.ProfileOf(Actor);
        Vector2 point;
        if (profile?.RetreatPoint is { } fixedPoint) point = fixedPoint;
        else
        {
            var aim = Actor.Position + World.RandomInsideUnitCircle() * 3f;
            Actor.Raycast(aim, out point, out _);
            point = OnOpenLand(point);
        }
        _stopAt.Value = FightNode.GameTime(Actor) + RunSeconds;
        Board[AIBoardKeys.AI_RunAwayStopTimer] = _stopAt;
        Positions[AIBoardKeys.AI_InRunAwayTargetPos] = new Vector3(point, 0);
        return BehaviorTreeStatus.FAILURE;
    }
}
