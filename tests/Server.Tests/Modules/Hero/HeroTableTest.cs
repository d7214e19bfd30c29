/*
 * Loads hero tables whose third line has a broken SkillLevels cell and checks that HeroTable.Load
 * throws an error naming the file and that line.
 */
using Server.Modules.Hero;

namespace Server.Tests.Modules.Hero;

public sealed class HeroTableTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-hero-table-" + Guid.NewGuid().ToString("N"));

    public HeroTableTest() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("(2,x)")]
    [InlineData("(2,1.5)")]
    [InlineData("(2;1)")]
    public void A_skill_level_that_is_not_a_whole_number_names_its_table_line(string levels)
    {
        File.WriteAllText(Path.Combine(_dir, HeroTable.HeroFile), "Id\tRoleConfigId\tFragmentItemId\n1002201\t1002\t21002\n");
        File.WriteAllText(Path.Combine(_dir, HeroTable.LevelFile), $"Id\tSkillLevels\n1\t(1,1)\n2\t{levels}\n");

        var error = Assert.Throws<InvalidDataException>(() => HeroTable.Load(_dir));

        Assert.Contains(HeroTable.LevelFile + ":3", error.Message);
    }
}
