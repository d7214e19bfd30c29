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
}
