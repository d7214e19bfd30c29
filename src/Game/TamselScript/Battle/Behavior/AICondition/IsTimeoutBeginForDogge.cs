using TamselScript.Data;

namespace TamselScript.Battle.AICondition;

/// <summary>
/// Opens the dog's dig branch: at once the first time, then once the cool-down after the last dig has passed.
/// The dig's end is marked in the creature's shared AI data, which outlives tree resets. Never inside a dungeon run.
/// </summary>
public sealed class IsTimeoutBeginForDogge : ConditionNode
{
    private float _seconds = -1f;
    private long _nextTriggerTicks = long.MinValue;

    protected override void OnRestore()
    {
        _seconds = -1f;
        _nextTriggerTicks = long.MinValue;
    }

    protected override BehaviorTreeStatus OnUpdate()
    {
        var team = World.Team;
        if (team is { InDungeonRun: true }) return BehaviorTreeStatus.FAILURE;
        if (_seconds < 0f) _seconds = team?.DogDigSeconds ?? 0f;
        var now = World.NowTicks;
        if (now < _nextTriggerTicks) return BehaviorTreeStatus.FAILURE;
        if (!Actor.SharedData.ContainsKey(AIBoardKeys.A_IsTimeoutEnd)) return BehaviorTreeStatus.SUCCESS;
        Actor.SharedData.Remove(AIBoardKeys.A_IsTimeoutEnd);
        _nextTriggerTicks = now + (long)(_seconds * TimeSpan.TicksPerSecond);
        return BehaviorTreeStatus.FAILURE;
    }
}
