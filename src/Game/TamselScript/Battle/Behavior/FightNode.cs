using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>What the fighting leaves share: the creature, its profile, the home point and the chosen skill and target.</summary>
internal static class FightNode
{
    /// <summary>Within this of the camera target a leashed monster walks home; beyond it, it teleports.</summary>
    public static float RebackRadius { get; set; } = 4f;

    public static Creature? CreatureOf(IBehaviorActor actor) => (actor as ICreatureActor)?.Creature;

    public static MonsterProfile? ProfileOf(IBehaviorActor actor) => (actor as CreatureAIActor)?.Monster;

    public static bool InSkillState(IBehaviorActor actor) => actor.IsInSkillState;

    public static bool TryHome(Dictionary<string, Vector3> positions, out Vector2 home)
    {
        var found = positions.TryGetValue(AIBoardKeys.BornPos, out var v);
        home = new Vector2(v.X, v.Y);
        return found;
    }

    public static SkillEntity? Skill(Dictionary<string, object?> board) =>
        board.TryGetValue(AIBoardKeys.SkillChoice, out var s) ? s as SkillEntity : null;

    public static Creature? Target(Dictionary<string, object?> board) =>
        board.TryGetValue(AIBoardKeys.TeamTarget, out var t) && t is Creature { IsAlive: true } c ? c : null;

    public static Creature? SkillTarget(Dictionary<string, object?> board) =>
        board.TryGetValue(AIBoardKeys.SkillTarget, out var t) && t is Creature { IsAlive: true } c ? c : null;

    public static float GameTime(IBehaviorActor actor) => CreatureOf(actor) is { } c ? (float)c.World.Time : 0f;
}
