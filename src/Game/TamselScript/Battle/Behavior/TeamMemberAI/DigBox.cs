using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>Digs up a treasure box of type <see cref="BoxTypeId"/> at the dig point.</summary>
public sealed class DigBox : ActionNode
{
    public const int BoxTypeId = 1003;

    protected override BehaviorTreeStatus OnUpdate()
    {
        var t = Positions.GetValueOrDefault(AIBoardKeys.AI_DoggeDigTarget);
        World.Team?.CreateBoxByDog(BoxTypeId, new Vector2(t.X, t.Y));
        Positions[AIBoardKeys.AI_DoggeDigTarget] = Vector3.Zero;
        return BehaviorTreeStatus.SUCCESS;
    }
}
