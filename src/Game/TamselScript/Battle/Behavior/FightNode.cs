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

    public static Creature? Target(Dictionary<string, object?> board) => Chosen(board, AIBoardKeys.TeamTarget);

    public static Creature? SkillTarget(Dictionary<string, object?> board) => Chosen(board, AIBoardKeys.SkillTarget);

    /// <summary>The creature chosen under a key while it lives the life it was chosen in; none once it died or left the fight.</summary>
    public static Creature? Chosen(Dictionary<string, object?> board, string key) =>
        board.TryGetValue(key, out var t) && t is ChosenCreature chosen ? chosen.Alive : null;

    /// <summary>
    /// Chooses a creature under a key (none clears it), with its life: a creature that leaves the fight may come back
    /// as another, and a leaf must not follow it there.
    /// </summary>
    public static void Choose(Dictionary<string, object?> board, string key, Creature? creature)
    {
        if (board.TryGetValue(key, out var t) && t is ChosenCreature chosen) chosen.Set(creature);
        else board[key] = board is BehaviorBoard kept ? kept.TakeHolder(creature) : new ChosenCreature(creature);
    }

    public static float GameTime(IBehaviorActor actor) => CreatureOf(actor) is { } c ? (float)c.World.Time : 0f;
}

/// <summary>A creature a leaf chose, with the life it lived when chosen; kept on the board and set again each choice.</summary>
public sealed class ChosenCreature(Creature? creature)
{
    public Creature? Creature { get; private set; } = creature;
    public int Life { get; private set; } = creature?.Life ?? 0;
    /// <summary>The creature while it is alive in that life.</summary>
    public Creature? Alive => Creature is { } c && c.IsAliveIn(Life) ? c : null;

    public void Set(Creature? creature)
    {
        Creature = creature;
        Life = creature?.Life ?? 0;
    }
}
