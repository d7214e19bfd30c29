namespace TamselScript.Battle.Team;

/// <summary>
/// Turns the player's steering into the steering tag on the board. While the player keeps still, a counter armed
/// three frames ahead clears the tag and fires a held hand skill when it runs out. Fails only when stunned, or when steering during a cast.
/// </summary>
public sealed class IsControllingForHero : ConditionNode
{
    public const string MoveByControlTagKey = "AI.AI_MoveByControlTag";

    private int _stopFrameCount;

    protected override void OnRestore() => _stopFrameCount = 0;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInStun) return BehaviorTreeStatus.FAILURE;
        if (Actor.MovieMovePos.LengthSquared() >= 1e-10f) return BehaviorTreeStatus.SUCCESS;
        if (TeamMemberAI.IsControlling.IsControllingPlayer(World.Steering))
        {
            if (Actor.IsInSkillState) return BehaviorTreeStatus.FAILURE;
            // Walking off, the leader puts its tool away for the weapon once it has held it a while.
            if (FightNode.CreatureOf(Actor) is { } c && c.World.Casting.CheckDressTurnBack(c)) c.SwiftDress(1);
            Board[MoveByControlTagKey] = Actor;
        }
        else if (_stopFrameCount == 0) _stopFrameCount = World.FrameCount + 3;
        else if (_stopFrameCount < World.FrameCount)
        {
            Board[MoveByControlTagKey] = null;
            // A skill handed to the leader while it was steered goes off now.
            Actor.ReleasePendingHandSkill();
            _stopFrameCount = 0;
        }
        Board.TryAdd(MoveByControlTagKey, null);
        return BehaviorTreeStatus.SUCCESS;
    }
}
