/*
 * Checks the bag commands against a server in this process, and the item table reader by direct
 * calls. Setup writes a small item table to disk before the server starts, because the server is
 * given that folder in its settings. The bag tests create an account, send entries to add or
 * remove, and log in again to see what was stored, so the expected JSON is the kept bag and not an
 * echo of the request. The table tests need no account and read lines or folders of their own.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Modules.Bag;

namespace Server.Tests.Modules.Bag;

public sealed class BagModuleTest : IAsyncLifetime
{
    // Gold (capacity 100), wood (capacity 50), a slot item adding 10 wood capacity each, a hero card,
    // an axe, a piece of equipment and a gem (not kept in the bag).
    private const string Table = """
        Id	NameId	Kind	TargetId	Quality	InitialCount
        1	100001	1	0	1	100
        5	100005	1	0	1	50
        401	100401	400	5	10	5
        20005	120005	200	1002201	2	9
        201	100201	20	0	1	0
        30101	130101	100	0	1	0
        50001	150001	500	7	1	0
        """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-bag-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer _server = null!;
    private ServerTestClient _client = null!;

    public async Task InitializeAsync()
    {
        var tables = Path.Combine(_dir, "tables");
        Directory.CreateDirectory(tables);
        // A raw string literal takes its line breaks from the source file, so carriage returns are
        // removed to give the same table on a checkout with Windows line ends.
        await File.WriteAllTextAsync(Path.Combine(tables, ItemTable.FileName), Table.Replace("\r", ""));
        _server = await LocalGameServer.StartAsync(new ServerSettings
        {
            DataPath = Path.Combine(_dir, "store"),
            TablesPath = tables,
            MinimumLogLevel = LogLevel.None,
        });
        _client = new ServerTestClient(_server);
    }

    /// <summary>
    /// The server is stopped before the folder is deleted, since its store lies inside it. A failed
    /// delete does not fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static JsonObject Entry(int uid, int itemId, int num, int delta = 0, int reason = 1) =>
        new() { ["item_uid"] = uid, ["item_id"] = itemId, ["num"] = num, ["delta"] = delta, ["reason"] = reason };

    /// <summary>
    /// The new JsonArray becomes the parent of the entries, so an entry object can be sent only
    /// once; build a new one for each call.
    /// </summary>
    private Task<JsonObject> Add(params JsonObject[] entries) => _client.BizAsync("bag/add", new JsonObject { ["items"] = new JsonArray(entries) });

    private static int Result(JsonObject envelope) => envelope["result"]!.GetValue<int>();

    /// <summary>
    /// Set by NewAccount, which has to run before Relogin.
    /// </summary>
    private string? _account;

    /// <summary>
    /// Reads the stored bag through a second login to the same account. On the way it checks that
    /// equip_list_pre_ids is the text "[]" and not a JSON array.
    /// </summary>
    private async Task<string> Relogin()
    {
        var data = (await _client.LoginAsync(_account!))["data"]!.AsObject();
        Assert.Equal("[]", data["equip_list_pre_ids"]!.GetValue<string>());
        return data["bag"]!.ToJsonString();
    }

    private async Task NewAccount()
    {
        _account = "device-" + Guid.NewGuid();
        await _client.LoginAsync(_account);
    }

    [Fact]
    public async Task The_bag_stores_the_counts_it_is_sent_never_adding_the_deltas_and_gives_them_back_at_login()
    {
        await NewAccount();
        Assert.Equal("[]", await Relogin());

        Assert.Equal(2000, Result(await Add(Entry(1, 1, 40, delta: 40), Entry(5, 5, 7, delta: 7))));
        // A batch the client gave up on is made good by the next absolute count: 30, not 40 + 30.
        Assert.Equal(2000, Result(await Add(Entry(1, 1, 30, delta: 30, reason: 14))));
        // Equipment 30101 is kept under its own record's uid, 1001, while 20005 is kept under its
        // item id.
        Assert.Equal(2000, Result(await Add(Entry(1001, 30101, 1, delta: 1, reason: 6), Entry(20005, 20005, 3, delta: 3))));
        Assert.Equal(2000, Result(await _client.BizAsync("bag/del", new JsonObject { ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 5 }) })));
        // Removing an entry that is not there changes nothing.
        Assert.Equal(2000, Result(await _client.BizAsync("bag/del", new JsonObject { ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 999 }) })));

        Assert.Equal("""[{"item_id":1,"item_uid":1,"num":30},{"item_id":30101,"item_uid":1001,"num":1},{"item_id":20005,"item_uid":20005,"num":3}]""",
            await Relogin());
    }

    /// <summary>
    /// Each row gives a description, the bad entry and its expected code. RefusedItem is for an
    /// item or uid that does not fit the table, RefusedCount for a whole number out of range, and
    /// 4002 for a field that is missing or no whole number. Wood holds 50, so 51 is a refused
    /// count; wood under uid 7 is a refused item, as its uid has to be 5.
    /// </summary>
    public static TheoryData<string, JsonObject, int> Refusals => new()
    {
        { "an id the item table does not have", Entry(999, 999, 1), BagModule.RefusedItem },
        { "a negative count", Entry(1, 1, -1), BagModule.RefusedCount },
        { "a count above the capacity", Entry(5, 5, 51), BagModule.RefusedCount },
        { "a resource under another uid", Entry(7, 5, 1), BagModule.RefusedItem },
        { "an item the bag does not keep", Entry(50001, 50001, 1), BagModule.RefusedItem },
        { "two pieces of equipment in one entry", Entry(1002, 201, 2), BagModule.RefusedCount },
        { "a count that is not a whole number", new JsonObject { ["item_uid"] = 1, ["item_id"] = 1, ["num"] = 1.5 }, 4002 },
        { "an entry without its count", new JsonObject { ["item_uid"] = 1, ["item_id"] = 1 }, 4002 },
        { "an entry without its uid", new JsonObject { ["item_id"] = 5, ["num"] = 1 }, 4002 },
        { "an entry without its item id", new JsonObject { ["item_uid"] = 5, ["num"] = 1 }, 4002 },
        { "a uid that is not a whole number", new JsonObject { ["item_uid"] = "five", ["item_id"] = 5, ["num"] = 1 }, 4002 },
        { "equipment without its record's uid", Entry(0, 201, 1), BagModule.RefusedItem },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_bad_entry_is_refused_alone_and_the_good_entries_of_its_batch_are_stored(string what, JsonObject bad, int code)
    {
        await NewAccount();
        // Storing 10 first shows that the 20 sent beside the bad entry really replaced it.
        Assert.Equal(2000, Result(await Add(Entry(1, 1, 10))));

        var envelope = await Add(Entry(1, 1, 20), bad);

        // The call as a whole succeeds; the bad entry is reported only in the refused list.
        // Assert.True is used so that a failure names the row and shows the reply.
        Assert.True(Result(envelope) == 2000, what + ": " + envelope.ToJsonString());
        var refused = Assert.Single(envelope["data"]!["refused"]!.AsArray());
        Assert.True(refused!["code"]!.GetValue<int>() == code, what + ": " + refused.ToJsonString());
        // The uid comes back as it was sent, even the text "five". For the entry without a uid
        // both sides are null.
        Assert.Equal(bad["item_uid"]?.ToJsonString(), refused["item_uid"]?.ToJsonString());
        Assert.Equal("""[{"item_id":1,"item_uid":1,"num":20}]""", await Relogin());
    }

    [Fact]
    public async Task Counts_of_zero_and_of_exactly_the_capacity_are_stored_and_an_entry_to_remove_needs_its_uid()
    {
        await NewAccount();
        // 50 is exactly what wood may hold. The last entry sends its numbers as text, and they are
        // stored as numbers.
        var stored = await Add(Entry(5, 5, 50), Entry(1, 1, 0), Entry(1002, 201, 1), Entry(1003, 201, 0), new JsonObject { ["item_uid"] = "20005", ["item_id"] = "20005", ["num"] = "2" });
        Assert.Equal("[]", stored["data"]!["refused"]!.ToJsonString());
        // Entries with a count of 0 stay in the bag; only bag/del removes them. The order is that
        // of storing, not of uid: 5 comes before 1.
        Assert.Equal("""[{"item_id":5,"item_uid":5,"num":50},{"item_id":1,"item_uid":1,"num":0},{"item_id":201,"item_uid":1002,"num":1},{"item_id":201,"item_uid":1003,"num":0},{"item_id":20005,"item_uid":20005,"num":2}]""",
            await Relogin());

        Assert.Equal(4002, Result(await _client.BizAsync("bag/del", new JsonObject { ["items"] = new JsonArray(new JsonObject { ["item_id"] = 5 }) })));
        // The first object is valid and the second is empty, and the whole call is refused, unlike
        // bag/add, which refuses entry by entry.
        Assert.Equal(4002, Result(await _client.BizAsync("bag/del", new JsonObject { ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 5, ["item_id"] = 5 }, new JsonObject()) })));
        // A refused removal removes none of its call.
        Assert.Contains("\"item_uid\":5,", await Relogin());
    }

    /// <summary>
    /// In the table, the row of 401 points at wood through TargetId 5 and has 10 as its Quality, so
    /// two of them raise wood from 50 to 50 + 2 × 10 = 70.
    /// </summary>
    [Fact]
    public async Task Slot_items_held_raise_the_capacity_the_counts_are_checked_against()
    {
        await NewAccount();
        // Two slot items of 10 each: wood may hold 50 + 20, even when they come in the same call.
        Assert.Equal(2000, Result(await Add(Entry(401, 401, 2), Entry(5, 5, 70))));
        // Above it, the count is refused and the stored one stays.
        var over = await Add(Entry(5, 5, 71));
        // 71 is one above the raised capacity.
        Assert.Equal(BagModule.RefusedCount, over["data"]!["refused"]![0]!["code"]!.GetValue<int>());
        Assert.Equal("""[{"item_id":401,"item_uid":401,"num":2},{"item_id":5,"item_uid":5,"num":70}]""", await Relogin());
    }

    [Fact]
    public void The_item_table_of_the_checkout_is_read_by_column_name_and_a_broken_one_is_named()
    {
        var table = ItemTable.Load(null);
        Assert.Equal(1, table.Find(1)!.Kind);
        Assert.True(table.Find(1)!.Capacity > 0);

        var e = Assert.Throws<InvalidDataException>(() => ItemTable.Read("x.tsv", ["Id\tKind\tTargetId\tQuality\tInitialCount", "1\t1\t0\t1\tmany"]));
        Assert.Contains("x.tsv:2", e.Message);
        // A header that lacks needed columns is refused even with no rows below it.
        Assert.Throws<InvalidDataException>(() => ItemTable.Read("y.tsv", ["Id\tKind"]));
    }

    [Fact]
    public void An_item_table_without_a_header_with_an_id_twice_or_a_short_row_is_refused_and_blank_lines_and_empty_cells_read_as_nothing()
    {
        const string header = "Id\tKind\tTargetId\tQuality\tInitialCount";
        Assert.Contains("x.tsv:1", Assert.Throws<InvalidDataException>(() => ItemTable.Read("x.tsv", [])).Message);
        // The header has to be the very first line: a blank one there is an error, although blank
        // lines further down are skipped.
        Assert.Contains("x.tsv:1", Assert.Throws<InvalidDataException>(() => ItemTable.Read("x.tsv", ["", "1\t1\t0\t1\t5"])).Message);
        Assert.Contains("x.tsv:3", Assert.Throws<InvalidDataException>(() => ItemTable.Read("x.tsv", [header, "1\t1\t0\t1\t5", "1\t1\t0\t1\t6"])).Message);

        // This row ends after two of five cells. The row for item 5 below has all its tabs, so its
        // empty cells are read as 0 instead.
        Assert.Contains("x.tsv:2", Assert.Throws<InvalidDataException>(() => ItemTable.Read("x.tsv", [header, "5\t1"])).Message);

        var table = ItemTable.Read("x.tsv", [header, "", "5\t1\t\t\t", "", "6\t1\t0\t1\t7"]);
        Assert.Equal((1, 0), (table.Find(5)!.Kind, table.Find(5)!.Capacity));
        Assert.Equal(7, table.Find(6)!.Capacity);
    }

    [Fact]
    public void A_tables_folder_that_is_not_there_is_named()
    {
        var missing = Path.Combine(_dir, "no-such-folder");
        Assert.Contains(missing, Assert.Throws<DirectoryNotFoundException>(() => ItemTable.Load(missing)).Message);
        Directory.CreateDirectory(missing);
        // A folder that exists but has no table file gives an empty table, where a missing folder
        // throws.
        Assert.True(ItemTable.Load(missing).IsEmpty);
    }

    /// <summary>
    /// The search climbs from a/b to the checkout folder, which counts only if it has both a
    /// solution file and content/tables. The null results also need the folders above the temporary
    /// one not to qualify.
    /// </summary>
    [Fact]
    public void The_checkout_tables_are_the_content_tables_beside_a_solution_file()
    {
        var root = Path.Combine(_dir, "checkout");
        var deep = Path.Combine(root, "a", "b");
        Directory.CreateDirectory(deep);
        Directory.CreateDirectory(Path.Combine(root, "content", "tables"));
        Assert.Null(ItemTable.FindCheckoutTables(deep));
        File.WriteAllText(Path.Combine(root, "Game.slnx"), "");
        Assert.Equal(Path.Combine(root, "content", "tables"), ItemTable.FindCheckoutTables(deep));
        Directory.Delete(Path.Combine(root, "content"), recursive: true);
        // With the solution file still there but the tables gone, nothing is found.
        Assert.Null(ItemTable.FindCheckoutTables(deep));
    }
}
