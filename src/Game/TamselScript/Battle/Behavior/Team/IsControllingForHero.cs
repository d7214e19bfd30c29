namespace TamselScript.Battle.Team;

/// <summary>
/// Turns the player's steering into the steering tag on the board. While the player keeps still, a counter armed
/// three frames ahead clears the tag and fires a held hand skill when it runs out. Fails only when stunned, or when steering during a cast.
/// A stick let go only between short presses still steers: the tag stays on, holding the leader where it stands,
/// until the stick has rested <see cref="HandOverSeconds"/>, so the leader's own fight takes over only then.
/// </summary>
public sealed class IsControllingForHero : ConditionNode
{
    public const string MoveByControlTagKey = "AI.AI_MoveByControlTag";

    /// <summary>How long the stick must rest before the leader chases or strikes on its own.</summary>
    public const float HandOverSeconds = 0.5f;

    private int _stopFrameCount;
    private float _restedSeconds = float.PositiveInfinity;

    protected override void OnRestore()
    {
        _stopFrameCount = 0;
        _restedSeconds = float.PositiveInfinity;
    }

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
            _restedSeconds = 0f;
        }
        else
        {
            if (_stopFrameCount == 0) _stopFrameCount = World.FrameCount + 3;
            else if (_stopFrameCount < World.FrameCount)
            {
                Board[MoveByControlTagKey] = null;
                // A skill handed to the leader while it was steered goes off now.
                Actor.ReleasePendingHandSkill();
                _stopFrameCount = 0;
            }
            // Between short presses the player is still walking: no chase toward a monster, no new swing, that the
            // next press would have to undo or wait out.
            if (_restedSeconds < HandOverSeconds)
            {
                _restedSeconds += World.DeltaTime;
                // A swing that is under way goes on as it would.
                if (!Actor.IsInSkillState) Board[MoveByControlTagKey] = Actor;
            }
        }
        Board.TryAdd(MoveByControlTagKey, null);
        return BehaviorTreeStatus.SUCCESS;
    }
}
