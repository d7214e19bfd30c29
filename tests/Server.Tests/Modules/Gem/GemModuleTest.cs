using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Modules.Equip;
using Server.Tests.Modules.Equip;

namespace Server.Tests.Modules.Gem;

public sealed class GemModuleTest : IAsyncLifetime
{
    private EquipServer _server = null!;

    public async Task InitializeAsync() => _server = await EquipServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private ServerTestClient Client => _server.Client;

    private async Task<int> Create(int uid, int config) =>
        (await Client.BizAsync("gem/create", new JsonObject { ["gem_uid"] = uid, ["config_id"] = config }))["result"]!.GetValue<int>();

    private static string Gems(JsonNode list) => string.Join(",", list.AsArray().Select(g => $"{g!["gem_uid"]}:{g["config_id"]}"));

    [Fact]
    public async Task Only_gems_of_the_table_in_the_gem_uid_range_are_made_and_a_uid_holds_one_gem()
    {
        await _server.NewAccountAsync();
        Assert.Equal(2000, await Create(3001, 50011));
        Assert.Equal(2000, await Create(3001, 50011));
        Assert.Equal(EquipCodes.Refused, await Create(3001, 50012));
        Assert.Equal(EquipCodes.Refused, await Create(3002, 60001));
        Assert.Equal(EquipCodes.Refused, await Create(5001, 50011));
        Assert.Equal(EquipCodes.Refused, await Create(1001, 50011));
        Assert.Equal("3001:50011", Gems((await _server.ReloginAsync())["gem_list"]!));
    }

    [Theory]
    [InlineData(3000, false)]
    [InlineData(3001, true)]
    [InlineData(5000, true)]
    [InlineData(5001, false)]
    public async Task A_gem_uid_is_3001_to_5000(int uid, bool made)
    {
        await _server.NewAccountAsync();
        Assert.Equal(made ? 2000 : EquipCodes.Refused, await Create(uid, 50011));
        Assert.Equal(made ? $"{uid}:50011" : "", Gems((await _server.ReloginAsync())["gem_list"]!));
    }

    [Theory]
    // What the client saved as the equipped list: only uids of the gem range, in a JSON list, count as equipped.
    [InlineData("[3001]", 3001)]
    [InlineData("\"[3001]\"", 3001)]
    [InlineData("[2999,5001]", 3004)]
    [InlineData("\"not a list\"", 3004)]
    public async Task A_merge_uses_the_gems_equipped_in_the_saved_lists_last(string saved, int kept)
    {
        await _server.NewAccountAsync();
        // Three of four star-1 gems merge: unequipped ones first, then the lower uids.
        for (var i = 1; i <= 4; i++) await Create(3000 + i, 50011);
        await Client.BizAsync("misc/update_string", new JsonObject { ["key"] = "gem_equiping_leader", ["value"] = JsonNode.Parse(saved) });
        await Client.BizAsync("gem/merge", new JsonObject());
        Assert.StartsWith($"{kept}:50011,", Gems((await _server.ReloginAsync())["gem_list"]!));
    }

    [Fact]
    public async Task A_merge_answers_the_next_free_uid_after_the_gems_in_play()
    {
        await _server.NewAccountAsync();
        await Create(3001, 50041);
        for (var i = 3; i <= 5; i++) await Create(3000 + i, 50011);
        var merged = (await Client.BizAsync("gem/merge", new JsonObject()))["data"]!;
        // The lowest uid not held before the merge, while the three merged away are still held.
        Assert.Equal("""[{"gem_uid":3002,"config_id":50012,"is_new":true}]""", merged["add_gems_list"]!.ToJsonString());
    }

    [Fact]
    public async Task Gems_made_by_one_merge_each_take_their_own_uid()
    {
        await _server.NewAccountAsync();
        for (var i = 1; i <= 6; i++) await Create(3000 + i, 50011);
        var merged = (await Client.BizAsync("gem/merge", new JsonObject()))["data"]!;
        Assert.Equal("3007,3008", string.Join(",", merged["add_gems_list"]!.AsArray().Select(g => g!["gem_uid"]!.GetValue<int>())));
    }

