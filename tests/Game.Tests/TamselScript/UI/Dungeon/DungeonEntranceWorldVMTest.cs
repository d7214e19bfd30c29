using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

public sealed class DungeonEntranceWorldVMTest
{
    /// <summary>The portal follows the entrance cells' rule: a met progress pair opens, it no longer always locks.</summary>
    public static TheoryData<(int, int)[], int, int, bool, int> Locks => new()
    {
        { [(1, 20)], 19, 0, false, -1 },
        { [(1, 20)], 20, 0, false, 0 },
        { [(1, 20), (2, 0)], 30, 0, false, 0 },    // a met progress pair no longer locks
        { [(2, 3)], 30, 2, false, -2 },            // progress below the value locks by progress
        { [(2, 3)], 1, 3, false, 0 },
        { [(2, 0), (1, 5)], 9, 0, false, 0 },      // a met progress pair releases a later level pair
        { [(3, 7)], 1, 0, false, -1 },             // a resource not found yet
        { [(3, 7)], 1, 0, true, 0 },
        { [(4, 9)], 1, 0, false, 0 },              // other kinds are skipped
        { [], 1, 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_portal_row_is_locked_by_the_first_condition_that_holds((int, int)[] conditions, int playerLevel, int passed, bool found, int state)
    {
        var model = new DungeonEntranceWorldVM();
        model.Setup(global::TamselScript.DungeonService.DungeonType.Normal, 0, () => playerLevel, () => passed, _ => found);
        model.UnlockConditions[model.CurrentConfigId] = [.. conditions];
        model.RefreshLock(playerLevel);
        Assert.Equal((state, state < 0), (model.LockState, model.IsLocked.Value));
    }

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
