/*
 * Checks that the server starts on whole game tables and refuses damaged ones with a message that
 * locates the damage. The start tests copy the checkout's tables into a temporary folder with
 * CopyTables, damage one file there, and then call Start, which must throw ServerStartException.
 * The damage has to come after the copy, because the digest list is made from the whole files. Two
 * further theories call the parsers for task targets and digest lists directly, without a server
 * or a folder.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Modules;
using Shared;

namespace Server.Tests.Modules.Content;

/// <summary>
/// The game's own tables as the server gets them: a copy of the authored tables, with or without their digest list.
/// A table missing, cut or holding a bad row stops the start naming the file (and the line), instead of a server that
/// runs on what it could read (every "bag/add" answering 5000 without the item table).
/// </summary>
public sealed class ShippedTablesTest : IDisposable
{
    /// <summary>
    /// A name of its own for each test case keeps one case's damaged tables and server data away
    /// from the others.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-tables-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The parser theories never create the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and so is ignored here too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Tables => Path.Combine(_dir, "tables");

    private void CopyTables(bool withDigests)
    {
        // The search starts from the folder the tests run in. If it finds nothing, GetFiles throws
        // on the null, so these tests need a checkout around them.
        var source = GameTables.FindCheckoutTables(AppContext.BaseDirectory)!;
        Directory.CreateDirectory(Tables);
        var files = new List<(string, byte[])>();
        foreach (var file in Directory.GetFiles(source, "*.tsv"))
        {
            // The same bytes go into the copy and into the digest list, so the list matches the
            // copied files exactly until a test changes one.
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(Path.Combine(Tables, Path.GetFileName(file)), bytes);
            files.Add((Path.GetFileName(file), bytes));
        }
        if (withDigests) File.WriteAllBytes(Path.Combine(Tables, TableDigests.FileName), TableDigests.Write(files));
    }

    private Task<LocalGameServer> Start() => LocalGameServer.StartAsync(new ServerSettings
    {
        DataPath = Path.Combine(_dir, "data"), TablesPath = Tables, MinimumLogLevel = LogLevel.None,
    });

    private string TableFilePath(string name) => Path.Combine(Tables, name);

    /// <summary>
    /// Gives a line number counted from 1. Without a match FindIndex returns -1 and the result is
    /// 0, which the caller's lines[line - 1] then rejects as out of range.
    /// </summary>
    private static int LineOf(string[] lines, Func<string, bool> match) => Array.FindIndex(lines, l => match(l)) + 1;

    [Fact]
    public async Task The_shipped_tables_with_their_digests_start_the_server_and_its_bag_counts()
    {
        CopyTables(withDigests: true);
        await using var server = await Start();
        using var client = new ServerTestClient(server);
        await client.LoginAsync("tables-whole");
        var add = await client.BizAsync("bag/add", new JsonObject
        {
            ["items"] = new JsonArray(new JsonObject { ["item_uid"] = 1, ["item_id"] = 1, ["num"] = 40, ["delta"] = 40, ["reason"] = 1 }),
        });
        // Starting is not enough: adding an item also has to succeed, which needs the item table
        // to have been read.
        Assert.Equal(2000, add["result"]!.GetValue<int>());
    }

    /// <summary>With the digest list (a shipped build): the table named, and the list's line that names it.</summary>
    [Theory]
    [InlineData("delete", "Sys_ItemId.tsv", "is missing")]
    [InlineData("half", "DailyTask_Basic.tsv", "is damaged")]
    [InlineData("change", "Sys_SceneMission.tsv", "is damaged")]
    public async Task A_shipped_table_missing_or_not_the_one_listed_stops_the_start_naming_it(string damage, string table, string said)
    {
        CopyTables(withDigests: true);
        var path = TableFilePath(table);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "delete": File.Delete(path); break;
            case "half": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // Flipping one bit of the middle byte leaves the size as it was, so only the digest
            // can tell this file from the listed one.
            default: bytes[bytes.Length / 2] ^= 0x01; File.WriteAllBytes(path, bytes); break;
        }

        var e = await Assert.ThrowsAsync<ServerStartException>(Start);

        Assert.Contains($"The table {path} {said}", e.Message);
        // The message must also point into the digest list. Only the list's name and the colon
        // after it are checked, not the line number.
        Assert.Contains(TableDigests.FileName + ":", e.Message);
    }

    /// <summary>Without a digest list (the authored tables of a checkout) the strict reading still stops at the bad line.</summary>
    [Theory]
    [InlineData("half")]
    [InlineData("two-columns")]
    [InlineData("bad-target")]
    [InlineData("no-target")]
    public async Task A_short_or_bad_row_stops_the_start_naming_the_file_and_line(string damage)
    {
        // Without the list nothing compares sizes or digests, so the damage has to be found while
        // the rows are read.
        CopyTables(withDigests: false);
        var path = TableFilePath("DailyTask_Basic.tsv");
        var text = File.ReadAllText(path);
        var lines = text.Split('\n');
        int line;
        switch (damage)
        {
            case "half":
                // Cut inside a row: its last line ends in the middle of a cell.
                var cut = text[..(text.Length / 2)];
                File.WriteAllText(path, cut);
                line = cut.Split('\n').Length;
                break;
            case "two-columns":
                line = 3;
                lines[line - 1] = string.Join('\t', lines[line - 1].Split('\t').Take(2));
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            default:
                // Takes the first row whose target has filter 0. A target such as (0,3) becomes
                // "(0,zz)" for bad-target, or "(0," with neither number nor closing parenthesis
                // for no-target.
                line = LineOf(lines, l => l.Contains("(0,", StringComparison.Ordinal));
                lines[line - 1] = System.Text.RegularExpressions.Regex.Replace(lines[line - 1], @"\(0,\d+\)", damage == "bad-target" ? "(0,zz)" : "(0,");
                File.WriteAllText(path, string.Join('\n', lines));
                break;
        }

        var e = await Assert.ThrowsAsync<ServerStartException>(Start);

        Assert.Contains($"{path}:{line}: ", e.Message);
    }

    /// <summary>
    /// Spaces around the parentheses and the numbers are allowed, and so is a negative number.
    /// Anything else gives null instead of an exception. The expected x and y are null together, so
    /// testing x is enough.
    /// </summary>
    [Theory]
    [InlineData("(0,5)", 0, 5)]
    [InlineData(" ( 3 , -2 ) ", 3, -2)]
    [InlineData("(0,zz)", null, null)]
    [InlineData("(0,", null, null)]
    [InlineData("(1,2)(3,4)", null, null)]
    [InlineData("0,5", null, null)]
    [InlineData("", null, null)]
    public void A_task_target_is_two_whole_numbers_in_parentheses(string text, int? x, int? y) =>
        Assert.Equal(x is null ? null : (x.Value, y!.Value), global::Server.Modules.DailyTask.DailyTaskTables.ParseTarget(text));

    [Theory]
    [InlineData("File\tMD5\tSize\n", "lists no table")]
    [InlineData("File\tMD5\n", "header line")]
    [InlineData("File\tMD5\tSize\nA.tsv\t0123456789abcdef0123456789abcdef\t12", ":2: the last line is cut short")]
    [InlineData("File\tMD5\tSize\nA.tsv\t0123456789ABCDEF0123456789abcdef\t12\n", ":2: the digest of A.tsv")]
    [InlineData("File\tMD5\tSize\n../A.tsv\t0123456789abcdef0123456789abcdef\t12\n", "is not a table file name")]
    [InlineData("File\tMD5\tSize\nA.tsv\t0123456789abcdef0123456789abcdef\t-1\n", "the size of A.tsv")]
    [InlineData("File\tMD5\tSize\nA.tsv\t0123456789abcdef0123456789abcdef\t1\nA.tsv\t0123456789abcdef0123456789abcdef\t1\n", ":3: A.tsv is listed twice")]
    public void A_malformed_digest_list_is_refused_naming_the_line(string text, string said)
    {
        var e = Assert.Throws<InvalidDataException>(() => TableDigests.Parse(System.Text.Encoding.UTF8.GetBytes(text), "list"));
        Assert.Contains(said, e.Message);
    }
}