    [Fact]
    public async Task A_merge_merges_everything_it_can_keeps_equipped_gems_while_it_can_and_never_reuses_a_uid_in_play()
    {
        await _server.NewAccountAsync();
        // Ten star-1 gems, the first equipped, and one gem of another family at 3012.
        for (var i = 1; i <= 10; i++) await Create(3000 + i, 50011);
        await Create(3012, 50041);
        await Client.BizAsync("misc/update_string", new JsonObject { ["key"] = "gem_equiping_common", ["value"] = "[3001]" });

        var merged = (await Client.BizAsync("gem/merge", new JsonObject()))["data"]!;

        // Nine unequipped star-1 gems make three star-2 gems, which make one star-3 gem: it takes the lowest free uid.
        Assert.Equal("""[{"gem_uid":3011,"config_id":50013,"is_new":true}]""", merged["add_gems_list"]!.ToJsonString());
        Assert.Equal(Enumerable.Range(3002, 9), merged["del_gems_list"]!.AsArray().Select(g => g!["gem_uid"]!.GetValue<int>()).Order());
        Assert.Equal("3001:50011,3012:50041,3011:50013", Gems((await _server.ReloginAsync())["gem_list"]!));

        var again = await Client.BizAsync("gem/merge", new JsonObject());
        Assert.Equal(EquipCodes.OutOfDate, again["result"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_gem_reload_carries_the_gems_the_equipped_lists_and_the_slot_counts()
    {
        await _server.NewAccountAsync();
        await Create(3001, 50041);
        await Client.BizAsync("misc/update_string", new JsonObject { ["key"] = "gem_equiping_hero", ["value"] = "[3001]" });
        await Client.BizAsync("misc/update_string", new JsonObject { ["key"] = "hero_slot_count", ["value"] = 2 });

        var data = (await Client.BizAsync("gem/get", new JsonObject()))["data"]!;
        Assert.Equal("""{"gem_list":[{"gem_uid":3001,"config_id":50041}],"gem_equiping_hero":"[3001]","hero_slot_count":2}""", data.ToJsonString());
    }

    /// <summary>Fills the store with hero gems (which never merge) at every uid from <paramref name="first"/> to <paramref name="last"/>.</summary>
    private void StoreFiller(int first, int last)
    {
        // Two thousand calls would only test the transport; the rows are what the module reads.
        using var db = new SqliteConnection($"Data Source={_server.Server.DatabasePath};Pooling=False");
        db.Open();
        using var tx = db.BeginTransaction();
        using var put = db.CreateCommand();
        put.Transaction = tx;
        put.CommandText = "INSERT INTO gems(uid, gem_uid, config_id) VALUES($u, $g, 50041);";
        put.Parameters.AddWithValue("$u", long.Parse(Client.Uid!, System.Globalization.CultureInfo.InvariantCulture));
        var gem = put.Parameters.Add("$g", SqliteType.Integer);
        for (var uid = first; uid <= last; uid++)
        {
            gem.Value = uid;
            put.ExecuteNonQuery();
        }
        tx.Commit();
    }

    [Theory]
    // the last uid held before the merge -> the uid of the merged gem (0: the merge is refused and changes nothing)
    [InlineData(4998, 4999)]
    [InlineData(4999, 5000)]
    [InlineData(5000, 0)]
    public async Task A_merge_gives_out_uids_up_to_5000_and_is_refused_when_none_is_free(int lastHeld, int made)
    {
        await _server.NewAccountAsync();
        for (var i = 1; i <= 3; i++) Assert.Equal(2000, await Create(3000 + i, 50011));
        StoreFiller(3004, lastHeld);

        var answer = await Client.BizAsync("gem/merge", new JsonObject());

        var gems = (await _server.ReloginAsync())["gem_list"]!.AsArray();
        if (made == 0)
        {
            Assert.Equal(EquipCodes.Refused, answer["result"]!.GetValue<int>());
            Assert.Equal(2000, gems.Count);
            Assert.Equal(3, gems.Count(g => g!["config_id"]!.GetValue<int>() == 50011));
            return;
        }
        Assert.Equal($$"""[{"gem_uid":{{made}},"config_id":50012,"is_new":true}]""", answer["data"]!["add_gems_list"]!.ToJsonString());
        Assert.Equal(made, gems.Single(g => g!["config_id"]!.GetValue<int>() == 50012)!["gem_uid"]!.GetValue<int>());
        Assert.DoesNotContain(gems, g => g!["config_id"]!.GetValue<int>() == 50011);
    }

    [Theory]
    // every equipped list and slot count the client saved comes back with the reloaded gems
    [InlineData("gem_equiping_common", "\"[3001]\"")]
    [InlineData("gem_equiping_leader", "\"[3001]\"")]
    [InlineData("gem_equiping_hero", "\"[3001]\"")]
    [InlineData("common_slot_count", "3")]
    [InlineData("leader_slot_count", "2")]
    [InlineData("hero_slot_count", "4")]
    public async Task The_gem_reload_gives_back_each_saved_list_and_slot_count(string key, string value)
    {
        await _server.NewAccountAsync();
        await Create(3001, 50011);
        Assert.Equal(2000, (await Client.BizAsync("misc/update_string", new JsonObject { ["key"] = key, ["value"] = JsonNode.Parse(value) }))["result"]!.GetValue<int>());
        // The enchantments' slot count is a save of the same store, not the gems'.
        Assert.Equal(2000, (await Client.BizAsync("misc/update_string", new JsonObject { ["key"] = "active_slot_count", ["value"] = 1 }))["result"]!.GetValue<int>());

        var data = (await Client.BizAsync("gem/get", new JsonObject()))["data"]!;

        Assert.Equal($$"""{"gem_list":[{"gem_uid":3001,"config_id":50011}],"{{key}}":{{value}}}""", data.ToJsonString());
    }

    [Fact]
    public async Task The_store_keeps_the_enchantment_and_gem_schemas_under_their_modules_names()
    {
        // A stored file is matched to its modules by these names: a renamed module would migrate an old store again.
        await _server.NewAccountAsync();
        using var db = new SqliteConnection($"Data Source={_server.Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT module FROM schema_versions WHERE module IN ('enchant', 'gem') ORDER BY module;";
        using var rows = read.ExecuteReader();
        var names = new List<string>();
        while (rows.Read()) names.Add(rows.GetString(0));
        Assert.Equal(["enchant", "gem"], names);
    }
}
