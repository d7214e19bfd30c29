using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Protocol;

namespace Server.Modules.Bag;

/// <summary>
/// The player's bag: one row per entry (its uid, item id and count). "bag/add" stores the counts the client
/// sends ("num", the count after the change) as they are, never adding the deltas: a batch the client gave up
/// on is made good by the next absolute count. Every entry is checked against the item table first: the item
/// must exist and be kept in the bag, a count entry lives under its item id, a count is never negative nor
/// above the resource's capacity (raised by the slot items held), a piece of equipment counts 1. A bad entry is
/// refused alone: the others of its call are stored, and the answer lists the refused ones under "refused" (each
/// with its "item_uid", "code" and "message"), so one bad count never holds back or loses the good ones. "bag/del"
/// removes entries. The login data carries the bag as "bag".
/// </summary>
public sealed class BagModule : ServerModule
{
    public const string AddCommand = "bag/add";
    public const string DelCommand = "bag/del";
    public const string BagMember = "bag";
    public const string PreEquipIdsMember = "equip_list_pre_ids";

    /// <summary>An entry names an item the table does not have, or one the bag does not keep, or under the wrong uid.</summary>
    public const int RefusedItem = 4010;

    /// <summary>An entry's count is negative, above the capacity, or more than one piece of equipment.</summary>
    public const int RefusedCount = 4011;

    private readonly ItemTable _items;

    public BagModule(ItemTable items) => _items = items ?? throw new ArgumentNullException(nameof(items));

    public override string Name => "bag";

    public override int SchemaVersion => 1;

