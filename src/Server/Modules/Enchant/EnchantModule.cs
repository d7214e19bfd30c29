/*
 * Keeps one row per account and enchantment in the enchants table and lets the client change it
 * through two commands. Register ties the command names to Create and Update; both look up the
 * stored row with Find and write only after the last check has passed. Update has Values turn
 * either body shape into one pair of level and copies, then compares that pair with the stored one
 * and with the costs in EquipTables. Refused requests leave as exceptions, so a BizResult from
 * here means success. FillLoginData reads the same rows back for the login answer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Modules.Equip;
using Server.Protocol;

namespace Server.Modules.Enchant;

/// <summary>
/// The player's enchantments. "enchant/create" stores an enchantment of the table that is not a gem (its id is its
/// config id, level 1 to 10, copies not negative; the same id again changes nothing). "enchant/update" sets its spare
/// copies ("fragments"), or its level and copies together (["level", "fragments"]): a level never goes down or
/// past 10, every level gained needs its upgrade row and pays the spare copies that row asks for the quality.
/// The login data carries "enchant_list".
/// </summary>
public sealed class EnchantModule : ServerModule
{
    public const string CreateCommand = "enchant/create";
    public const string UpdateCommand = "enchant/update";
    public const string ListMember = "enchant_list";
    public const int MaxLevel = 10;

    private readonly EquipTables _tables;

    public EnchantModule(EquipTables tables) => _tables = tables ?? throw new ArgumentNullException(nameof(tables));

    public override string Name => "enchant";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        // The CREATE TABLE below has no IF NOT EXISTS, so running it on a save that already has
        // the table would fail.
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command without its transaction while the
        // connection has one open.
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE enchants (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                enchant_id INTEGER NOT NULL,
                config_id INTEGER NOT NULL,
                level INTEGER NOT NULL,
                used_fragments INTEGER NOT NULL,
                fragments INTEGER NOT NULL,
                PRIMARY KEY (uid, enchant_id));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(CreateCommand, Create);
        registry.AddBizHandler(UpdateCommand, Update);
    }

    private sealed record Stored(int ConfigId, int Level, int Fragments);

    /// <summary>
    /// Only $e is passed here; UserCommand supplies $u, so the lookup stays within the calling
    /// account. No row gives null, which Create takes as free to insert and Update as an error.
    /// </summary>
    private static Stored? Find(BizContext context, int id)
    {
        using var read = context.UserCommand("SELECT config_id, level, fragments FROM enchants WHERE uid = $u AND enchant_id = $e;", ("$e", id));
        using var row = read.ExecuteReader();
        return row.Read() ? new Stored(row.GetInt32(0), row.GetInt32(1), row.GetInt32(2)) : null;
    }

    private BizResult Create(BizContext context)
    {
        var body = context.BodyObject;
        var id = BodyValues.Int(body, "enchant_id");
        var configId = BodyValues.Int(body, "config_id");
        var level = BodyValues.Int(body, "level");
        // Missing and JSON null both read as 0; the other numbers have no such default.
        var used = body["used_fragments"] is null ? 0 : BodyValues.Int(body, "used_fragments");
        var fragments = BodyValues.Int(body, "fragments");
        if (id != configId) throw BodyReader.Refuse($"Enchantment {id} must carry its own config id, not {configId}.");
        // A row of kind 11, 12 or 13 is refused just like an id the table lacks.
        if (!_tables.Enchantments.TryGetValue(configId, out var rule) || rule.Kind is >= 11 and <= 13)
            throw BodyReader.Refuse($"Enchantment {configId} is not an enchantment of the table.");
        if (level is < 1 or > MaxLevel) throw BodyReader.Refuse($"Level {level} is outside 1 to {MaxLevel}.");
        if (fragments < 0 || used < 0) throw BodyReader.Refuse("Copies cannot be negative.");
        // The stored row wins: the level and copies sent are dropped. Without this return the
        // insert would break the primary key (uid, enchant_id). The checks above still apply to a
        // repeated call.
        if (Find(context, id) is not null) return BizResult.Ok();

        using var put = context.UserCommand("""
            INSERT INTO enchants(uid, enchant_id, config_id, level, used_fragments, fragments) VALUES($u, $e, $c, $l, $uf, $f);
            """, ("$e", id), ("$c", configId), ("$l", level), ("$uf", used), ("$f", fragments));
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private BizResult Update(BizContext context)
    {
        var body = context.BodyObject;
        var id = BodyValues.Int(body, "enchant_id");
        // The row is needed before the body is read further, because Values fills in whatever the
        // request leaves out from it.
        var stored = Find(context, id) ?? throw new BizException(EquipCodes.NotFound, $"There is no enchantment {id}.");
        var (level, fragments) = Values(body, stored);
        if (fragments < 0) throw BodyReader.Refuse("Copies cannot be negative.");
        // An equal level passes, which is how a change of copies alone gets through; it then skips
        // the cost block.
        if (level < stored.Level || level > MaxLevel) throw BodyReader.Refuse($"Enchantment {id} cannot go from level {stored.Level} to {level}.");
        if (level > stored.Level)
        {
            // A config id that is not in the table counts as quality 0, and CopiesFor then decides
            // whether a cost exists for it.
            var quality = _tables.Enchantments.TryGetValue(stored.ConfigId, out var rule) ? rule.Quality : 0;
            // Every level gained pays its own copies, so a jump of several levels costs what the steps cost.
            var copies = 0;
            // Starts one above the stored level, since that one is already paid. Going from 2 to 4
            // asks for the costs of 3 and 4; if those were 5 and 8, copies becomes 13. A level
            // without a cost ends the whole request, with nothing written.
            for (var l = stored.Level + 1; l <= level; l++)
                copies += _tables.CopiesFor(l, quality) ?? throw BodyReader.Refuse($"Enchantment {id} cannot reach level {l}.");
            // With 20 copies stored and a cost of 13, up to 7 may be left and 8 is refused. With
            // only 10 stored the limit is -3, and as negative copies were refused above, no value
            // passes; so this also catches a player who cannot pay.
            if (fragments > stored.Fragments - copies)
                throw BodyReader.Refuse($"Levels {stored.Level + 1} to {level} of enchantment {id} cost {copies} copies; {stored.Fragments} were held and {fragments} are left.");
        }
        // Leaves used_fragments as Create stored it.
        using var update = context.UserCommand("UPDATE enchants SET level = $l, fragments = $f WHERE uid = $u AND enchant_id = $e;", ("$e", id), ("$l", level), ("$f", fragments));
        update.ExecuteNonQuery();
        return BizResult.Ok();
    }

    /// <summary>The new level and copies: {"columns": "fragments", "new_values": n} or {"columns": ["level", "fragments"], "new_values": [l, f]}.</summary>
    private static (int Level, int Fragments) Values(JsonObject body, Stored stored)
    {
        var columns = body["columns"];
        var values = body["new_values"];
        if (columns is JsonValue single && single.GetValueKind() == JsonValueKind.String)
        {
            if (single.GetValue<string>() != "fragments") throw new BizException(ResultCodes.BadRequest, "Only \"fragments\" may be set alone.");
            // The range test must come before the cast, which would otherwise cut a larger 64-bit
            // number down to a wrong int. The level returned is the stored one, so Update sees no
            // level gain.
            return (stored.Level, BodyReader.TryLong(values, out var f) && f is >= int.MinValue and <= int.MaxValue
                ? (int)f : throw new BizException(ResultCodes.BadRequest, "\"new_values\" must be a whole number."));
        }
        if (columns is JsonArray names && values is JsonArray numbers && names.Count == numbers.Count)
        {
            // Starting from the stored values means a column that is not named keeps its value;
            // two empty lists change nothing.
            var level = stored.Level;
            var fragments = stored.Fragments;
            for (var i = 0; i < names.Count; i++)
            {
                // A name that is not a string becomes null and ends in the default case below.
                var name = names[i] is JsonValue n && n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : null;
                if (!BodyReader.TryLong(numbers[i], out var v) || v is < int.MinValue or > int.MaxValue)
                    throw new BizException(ResultCodes.BadRequest, "Every value of \"new_values\" must be a whole number.");
                switch (name)
                {
                    // Pairs are applied in order, so when a name appears twice the later value
                    // counts.
                    case "level": level = (int)v; break;
                    case "fragments": fragments = (int)v; break;
                    default: throw new BizException(ResultCodes.BadRequest, "Only \"level\" and \"fragments\" can be set.");
                }
            }
            return (level, fragments);
        }
        throw new BizException(ResultCodes.BadRequest, "\"columns\" and \"new_values\" must be a name and a value, or two lists of the same length.");
    }

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        var list = new JsonArray();
        // Updates keep a row's rowid, so the list stays in the order the enchantments were
        // created.
        using var read = context.UserCommand("SELECT enchant_id, config_id, level, used_fragments, fragments FROM enchants WHERE uid = $u ORDER BY rowid;");
        using var rows = read.ExecuteReader();
        while (rows.Read())
        {
            list.Add(new JsonObject
            {
                ["enchant_id"] = rows.GetInt32(0),
                ["config_id"] = rows.GetInt32(1),
                ["level"] = rows.GetInt32(2),
                ["used_fragments"] = rows.GetInt32(3),
                ["fragments"] = rows.GetInt32(4),
            });
        }
        // Set even without rows, so the client finds an empty list and not a missing member.
        data[ListMember] = list;
    }
}
