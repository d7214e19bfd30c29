/*
 * Publishes a content folder and serves it over HTTP with byte ranges. The constructor runs
 * Publish, which checks the listed files, builds the package and the version files in the publish
 * folder, and then swaps in a new table from served name to path. Map routes GET and HEAD to
 * ServeAsync, which looks the name up in that table, has TryParseRange read the range and sends
 * the bytes through CopyAsync. A table is not changed once it is in _files, so requests read it
 * without a lock while Publish runs.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Engine.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Server.Content;

/// <summary>What the content server answered to one request.</summary>
public sealed record ContentRequest(string File, string? Range, int Status, long Bytes);

/// <summary>
/// Serves the built content the way the game's content server does: "VersionNumFile.bytes", "VersionFile.bytes", the
/// asset table, every bundle and the content package "game_{channel}_{version}.zip" under
/// "{base}/{channel}/{version}/Android/", with single byte ranges ("Range: bytes=N-"). The served version file lists
/// the package as a record of its own, since the game downloads it like a bundle. Only listed files are served.
/// </summary>
public sealed class ContentServer
{
    public const string PlatformFolder = "Android";
    public const string VersionFileName = "VersionFile.bytes";
    public const string VersionNumFileName = "VersionNumFile.bytes";
    public const string AssetInfoFileName = "AssetInfo.bytes";

    /// <summary>
    /// One fixed time for every package entry, so that publishing unchanged files does not alter
    /// the package's bytes, and with them its MD5, merely because time has passed.
    /// </summary>
    private static readonly DateTimeOffset s_entryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly ContentServerSettings _settings;
    private readonly string _publishFolder;
    private readonly ILogger? _log;
    /// <summary>
    /// Volatile, so a request thread that sees a new table also sees it completely filled.
    /// </summary>
    private volatile Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public ContentServer(ContentServerSettings settings, string dataPath, ILogger? log = null)
    {
        _settings = settings;
        _publishFolder = Path.Combine(dataPath, "content-publish");
        _log = log;
        // An exception here leaves the constructor, so no server object comes into being without
        // published content.
        Publish();
    }

    public ContentServerSettings Settings => _settings;

    /// <summary>The content version being served.</summary>
    public string Version { get; private set; } = "";

    /// <summary>The content package's file name.</summary>
    public string PackageName { get; private set; } = "";

    /// <summary>Every answered request (tests and tools watch downloads through it).</summary>
    public event Action<ContentRequest>? Served;

    /// <summary>The served file names.</summary>
    public IReadOnlyCollection<string> Files => _files.Keys;

    /// <summary>"{base}/{channel}/{version}/Android" on a server at <paramref name="serverBaseUrl"/>.</summary>
    public string SourceUrl(string serverBaseUrl, string sourceVersion) =>
        $"{serverBaseUrl}{_settings.BasePath}/{_settings.Channel}/{sourceVersion}/{PlatformFolder}";

    /// <summary>
    /// Reads the content folder again and builds the served version files and the content package. Call it after the
    /// content was rebuilt. A content folder without a readable version file is an error.
    /// </summary>
    public void Publish()
    {
        // Made absolute because Resolve compares full paths against root as a prefix.
        var root = Path.GetFullPath(_settings.ContentPath);
        var versionPath = Path.Combine(root, VersionFileName);
        if (!File.Exists(versionPath)) throw new InvalidDataException($"The content folder {root} has no {VersionFileName}; build the content first.");
        string version;
        List<CdnRecord> records;
        try { (version, records) = CdnVersionFile.Read(File.ReadAllBytes(versionPath)); }
        catch (Exception e) when (e is InvalidDataException or IOException) { throw new InvalidDataException($"{versionPath} cannot be read: {e.Message}", e); }

        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in records)
        {
            var path = Resolve(root, r.Name) ?? throw new InvalidDataException($"{versionPath}: \"{r.Name}\" is not a plain relative file name");
            if (!File.Exists(path)) throw new InvalidDataException($"{versionPath} lists {r.Name}, which is not in {root}");
            // Every listed file must exist before anything is written, so an incomplete content
            // folder leaves the earlier publish as it was.
            files[r.Name] = path;
        }

        Directory.CreateDirectory(_publishFolder);
        // Channel "Main" and version "1.2.3" give "game_main_1_2_3.zip".
        var package = string.Format(CultureInfo.InvariantCulture, "game_{0}_{1}.zip", _settings.Channel, version.Replace(".", "_", StringComparison.Ordinal)).ToLowerInvariant();
        var packagePath = Path.Combine(_publishFolder, package);
        // Written before its size and MD5 are taken, because the served version file has to list
        // both. The sort keeps the entry order independent of the record order.
        WritePackage(packagePath, records.OrderBy(r => r.Name, StringComparer.Ordinal).Select(r => (r.Name, files[r.Name])));
        var packageBytes = new FileInfo(packagePath).Length;
        string packageMd5;
        using (var s = File.OpenRead(packagePath)) packageMd5 = Convert.ToHexString(MD5.HashData(s));

        // A record that already bears the package's name is dropped, so the package is listed
        // once, with the values just measured.
        var served = records.Where(r => r.Name != package).Append(new CdnRecord(package, packageMd5, (ulong)packageBytes, false, false));
        AtomicFile.Write(Path.Combine(_publishFolder, VersionFileName), CdnVersionFile.Write(version, served), durable: false);
        AtomicFile.Write(Path.Combine(_publishFolder, VersionNumFileName), CdnVersionFile.WriteVersionNumber(version), durable: false);
        files[package] = packagePath;
        // Set after the content files, so these names lead to the generated files and not to those
        // of the content folder, whose list lacks the new package record.
        files[VersionFileName] = Path.Combine(_publishFolder, VersionFileName);
        files[VersionNumFileName] = Path.Combine(_publishFolder, VersionNumFileName);
        var assetInfo = Path.Combine(root, AssetInfoFileName);
        // The asset table is optional: without the file the publish still succeeds and a request
        // for it gets 404, unless the records list it, in which case its absence has already
        // failed above.
        if (File.Exists(assetInfo)) files[AssetInfoFileName] = assetInfo;

        Version = version;
        PackageName = package;
        // Replaced in a single reference write at the end: a request sees either the old table or
        // the new one, and a publish that throws earlier leaves the old one in use.
        _files = files;
        _log?.LogInformation("Content {Version} published from {Root}: {Count} files, package {Package}", version, root, files.Count, package);
    }

    private static void WritePackage(string path, IEnumerable<(string Name, string File)> entries)
    {
        var temp = AtomicFile.TempPathFor(path);
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            foreach (var (name, file) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
                // Has to be set before Open, since a zip in create mode refuses changes to an
                // entry once it is being written.
                entry.LastWriteTime = s_entryTime;
                using var input = File.OpenRead(file);
                using var output = entry.Open();
                input.CopyTo(output);
            }
        }
        // Moved only after the using block has closed the zip, because closing writes its central
        // directory. The final name thus never holds a half-written package.
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Turns a listed name into a full path below root, or null when it is not a plain relative
    /// name. "ui/a.bytes" passes; "/a", "a//b", "../a" and "c:a" do not.
    /// </summary>
    private static string? Resolve(string root, string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains(':') || name.StartsWith('/')) return null;
        if (name.Split('/').Any(s => s.Length == 0 || s == "." || s == "..")) return null;
        var full = Path.GetFullPath(Path.Combine(root, name));
        // The separator belongs to the prefix, so that a sibling such as "/data/content2" does not
        // count as inside "/data/content".
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Maps the content routes.</summary>
    public void Map(IEndpointRouteBuilder endpoints)
    {
        // The catch-all parameter takes the rest of the path with its slashes, so names in
        // subfolders arrive as one value that matches a key of the table.
        var pattern = _settings.BasePath.TrimEnd('/') + "/{channel}/{version}/" + PlatformFolder + "/{**file}";
        endpoints.MapMethods(pattern, ["GET", "HEAD"], ServeAsync);
    }

    private async Task ServeAsync(HttpContext http, string channel, string version, string? file)
    {
        var response = http.Response;
        var range = http.Request.Headers.Range.Count > 0 ? http.Request.Headers.Range.ToString() : null;
        // The channel is compared without case, the version only when SourceVersion is set, and
        // the file name exactly. The requested name serves only as a key and is never joined to a
        // path. File.Exists covers files deleted since the last publish.
        if (!string.Equals(channel, _settings.Channel, StringComparison.OrdinalIgnoreCase)
            || (_settings.SourceVersion is { } only && version != only)
            || file is null || !_files.TryGetValue(file, out var path) || !File.Exists(path))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            Served?.Invoke(new ContentRequest(file ?? "", range, 404, 0));
            return;
        }

        // A buffer size of 1 turns off the stream's own buffering, as CopyAsync already reads in
        // large chunks.
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, useAsync: true);
        var length = stream.Length;
        long start = 0, end = length - 1;
        var status = StatusCodes.Status200OK;
        // A header that is refused keeps the defaults, which send the whole file with 200. For a
        // file of 1000 bytes, "bytes=200-" gives 206 with 200-999 and a count of 800.
        if (range is not null && TryParseRange(range, length, out var s, out var e))
        {
            if (s < 0)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = $"bytes */{length}";
                Served?.Invoke(new ContentRequest(file, range, 416, 0));
                return;
            }
            (start, end, status) = (s, e, StatusCodes.Status206PartialContent);
            response.Headers.ContentRange = $"bytes {start}-{end}/{length}";
        }
        // The end is inclusive, hence the added one; an empty file has end -1 and gives 0.
        var count = Math.Max(0, end - start + 1);
        response.StatusCode = status;
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = "application/octet-stream";
        response.ContentLength = count;
        // HEAD gets the status and headers of the matching GET, range included, but no body, and
        // is reported with 0 bytes.
        if (HttpMethods.IsHead(http.Request.Method))
        {
            Served?.Invoke(new ContentRequest(file, range, status, 0));
            return;
        }

        stream.Seek(start, SeekOrigin.Begin);
        // An array because async methods cannot take ref parameters; it keeps the progress even
        // when CopyAsync ends in an exception.
        var sent = new long[1];
        try
        {
            await CopyAsync(stream, response.Body, count, sent, http.RequestAborted);
        }
        catch (Exception x) when (x is OperationCanceledException or IOException)
        {
            // The client went away mid-file; it resumes with a range.
        }
        // Also reached after a broken transfer, so the reported bytes may be fewer than the
        // announced length.
        Served?.Invoke(new ContentRequest(file, range, status, sent[0]));
    }

    private async Task CopyAsync(Stream input, Stream output, long count, long[] sentSoFar, CancellationToken token)
    {
        var throttle = _settings.ThrottleBytesPerSecond;
        // A throttled chunk is about a twentieth of a second's bytes within 1 KiB to 64 KiB:
        // 200000 bytes per second gives chunks of 10000.
        var chunk = throttle > 0 ? (int)Math.Clamp(throttle / 20, 1024, 64 * 1024) : 64 * 1024;
        var buffer = new byte[chunk];
        var sent = 0L;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (sent < count)
        {
            var n = await input.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count - sent)), token);
            // The file turned out shorter than its measured length; stop instead of looping
            // without progress.
            if (n == 0) break;
            await output.WriteAsync(buffer.AsMemory(0, n), token);
            sent += n;
            // Updated only after the write returned, so a chunk whose write failed is not counted.
            sentSoFar[0] = sent;
            if (throttle > 0)
            {
                await output.FlushAsync(token);
                // Measured against the whole transfer, not the last chunk, so time lost in slow
                // writes is made up and errors do not add up. At 100000 bytes per second, 50000
                // bytes are due at 0.5 s; if 0.3 s have passed, it waits 0.2 s.
                var due = TimeSpan.FromSeconds((double)sent / throttle) - clock.Elapsed;
                if (due > TimeSpan.Zero) await Task.Delay(due, token);
            }
        }
    }

    /// <summary>
    /// One byte range of "bytes=A-B", "bytes=A-" or "bytes=-N". False for anything else (then the whole file is sent);
    /// a range starting past the end gives true with <paramref name="start"/> -1 (not satisfiable).
    /// </summary>
    public static bool TryParseRange(string header, long length, out long start, out long end)
    {
        start = end = 0;
        const string unit = "bytes=";
        if (!header.StartsWith(unit, StringComparison.OrdinalIgnoreCase)) return false;
        var ranges = header[unit.Length..].Trim();
        if (ranges.Contains(',')) return false;
        var dash = ranges.IndexOf('-');
        if (dash < 0) return false;
        var first = ranges[..dash].Trim();
        var last = ranges[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            if (!long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var suffix)) return false;
            // The last zero bytes, or any suffix of an empty file, cannot be satisfied. Otherwise,
            // for 1000 bytes, "bytes=-200" gives 800-999 and "bytes=-5000" the whole file.
            if (suffix == 0 || length == 0) { start = -1; return true; }
            (start, end) = (Math.Max(0, length - suffix), length - 1);
            return true;
        }
        // NumberStyles.None takes digits only, without sign or blanks, so a parsed start is never
        // negative and -1 is free as the marker.
        if (!long.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out start)) return false;
        if (last.Length == 0) end = length - 1;
        else if (!long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out end) || end < start) return false;
        // Tested after the syntax, so "bytes=1000-" on 1000 bytes is not satisfiable, while the
        // malformed "bytes=1000-5" is ignored.
        if (start >= length) { start = -1; return true; }
        // An end past the file is cut to its last byte: "bytes=900-5000" of 1000 bytes becomes
        // 900-999.
        end = Math.Min(end, length - 1);
        return true;
    }
}
