using System.Text.Json;
using Engine.Assets.Bundles;

namespace Main;

/// <summary>
/// Settings of the shipped content that the game and the content builder share, kept in "settings/content.json"
/// of the content folder: the key that scrambles flagged bundles. The environment variable
/// <see cref="ScrambleKeyVariable"/> (hexadecimal) overrides the file.
/// </summary>
public sealed class ContentSettings
{
    public const string FileName = "settings/content.json";
    public const string ScrambleKeyVariable = "TAMSEL_BUNDLE_SCRAMBLE_KEY";
    public const int ScrambleKeyLength = 22;

    /// <summary>The scramble key, or null when none is configured.</summary>
    public byte[]? BundleScrambleKey { get; init; }

    /// <summary>Reads the settings of a content folder; a missing file gives no key, a malformed one raises <see cref="ContentFileException"/>.</summary>
    public static ContentSettings Load(string contentFolder)
    {
        var env = Environment.GetEnvironmentVariable(ScrambleKeyVariable);
        if (!string.IsNullOrWhiteSpace(env)) return new ContentSettings { BundleScrambleKey = ParseKey(env, ScrambleKeyVariable) };
        var path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path)) return new ContentSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var hex = doc.RootElement.TryGetProperty("BundleScrambleKey", out var k) ? k.GetString() : null;
            return new ContentSettings { BundleScrambleKey = string.IsNullOrWhiteSpace(hex) ? null : ParseKey(hex, FileName) };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new ContentFileException(FileName, e.Message, e);
        }
    }

    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, string?>
    {
        ["BundleScrambleKey"] = BundleScrambleKey is null ? null : Convert.ToHexString(BundleScrambleKey),
    }, new JsonSerializerOptions { WriteIndented = true });

    private static byte[] ParseKey(string hex, string source)
    {
        byte[] key;
        try { key = BundleScrambler.ParseHexKey(hex.Trim()); }
        catch (FormatException e) { throw new ContentFileException(source, e.Message, e); }
        if (key.Length != ScrambleKeyLength)
            throw new ContentFileException(source, $"the bundle scramble key must be {ScrambleKeyLength} bytes, not {key.Length}");
        return key;
    }
}
