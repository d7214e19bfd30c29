/*
 * Feeds two kinds of bad zlib input to the readers of the version file, the version number and the
 * asset info. Cases pairs each reader with each input, six in all, and the test expects the same
 * pair of exceptions from every one.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using Game.Tests.Main.Core;
using Main;
using TamselFramework;

namespace Game.Tests.Main.Manager.Resource;

/// <summary>Every reader of a zlib file answers a stream the inflater rejects, or a bomb, with its own error.</summary>
public class ZlibFileReadersTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in new[] { "version file", "version number", "asset info" })
        foreach (var input in new[] { "inflater error", "bomb" })
            data.Add(reader, input);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stream_the_inflater_rejects_or_a_bomb_is_the_readers_content_file_error(string reader, string input)
    {
        var bytes = input == "bomb" ? ZlibHelperTests.Bomb() : ZlibHelperTests.InflaterError;
        // Wrapped in a delegate so that the read happens inside Assert.Throws.
        Action read = reader switch
        {
            "version file" => () => VersionFile.Read(bytes, out _),
            "version number" => () => VersionFile.ReadVersionNumber(bytes),
            _ => () => AssetInfoFile.Read(bytes, new Dictionary<string, AssetEntity>()),
        };
        var e = Assert.Throws<ContentFileException>(read);
        // The decompression error must remain as the inner exception, so the cause is not lost.
        Assert.IsType<InvalidDataException>(e.InnerException);
    }
}
