/*
 * Checks the file, hashing, JSON and flag helpers by their visible results, mostly against real
 * files. xUnit builds a new instance for each test, so each test gets its own temporary directory,
 * and Dispose removes it with everything inside. Tests therefore reuse short file names without
 * meeting each other's files. The JSON and flag tests touch no files and work only on values built
 * in place.
 */
using System.Text;
using Main;

namespace Game.Tests.Main.Core;

public sealed class IOAndJsonHelperTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ioutil-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Whole_file_reads_and_writes()
    {
        var f = Path.Combine(_dir, "a.txt");
        // A missing file and an empty one differ as bytes: null here, an empty array further down.
        // As text, a missing file simply reads as "".
        Assert.Null(IOUtil.GetFileBuffer(f));
        Assert.Equal("", IOUtil.ReadTextFile(f));
        File.WriteAllBytes(f, Array.Empty<byte>());
        Assert.Empty(IOUtil.GetFileBuffer(f)!);

        IOUtil.WriteTextFile(f, "字");
        // Exactly three bytes, the UTF-8 form of the character, so a byte-order mark in front
        // would fail the test. Reading must still accept a mark and drop it, as the next step
        // checks.
        Assert.Equal(new byte[] { 0xE5, 0xAD, 0x97 }, File.ReadAllBytes(f));
        File.WriteAllBytes(f, [0xEF, 0xBB, 0xBF, (byte)'x']);
        Assert.Equal("x", IOUtil.ReadTextFile(f));
        IOUtil.DeleteFile(f);
        // The second call finds no file and must pass without an exception.
        IOUtil.DeleteFile(f);
        Assert.False(File.Exists(f));
    }

    [Fact]
    public void A_reader_always_finds_a_whole_file_while_the_text_file_is_rewritten()
    {
        var path = Path.Combine(_dir, "list.json");
        // The texts differ in both letter and length, so an empty, cut or mixed read equals
        // neither of them.
        var texts = new[] { new string('a', 64 * 1024), new string('b', 48 * 1024) };
        IOUtil.WriteTextFile(path, texts[0]);
        var stop = false;
        var seen = new List<string>();
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                string text;
                // A moment without the file counts as a failure too: the marker matches neither
                // text and so lands in the seen list.
                try { text = File.ReadAllText(path); }
                catch (FileNotFoundException) { text = "<missing>"; }
                if (text != texts[0] && text != texts[1]) lock (seen) seen.Add(text.Length + " chars");
            }
        });
        reader.Start();
        for (var i = 0; i < 200; i++) IOUtil.WriteTextFile(path, texts[i % 2]);
        Volatile.Write(ref stop, true);
        reader.Join();
        Assert.Empty(seen);
        // Any helper file used during the rewrites must be gone by the end; only the target may
        // remain.
        Assert.Equal(["list.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void CopyDirectory_keeps_existing_files_and_skips_meta_files()
    {
        var src = Directory.CreateDirectory(Path.Combine(_dir, "src")).FullName;
        var dst = Directory.CreateDirectory(Path.Combine(_dir, "dst")).FullName;
        File.WriteAllText(Path.Combine(src, "a.txt"), "new");
        // The upper-case extension must be skipped as well, so the match cannot depend on lower
        // case.
        File.WriteAllText(Path.Combine(src, "x.META"), "m");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        File.WriteAllText(Path.Combine(src, "sub", "b.txt"), "b");
        File.WriteAllText(Path.Combine(dst, "a.txt"), "old");

        IOUtil.CopyDirectory(src, dst);
        Assert.Equal("old", File.ReadAllText(Path.Combine(dst, "a.txt")));
        Assert.False(File.Exists(Path.Combine(dst, "x.META")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(dst, "sub", "b.txt")));
    }

    [Fact]
    public void Md5_texts_are_upper_case_hex()
    {
        // The same digest is expected from the file below, because File.WriteAllText adds no
        // byte-order mark and the file holds just the three letters.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", EncryptUtil.Md5("abc"));
        // Empty text gives null, not the digest of zero bytes.
        Assert.Null(EncryptUtil.Md5(""));
        var f = Path.Combine(_dir, "abc");
        File.WriteAllText(f, "abc");
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", EncryptUtil.FileMd5(f));
        Assert.Null(EncryptUtil.FileMd5(Path.Combine(_dir, "none")));
        Assert.Null(EncryptUtil.FileMd5(null));
    }

    private sealed class Node { public string Name = ""; public Node? Next; public DateTime When; public string Secret = "s"; }

    [Fact]
    public void ToJson_is_indented_with_plain_dates_loops_cut_and_named_members_left_out()
    {
        var n = new Node { Name = "a", When = new DateTime(2024, 5, 6, 7, 8, 9) };
        // The node points to itself, which would recurse forever if followed. The back reference
        // has to appear as null, not vanish from the output.
        n.Next = n;
        var json = JsonHelper.ToJson(n, "Secret");
        Assert.Contains("\n", json);
        Assert.Contains("\"When\": \"2024-05-06 07:08:09\"", json);
        Assert.DoesNotContain("Secret", json);
        Assert.Contains("\"Next\": null", json);
        // Without the extra argument the member is written, which proves that its absence above
        // comes from the name passed in.
        Assert.Contains("\"Secret\": \"s\"", JsonHelper.ToJson(new Node()));
    }

    [Fact]
    public void FromJson_and_value_paths()
    {
        Assert.Null(JsonHelper.FromJson<Node>(null));
        Assert.Equal(0, JsonHelper.FromJson<int>(null));
        Assert.Equal(new[] { 1, 2 }, JsonHelper.FromJsonList<int>("[1,2]"));
        var text = """{ "Status": 1, "Content": { "Name": "x", "N": [1] } }""";
        Assert.Equal("1", JsonHelper.GetJsonValue(text, "Status"));
        Assert.Equal("x", JsonHelper.GetJsonValue(text, "Content", "Name"));
        // The source text has no line break, so this one shows that an object value is written out
        // again with indentation.
        Assert.Contains("\n", JsonHelper.GetJsonValue(text, "Content"));
        Assert.Equal("", JsonHelper.GetJsonValue(text, "Missing"));
        // Empty and null path steps are passed over, leaving just "Status".
        Assert.Equal("1", JsonHelper.GetJsonValue(text, "", "Status", null));
        // A missing last step gives "", but stepping further down from a missing value throws.
        Assert.ThrowsAny<Exception>(() => JsonHelper.GetJsonValue(text, "Missing", "Deeper"));
        Assert.Equal(new[] { 1 }, JsonHelper.GetJsonValue<int[]>(text, "Content", "N"));
        var table = JsonHelper.FromJsonToTable("""[{"a":1,"b":"x"},{"a":2}]""")!;
        Assert.Equal((2, "x"), (table.Rows.Count, (string)table.Rows[0]["b"]));
    }

    [Fact]
    public void Flag_sets()
    {
        var v = BufferFlags.B1 | BufferFlags.B3;
        // By default one shared flag is enough: B1 is set although B2 is not. With all: true both
        // are required.
        Assert.True(LogicUtil.HasFlag(v, BufferFlags.B1 | BufferFlags.B2));
        Assert.False(LogicUtil.HasFlag(v, BufferFlags.B1 | BufferFlags.B2, all: true));
        // An empty set has no flag to share, so the default test is false, while "all of none" is
        // true.
        Assert.False(LogicUtil.HasFlag(v, BufferFlags.None));
        Assert.True(LogicUtil.HasFlag(v, BufferFlags.None, all: true));
        var w = BufferFlags.B1 | BufferFlags.B2 | BufferFlags.B4;
        LogicUtil.SetFlag(ref w, BufferFlags.B2, false);
        Assert.Equal(BufferFlags.B1 | BufferFlags.B4, w);
        LogicUtil.SetFlag(ref w, BufferFlags.B8, true);
        // 137 is 128 + 8 + 1, three flags: B8 joins B1 and B4, and B2 stays off.
        Assert.Equal((BufferFlags)137, w);
    }
}
