/*
 * Stores an account's equipment pieces in equip_records and its smithing orders in equip_products,
 * with one handler per command. Handlers read and check the body first, with Pid and Product
 * covering the order fields, and report refusals by throwing. Create and Upgrade also load the
 * current piece through Find, because what they allow depends on its levels. Upgrade is the one
 * handler that touches another table: it takes the cost from bag_items before it raises the piece.
 * FillLoginData turns both tables into the lists the client receives at login.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Protocol;

namespace Server.Modules.Equip;

/// <summary>
/// The player's equipment records and smithing orders. "equip/create" stores a new record; a uid the account has
/// already is refused (4022) unless the call repeats the stored piece, so a piece is never overwritten. Its template
/// must exist, its numbers be in range, and it cannot raise a level above what creating a piece gives (levels
/// beyond that come from upgrades only). "equip/update" sets the worn or seen flag,
/// "equip/delete" removes a record. "equip/upgrade" charges the Equip_Upgrade cost of the record's wear level from
/// the stored bag and raises level and wear level by the upgrade step; it must name the wear level the server has,
/// so a call sent again does not upgrade (or charge) twice. "equip_product/create|update|delete" keep the orders
/// (pid 1 to 3) of known products. The login data carries "equip_list" and "equip_store".
/// </summary>
public sealed class EquipModule : ServerModule
{
    public const string CreateCommand = "equip/create";
    public const string UpdateCommand = "equip/update";
    public const string DeleteCommand = "equip/delete";
    public const string UpgradeCommand = "equip/upgrade";
    public const string ProductCreateCommand = "equip_product/create";
    public const string ProductUpdateCommand = "equip_product/update";
    public const string ProductDeleteCommand = "equip_product/delete";
    public const string ListMember = "equip_list";
    public const string StoreMember = "equip_store";
    public const int MaxPid = 3;

    private readonly EquipTables _tables;

    public EquipModule(EquipTables tables) => _tables = tables ?? throw new ArgumentNullException(nameof(tables));

    public override string Name => "equip";

    public override int SchemaVersion => 1;

    public EquipTables Tables => _tables;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        // The CREATE TABLE statements below have no IF NOT EXISTS, so a second run on the same
        // save would fail.
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command without its transaction while the
        // connection has one open.
        create.Transaction = transaction;
        // Both keys start with uid, so two accounts can use the same eid or pid. The eid of an
        // order may be NULL: it has no piece until UpdateProduct names one.
        create.CommandText = """
            CREATE TABLE equip_records (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                eid INTEGER NOT NULL,
                template_id INTEGER NOT NULL,
                is_wear INTEGER NOT NULL,
                level INTEGER NOT NULL,
                wear_level INTEGER NOT NULL,
                star INTEGER NOT NULL,
                quality INTEGER NOT NULL,
                have_been_show INTEGER NOT NULL,
                PRIMARY KEY (uid, eid));
            CREATE TABLE equip_products (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                pid INTEGER NOT NULL,
                config_id INTEGER NOT NULL,
                create_time INTEGER NOT NULL,
                star INTEGER NOT NULL,
                level INTEGER NOT NULL,
                eid INTEGER,
                PRIMARY KEY (uid, pid));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(CreateCommand, Create);
        registry.AddBizHandler(UpdateCommand, Update);
        registry.AddBizHandler(DeleteCommand, Delete);
        registry.AddBizHandler(UpgradeCommand, Upgrade);
        registry.AddBizHandler(ProductCreateCommand, CreateProduct);
        registry.AddBizHandler(ProductUpdateCommand, UpdateProduct);
        registry.AddBizHandler(ProductDeleteCommand, DeleteProduct);
    }

    // ---- records ----

    private sealed record Stored(int Level, int WearLevel, int TemplateId = 0, int Star = 0, int Quality = 0);

    /// <summary>
    /// UserCommand supplies $u, so only the calling account's piece is found; null means it has
    /// none under that eid. The column order must match the record's parameters, as the values are
    /// passed by position.
    /// </summary>
    private static Stored? Find(BizContext context, int eid)
    {
        using var read = context.UserCommand("SELECT level, wear_level, template_id, star, quality FROM equip_records WHERE uid = $u AND eid = $e;", ("$e", eid));
        using var row = read.ExecuteReader();
        return row.Read() ? new Stored(row.GetInt32(0), row.GetInt32(1), row.GetInt32(2), row.GetInt32(3), row.GetInt32(4)) : null;
    }

    private BizResult Create(BizContext context)
    {
        var body = context.BodyObject;
        var eid = BodyValues.Int(body, "eid");
        var templateId = BodyValues.Int(body, "templateId");
        // Both flags are optional: missing or JSON null means false.
        var isWear = body["isWear"] is null ? false : BodyValues.Bool(body, "isWear");
        var level = BodyValues.Int(body, "level");
        var wearLevel = BodyValues.Int(body, "wearLevel");
        var star = BodyValues.Int(body, "star");
        var quality = BodyValues.Int(body, "quality");
        var seen = body["haveBeenShow"] is null ? false : BodyValues.Bool(body, "haveBeenShow");

        if (eid < 1) throw BodyReader.Refuse($"An equipment uid must be 1 or more, not {eid}.");
        if (!_tables.Templates.ContainsKey(templateId)) throw BodyReader.Refuse($"Equipment template {templateId} does not exist.");
        if (level < 0 || wearLevel < 0 || star < 0) throw BodyReader.Refuse("Levels and stars cannot be negative.");
        // Quality has an upper bound here, while star is only kept from being negative.
        if (quality is < 0 or > EquipTables.MaxQuality) throw BodyReader.Refuse($"Quality {quality} is outside 0 to {EquipTables.MaxQuality}.");
        // Looked up before the level check, because the stored levels take part in that limit.
        var stored = Find(context, eid);
        var ceiling = _tables.CreationLevelCeiling;
        // A stored piece lifts the limit to its own levels, so repeating the create of an upgraded
        // piece reaches the comparison below. With a ceiling of 10 and a stored level of 25, a
        // sent 25 passes and 26 is refused; with no stored piece 11 is already refused.
        if (level > Math.Max(ceiling, stored?.Level ?? 0) || wearLevel > Math.Max(ceiling, stored?.WearLevel ?? 0))
            throw BodyReader.Refuse($"Equipment {eid}: levels above {ceiling} come from upgrades only.");
        // Record equality compares the two levels, template, star and quality. The worn and seen
        // flags are not part of it, so a repeat that differs only in those is answered Ok and the
        // stored flags stay.
        if (stored is not null)
        {
            // A call sent again after a lost answer changes nothing; anything else would overwrite another piece.
            if (stored == new Stored(level, wearLevel, templateId, star, quality)) return BizResult.Ok();
            throw new BizException(EquipCodes.UidTaken, $"Equipment uid {eid} belongs to another piece already; it is not overwritten.");
        }

        // Reached only when Find saw no row, so a plain INSERT is enough; the flags are stored as
        // 0 or 1.
        using var put = context.UserCommand("""
            INSERT INTO equip_records(uid, eid, template_id, is_wear, level, wear_level, star, quality, have_been_show)
            VALUES($u, $e, $t, $w, $l, $wl, $s, $q, $h);
            """, ("$e", eid), ("$t", templateId), ("$w", isWear ? 1 : 0), ("$l", level), ("$wl", wearLevel), ("$s", star), ("$q", quality), ("$h", seen ? 1 : 0));
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private BizResult Update(BizContext context)
    {
        var body = context.BodyObject;
        var eid = BodyValues.Int(body, "eid");
        // Anything but a single JSON string, a list included, gives null and falls to the refusal
        // below.
        var column = body["columns"] is JsonValue c && c.TryGetValue(out string? name) ? name : null;
        // A column name cannot be a bound parameter, so the name picks one of two fixed
        // statements.
        var sql = column switch
        {
            "is_wear" => "UPDATE equip_records SET is_wear = $v WHERE uid = $u AND eid = $e;",
            "have_been_show" => "UPDATE equip_records SET have_been_show = $v WHERE uid = $u AND eid = $e;",
            _ => throw new BizException(ResultCodes.BadRequest, "\"columns\" must be \"is_wear\" or \"have_been_show\"."),
        };
        var value = BodyValues.Bool(body, "new_values");
        using var update = context.UserCommand(sql, ("$e", eid), ("$v", value ? 1 : 0));
        // SQLite counts the rows the WHERE clause matched, even if the value stays the same.
        // Setting a flag again therefore succeeds, and 0 means that the piece is missing.
        if (update.ExecuteNonQuery() == 0) throw new BizException(EquipCodes.NotFound, $"There is no equipment {eid}.");
        return BizResult.Ok();
    }

    private BizResult Delete(BizContext context)
    {
        var eid = BodyValues.Int(context.BodyObject, "eid");
        using var delete = context.UserCommand("DELETE FROM equip_records WHERE uid = $u AND eid = $e;", ("$e", eid));
        // The row count is ignored, so deleting a piece that is already gone is answered Ok.
        delete.ExecuteNonQuery();
        return BizResult.Ok();
    }

    private BizResult Upgrade(BizContext context)
    {
        var body = context.BodyObject;
        var eid = BodyValues.Int(body, "eid");
        var sentWearLevel = BodyValues.Int(body, "wear_Level");
        var stored = Find(context, eid) ?? throw new BizException(EquipCodes.NotFound, $"There is no equipment {eid}.");
        // The wear level works as a version number. A first call naming 10 moves the piece on by
        // LevelStep; the same call again still names 10, no longer matches and stops here, before
        // the bag is charged.
        if (sentWearLevel != stored.WearLevel)
            throw new BizException(EquipCodes.OutOfDate, $"Equipment {eid} is at wear level {stored.WearLevel}, not {sentWearLevel}: that upgrade is done already.");
        // Costs are keyed by the wear level the piece has now, not the one it will reach.
        if (!_tables.UpgradeCosts.TryGetValue(stored.WearLevel, out var costText))
            throw BodyReader.Refuse($"Wear level {stored.WearLevel} has no upgrade.");
        // A cost text that does not parse into an item and an amount stops the upgrade, so it is
        // not given for free.
        if (!EquipUpgradeRule.TryParseCost(costText, out var itemId, out var amount))
            throw BodyReader.Refuse($"The upgrade of wear level {stored.WearLevel} has no cost the server can charge.");

        // The counted items live in the bag under their own id (the bag module's store).
        using (var take = context.UserCommand("UPDATE bag_items SET num = num - $a WHERE uid = $u AND item_uid = $i AND item_id = $i AND num >= $a;", ("$i", itemId), ("$a", amount)))
        {
            // The statement tests and subtracts in one step, so no separate read of the bag is
            // needed. For a cost of 30, a row holding 30 goes down to 0 and stays; one holding 29
            // is untouched. Zero rows means too few of the item or none at all.
            if (take.ExecuteNonQuery() == 0) throw BodyReader.Refuse($"The upgrade costs {amount} of item {itemId}, which the bag does not hold.");
        }
        // Comes after the charge, so a bag that cannot pay leaves the piece as it was. Adding the
        // same step to both columns keeps the distance between level and wear level.
        using (var raise = context.UserCommand("UPDATE equip_records SET level = level + $s, wear_level = wear_level + $s WHERE uid = $u AND eid = $e;", ("$e", eid), ("$s", EquipUpgradeRule.LevelStep)))
        {
            raise.ExecuteNonQuery();
        }
        // Answers with the number of levels gained, not the new level, and with the cost as item
        // id to amount. The id is turned into text because JSON member names are strings.
        return BizResult.Ok(new JsonObject
        {
            ["upgrade_level"] = EquipUpgradeRule.LevelStep,
            ["cost_res"] = new JsonObject { [itemId.ToString(CultureInfo.InvariantCulture)] = amount },
        });
    }

    // ---- smithing orders ----

    private int Pid(JsonObject body)
    {
        // Shared by the three order commands, so the same range holds wherever an order is named;
        // 0 and 4 are both refused.
        var pid = BodyValues.Int(body, "pid");
        return pid is >= 1 and <= MaxPid ? pid : throw BodyReader.Refuse($"An order id is 1 to {MaxPid}, not {pid}.");
    }

    private int Product(JsonObject body)
    {
        var id = BodyValues.Int(body, "config_id");
        // Returns the id itself once it is known, so callers can check and read in one expression.
        return _tables.Products.ContainsKey(id) ? id : throw BodyReader.Refuse($"Product {id} does not exist.");
    }

    private BizResult CreateProduct(BizContext context)
    {
        var body = context.BodyObject;
        var pid = Pid(body);
        var configId = Product(body);
        // Read as 64 bits, and FillLoginData reads it back with GetInt64 to match.
        var createTime = BodyReader.Long(body, "create_time");
        var star = BodyValues.Int(body, "star");
        var level = BodyValues.Int(body, "level");
        if (createTime < 0 || star < 0 || level < 0) throw BodyReader.Refuse("An order's time, star and level cannot be negative.");
        // An account has one row per pid, so creating an order under a used pid replaces the old
        // one. Setting eid to NULL is needed here: otherwise the new order would carry the piece
        // made for the previous one.
        using var put = context.UserCommand("""
            INSERT INTO equip_products(uid, pid, config_id, create_time, star, level, eid) VALUES($u, $p, $c, $t, $s, $l, NULL)
            ON CONFLICT(uid, pid) DO UPDATE SET config_id = excluded.config_id, create_time = excluded.create_time,
                star = excluded.star, level = excluded.level, eid = NULL;
            """, ("$p", pid), ("$c", configId), ("$t", createTime), ("$s", star), ("$l", level));
        put.ExecuteNonQuery();
        return BizResult.Ok();
    }

    /// <summary>An order is made ("eid"), or remade into another product ("config_id" with the new "eid").</summary>
    private BizResult UpdateProduct(BizContext context)
    {
        var body = context.BodyObject;
        var pid = Pid(body);
        var eid = BodyValues.Int(body, "eid");
        if (eid < 1) throw BodyReader.Refuse($"An equipment uid must be 1 or more, not {eid}.");
        // Null means the product stays as it is; a config_id that is sent must name a known
        // product.
        int? configId = body["config_id"] is null ? null : Product(body);
        // Built with CreateCommand, which leaves $u to be bound by hand below, because the number
        // of parameters varies.
        using var update = context.CreateCommand(configId is null
            ? "UPDATE equip_products SET eid = $e WHERE uid = $u AND pid = $p;"
            : "UPDATE equip_products SET eid = $e, config_id = $c WHERE uid = $u AND pid = $p;");
        update.Parameters.AddWithValue("$u", context.Uid);
        update.Parameters.AddWithValue("$p", pid);
        update.Parameters.AddWithValue("$e", eid);
        // Only the second statement contains $c, and it would fail to run without a value for it.
        if (configId is { } c) update.Parameters.AddWithValue("$c", c);
        // No matching row means the order was not created or is deleted already; an update does
        // not create one.
        if (update.ExecuteNonQuery() == 0) throw new BizException(EquipCodes.NotFound, $"There is no order {pid}.");
        return BizResult.Ok();
    }

    private BizResult DeleteProduct(BizContext context)
    {
        var pid = Pid(context.BodyObject);
        using var delete = context.UserCommand("DELETE FROM equip_products WHERE uid = $u AND pid = $p;", ("$p", pid));
        // As with pieces, deleting an order that is not there is answered Ok.
        delete.ExecuteNonQuery();
        return BizResult.Ok();
    }

    // ---- login data ----

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        var list = new JsonArray();
        // Updates keep a row's rowid, so pieces appear in the order they were created. The getters
        // below go by position and must follow any change to this column list.
        using (var read = context.UserCommand(
                   "SELECT eid, template_id, is_wear, level, wear_level, star, quality, have_been_show FROM equip_records WHERE uid = $u ORDER BY rowid;"))
        {
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                list.Add(new JsonObject
                {
                    ["eid"] = rows.GetInt32(0),
                    ["templateId"] = rows.GetInt32(1),
                    ["isWear"] = rows.GetInt32(2) != 0,
                    ["level"] = rows.GetInt32(3),
                    ["wearLevel"] = rows.GetInt32(4),
                    ["star"] = rows.GetInt32(5),
                    ["quality"] = rows.GetInt32(6),
                    ["haveBeenShow"] = rows.GetInt32(7) != 0,
                });
            }
        }
        // Set even when the account has no pieces, so the client gets an empty list.
        data[ListMember] = list;

        var store = new JsonArray();
        // Replacing an order through the upsert keeps its rowid, so it also keeps its place in
        // this list.
        using (var read = context.UserCommand("SELECT pid, config_id, create_time, star, level, eid FROM equip_products WHERE uid = $u ORDER BY rowid;"))
        {
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                var order = new JsonObject
                {
                    ["pid"] = rows.GetInt32(0),
                    ["config_id"] = rows.GetInt32(1),
                    ["create_time"] = rows.GetInt64(2),
                    ["star"] = rows.GetInt32(3),
                    ["level"] = rows.GetInt32(4),
                };
                // An order without a piece has no "eid" member at all, rather than a null or 0.
                if (!rows.IsDBNull(5)) order["eid"] = rows.GetInt32(5);
                store.Add(order);
            }
        }
        data[StoreMember] = store;
    }
}
