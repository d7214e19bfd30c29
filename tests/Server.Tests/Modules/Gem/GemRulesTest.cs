using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Modules.Equip;
using Server.Tests.Modules.Equip;

namespace Server.Tests.Modules.Gem;

/// <summary>The edges of the gem range a merge hands uids out of, and what the gem reload gives back.</summary>
public sealed class GemRulesTest : IAsyncLifetime
{
    private EquipServer _server = null!;

    public async Task InitializeAsync() => _server = await EquipServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private ServerTestClient Client => _server.Client;

    private async Task<int> Create(int uid, int config) =>
        (await Client.BizAsync("gem/create", new JsonObject { ["gem_uid"] = uid, ["config_id"] = config }))["result"]!.GetValue<int>();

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
