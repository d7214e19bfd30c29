using TamselScript.Data;
using TamselScript.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>The level an entrance offers next, which the overview's cards also show the rewards of.</summary>
public sealed class DungeonNextLevelTests
{
    private static readonly Dungeon_Type1_EnterEntity[] Normal = [Level(1), Level(2), Level(3)];
    private static readonly Dungeon_Type5_EnterEntity[] Rogue = [new() { Id = 600000 }, new() { Id = 600001 }, new() { Id = 600002 }];
    private static readonly Dungeon_Type2_EnterEntity[] NodeMap = [new() { Id = 2001 }, new() { Id = 2002 }, new() { Id = 2003 }];

    private static Dungeon_Type1_EnterEntity Level(int level) => new() { Level = level };

    [Theory]
    [InlineData(0, 0)]      // nothing cleared: the first
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]      // all cleared: the last stays offered
    [InlineData(-1, 0)]
    public void The_next_normal_level_is_the_first_above_the_newest_cleared(int passed, int index) =>
        Assert.Equal(index, DungeonNextLevel.NormalIndex(Normal, passed));

    [Theory]
    [InlineData(0, 0)]          // no roguelike level cleared yet
    [InlineData(600000, 1)]
    [InlineData(600001, 2)]
    [InlineData(600002, 2)]     // the last
    [InlineData(699999, 0)]     // a cleared row no longer listed: from the start
    public void The_next_roguelike_level_is_the_row_after_the_newest_cleared(int passedId, int index) =>
        Assert.Equal(index, DungeonNextLevel.RoguelikeIndex(Rogue, passedId));

    [Theory]
    [InlineData(0, 2001)]
    [InlineData(2001, 2002)]
    [InlineData(2003, 2003)]    // all cleared: the last
    public void The_next_node_map_level_is_the_first_row_above_the_newest_cleared(int passedId, int id) =>
        Assert.Equal(id, DungeonNextLevel.NodeMapRow(NodeMap, passedId)!.Id);

    [Fact]
    public void Without_levels_there_is_no_next_one()
    {
        Assert.Equal(0, DungeonNextLevel.NormalIndex([], 4));
        Assert.Equal(0, DungeonNextLevel.RoguelikeIndex([], 600000));
        Assert.Null(DungeonNextLevel.NodeMapRow([], 0));
    }
}
