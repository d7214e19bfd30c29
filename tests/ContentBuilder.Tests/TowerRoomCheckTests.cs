/*
 * Exercises TowerRoomCheck, which wants a room for each row of the tower's entry table. Run keeps
 * three entry rows fixed and varies the rooms, and Missing builds the error expected for one row.
 * The last test runs the check on the repository's content.
 */
using ContentBuilder;

namespace ContentBuilder.Tests;

public class TowerRoomCheckTests
{
    private static List<string> Run(string rooms) => ContentChecksTests.CheckTables(TowerRoomCheck.Check,
        (TowerRoomCheck.EnterTable, "Id\tFloor\tWeek\n4101\t1\t1\n4201\t1\t2\n4202\t2\t2\n"),
        (TowerRoomCheck.RoomTable, "Id\tDungeonId\tKillTarget\n" + rooms));

    private static string Missing(int floor, int week, int row) =>
        $"tables/Dungeon_Type4_Enter.tsv: floor {floor} of week {week} (row {row}) has no room in Dungeon_Type4_MonsterRoomInfo.tsv, so it would play the first room's monsters";

    [Fact]
    public void Every_tower_floor_has_its_own_room()
    {
        // Rooms match entries by DungeonId; rooms 1 and 3 share KillTarget 901 without an error.
        Assert.Empty(Run("1\t4101\t901\n2\t4201\t921\n3\t4202\t901\n"));
        // A room of another floor does not stand in for a missing one.
        Assert.Equal([Missing(1, 2, 4201), Missing(2, 2, 4202)], Run("1\t4101\t901\n2\t4101\t921\n"));
        // A table with only its header reports all three floors, in entry-table order.
        Assert.Equal([Missing(1, 1, 4101), Missing(1, 2, 4201), Missing(2, 2, 4202)], Run(""));
    }

    [Fact]
    public void The_shipped_tower_floors_have_their_rooms()
    {
        var errors = new List<string>();
        TowerRoomCheck.Check(Path.Combine(ContentChecksTests.Repo(), "content"), errors);
        Assert.Empty(errors);
    }
}
