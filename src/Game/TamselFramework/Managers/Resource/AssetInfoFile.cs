using Main;

namespace TamselFramework;

/// <summary>
/// "AssetInfo.bytes": one zlib stream of an int32 record count, then per record the asset path, its bundle, an
/// int32 dependency count and that many (asset path, bundle) pairs. A later record of the same path wins.
/// </summary>
public static class AssetInfoFile
{
    /// <summary>
    /// Reads the records into <paramref name="table"/> (not cleared first). A damaged file raises
    /// <see cref="ContentFileException"/> naming the record; the records before it stay in the table.
    /// </summary>
    public static void Read(byte[] fileBytes, Dictionary<string, AssetEntity> table)
    {
        byte[] raw;
        try { raw = ZlibHelper.Decompress(fileBytes)!; }
        catch (InvalidDataException e) { throw new ContentFileException(ConstDefine.AssetInfoFileName, $"not a readable zlib stream ({e.Message})", e); }
        using var ms = new MMO_MemoryStream(raw);
        var n = 0;
        var i = 0;
        try
        {
            n = ms.ReadInt();
            for (i = 0; i < n; i++)
            {
                var at = ms.Position;
                var e = new AssetEntity { AssetFullName = ms.ReadUTF8String(), AssetBundleName = ms.ReadUTF8String() };
                var d = ms.ReadInt();
                if (d > 0)
                {
                    e.DependsAssetList = new List<AssetDependsEntity>(Math.Min(d, 64));
                    for (var k = 0; k < d; k++)
                        e.DependsAssetList.Add(new AssetDependsEntity { AssetFullName = ms.ReadUTF8String(), AssetBundleName = ms.ReadUTF8String() });
                }
                var bad = !RelativePath.IsSafe(e.AssetBundleName) ? e.AssetBundleName
                    : e.DependsAssetList?.FirstOrDefault(x => !RelativePath.IsSafe(x.AssetBundleName))?.AssetBundleName;
                if (bad is not null)
                    throw new ContentFileException(ConstDefine.AssetInfoFileName, $"record {i + 1} of {n} at byte {at}: \"{bad}\" is not a plain relative bundle name");
                table[e.AssetFullName] = e;
            }
        }
        catch (EndOfStreamException e)
        {
            throw new ContentFileException(ConstDefine.AssetInfoFileName, $"record {i + 1} of {n}: the file ends early ({e.Message})", e);
        }
    }

    /// <summary>Writes the records in path order, so the same table gives the same bytes.</summary>
    public static byte[] Write(IEnumerable<AssetEntity> records)
    {
        var sorted = records.OrderBy(r => r.AssetFullName, StringComparer.Ordinal).ToList();
        using var ms = new MMO_MemoryStream();
        ms.WriteInt(sorted.Count);
        foreach (var r in sorted)
        {
            ms.WriteUTF8String(r.AssetFullName);
            ms.WriteUTF8String(r.AssetBundleName);
            var deps = r.DependsAssetList ?? new List<AssetDependsEntity>();
            ms.WriteInt(deps.Count);
            foreach (var d in deps)
            {
                ms.WriteUTF8String(d.AssetFullName);
                ms.WriteUTF8String(d.AssetBundleName);
            }
        }
        return ZlibHelper.Compress(ms.ToArray(), 9)!;
    }
}
