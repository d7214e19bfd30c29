using Engine.Storage;

namespace Main;

/// <summary>
/// The writable folder's content files: the local version list (indented JSON, the version string kept in the
/// preference store under "ResourceVersion") and downloaded or extracted bundles. Nothing is cached.
/// </summary>
public sealed class LocalAssetsManager
{
    public LocalAssetsManager(string localFolder) => LocalFolder = localFolder;

    public string LocalFolder { get; }
    public string LocalVersionFilePath => LocalFolder + "/" + ConstDefine.VersionFileName;
    public string LocalVersionNumFilePath => LocalFolder + "/" + ConstDefine.VersionNumFileName;

    public bool LocalVersionFileExists
    {
        get
        {
            ContentLog.Info("LocalVersionFilePath >>" + LocalVersionFilePath);
            return File.Exists(LocalVersionFilePath);
        }
    }

    /// <summary>The file's bytes, or null when it does not exist (or the name is not a plain relative name).</summary>
    public byte[]? GetFileBuffer(string relativePath) =>
        RelativePath.IsSafe(relativePath) ? IOUtil.GetFileBuffer(RelativePath.Join(LocalFolder, relativePath)) : null;

    public bool FileExists(string relativePath) =>
        RelativePath.IsSafe(relativePath) && File.Exists(RelativePath.Join(LocalFolder, relativePath));

    public string PathOf(string relativePath) => RelativePath.Join(LocalFolder, relativePath);

    public void SetResourceVersion(string? version)
    {
        Prefs.SetString(ConstDefine.ResourceVersionKey, version ?? "");
        Prefs.Save();
    }

    public void SaveVersionFile(Dictionary<string, AssetBundleInfoEntity> list) =>
        IOUtil.WriteTextFile(LocalVersionFilePath, JsonHelper.ToJson(list));

    /// <summary>
    /// The local list (null when the file is missing or empty) and the stored version ("" when none). A file that
    /// cannot be read is logged and raised as <see cref="ContentFileException"/>.
    /// </summary>
    public Dictionary<string, AssetBundleInfoEntity>? LoadVersionFile(out string version)
    {
        version = Prefs.GetString(ConstDefine.ResourceVersionKey, "");
        try
        {
            var text = IOUtil.ReadTextFile(LocalVersionFilePath);
            if (text.Length == 0) return null;
            var parsed = JsonHelper.FromJson<Dictionary<string, AssetBundleInfoEntity>>(text)
                ?? throw new InvalidDataException("it holds no bundle list");
            var list = new Dictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
            foreach (var (key, record) in parsed)
            {
                if (record is null || !RelativePath.IsSafe(record.AssetBundleName) || record.AssetBundleName != key)
                    throw new InvalidDataException($"the entry \"{key}\" is not a valid bundle record");
                list[key] = record;
            }
            return list;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var error = new ContentFileException(LocalVersionFilePath, $"the local version list cannot be read: {e.Message}", e);
            ContentLog.Error(ContentLog.Resource, error.Message);
            throw error;
        }
    }
}
