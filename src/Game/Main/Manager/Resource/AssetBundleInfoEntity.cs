namespace Main;

/// <summary>The version record of one bundle. MD5 texts compare ignoring case.</summary>
public sealed class AssetBundleInfoEntity
{
    /// <summary>The bundle's relative path; the key of every bundle list.</summary>
    public string AssetBundleName = "";
    public string MD5 = "";
    public ulong Size;
    public bool IsFirstData;
    /// <summary>The file is scrambled and must be descrambled before it is loaded.</summary>
    public bool IsEncrypt;

    public AssetBundleInfoEntity Copy() => new()
    {
        AssetBundleName = AssetBundleName, MD5 = MD5, Size = Size, IsFirstData = IsFirstData, IsEncrypt = IsEncrypt,
    };

    public override string ToString() => $"{AssetBundleName} ({Size} bytes, {MD5}{(IsEncrypt ? ", scrambled" : "")})";
}