    public ItemTable Items => _items;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE bag_items (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                item_uid INTEGER NOT NULL,
                item_id INTEGER NOT NULL,
                num INTEGER NOT NULL,
                PRIMARY KEY (uid, item_uid));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(AddCommand, Add);
        registry.AddBizHandler(DelCommand, Delete);
    }

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        var bag = new JsonArray();
        using var read = context.CreateCommand("SELECT item_id, item_uid, num FROM bag_items WHERE uid = $u ORDER BY rowid;");
        read.Parameters.AddWithValue("$u", context.Uid);
        using (var rows = read.ExecuteReader())
        {
            while (rows.Read())
                bag.Add(new JsonObject { ["item_id"] = rows.GetInt32(0), ["item_uid"] = rows.GetInt32(1), ["num"] = rows.GetInt32(2) });
        }
        data[BagMember] = bag;
        // Nothing in the game writes these ids; the client reads them as a JSON list in a text.
        data[PreEquipIdsMember] = "[]";
    }

    // ---- commands ----

    private readonly record struct Entry(int Uid, int ItemId, int Num, int Delta, int Reason, ItemRule Rule);

    private BizResult Add(BizContext context)
    {
        if (_items.IsEmpty) return BizResult.Fail(ResultCodes.InternalError, "The server has no item table; bag counts cannot be checked.");
        var entries = new List<Entry>();
        var refused = new JsonArray();
        foreach (var element in ItemsOf(context))
        {
            try { entries.Add(Check(element)); }
            catch (BizException e) { refused.Add(Refusal(element["item_uid"], e.Code, e.Message)); }
        }

        // The rows as they were, so an entry found above its capacity once the call's slot items count can be put back.
        var before = new Dictionary<int, (int ItemId, int Num)?>();
        foreach (var e in entries)
            if (!before.ContainsKey(e.Uid)) before[e.Uid] = Row(context, e.Uid);
        foreach (var e in entries) Put(context, e.Uid, e.ItemId, e.Num);

        // Checked on the bag as it is after the call, so a slot item of the same call counts.
        var capacities = Capacities(context);
        foreach (var e in entries)
        {
            if (!e.Rule.IsCounted) continue;
            var cap = capacities.GetValueOrDefault(e.ItemId, e.Rule.Capacity);
            if (e.Num <= cap) continue;
            refused.Add(Refusal(e.Uid, RefusedCount, $"Item {e.ItemId}: the count {e.Num} is above its capacity {cap}."));
            if (before[e.Uid] is { } old) Put(context, e.Uid, old.ItemId, old.Num);
            else Remove(context, e.Uid);
        }
        return BizResult.Ok(new JsonObject { ["refused"] = refused });
    }

    private Entry Check(JsonObject element)
    {
        var uid = Int(element, "item_uid", required: true);
        var itemId = Int(element, "item_id", required: true);
        var num = Int(element, "num", required: true);
        var delta = Int(element, "delta", required: false);
        var reason = Int(element, "reason", required: false);
        var rule = _items.Find(itemId) ?? throw new BizException(RefusedItem, $"Item {itemId} is not in the item table.");
        if (num < 0) throw new BizException(RefusedCount, $"Item {itemId}: the count {num} is negative.");
        if (rule.IsCounted)
        {
            if (uid != itemId) throw new BizException(RefusedItem, $"Item {itemId} is counted under its own id, not {uid}.");
        }
        else if (rule.IsEquipment)
        {
            if (uid <= 0) throw new BizException(RefusedItem, $"Equipment item {itemId} needs the record's uid, not {uid}.");
            if (num > 1) throw new BizException(RefusedCount, $"Equipment item {itemId}: an entry is one piece, not {num}.");
        }
        else
        {
            throw new BizException(RefusedItem, $"Item {itemId} (kind {rule.Kind}) is not kept in the bag.");
        }
        return new Entry(uid, itemId, num, delta, reason, rule);
    }

    private static JsonObject Refusal(JsonNode? uid, int code, string message) =>
        new() { ["item_uid"] = uid?.DeepClone(), ["code"] = code, ["message"] = message };

    private static (int ItemId, int Num)? Row(BizContext context, int itemUid)
    {
        using var read = context.CreateCommand("SELECT item_id, num FROM bag_items WHERE uid = $u AND item_uid = $iu;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$iu", itemUid);
        using var rows = read.ExecuteReader();
        return rows.Read() ? (rows.GetInt32(0), rows.GetInt32(1)) : null;
    }

    private static void Put(BizContext context, int itemUid, int itemId, int num)
    {
        using var put = context.CreateCommand("""
            INSERT INTO bag_items(uid, item_uid, item_id, num) VALUES($u, $iu, $i, $n)
            ON CONFLICT(uid, item_uid) DO UPDATE SET item_id = excluded.item_id, num = excluded.num;
            """);
        put.Parameters.AddWithValue("$u", context.Uid);
        put.Parameters.AddWithValue("$iu", itemUid);
        put.Parameters.AddWithValue("$i", itemId);
        put.Parameters.AddWithValue("$n", num);
        put.ExecuteNonQuery();
    }

    private static void Remove(BizContext context, int itemUid)
    {
        using var delete = context.CreateCommand("DELETE FROM bag_items WHERE uid = $u AND item_uid = $iu;");
        delete.Parameters.AddWithValue("$u", context.Uid);
        delete.Parameters.AddWithValue("$iu", itemUid);
        delete.ExecuteNonQuery();
    }

    private BizResult Delete(BizContext context)
    {
        var uids = ItemsOf(context).Select(e => Int(e, "item_uid", required: true)).ToList();
        foreach (var uid in uids) Remove(context, uid);
        return BizResult.Ok();
    }

    /// <summary>The capacity of every resource: the table's, raised by each slot item held by its count times its amount.</summary>
    private Dictionary<int, long> Capacities(BizContext context)
    {
        var caps = new Dictionary<int, long>();
        using var read = context.CreateCommand("SELECT item_id, num FROM bag_items WHERE uid = $u;");
        read.Parameters.AddWithValue("$u", context.Uid);
        using var rows = read.ExecuteReader();
        while (rows.Read())
        {
            if (_items.Find(rows.GetInt32(0)) is not { Kind: ItemRule.ExtendSlot } slot) continue;
            if (_items.Find(slot.TargetId) is not { } target) continue;
            caps[target.Id] = caps.GetValueOrDefault(target.Id, target.Capacity) + (long)rows.GetInt32(1) * slot.Quality;
        }
        return caps;
    }

    private static IEnumerable<JsonObject> ItemsOf(BizContext context)
    {
        if (context.BodyObject["items"] is not JsonArray items)
            throw new BizException(ResultCodes.BadRequest, $"{context.Command} needs \"items\": a list of entries.");
        foreach (var element in items)
            yield return element as JsonObject ?? throw new BizException(ResultCodes.BadRequest, $"{context.Command}: every entry of \"items\" is an object.");
    }

    private static int Int(JsonObject entry, string name, bool required)
    {
        var node = entry[name];
        if (node is null)
        {
            if (!required) return 0;
            throw new BizException(ResultCodes.BadRequest, $"A bag entry needs \"{name}\".");
        }
        if (node is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.Number when v.TryGetValue(out int number):
                    return number;
                case JsonValueKind.String when int.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed):
                    return parsed;
            }
        }
        throw new BizException(ResultCodes.BadRequest, $"The bag entry's \"{name}\" is not a whole number.");
    }
}
