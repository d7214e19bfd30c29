/*
 * Drives the content part of a running LocalGameServer over HTTP, and calls
 * ContentServer.TryParseRange and the CdnVersionFile readers directly. InitializeAsync lays out a
 * content folder with one listed bundle and two files the version file does not list, then starts
 * the server on it; the HTTP tests build addresses with Url and fetch them with Get. The folder
 * must be complete before the start, because a start without a version file throws.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Server.Content;

namespace Server.Tests.Content;

/// <summary>
/// xUnit builds a new instance for each test case, so every InlineData row gets its own folder,
/// server and client.
/// </summary>
public class ContentServerTests : IAsyncLifetime
{
    private const string Bundle = "game/download0/a.assetbundle";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-content-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _bundle = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
    private readonly HttpClient _client = new();
    private LocalGameServer _server = null!;

    private string ContentDir => Path.Combine(_dir, "content");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(ContentDir, "game/download0"));
        File.WriteAllBytes(Path.Combine(ContentDir, Bundle), _bundle);
        File.WriteAllBytes(Path.Combine(ContentDir, "AssetInfo.bytes"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(ContentDir, "secret.txt"), "not listed"u8.ToArray());
        // Digest and size are computed from _bundle, so the record agrees with the file on disk.
        // AssetInfo.bytes and secret.txt stay out of the list.
        File.WriteAllBytes(Path.Combine(ContentDir, ContentServer.VersionFileName),
            CdnVersionFile.Write("1.2.3", [new CdnRecord(Bundle, Convert.ToHexString(MD5.HashData(_bundle)), (ulong)_bundle.Length, true, false)]));
        _server = await LocalGameServer.StartAsync(new ServerSettings
        {
            DataPath = Path.Combine(_dir, "server"),
            Content = new ContentServerSettings { ContentPath = ContentDir },
        });
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        // The server is disposed before its folder is deleted; an IOException from the delete is
        // swallowed so that leftovers do not fail a test.
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The 1.0.0 in the path differs from the 1.2.3 of the version file, and listed files are
    /// served all the same.
    /// </summary>
    private string Url(string file, string channel = "GooglePlay") => $"{_server.BaseUrl}/cdn/{channel}/1.0.0/Android/{file}";

    private async Task<HttpResponseMessage> Get(string url, string? range = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (range is not null) request.Headers.TryAddWithoutValidation("Range", range);
        return await _client.SendAsync(request);
    }

    /// <summary>
    /// The size is 100 and both ends are inclusive: -30 means the last 30 bytes, 70 to 99, and an
    /// end of 500 is cut to 99. A start of 100 lies just past the last byte: the header still
    /// parses, and -1 reports that nothing can be served.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-", 0, 99)]
    [InlineData("bytes=10-", 10, 99)]
    [InlineData("bytes=10-19", 10, 19)]
    [InlineData("bytes=90-500", 90, 99)]
    [InlineData("bytes=-30", 70, 99)]
    [InlineData("bytes=-500", 0, 99)]
    [InlineData("BYTES=5-", 5, 99)]
    [InlineData("bytes=100-", -1, 0)]
    public void Single_ranges_are_understood(string header, long start, long end)
    {
        Assert.True(ContentServer.TryParseRange(header, 100, out var s, out var e));
        Assert.Equal(start, s);
        if (start >= 0) Assert.Equal(end, e);
    }

    /// <summary>
    /// False stands for a header that is not taken as a range at all, unlike true with a start of
    /// -1, which marks a well-formed range outside the file.
    /// </summary>
    [Theory]
    [InlineData("items=0-")]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("bytes=x-")]
    [InlineData("bytes=20-10")]
    [InlineData("bytes=")]
    public void Anything_else_serves_the_whole_file(string header) =>
        Assert.False(ContentServer.TryParseRange(header, 100, out _, out _));

    [Fact]
    public async Task The_version_files_name_the_version_and_list_the_package_with_its_digest()
    {
        var number = await (await Get(Url(ContentServer.VersionNumFileName))).Content.ReadAsByteArrayAsync();
        Assert.Equal("1.2.3", CdnVersionFile.ReadVersionNumber(number));

        var (listed, records) = CdnVersionFile.Read(await (await Get(Url(ContentServer.VersionFileName))).Content.ReadAsByteArrayAsync());
        Assert.Equal("1.2.3", listed);
        // The second record is absent from the version file written in InitializeAsync: the server
        // adds it for the zip it offers, named with the channel in lower case and the version with
        // underscores.
        Assert.Equal([Bundle, "game_googleplay_1_2_3.zip"], records.Select(r => r.Name));
        Assert.True(records[0].IsFirstData);

        var package = await (await Get(Url("game_googleplay_1_2_3.zip"))).Content.ReadAsByteArrayAsync();
        Assert.Equal(records[1].Md5, Convert.ToHexString(MD5.HashData(package)));
        Assert.Equal((ulong)package.Length, records[1].Size);
        using var zip = new ZipArchive(new MemoryStream(package));
        var entry = Assert.Single(zip.Entries);
        Assert.Equal(Bundle, entry.FullName);
        using var ms = new MemoryStream();
        using (var s = entry.Open()) s.CopyTo(ms);
        Assert.Equal(_bundle, ms.ToArray());
    }

    [Fact]
    public async Task A_range_request_gets_the_rest_of_the_file_as_partial_content()
    {
        using var whole = await Get(Url(Bundle));
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal("bytes", whole.Headers.AcceptRanges.Single());
        Assert.Equal(_bundle, await whole.Content.ReadAsByteArrayAsync());

        using var rest = await Get(Url(Bundle), "bytes=1000-");
        Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
        Assert.Equal(new ContentRangeHeaderValue(1000, 4999, 5000), rest.Content.Headers.ContentRange);
        Assert.Equal(4000, rest.Content.Headers.ContentLength);
        Assert.Equal(_bundle[1000..], await rest.Content.ReadAsByteArrayAsync());

        // Offset 5000 is one past the last byte, so there is nothing to send and the reply states
        // just the full size.
        using var past = await Get(Url(Bundle), "bytes=5000-");
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, past.StatusCode);
        Assert.Equal("bytes */5000", past.Content.Headers.ContentRange!.ToString());
    }

    /// <summary>
    /// The first file exists but is unlisted. In the second, Uri folds the dot segments before
    /// sending, so the server sees content/secret.txt. In the third, the escaped slashes keep the
    /// dots intact on the way; resolved from the content folder they would lead to server/game.db
    /// beside it. The last is a listed file under another channel.
    /// </summary>
    [Theory]
    [InlineData("secret.txt", "GooglePlay")]
    [InlineData("game/download0/../../content/secret.txt", "GooglePlay")]
    [InlineData("game%2F..%2F..%2Fserver%2Fgame.db", "GooglePlay")]
    [InlineData("game/download0/a.assetbundle", "OtherStore")]
    public async Task Only_listed_files_of_the_served_channel_are_answered(string file, string channel)
    {
        using var response = await Get(Url(file, channel));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_content_folder_without_a_version_file_stops_the_server_from_starting()
    {
        var empty = Path.Combine(_dir, "empty");
        Directory.CreateDirectory(empty);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => LocalGameServer.StartAsync(new ServerSettings
        {
            DataPath = Path.Combine(_dir, "server2"),
            Content = new ContentServerSettings { ContentPath = empty },
        }));
        Assert.Contains(ContentServer.VersionFileName, e.Message);
    }

    [Theory]
    [InlineData("inflater error")]
    [InlineData("bomb")]
    public void A_version_file_the_inflater_rejects_or_that_inflates_past_the_cap_is_invalid_data(string input)
    {
        byte[] bytes;
        if (input == "bomb")
        {
            using var packed = new MemoryStream();
            // One byte past the cap, all zeros so that it packs small; disposing z writes the end
            // of the stream before ToArray reads it.
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(new byte[CdnVersionFile.MaxInflatedBytes + 1]);
            bytes = packed.ToArray();
        }
        else bytes = Convert.FromHexString("58E239423AD9");
        // Both readers must answer bad input with InvalidDataException, including the one that
        // wants just the version number.
        Assert.Throws<InvalidDataException>(() => CdnVersionFile.Read(bytes));
        Assert.Throws<InvalidDataException>(() => CdnVersionFile.ReadVersionNumber(bytes));
    }
}
