namespace Server.Tests.Modules;

public sealed class ModuleSchemaNamesTest
{
    [Fact]
    public async Task Every_modules_tables_are_recorded_under_its_name_and_version()
    {
        // A kept store is matched to its modules by these names: a renamed module would create its tables again
        // over an old store (and stop the server), a lowered version would migrate them twice.
        await using var world = await WorldServer.StartAsync(new TestClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero)));
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={world.Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT module, version FROM schema_versions ORDER BY module;";
        using var rows = read.ExecuteReader();
        var recorded = new List<string>();
        while (rows.Read()) recorded.Add($"{rows.GetString(0)} {rows.GetInt64(1)}");
        Assert.Equal(
        [
            "ad 1", "bag 1", "boxopen 1", "checkin 1", "core 2", "daily_task 1", "dungeon 1", "enchant 1", "equip 1", "fund 2", "gem 1",
            "guide 1", "hero 1", "mail 1", "map 1", "misc 1", "profile 1", "ranking 2", "rate 1", "store 1", "task 2",
        ], recorded);
    }
}
