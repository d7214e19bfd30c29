using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Shared;

/// <summary>
/// The list of the game server's shipped tables with their digests, as the version file lists the bundles: a header
/// line "File\tMD5\tSize", then one line per table (its file name, the MD5 of its bytes in lower-case hex, its size).
/// Written by the content build beside the tables, read strictly by the server before it reads a table.
/// </summary>
public static class TableDigests
{
    public const string FileName = "table-digests.txt";
    public const string Header = "File\tMD5\tSize";

    public sealed record Entry(string File, string Md5, long Size, int Line);

    public static byte[] Write(IEnumerable<(string File, byte[] Bytes)> tables)
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var (file, bytes) in tables.OrderBy(t => t.File, StringComparer.Ordinal))
            sb.Append(file).Append('\t').Append(Md5(bytes)).Append('\t').Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The entries of a digest list; anything else than the format above raises <see cref="InvalidDataException"/> naming the line.</summary>
    public static IReadOnlyList<Entry> Parse(byte[] bytes, string path)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new InvalidDataException($"{path}: the file is not UTF-8 text."); }
        var lines = text.Split('\n');
        if (lines[0] != Header) throw new InvalidDataException($"{path}:1: the header line is not \"{Header.Replace("\t", "\\t", StringComparison.Ordinal)}\".");
        // The last line ends in a line break: a file cut inside a line lacks it.
        if (lines[^1].Length != 0) throw new InvalidDataException($"{path}:{lines.Length}: the last line is cut short.");
        var entries = new List<Entry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var n = 1; n < lines.Length - 1; n++)
        {
            var cells = lines[n].Split('\t');
            var where = $"{path}:{n + 1}";
            if (cells.Length != 3) throw new InvalidDataException($"{where}: the line has {cells.Length} cells, not 3.");
            var file = cells[0];
            if (!file.EndsWith(".tsv", StringComparison.Ordinal) || file.Length < 5 || file.IndexOfAny(['/', '\\', '\0']) >= 0 || file.StartsWith('.'))
                throw new InvalidDataException($"{where}: \"{file}\" is not a table file name.");
            if (!names.Add(file)) throw new InvalidDataException($"{where}: {file} is listed twice.");
            var md5 = cells[1];
            if (md5.Length != 32 || !md5.All(static c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
                throw new InvalidDataException($"{where}: the digest of {file} is not 32 lower-case hex digits.");
            if (!long.TryParse(cells[2], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
                throw new InvalidDataException($"{where}: the size of {file} is not a whole number.");
            entries.Add(new Entry(file, md5, size, n + 1));
        }
        if (entries.Count == 0) throw new InvalidDataException($"{path}: it lists no table.");
        return entries;
    }

    /// <summary>
    /// Holds every listed table in <paramref name="folder"/> against the list there; a folder without a list passes
    /// (the authored tables of a checkout). A missing table or one that is not the file listed raises
    /// <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static void Verify(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return;
        foreach (var entry in Parse(File.ReadAllBytes(path), path))
        {
            var table = Path.Combine(folder, entry.File);
            if (!File.Exists(table)) throw new InvalidDataException($"The table {table} is missing (listed in {path}:{entry.Line}).");
            var bytes = File.ReadAllBytes(table);
            if (bytes.Length != entry.Size || Md5(bytes) != entry.Md5)
                throw new InvalidDataException($"The table {table} is damaged: it is not the file {path}:{entry.Line} lists.");
        }
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
