namespace TamselFramework;

/// <summary>An asset path with the bundle that holds it and the bundles to load before it.</summary>
public sealed class AssetEntity
{
    public string AssetFullName = "";
    public string AssetBundleName = "";
    /// <summary>Null when the asset depends on no other bundle.</summary>
    public List<AssetDependsEntity>? DependsAssetList;
}

public sealed class AssetDependsEntity
{
    public string AssetFullName = "";
    public string AssetBundleName = "";
}
