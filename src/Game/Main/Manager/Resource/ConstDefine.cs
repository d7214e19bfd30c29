/*
 * Holds the names that the shipped, local and content-server sides share, as compile-time
 * constants; an assembly that uses one copies its value in, so it must be rebuilt when the value
 * changes.
 */
namespace Main;

/// <summary>Boot constants: file names, bundle names and the keys of the grade parameters.</summary>
public static class ConstDefine
{
    /// <summary>
    /// One name, two formats: the shipped and content-server copies go through VersionFile.Read,
    /// the writable folder's copy is JSON.
    /// </summary>
    public const string VersionFileName = "VersionFile.bytes";
    public const string VersionNumFileName = "VersionNumFile.bytes";
    /// <summary>
    /// The version is stored apart from the list; when this key holds nothing, CompareVersion
    /// returns Empty and the local cache is kept.
    /// </summary>
    public const string ResourceVersionKey = "ResourceVersion";
    public const string AssetInfoFileName = "AssetInfo.bytes";
    /// <summary>
    /// Bundle lists compare keys by ordinal, so case matters. "/download0/" does not contain
    /// "/download/", so PlanUpdatedBundles does not treat this bundle as on-demand.
    /// </summary>
    public const string DataTableBundle = "game/download0/datatable.assetbundle";
    public const string DataTableFileFormat = "/Game/Download0/DataTable/{0}.bytes";
    public const string HotfixBundle = "game/download0/hotfix.assetbundle";
    public const string CommonBundle = "game/download0/common.assetbundle";
    /// <summary>The framework root's template inside the common bundle.</summary>
    public const string FrameworkRootAsset = "Assets/Game/Download0/Common/GameEntry.template";
    public const string ShaderBundle = "game/download0/shader.assetbundle";
    /// <summary>A configuration object inside the common bundle; "{0}" is its name.</summary>
    public const string ConfigObjectAssetFormat = "Assets/Game/Download0/Common/Config/{0}.asset";
    /// <summary>
    /// This key only names a parameter; its number is not set here.
    /// </summary>
    public const string HttpRetryKey = "Http_Retry";
    public const string HttpRetryIntervalKey = "Http_RetryInterval";
    public const string DownloadRetryKey = "Download_Retry";
    public const string DownloadRetryIntervalKey = "Download_RetryInterval";
    public const string DownloadRoutineCountKey = "Download_RoutineCount";
    public const string DownloadFlushSizeKey = "Download_FlushSize";
    public const string PoolReleaseClassObjectIntervalKey = "Pool_ReleaseClassObjectInterval";
    public const string PoolReleaseAssetBundleIntervalKey = "Pool_ReleaseAssetBundleInterval";
    public const string PoolReleaseAssetIntervalKey = "Pool_ReleaseAssetInterval";
    public const string UIPoolMaxCountKey = "UI_PoolMaxCount";
    public const string UIExpireKey = "UI_Expire";
    public const string UIClearIntervalKey = "UI_ClearInterval";
}
