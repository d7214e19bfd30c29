using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Platform;
using Engine.Serialization;

namespace Main;

/// <summary>
/// Reads assets from the shipped content folder by relative path: templates, raw text and settings assets
/// (JSON of the asset's public fields).
/// </summary>
public sealed class ContentAssets : IAssetResolver
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        // Generated readers for the known settings classes; any other class is read by reflection.
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            SettingsJsonContext.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    public ContentAssets(string? root = null) => Root = root ?? Application.ContentPath;

    public string Root { get; }

    public Asset? Resolve(string path, Type type)
    {
        var full = FullPath(path);
        if (full is null || !File.Exists(full)) return null;
        var bytes = File.ReadAllBytes(full);
        Asset asset;
        if (type == typeof(TextAsset)) asset = new TextAsset(bytes);
        else if (type == typeof(Template)) asset = Template.FromJson(System.Text.Encoding.UTF8.GetString(bytes), this, path);
        else asset = ReadSettings(bytes, type, path);
        asset.AssetPath = path;
        if (asset.Name.Length == 0) asset.Name = Path.GetFileNameWithoutExtension(path);
        return asset;
    }

    public T? Load<T>(string path) where T : Asset => (T?)Resolve(path, typeof(T));

    /// <summary>Parses a settings asset; a malformed file is a <see cref="DocumentException"/> naming it.</summary>
    public static Asset ReadSettings(byte[] json, Type type, string path)
    {
        try
        {
            return (Asset?)JsonSerializer.Deserialize(json, type, s_json) ?? throw new DocumentException($"{path}: the settings asset is empty");
        }
        catch (JsonException e)
        {
            throw new DocumentException($"{path}: not a valid {type.Name}: {e.Message}");
        }
    }

    /// <summary>The file of a relative content path, or null for a path that leaves the content folder.</summary>
    private string? FullPath(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
