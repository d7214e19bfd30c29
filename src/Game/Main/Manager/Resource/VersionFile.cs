namespace Main;

/// <summary>
/// The binary version files: one zlib stream holding an int32 entry count N (the version entry included), the
/// version string (trimmed), then N − 1 records of name, MD5, uint64 size and two flag bytes (true only for 1).
/// A later record with a name already read replaces the earlier one. "VersionNumFile.bytes" holds only the version.
/// </summary>
public static class VersionFile
{
    /// <summary>Reads a binary version file; a file that cannot be read raises <see cref="ContentFileException"/> saying where.</summary>
    public static Dictionary<string, AssetBundleInfoEntity> Read(byte[] fileBytes, out string? version, string fileName = ConstDefine.VersionFileName)
    {
        byte[] raw;
        try { raw = ZlibHelper.Decompress(fileBytes)!; }
        catch (InvalidDataException e) { throw new ContentFileException(fileName, $"not a readable zlib stream ({e.Message})", e); }

        var list = new Dictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
        version = null;
        using var ms = new MMO_MemoryStream(raw);
        var record = 0;
        var n = 0;
        try
        {
            n = ms.ReadInt();
            if (n <= 0) return list;
            version = ms.ReadUTF8String().Trim();
            for (record = 1; record < n; record++)
            {
                var at = ms.Position;
                var e = new AssetBundleInfoEntity
                {
                    AssetBundleName = ms.ReadUTF8String(),
                    MD5 = ms.ReadUTF8String(),
                    Size = ms.ReadULong(),
                    IsFirstData = ms.ReadBool(),
                    IsEncrypt = ms.ReadBool(),
                };
                if (!RelativePath.IsSafe(e.AssetBundleName))
                    throw new ContentFileException(fileName, $"record {record} of {n - 1} at byte {at}: \"{e.AssetBundleName}\" is not a plain relative bundle name");
                list[e.AssetBundleName] = e;
            }
        }
        catch (EndOfStreamException e)
        {
            var where = record == 0 ? "the version entry" : $"record {record} of {n - 1}";
            throw new ContentFileException(fileName, $"{where}: the file ends early ({e.Message})", e);
        }
        ContentLog.Info($"GetAssetBundleVersionList 资源包长度=>{n}");
        return list;
    }

    /// <summary>The version string of a "VersionNumFile.bytes".</summary>
    public static string ReadVersionNumber(byte[] fileBytes)
    {
        try
        {
            using var ms = new MMO_MemoryStream(ZlibHelper.Decompress(fileBytes)!);
            return ms.ReadUTF8String().Trim();
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new ContentFileException(ConstDefine.VersionNumFileName, e.Message, e);
        }
    }

    /// <summary>Writes a binary version file; records in name order so the same list gives the same bytes.</summary>
    public static byte[] Write(string version, IEnumerable<AssetBundleInfoEntity> records)
    {
        var sorted = records.OrderBy(r => r.AssetBundleName, StringComparer.Ordinal).ToList();
        using var ms = new MMO_MemoryStream();
        ms.WriteInt(sorted.Count + 1);
        ms.WriteUTF8String(version);
        foreach (var r in sorted)
        {
            ms.WriteUTF8String(r.AssetBundleName);
            ms.WriteUTF8String(r.MD5);
            ms.WriteULong(r.Size);
            ms.WriteBool(r.IsFirstData);
            ms.WriteBool(r.IsEncrypt);
        }
        return ZlibHelper.Compress(ms.ToArray(), 9)!;
    }

    public static byte[] WriteVersionNumber(string version)
    {
        using var ms = new MMO_MemoryStream();
        ms.WriteUTF8String(version);
        return ZlibHelper.Compress(ms.ToArray(), 9)!;
    }
}
