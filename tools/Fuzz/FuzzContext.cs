/*
 * Reads the built content under one folder and hands out files, bundles and bundle entries as raw
 * bytes for seeds. Bundles are read and descrambled on first use and then cached, while Entries
 * unzips them again on each enumeration.
 */
using System.IO.Compression;
using Engine.Assets.Bundles;
using Main;

namespace Fuzz;

/// <summary>The built content the seeds come from, read once.</summary>
public sealed class FuzzContext(string contentPath)
{
    private Dictionary<string, byte[]>? _bundles;

    public string ContentPath { get; } = contentPath;

    public byte[] File(string relative) => System.IO.File.ReadAllBytes(Path.Combine(ContentPath, relative));

    /// <summary>Every bundle of the content, descrambled, by its relative name.</summary>
    public IReadOnlyDictionary<string, byte[]> Bundles => _bundles ??= LoadBundles();

    /// <summary>Every entry of every bundle (manifests included) as (bundle, entry path, bytes).</summary>
    public IEnumerable<(string Bundle, string Path, byte[] Bytes)> Entries()
    {
        foreach (var (name, bytes) in Bundles)
        {
            using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                yield return (name, e.FullName, ms.ToArray());
            }
        }
    }

    private Dictionary<string, byte[]> LoadBundles()
    {
        var key = ContentSettings.Load(ContentPath).BundleScrambleKey;
        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // Sorting by ordinal path fixes the order the bundles are read in, whatever order the file
        // system lists them.
        foreach (var path in Directory.EnumerateFiles(ContentPath, "*.assetbundle", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var bytes = System.IO.File.ReadAllBytes(path);
            // A zip starts with the letters PK, so such a file is kept as it is. Other files are
            // XORed with the key when the settings give a non-empty one.
            if (!(bytes.Length > 2 && bytes[0] == 'P' && bytes[1] == 'K') && key is { Length: > 0 }) bytes = BundleScrambler.Xor(bytes, key);
            result[Path.GetRelativePath(ContentPath, path).Replace('\\', '/')] = bytes;
        }
        return result;
    }
}
