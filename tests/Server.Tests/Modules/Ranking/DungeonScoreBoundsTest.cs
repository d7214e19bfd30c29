using Server.Modules.Ranking;

namespace Server.Tests.Modules.Ranking;

public sealed class DungeonScoreBoundsTest
{
    private static readonly Dictionary<int, (int ConfigId, int Level)> Roles = new()
    {
        [101] = (1, 1), [102] = (1, 3), [501] = (50, 2),
    };

    private static readonly Dictionary<int, (string Base, string Growth)> Attributes = new()
    {
        // Config 1 grows from its base row; config 50 has an exact row for level 2.
        [1001] = ("(10001,100)(10011,5)", "(10001,10)"),
        [50002] = ("(10001,3000)", ""),
    };

    public static TheoryData<int, int, long> HitPoints => new()
    {
        { 1, 1, 100 },   // the base row is the level-1 row
        { 1, 3, 130 },   // base 100 + 10 per level
        { 50, 2, 3000 }, // the exact row of the level
        { 7, 1, 0 },     // no row at all
    };

    [Theory]
    [MemberData(nameof(HitPoints))]
    public void A_monster_has_its_levels_hit_points(int configId, int level, long hp) =>
        Assert.Equal(hp, DungeonScoreBounds.MaxHp(configId, level, Attributes));

    [Fact]
    public void The_bound_is_the_largest_rooms_seconds_times_the_hit_points_it_can_place()
    {
        // Room A: 10 s, one boss (3000) and two of 101 (110 each), the chance entry counted too; room B: 60 s of one 102.
        var rooms = new[]
        {
            (10, "(501,0)|(101,0)", new[] { "(1,1,1)", "(2,1,1)|(2,1,0.2)", "" }),
            (60, "(102,0)", new[] { "(1,1,1)", "", "" }),
            // A pool index past the pool and a missing role add nothing.
            (5, "(999,0)", new[] { "(1,3,1)|(4,2,1)", "", "" }),
        };
        Assert.Equal(10 * (3000 + 2 * 100), DungeonScoreBounds.BossBound(rooms, Roles, Attributes));
        Assert.Equal(0, DungeonScoreBounds.BossBound([], Roles, Attributes));
    }

    /// <summary>The bound a tables folder gives: a 10 s room of monster 501 (3000 hit points) placed by its three areas.</summary>
    private static long Loaded(string? area1, string area2 = "", string area3 = "")
    {
        var dir = Directory.CreateTempSubdirectory("tamsel-bounds-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, DungeonScoreBounds.RoleFile), "Id\tConfigId\tLevel\n501\t50\t2\n");
            File.WriteAllText(Path.Combine(dir.FullName, DungeonScoreBounds.AttributeFile), "Id\tAttributes\tGrowth\n50001\t(10001,2800)\t(10001,100)\n");
            if (area1 is not null)
                File.WriteAllText(Path.Combine(dir.FullName, DungeonScoreBounds.BossRoomFile),
                    $"Id\tStartValue\tMonsterPool\tArea1\tArea2\tArea3\n1\t10\t(501,0)\t{area1}\t{area2}\t{area3}\n");
            return DungeonScoreBounds.Load(dir.FullName).BossDamage;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    // the room's three areas -> the bound: each area's monsters count
    [InlineData("(1,1,1)", "", "", 30_000L)]
    [InlineData("", "(1,2,1)", "", 60_000L)]
    [InlineData("", "", "(1,4,1)", 120_000L)]
    [InlineData("(1,1,1)", "(1,2,1)", "(1,4,1)", 210_000L)]
    public void A_tables_folder_bounds_a_fight_by_the_monsters_of_all_three_areas(string area1, string area2, string area3, long bound) =>
        Assert.Equal(bound, Loaded(area1, area2, area3));

    [Fact]
    public void A_tables_folder_without_boss_rooms_bounds_nothing() => Assert.Equal(long.MaxValue, Loaded(null));
}
