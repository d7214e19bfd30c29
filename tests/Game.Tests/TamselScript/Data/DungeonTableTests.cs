/*
 * Checks the dungeon tables: how cell texts become lists and how rows are looked up by level,
 * dungeon, roll, floor or week. Most tests pass rows to Load and query the table it returns. The
 * rest room and store room lookups are static and take no table, so their rows are put in place
 * through Manager first. Several lookups have a fallback or a tie rule, and the row ids in the
 * data are chosen so that the winning row shows which rule applied.
 */
using TamselFramework;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

public class DungeonTableTests
{
    [Fact]
    public void Unread_strict_lists_read_integers_treat_an_empty_cell_as_empty_and_log_a_bad_one()
    {
        using var log = new LogCapture();
        // Four shapes of cell are loaded at once: a bracketed list, an empty text, a bare number,
        // and a list with one bad part.
        var t = Load<Dungeon_MonsterDBModel>(
            new Dungeon_MonsterEntity { Id = 1, Param3 = "(1,2,3)", Param4 = "", Param6 = "4", Param7 = "5,x" });
        var row = t.Get(1)!;
        Assert.Equal(new[] { 1, 2, 3 }, row.Param3List);
        Assert.Empty(row.Param4List);
        Assert.Equal(new[] { 4 }, row.Param6List);
        // One bad part empties the whole list; the valid 5 before it is not kept.
        Assert.Empty(row.Param7List);
        Assert.True(t.IsLoaded);
        // A single log line proves that the empty Param4 cell is not reported as an error.
        Assert.Equal("Framework|table Dungeon_Monster, row 1, column Param7: \"x\" is not an integer in \"5,x\"", Assert.Single(log.Lines));

        // While the content check is open, the same bad cell throws instead of being logged and
        // read as empty. Disposal at the end of the method closes the check again.
        using var check = TableText.BeginContentCheck();
        Assert.Throws<DataTableFormatException>(() => Load<Dungeon_MonsterDBModel>(new Dungeon_MonsterEntity { Id = 1, Param7 = "5,x" }));
    }

    [Fact]
    public void Normal_dungeon_levels_are_found_by_keys_only_within_the_row_count()
    {
        // Thirteen rows: levels 1 to 10 at difficulty 1 with ids 101 to 110, two rows sharing
        // level 3 and difficulty 2, and a level 11.
        var rows = Enumerable.Range(1, 10).Select(i => (DataTableEntityBase)new Dungeon_Type1_EnterEntity { Id = 100 + i, Level = i, Difficulty = 1 })
            .Append(new Dungeon_Type1_EnterEntity { Id = 200, Level = 3, Difficulty = 2 })
            .Append(new Dungeon_Type1_EnterEntity { Id = 201, Level = 3, Difficulty = 2 })
            .Append(new Dungeon_Type1_EnterEntity { Id = 202, Level = 11, Difficulty = 1 }).ToArray();
        var t = Load<Dungeon_Type1_EnterDBModel>(rows);
        // Rows 200 and 201 have the same keys and the first one wins. Row 103 has level 3 too, but
        // its difficulty is 1.
        Assert.Equal(200, t.FindByKeys(3, 2)!.Id);
        // Level 14 is beyond the 13 rows and gives null, as does a lookup in an empty table.
        Assert.Null(t.FindByKeys(14, 1));
        Assert.Null(Load<Dungeon_Type1_EnterDBModel>().FindByKeys(1, 1));
        Assert.Empty(t.Get(200)!.RewardList);
        Assert.NotNull(t.Get(200)!.ExtraRewardList);
    }

    [Fact]
    public void Floor_layouts_of_a_dungeon_come_in_a_new_list_each_call()
    {
        var t = Load<Dungeon_Type1_GenInfoDBModel>(
            new Dungeon_Type1_GenInfoEntity { Id = 1, DungeonId = 1 }, new Dungeon_Type1_GenInfoEntity { Id = 2, DungeonId = 2 },
            new Dungeon_Type1_GenInfoEntity { Id = 3, DungeonId = 1 });
        var first = t.GetByDungeon(1);
        // Changing the returned list must not reach the table or a later result: dungeon 1 still
        // yields rows 1 and 3 afterwards, and this list keeps just row 3 after the second call.
        first.RemoveAt(0);
        var second = t.GetByDungeon(2);
        Assert.Equal(new[] { 3 }, first.Select(r => r.Id));
        Assert.Equal(new[] { 2 }, second.Select(r => r.Id));
        Assert.Equal(new[] { 1, 3 }, t.GetByDungeon(1).Select(r => r.Id));
        Assert.Equal(2, t.GetByIndex(1, 2)!.Id);
    }

