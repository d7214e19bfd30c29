/*
 * Checks ZipUtil's gzip text helpers and its two archive extractors against input built with the
 * platform's own compression classes. Each test works in its own temporary folder, where Archive
 * writes the zip files and the extractors put their output. The extractors report through
 * callbacks, so the tests gather progress and completion in lists and compare these whole, which
 * also catches a callback that comes twice or not at all.
 */
using System.IO.Compression;
using System.Text;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Dependency;

public class ZipUtilTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test instances that run side by side out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-zip-" + Guid.NewGuid().ToString("N"));

    public ZipUtilTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException leaves the
        // folder behind.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("宝箱 über ☃ {\"k\":[1,2]}")]
    public void Gzip_text_round_trips_and_begins_with_the_gzip_magic(string text)
    {
        var packed = ZipUtil.CompressString(text);
        // This holds for the empty text too: it still packs to a gzip header and not to an empty
        // array.
        Assert.Equal(new byte[] { 0x1F, 0x8B }, packed[..2]);
        Assert.Equal(text, ZipUtil.DecompressToString(packed));
        Assert.Equal(text, ZipUtil.DecompressBase64String(Convert.ToBase64String(packed)));
    }

    [Fact]
    public void Base64_gzip_made_elsewhere_reads_and_bad_input_raises()
    {
        using var ms = new MemoryStream();
        // The gzip stream must be closed before ms is read, since closing writes its last data and
        // trailer; leaveOpen keeps ms itself open.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write("abc"u8);
        Assert.Equal("abc", ZipUtil.DecompressBase64String(Convert.ToBase64String(ms.ToArray())));
        Assert.Throws<FormatException>(() => ZipUtil.DecompressBase64String("not base64!"));
        Assert.ThrowsAny<InvalidDataException>(() => ZipUtil.DecompressToString("plain text"u8.ToArray()));
    }

    /// <summary>
    /// Writes a zip with the entry names exactly as given, even those that climb out of a folder. A
    /// null text makes an entry without content, as used for folders. The archive is closed on
    /// return, which completes the file for the caller.
    /// </summary>
    private string Archive(params (string Name, string? Text)[] entries)
    {
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".zip");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var e = zip.CreateEntry(name);
            // The entry's stream is closed at once, because an archive being created allows only
            // one open entry at a time.
            if (text is not null) using (var s = e.Open()) s.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    [Fact]
    public void Extracting_reports_each_file_and_replaces_what_is_there()
    {
        var zip = Archive(("sub/", null), ("sub/one.txt", "1"), ("two.txt", "2"));
        var output = Path.Combine(_dir, "out");
        Directory.CreateDirectory(output);
        // Longer than the new text, so overwriting without truncating would leave a tail and fail
        // the comparison.
        File.WriteAllText(Path.Combine(output, "two.txt"), "old and longer");
        var progress = new List<(int, int)>();
        var completions = new List<bool>();

        ZipUtil.ExtractZip(zip, null, output, completions.Add, (i, n) => progress.Add((i, n)));

        // The folder entry counts towards the total but is not reported, so progress ends at 2 of
        // 3.
        Assert.Equal([(1, 3), (2, 3)], progress);
        Assert.Equal([true], completions);
        Assert.Equal("1", File.ReadAllText(Path.Combine(output, "sub/one.txt")));
        Assert.Equal("2", File.ReadAllText(Path.Combine(output, "two.txt")));
        Assert.Equal(3, ZipUtil.GetEntryCount(zip, ""));
    }

    [Fact]
    public void The_fast_extractor_counts_from_zero_against_an_unknown_total()
    {
        var zip = Archive(("a.txt", "a"), ("b.txt", "b"));
        var progress = new List<(int, int)>();
        var completions = new List<bool>();
        ZipUtil.FastExtractZip(zip, null, Path.Combine(_dir, "fast"), completions.Add, (i, n) => progress.Add((i, n)));
        // Here the index starts at 0 and the total stays 0, unlike ExtractZip, which reports 1 of
        // 3 first.
        Assert.Equal([(0, 0), (1, 0)], progress);
        Assert.Equal([true], completions);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("inner/../../outside.txt")]
    [InlineData("/tmp/rooted-outside.txt")]
    [InlineData("..\\outside.txt")]
    public void An_entry_that_would_leave_the_output_folder_refuses_the_whole_archive(string evil)
    {
        // The harmless entry comes first, so an extractor that checked names only while writing
        // would already have left fine.txt behind.
        var zip = Archive(("fine.txt", "ok"), (evil, "gotcha"));
        var output = Path.Combine(_dir, "out");
        var completions = new List<bool>();
        var fast = new List<bool>();

        ZipUtil.ExtractZip(zip, null, output, completions.Add, null);
        ZipUtil.FastExtractZip(zip, null, output, fast.Add, null);

        Assert.Equal([false], completions);
        Assert.Equal([false], fast);
        Assert.False(File.Exists(Path.Combine(output, "fine.txt"))); // nothing written at all
        // With the output in "out", both "../outside.txt" and "inner/../../outside.txt" lead to
        // this path in the test's folder.
        Assert.False(File.Exists(Path.Combine(_dir, "outside.txt")));
        Assert.False(File.Exists("/tmp/rooted-outside.txt"));
    }

    [Fact]
    public void A_missing_archive_or_a_password_fails_once_and_touches_nothing()
    {
        var output = Path.Combine(_dir, "never");
        var completions = new List<bool>();
        ZipUtil.ExtractZip(Path.Combine(_dir, "missing.zip"), null, output, completions.Add, null);
        Assert.Equal([false], completions);
        // The archive is opened before the output folder is made, so a failure leaves no empty
        // folder.
        Assert.False(Directory.Exists(output));
        Assert.Equal(0, ZipUtil.GetEntryCount(Path.Combine(_dir, "missing.zip"), null));

        var zip = Archive(("a.txt", "a"));
        completions.Clear();
        // The archive is not encrypted, yet passing a password still ends in one false completion,
        // and the count below is 0.
        ZipUtil.ExtractZip(zip, "secret", output, completions.Add, null);
        Assert.Equal([false], completions);
        Assert.Equal(0, ZipUtil.GetEntryCount(zip, "secret"));
    }
}
