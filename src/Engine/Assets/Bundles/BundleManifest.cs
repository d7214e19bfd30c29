using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets.Bundles;

/// <summary>
/// The table of contents of a bundle file, stored as "manifest.json" inside it. Each asset's data is the zip
/// entry named by its full path.
/// </summary>
public sealed class BundleManifest
{
    public const string EntryName = "manifest.json";
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;

    /// <summary>The bundle's name: its relative path in the content folders ("game/download0/common.assetbundle").</summary>
    public string Name { get; set; } = "";

    public List<BundleAssetEntry> Assets { get; set; } = new();

    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = BundleManifestJsonContext.Default,
    };

    public byte[] ToJsonBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    /// <summary>Reads and checks a manifest; a bad one raises <see cref="InvalidDataException"/> saying why.</summary>
    public static BundleManifest Parse(ReadOnlySpan<byte> json)
    {
        BundleManifest? m;
        try { m = JsonSerializer.Deserialize<BundleManifest>(json, Json); }
        catch (JsonException e) { throw new InvalidDataException($"its manifest is not valid: {e.Message}"); }
        if (m is null) throw new InvalidDataException("its manifest is empty");
        if (m.Format != CurrentFormat) throw new InvalidDataException($"its manifest has format {m.Format}; this build reads format {CurrentFormat}");
        if (string.IsNullOrWhiteSpace(m.Name)) throw new InvalidDataException("its manifest has no bundle name");
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in m.Assets)
        {
            if (string.IsNullOrWhiteSpace(a.Path)) throw new InvalidDataException("its manifest lists an asset without a path");
            if (!seen.Add(a.Path)) throw new InvalidDataException($"its manifest lists the asset \"{a.Path}\" twice");
        }
        return m;
    }

    /// <summary>The bare name of an asset path: the file name up to its first '.' ("a/b/Sys_UIForm.bytes" → "Sys_UIForm").</summary>
    public static string BareName(string path)
    {
        var slash = path.LastIndexOfAny(['/', '\\']);
        var file = slash < 0 ? path : path[(slash + 1)..];
        var dot = file.IndexOf('.');
        return dot < 0 ? file : file[..dot];
    }
}

/// <summary>One asset of a bundle manifest.</summary>
public sealed class BundleAssetEntry
{
    /// <summary>Full asset path, also the zip entry holding the data.</summary>
    public string Path { get; set; } = "";
    public AssetKind Kind { get; set; }

    /// <summary>Settings: the settings class (full or short type name).</summary>
    public string? Type { get; set; }

    /// <summary>Sprite: region in texels [x, y, width, height]; the whole image when absent.</summary>
    public float[]? Rect { get; set; }
    /// <summary>Sprite: normalised pivot [x, y]; the centre when absent.</summary>
    public float[]? Pivot { get; set; }
    /// <summary>Sprite: pixels per world unit; 100 when absent.</summary>
    public float? PixelsPerUnit { get; set; }
    /// <summary>Sprite: nine-slice borders [left, bottom, right, top].</summary>
    public float[]? Border { get; set; }

    /// <summary>Audio clip: length in seconds when known.</summary>
    public float? Length { get; set; }

    /// <summary>Audio clip: decoded while it plays (music) instead of whole up front.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingDefault)]
    public bool Streamed { get; set; }
}