    [Theory]
    [InlineData(15, 2)]
    [InlineData(25, 3)]
    [InlineData(0, null)]
    public void The_rest_room_is_the_latest_row_of_the_dungeon_the_player_level_allows(int level, int? roomId)
    {
        // For level 15 the minimum levels 1 and 10 are met and 20 is not, so row 2 wins as the
        // later match. Row 4 would pass by level but belongs to dungeon 6. Level 0 meets no
        // minimum and gives null.
        Manager((typeof(Dungeon_Type2_RestRoomInfoDBModel), new DataTableEntityBase[]
        {
            new Dungeon_Type2_RestRoomInfoEntity { Id = 1, DungeonId = 5, MinLevel = 1 },
            new Dungeon_Type2_RestRoomInfoEntity { Id = 2, DungeonId = 5, MinLevel = 10 },
            new Dungeon_Type2_RestRoomInfoEntity { Id = 3, DungeonId = 5, MinLevel = 20 },
            new Dungeon_Type2_RestRoomInfoEntity { Id = 4, DungeonId = 6, MinLevel = 1 },
        }));
        Assert.Equal(roomId, Dungeon_Type2_ConfigExt.GetRestRoom(5, level)?.Id);
    }

    [Fact]
    public void The_store_room_is_the_first_of_its_roll_whatever_the_dungeon()
    {
        Manager((typeof(Dungeon_Type2_StoreRoomInfoDBModel), new DataTableEntityBase[]
        {
            new Dungeon_Type2_StoreRoomInfoEntity { Id = 1, Roll = 4 }, new Dungeon_Type2_StoreRoomInfoEntity { Id = 2, Roll = 4 },
        }));
        // No row names dungeon 99, yet the lookup succeeds, since the roll alone decides. Both
        // rows have roll 4 and the first is taken.
        Assert.Equal(1, Dungeon_Type2_ConfigExt.GetStoreRoom(99, 4)!.Id);
        Assert.Null(Dungeon_Type2_ConfigExt.GetStoreRoom(1, 5));
    }

    [Theory]
    [InlineData(205, 3, 2)]
    [InlineData(200, 3, 3)]
    [InlineData(5, 9, 4)]
    public void A_tower_floor_is_found_by_floor_modulo_100_and_week_with_week_1_as_fallback(int floor, int week, int rowId)
    {
        // Floor 205 becomes 5 and matches row 2. Floor 200 leaves remainder 0, which stands for
        // floor 100, so row 3 matches. Floor 5 in week 9 has no row and ends at row 4, the week 1
        // row, although that row's floor is 1.
        var t = Load<Dungeon_Type4_EnterDBModel>(
            new Dungeon_Type4_EnterEntity { Id = 4, Floor = 1, Week = 1 }, new Dungeon_Type4_EnterEntity { Id = 2, Floor = 5, Week = 3 },
            new Dungeon_Type4_EnterEntity { Id = 3, Floor = 100, Week = 3 });
        Assert.Equal(rowId, t.FindFloor(floor, week)!.Id);
    }

    [Fact]
    public void A_tower_room_falls_back_to_the_first_room()
    {
        var t = Load<Dungeon_Type4_MonsterRoomInfoDBModel>(
            new Dungeon_Type4_MonsterRoomInfoEntity { Id = 1, DungeonId = 7 }, new Dungeon_Type4_MonsterRoomInfoEntity { Id = 2, DungeonId = 8 });
        Assert.Equal(2, t.FindRoom(8)!.Id);
        // An unknown dungeon gets the first room of the table rather than null, so callers cannot
        // detect an absent room by a null check.
        Assert.Equal(1, t.FindRoom(9)!.Id);
    }

    [Fact]
    public void Roguelike_entries_have_empty_lists_for_empty_reward_texts()
    {
        // The extra reward text is left unset and still gives an empty list, so it can be looped
        // over without a null check.
        var row = Load<Dungeon_Type5_EnterDBModel>(new Dungeon_Type5_EnterEntity { Id = 1, Reward = "1:(1,50,100)" }).Get(1)!;
        Assert.Single(row.RewardList);
        Assert.Empty(row.ExtraRewardList);
    }
}
