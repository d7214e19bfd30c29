using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Api;
using Server.Modules.Camp;

namespace Server.Tests.Modules.Camp;

public sealed class CampLevelsTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-camp-" + Guid.NewGuid().ToString("N"));

    public CampLevelsTest() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Tables(string ids)
    {
        var folder = Path.Combine(_dir, "tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var rows = ids.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(id => id + "\t1\n");
        File.WriteAllText(Path.Combine(folder, CampLevels.File), "Id\tRequireLevel\n" + string.Concat(rows));
        return folder;
    }

    [Theory]
    // the camp table's row ids -> the last blue step, the last red step
    [InlineData("1 2 3 1001 1002", 3, 2)]
    [InlineData("1 999 1001", 999, 1)]
    [InlineData("1 1000 1002", 1, 2)]     // 1000 is a step of neither track
    [InlineData("2 1 1003 1001", 2, 3)]   // rows in any order
    [InlineData("1 2", 2, 0)]
    [InlineData("1001 1004", 0, 4)]
    [InlineData("", 0, 0)]
    public void Each_track_ends_at_its_own_last_row_of_the_tables_given(string ids, int blue, int red)
    {
        var camp = CampLevels.Load(Tables(ids));
        Assert.Equal((blue, red), (camp.BlueMax, camp.RedMax));
    }

    [Fact]
    public void A_tables_folder_without_the_camp_table_allows_no_level_above_0()
    {
        var camp = CampLevels.Load(_dir);
        Assert.Equal((0, 0), (camp.BlueMax, camp.RedMax));
        Assert.Equal(0, camp.Check(CampLevels.BlueKey, JsonValue.Create(0), null));
        Assert.Equal(CampLevels.BadLevel, Assert.Throws<BizException>(() => camp.Check(CampLevels.BlueKey, JsonValue.Create(1), null)).Code);
    }

    // Blue steps 1 to 3, red steps 1 to 2. The value sent and the stored one are JSON as the client writes them.
    public static TheoryData<string, string, string?, int> Levels => new()
    {
        // key, value sent, stored value (none: never saved) -> the level taken, or the code of the refusal
        { "blue_lv", "0", null, 0 },
        { "blue_lv", "\"0\"", null, 0 },
        { "blue_lv", "3", null, 3 },
        { "blue_lv", "\"3\"", null, 3 },
        { "blue_lv", "4", null, CampLevels.BadLevel },
        { "blue_lv", "-1", null, CampLevels.BadLevel },
        { "blue_lv", "\"-1\"", null, CampLevels.BadLevel },
        { "blue_lv", "\"+1\"", null, CampLevels.BadLevel },
        { "blue_lv", "\" 1\"", null, CampLevels.BadLevel },
        { "blue_lv", "1.5", null, CampLevels.BadLevel },
        { "blue_lv", "true", null, CampLevels.BadLevel },
        { "blue_lv", "[1]", null, CampLevels.BadLevel },
        { "red_lv", "2", null, 2 },
        { "red_lv", "3", null, CampLevels.BadLevel },
        // never lowered, whether the stored level was sent as a number or a text
        { "blue_lv", "2", "2", 2 },
        { "blue_lv", "\"2\"", "2", 2 },
        { "blue_lv", "3", "2", 3 },
        { "blue_lv", "1", "2", CampLevels.Lowered },
        { "blue_lv", "1", "\"2\"", CampLevels.Lowered },
        { "blue_lv", "0", "1", CampLevels.Lowered },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_a_whole_number_within_its_track_and_never_below_the_stored_one(string key, string sent, string? stored, int expected)
    {
        var camp = new CampLevels(3, 2);
        int answer;
        try { answer = camp.Check(key, JsonNode.Parse(sent)!, stored); }
        catch (BizException e) { answer = e.Code; }
        Assert.Equal(expected, answer);
    }

    [Fact]
    public async Task The_server_checks_the_camp_saves_against_its_own_tables_and_gives_back_the_number_sent()
    {
        var tables = Tables("1 2 1001");
        await using var server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = Path.Combine(_dir, "store"), TablesPath = tables, MinimumLogLevel = LogLevel.None });
        using var client = new ServerTestClient(server);
        var account = "device-" + Guid.NewGuid();
        await client.LoginAsync(account);

        async Task<int> Save(string key, JsonNode value) =>
            (await client.BizAsync("misc/update_string", new JsonObject { ["key"] = key, ["value"] = value }))["result"]!.GetValue<int>();

        // key, value sent -> the answer, in order on one account
        (string, JsonNode, int)[] steps =
        [
            ("blue_lv", 0, 2000),
            ("blue_lv", 2, 2000),
            ("blue_lv", 3, CampLevels.BadLevel),   // past these tables' last blue step (the shipped camp goes on to 30)
            ("red_lv", 1, 2000),
            ("red_lv", 2, CampLevels.BadLevel),
            ("blue_lv", 1, CampLevels.Lowered),
        ];
        foreach (var (key, value, result) in steps)
            Assert.Equal((key, value.ToJsonString(), result), (key, value.ToJsonString(), await Save(key, value.DeepClone())));

        var data = (await client.LoginAsync(account))["data"]!;
        Assert.Equal(("2", "1"), (data["blue_lv"]!.ToJsonString(), data["red_lv"]!.ToJsonString()));
    }
}
