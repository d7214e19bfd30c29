using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Modules.Equip;
using Server.Protocol;

namespace Server.Modules.Gem;

/// <summary>
/// The player's gems. "gem/create" stores a gem the client made (uid 3001 to 5000, a gem item of the item table;
/// the same call again changes nothing, another gem under a taken uid is refused). "gem/merge" merges what the
/// shared merge rule allows, using the equipped lists the client saved, and answers the gems it added (new uids
/// from the gem range, never one in use or just merged away) and the gems it removed; with nothing to merge it
/// answers out of date, after which the client reloads its gems with "gem/get" (the gem list, the equipped lists
/// and the slot counts). The login data carries "gem_list".
/// </summary>
public sealed class GemModule : ServerModule
{
    public const string CreateCommand = "gem/create";
    public const string MergeCommand = "gem/merge";
    public const string GetCommand = "gem/get";
    public const string ListMember = "gem_list";
    public const int MinUid = 3001;
    public const int MaxUid = 5000;

    /// <summary>The misc strings of the equipped lists and slot counts, which "gem/get" gives back with the gems.</summary>
    public static readonly string[] EquippedKeys = ["gem_equiping_common", "gem_equiping_leader", "gem_equiping_hero"];
    public static readonly string[] SlotCountKeys = ["leader_slot_count", "hero_slot_count", "common_slot_count"];

    private readonly EquipTables _tables;

    public GemModule(EquipTables tables) => _tables = tables ?? throw new ArgumentNullException(nameof(tables));

    public override string Name => "gem";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE gems (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                gem_uid INTEGER NOT NULL,
                config_id INTEGER NOT NULL,
                PRIMARY KEY (uid, gem_uid));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(CreateCommand, Create);
        registry.AddBizHandler(MergeCommand, Merge);
        registry.AddBizHandler(GetCommand, Get);
    }

    private BizResult Create(BizContext context)
    {
        var body = context.BodyObject;
        var gemUid = BodyValues.Int(body, "gem_uid");
        var configId = BodyValues.Int(body, "config_id");
        if (gemUid is < MinUid or > MaxUid) throw BodyReader.Refuse($"A gem uid is {MinUid} to {MaxUid}, not {gemUid}.");
        if (!_tables.GemItems.Contains(configId)) throw BodyReader.Refuse($"Item {configId} is not a gem.");
        var gems = Gems(context);
        if (gems.TryGetValue(gemUid, out var held))
        {
            if (held == configId) return BizResult.Ok();
            throw BodyReader.Refuse($"Gem uid {gemUid} already holds gem {held}.");
        }
        Insert(context, gemUid, configId);
        return BizResult.Ok();
    }

    private BizResult Merge(BizContext context)
    {
        var gems = Gems(context);
        var equipped = EquippedUids(context);
        var steps = _tables.GemRule.Plan(gems.Select(g => (g.Key, g.Value)), equipped.Contains);
        if (steps.Count == 0) throw new BizException(EquipCodes.OutOfDate, "There is nothing to merge.");
        var outcome = GemMergeRule.Net(steps);

        var taken = new HashSet<int>(gems.Keys);
        var added = new JsonArray();
        var next = MinUid;
        foreach (var configId in outcome.Added)
        {
            while (next <= MaxUid && taken.Contains(next)) next++;
            if (next > MaxUid) throw BodyReader.Refuse("Every gem uid is taken.");
            taken.Add(next);
            Insert(context, next, configId);
            added.Add(new JsonObject { ["gem_uid"] = next, ["config_id"] = configId, ["is_new"] = true });
        }
        var removed = new JsonArray();
        foreach (var uid in outcome.Removed)
        {
            using var delete = context.CreateCommand("DELETE FROM gems WHERE uid = $u AND gem_uid = $g;");
            delete.Parameters.AddWithValue("$u", context.Uid);
            delete.Parameters.AddWithValue("$g", uid);
            delete.ExecuteNonQuery();
            removed.Add(new JsonObject { ["gem_uid"] = uid });
        }
        return BizResult.Ok(new JsonObject { ["add_gems_list"] = added, ["del_gems_list"] = removed });
    }

    private BizResult Get(BizContext context)
    {
        var data = new JsonObject { [ListMember] = List(Gems(context)) };
        foreach (var (name, value) in MiscValues(context.CreateCommand, context.Uid, EquippedKeys.Concat(SlotCountKeys))) data[name] = value;
        return BizResult.Ok(data);
    }

    private static void Insert(BizContext context, int gemUid, int configId)
    {
        using var put = context.CreateCommand("INSERT INTO gems(uid, gem_uid, config_id) VALUES($u, $g, $c);");
        put.Parameters.AddWithValue("$u", context.Uid);
        put.Parameters.AddWithValue("$g", gemUid);
        put.Parameters.AddWithValue("$c", configId);
        put.ExecuteNonQuery();
    }

    /// <summary>Gem uid → config id, in the order they were stored.</summary>
    private static Dictionary<int, int> Gems(BizContext context) => Gems(context.CreateCommand, context.Uid);

    private static Dictionary<int, int> Gems(Func<string, SqliteCommand> command, long uid)
    {
        var gems = new Dictionary<int, int>();
        using var read = command("SELECT gem_uid, config_id FROM gems WHERE uid = $u ORDER BY rowid;");
        read.Parameters.AddWithValue("$u", uid);
        using var rows = read.ExecuteReader();
        while (rows.Read()) gems[rows.GetInt32(0)] = rows.GetInt32(1);
        return gems;
    }

    private static JsonArray List(Dictionary<int, int> gems)
    {
        var list = new JsonArray();
        foreach (var (gemUid, configId) in gems) list.Add(new JsonObject { ["gem_uid"] = gemUid, ["config_id"] = configId });
        return list;
    }

    /// <summary>The uids of the equipped lists the client saved (JSON array texts of the misc module's store).</summary>
    private static HashSet<int> EquippedUids(BizContext context)
    {
        var uids = new HashSet<int>();
        foreach (var (_, value) in MiscValues(context.CreateCommand, context.Uid, EquippedKeys))
        {
            var text = value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : value?.ToJsonString();
            if (string.IsNullOrEmpty(text)) continue;
            try
            {
                if (JsonNode.Parse(text) is not JsonArray list) continue;
                foreach (var element in list)
                    if (BodyReader.TryLong(element, out var n) && n is >= MinUid and <= MaxUid) uids.Add((int)n);
            }
            catch (JsonException)
            {
                // A list the client saved badly equips nothing here.
            }
        }
        return uids;
    }

    /// <summary>The stored values of misc strings (as the login data gives them back), for the names that have one.</summary>
    private static IEnumerable<(string Name, JsonNode? Value)> MiscValues(Func<string, SqliteCommand> command, long uid, IEnumerable<string> names)
    {
        var found = new List<(string, JsonNode?)>();
        foreach (var name in names)
        {
            using var read = command("SELECT value_json FROM misc_strings WHERE uid = $u AND name = $n;");
            read.Parameters.AddWithValue("$u", uid);
            read.Parameters.AddWithValue("$n", name);
            if (read.ExecuteScalar() is string json) found.Add((name, JsonNode.Parse(json)));
        }
        return found;
    }

    public override void FillLoginData(LoginContext context, JsonObject data) => data[ListMember] = List(Gems(context.CreateCommand, context.Uid));
}
