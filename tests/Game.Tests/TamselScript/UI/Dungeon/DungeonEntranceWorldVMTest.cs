using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

public sealed class DungeonEntranceWorldVMTest
{
    public static TheoryData<(int, int)[], int, bool> Locks => new()
    {
        { [(1, 20)], 19, true },
        { [(1, 20)], 20, false },
        { [(1, 20), (2, 0)], 30, true },   // a kind-2 pair after the last level pair always locks
        { [(2, 0), (1, 5)], 9, false },
        { [(3, 7)], 1, true },             // other kinds leave the starting lock
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_portal_row_is_locked_by_its_conditions_in_order((int, int)[] conditions, int playerLevel, bool locked) =>
        Assert.Equal(locked, DungeonEntranceWorldVM.IsLockedBy(conditions, playerLevel));

    [Fact]
    public void The_level_switch_refuses_at_its_ends_and_resets_the_difficulty()
    {
        var model = new DungeonEntranceWorldVM();
        Assert.False(model.StepLevel(up: true, playerLevel: 1));   // no range: every press is refused
        Assert.False(model.StepLevel(up: false, playerLevel: 1));

        model.LevelRange = (0, 2);
        model.LevelStep = 1;
        Assert.True(model.SelectDifficulty(3, 1));
        Assert.False(model.StepLevel(up: false, playerLevel: 1));
        Assert.True(model.StepLevel(up: true, playerLevel: 1));
        Assert.Equal((1, 1), (model.CurrentLevel, model.Difficulty));
        Assert.True(model.StepLevel(up: true, playerLevel: 1));
        Assert.False(model.StepLevel(up: true, playerLevel: 1));
        Assert.Equal(2, model.CurrentLevel);
    }

    [Fact]
    public void A_new_difficulty_looks_at_the_lock_again()
    {
        var model = new DungeonEntranceWorldVM();
        model.UnlockConditions[model.CurrentConfigId] = [(1, 20)];
        Assert.True(model.SelectDifficulty(2, playerLevel: 19));
        Assert.True(model.IsLocked.Value);
        Assert.False(model.SelectDifficulty(2, playerLevel: 25));   // the same toggle again changes nothing
        Assert.True(model.IsLocked.Value);
        Assert.True(model.SelectDifficulty(1, playerLevel: 25));
        Assert.False(model.IsLocked.Value);
    }
}
