using System.IO.Compression;
using System.Text;
using Engine.Logging;
using Engine.Storage;
using Main;

namespace TamselScript.ServerModule;

/// <summary>
/// Gzip texts and zip archives: gzip bytes or base64 gzip text to text and back, entry counts, and extraction into a
/// folder with progress and completion callbacks. An archive with an entry that would land outside the output folder
/// (a ".." or rooted name) is refused whole. Archives with passwords are not supported: a password is refused.
/// </summary>
public static class ZipUtil
{
    private const int CopyBufferSize = 4096;
    private const int EntryBufferSize = 2048;

    /// <summary>Base64-decodes, then gunzips as UTF-8 text. Bad base64 or data that is not gzip raise their errors.</summary>
    public static string DecompressBase64String(string text) => DecompressToString(Convert.FromBase64String(text));

    public static string DecompressToString(byte[] bytes)
    {
        using var input = new MemoryStream(bytes);
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(input, CompressionMode.Decompress)) CopyStream(gzip, output);
        return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
    }

    // The gzip member of no data: header, an empty final deflate block, CRC and size 0. The platform's gzip stream
    // writes nothing at all for no data, which no gzip reader takes for a valid file.
    private static readonly byte[] s_emptyMember = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public static byte[] CompressString(string text)
    {
        if (text.Length == 0) return (byte[])s_emptyMember.Clone();
        using var input = new MemoryStream(Encoding.UTF8.GetBytes(text));
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            CopyStream(input, gzip);
        return output.ToArray();
    }

    public static void CopyStream(Stream input, Stream output)
    {
        var buffer = new byte[CopyBufferSize];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, n);
    }

    /// <summary>Entries of the archive; 0 for a missing or unreadable file, or when a password is given.</summary>
    public static int GetEntryCount(string zipPath, string? password)
    {
        if (!string.IsNullOrEmpty(password)) return 0;
        try
        {
            using var archive = ZipFile.OpenRead(zipPath);
            return archive.Entries.Count;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return 0;
        }
    }

    /// <summary>Extracts entry by entry: onProgress (index, total) after each file, then onComplete (true); every failure gives onComplete (false) once.</summary>
    public static void ExtractZip(string zipPath, string? password, string outputFolder, Action<bool>? onComplete, Action<int, int>? onProgress)
    {
        EngineLog.Info("Extract start:" + zipPath);
        if (!File.Exists(zipPath))
        {
            onComplete?.Invoke(false);
            return;
        }
        var ok = false;
        try
        {
            RefusePassword(password);
            Directory.CreateDirectory(outputFolder);
            var total = GetEntryCount(zipPath, password);
            var index = 1;
            Extract(zipPath.Trim(), outputFolder, _ => onProgress?.Invoke(index++, total));
            ok = true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            EngineLog.Exception(e, "ExtractZip " + zipPath);
        }
        EngineLog.Info("Extract finish:" + zipPath);
        onComplete?.Invoke(ok);
    }

    /// <summary>Extracts the whole archive: onProgress (count, 0) before each file, then onComplete (true), or onComplete (false) on failure.</summary>
    public static void FastExtractZip(string zipPath, string? password, string outputFolder, Action<bool>? onComplete, Action<int, int>? onProgress)
    {
        var count = 0;
        const int total = 0;
        EngineLog.Info("[unzip]extract count:" + total);
        try
        {
            RefusePassword(password);
            Extract(zipPath, outputFolder, name =>
            {
                EngineLog.Info($"file-{name}");
                onProgress?.Invoke(count, total);
                count++;
            });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            EngineLog.Error(e.Message);
            onComplete?.Invoke(false);
            return;
        }
        onComplete?.Invoke(true);
    }

    private static void RefusePassword(string? password)
    {
        // The password itself is never written anywhere.
        if (!string.IsNullOrEmpty(password)) throw new NotSupportedException("Password-protected archives are not supported.");
    }

    // Checks every entry's target first, so a refused archive writes nothing; then writes the files in archive order.
    private static void Extract(string zipPath, string outputFolder, Action<string> onFile)
    {
        using var archive = ZipFile.OpenRead(zipPath);
        var targets = new List<(ZipArchiveEntry Entry, string Target)>();
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.Length == 0) continue;
            var target = ZipEntryPath.Resolve(outputFolder, entry.FullName)
                ?? throw new InvalidDataException($"The archive entry \"{entry.FullName}\" would be written outside {outputFolder}; the archive is refused.");
            targets.Add((entry, target));
        }
        var buffer = new byte[EntryBufferSize];
        foreach (var (entry, target) in targets)
        {
            var isFolder = entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');
            var folder = isFolder ? target : Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (isFolder) continue;
            // A rename puts each file in place whole; a failed unpack never leaves half a file under its name.
            var temp = AtomicFile.TempPathFor(target);
            try
            {
                using (var input = entry.Open())
                using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                {
                    int n;
                    while ((n = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, n);
                }
                File.Move(temp, target, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            onFile(entry.FullName);
        }
    }
}
