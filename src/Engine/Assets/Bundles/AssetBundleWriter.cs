using System.IO.Compression;

namespace Engine.Assets.Bundles;

/// <summary>
/// Writes a bundle file. The output depends only on what was added: entries are sorted by path and carry a fixed
/// time stamp, so building the same content twice gives the same bytes.
/// </summary>
public sealed class AssetBundleWriter
{
    private static readonly DateTimeOffset s_stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly SortedDictionary<string, (BundleAssetEntry Entry, byte[] Data)> _assets = new(StringComparer.Ordinal);

    public AssetBundleWriter(string bundleName) => BundleName = bundleName;

    public string BundleName { get; }
    public int Count => _assets.Count;

    /// <summary>Adds an asset; its <see cref="BundleAssetEntry.Path"/> must be new to this bundle (ignoring case).</summary>
    public void Add(BundleAssetEntry entry, byte[] data)
    {
        if (string.IsNullOrWhiteSpace(entry.Path) || entry.Path == BundleManifest.EntryName)
            throw new ArgumentException($"\"{entry.Path}\" cannot be an asset path");
        if (_assets.Keys.Any(k => string.Equals(k, entry.Path, StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"bundle {BundleName} already has an asset \"{entry.Path}\"");
        _assets.Add(entry.Path, (entry, data));
    }

    public byte[] ToBytes()
    {
        var manifest = new BundleManifest { Name = BundleName, Assets = _assets.Values.Select(a => a.Entry).ToList() };
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleManifest.EntryName, manifest.ToJsonBytes());
            foreach (var (path, (_, data)) in _assets) Write(zip, path, data);
        }
        return ms.ToArray();
    }

    private static void Write(ZipArchive zip, string name, byte[] data)
    {
        var e = zip.CreateEntry(name, CompressionLevel.Optimal);
        e.LastWriteTime = s_stamp;
        using var s = e.Open();
        s.Write(data);
    }
}
