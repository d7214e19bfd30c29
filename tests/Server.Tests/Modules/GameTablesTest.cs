/*
 * Loads tab-separated game tables through GameTables.Load and checks the rows, the defaults and
 * the errors that come back. xUnit builds a new instance for each test case, so each one works in
 * its own temporary folder, made in the constructor and deleted in Dispose. Most tests write one
 * Sys_SceneMission.tsv there and load the folder; the null case reads real tables instead.
 */
using Server.Modules;

namespace Server.Tests.Modules;

public sealed class GameTablesTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-tables-" + Guid.NewGuid().ToString("N"));

    public GameTablesTest() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Without_a_folder_the_server_reads_the_tables_of_its_checkout()
    {
        // With null, Load picks the folder itself, so the values below come from the repository's
        // own tables and change with them.
        var tables = GameTables.Load(null);

        Assert.NotNull(tables.Folder);
        Assert.Equal("1:(1,200,100)", tables.SceneMissions[1].Reward);
        Assert.Equal((1, 3), (tables.TreasureBoxes[1003].LimitGroup, tables.TreasureBoxes[1003].LimitMax));
        Assert.False(tables.TreasureBoxes[1001].IsDailyLimited);
    }

    [Fact]
    public void Columns_are_found_by_name_escapes_are_undone_and_missing_tables_have_no_rows()
    {
        // Id stands third behind an unknown column, a blank line separates the rows, and the first
        // Reward ends in a backslash and a t, which must load as a real tab.
        File.WriteAllLines(Path.Combine(_dir, "Sys_SceneMission.tsv"), ["Extra\tReward\tId\tMissionTypeName", "x\t1:(5,1,100)\\t\t3\tPayBox", "", "y\t\t4\t"]);

        var tables = GameTables.Load(_dir);

        Assert.Equal("1:(5,1,100)\t", tables.SceneMissions[3].Reward);
        Assert.True(tables.SceneMissions[3].IsPayBox);
        Assert.Equal("", tables.SceneMissions[4].MissionType);
        Assert.Empty(tables.TreasureBoxes);
        Assert.Empty(tables.DungeonEvents);
    }

    [Theory]
    [InlineData("", "header")]
    [InlineData("Reward\tMissionTypeName", "no Id column")]
    [InlineData("Id\tId", "appears twice")]
    [InlineData("Id\tReward\nabc\t1:(1,1,1)", ":2: the Id cell")]
    [InlineData("Id\tReward\n1\ta\tb", ":2: the row has 3 cells")]
    [InlineData("Id\tReward\n1\ta\n2", ":3: the row has 1 cells, the header 2")]
    public void A_malformed_table_names_the_file_and_the_line(string text, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "Sys_SceneMission.tsv"), text);
        var error = Assert.Throws<InvalidDataException>(() => GameTables.Load(_dir));
        Assert.Contains("Sys_SceneMission.tsv", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_tables_folder_that_does_not_exist_stops_the_start()
    {
        Assert.Throws<DirectoryNotFoundException>(() => GameTables.Load(Path.Combine(_dir, "none")));
    }
}
