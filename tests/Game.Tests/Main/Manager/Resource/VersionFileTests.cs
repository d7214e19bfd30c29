/*
 * Checks the binary version file by writing and reading it back, and by feeding VersionFile.Read
 * bytes laid out by hand. Raw compresses whatever its callback writes, and WriteRecord adds one
 * bundle entry, so a test can build files that VersionFile.Write would not produce. The leading
 * count includes the version entry, so a count of 3 means a version and two bundles. The last
 * tests cover the version number file and the rules of CompareVersion.
 */
using Main;

namespace Game.Tests.Main.Manager.Resource;

public class VersionFileTests
{
    private static AssetBundleInfoEntity Rec(string name, bool enc = false, ulong size = 10) =>
        new() { AssetBundleName = name, MD5 = "ABCDEF", Size = size, IsFirstData = true, IsEncrypt = enc };

    private static byte[] Raw(Action<MMO_MemoryStream> write)
    {
        using var ms = new MMO_MemoryStream();
        write(ms);
        return ZlibHelper.Compress(ms.ToArray())!;
    }

    /// <summary>
    /// The fields have no tags, so this order is the format: name, MD5, size, first-data flag,
    /// encrypt flag. Changing it here would make the reader take one field for another.
    /// </summary>
    private static void WriteRecord(MMO_MemoryStream ms, string name, byte first = 1, byte enc = 0, ulong size = 5)
    {
        ms.WriteUTF8String(name); ms.WriteUTF8String("aa"); ms.WriteULong(size); ms.WriteUInt8(first); ms.WriteUInt8(enc);
    }

    [Fact]
    public void A_written_version_file_reads_back_with_every_field()
    {
        // ulong.MaxValue would not survive if the size were narrowed to a smaller or signed type
        // on the way.
        var bytes = VersionFile.Write("1.2.3", [Rec("game/download0/b.assetbundle", true, ulong.MaxValue), Rec("game/download0/a.assetbundle")]);
        var list = VersionFile.Read(bytes, out var version);
        Assert.Equal("1.2.3", version);
        var b = list["game/download0/b.assetbundle"];
        Assert.Equal(("ABCDEF", ulong.MaxValue, true, true), (b.MD5, b.Size, b.IsFirstData, b.IsEncrypt));
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Entry_counts_flags_duplicates_and_trimming()
    {
        // A count of 0 means that not even the version entry is present, so the version comes back
        // null.
        Assert.Empty(VersionFile.Read(Raw(ms => ms.WriteInt(0)), out var none));
        Assert.Null(none);
        // A count of 1 is the version alone, with no bundles; the space and line break around it
        // are trimmed.
        Assert.Empty(VersionFile.Read(Raw(ms => { ms.WriteInt(1); ms.WriteUTF8String(" 2.0\n"); }), out var only));
        Assert.Equal("2.0", only);

        var list = VersionFile.Read(Raw(ms =>
        {
            ms.WriteInt(3); ms.WriteUTF8String("1.0");
            // Both records use the name "x/a" and the later one wins, giving size 2 and both flags
            // true.
            WriteRecord(ms, "x/a", first: 2, enc: 2, size: 1);
            WriteRecord(ms, "x/a", first: 1, enc: 1, size: 2);
            ms.WriteInt(12345); // bytes after the last entry are not read
        }), out _);
        var a = Assert.Single(list).Value;
        Assert.Equal((2ul, true, true), (a.Size, a.IsFirstData, a.IsEncrypt));

        // A flag is true for 1 but not for 2, so the reader does not treat every non-zero byte as
        // true.
        var flags = VersionFile.Read(Raw(ms => { ms.WriteInt(2); ms.WriteUTF8String("1"); WriteRecord(ms, "x/b", first: 2, enc: 2); }), out _);
        Assert.False(flags["x/b"].IsFirstData);
        Assert.False(flags["x/b"].IsEncrypt);
    }

    [Theory]
    [InlineData("not zlib", "VersionFile.bytes: not a readable zlib stream")]
    [InlineData("short record", "VersionFile.bytes: record 2 of 2: the file ends early")]
    [InlineData("no version", "VersionFile.bytes: the version entry: the file ends early")]
    [InlineData("../escape", "record 1 of 1 at byte 9: \"../escape\" is not a plain relative bundle name")]
    [InlineData("/rooted", "is not a plain relative bundle name")]
    [InlineData("a//b", "is not a plain relative bundle name")]
    [InlineData("c:\\x", "is not a plain relative bundle name")]
    public void A_bad_version_file_is_an_error_naming_the_file_and_the_place(string what, string message)
    {
        // The last arm uses the case text itself as the bundle name. In "short record" the count
        // of 3 promises two bundles and the second stops after its name, hence "record 2 of 2".
        // "At byte 9" is the 4 bytes of the count plus 5 for the version "1.0", measured before
        // compression.
        var bytes = what switch
        {
            "not zlib" => new byte[] { 1, 2, 3, 4, 5, 6, 7 },
            "short record" => Raw(ms => { ms.WriteInt(3); ms.WriteUTF8String("1"); WriteRecord(ms, "x/a"); ms.WriteUTF8String("x/b"); }),
            "no version" => Raw(ms => ms.WriteInt(2)),
            _ => Raw(ms => { ms.WriteInt(2); ms.WriteUTF8String("1.0"); WriteRecord(ms, what); }),
        };
        var e = Assert.Throws<ContentFileException>(() => VersionFile.Read(bytes, out _));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_version_number_file_holds_one_trimmed_string() =>
        Assert.Equal("3.1", ResourceManager.GetCdnVersion(VersionFile.WriteVersionNumber(" 3.1 ")));

    /// <summary>
    /// Parts are compared as numbers from the left and the first difference decides: "1.10.0" is
    /// High against "1.2.0" because 10 &gt; 2, and "1.1.9" is Low despite its final 9. Unequal
    /// numbers of parts give Error, and a missing value on either side gives Empty.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", VersionCheckResult.Success)]
    [InlineData("1.0", "1.00", VersionCheckResult.Success)]
    [InlineData("1.0.0", "1.0", VersionCheckResult.Error)]
    [InlineData("1.2.0", "1.1.9", VersionCheckResult.Low)]
    [InlineData("1.2.0", "1.10.0", VersionCheckResult.High)]
    [InlineData("", "1.0", VersionCheckResult.Empty)]
    [InlineData("1.0", null, VersionCheckResult.Empty)]
    [InlineData("1.x", "1.0", VersionCheckResult.Success)]
    [InlineData("V1.0", "v1.0", VersionCheckResult.Success)]
    public void CompareVersion_judges_the_second_against_the_first(string? reference, string? judged, VersionCheckResult expected) =>
        Assert.Equal(expected, ResourceManager.CompareVersion(reference, judged));
}
