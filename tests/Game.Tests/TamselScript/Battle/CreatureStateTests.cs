/*
 * Checks two static rules of Creature as plain tables: which action state may follow which, and
 * how an AI level turns into a handle priority. Neither needs a battle or a creature instance.
 * Each theory feeds its rows straight into one call, so a changed rule shows up as a failing row.
 */
using global::TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle;

public class CreatureStateTests
{
    private const ActionState None = ActionState.None;

    /// <summary>
    /// Rows name the state being entered first and the state being left second, while CanEnter
    /// takes them the other way round. Row one therefore reads: from Die into Reborn is allowed.
    /// </summary>
    public static TheoryData<ActionState, ActionState, bool> Entries() => new()
    {
        { ActionState.Reborn, ActionState.Die, true },
        { ActionState.Reborn, None, true },
        { ActionState.Reborn, ActionState.Idle, false },
        { ActionState.Idle, ActionState.Reborn, true },
        { ActionState.Idle, ActionState.BattleIdle, true },
        { ActionState.Idle, ActionState.Hit, true },
        { ActionState.Idle, ActionState.Skill, false },
        { ActionState.Idle, ActionState.Die, false },
        { ActionState.Move, ActionState.Idle, true },
        { ActionState.Move, ActionState.Skill, false },
        { ActionState.Skill, ActionState.Move, true },
        { ActionState.Hit, ActionState.CanHandle, false },
        { ActionState.CanHandle, ActionState.Skill, true },
        { ActionState.CanHandle, ActionState.Die, false },
        { ActionState.BattleIdle, ActionState.Skill, true },
        { ActionState.BattleIdle, ActionState.CanHandle, true },
        { ActionState.BattleIdle, ActionState.Idle, false },
        { ActionState.Die, ActionState.Skill, true },
        { ActionState.Die, ActionState.Die, false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_entry_test_of_each_state(ActionState to, ActionState from, bool allowed) =>
        Assert.Equal(allowed, Creature.CanEnter(from, to));

    /// <summary>
    /// Levels 0 and 1 both give 100. Level 9 has no priority of its own and hands back the current
    /// one, 5.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 100)]
    [InlineData(1, 5, 100)]
    [InlineData(2, 5, 70)]
    [InlineData(3, 5, 50)]
    [InlineData(4, 5, 10)]
    [InlineData(9, 5, 5)]
    public void Ai_priority_levels_give_the_handle_priority(int level, int current, int expected) =>
        Assert.Equal(expected, Creature.AIHandlePriority(level, current));
}
