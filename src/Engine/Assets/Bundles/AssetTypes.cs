using Engine.Serialization;

namespace Engine.Assets.Bundles;

/// <summary>Finds settings asset classes by full name or, when unambiguous, by short name.</summary>
internal static class AssetTypes
{
    private static readonly TypeIndex s_index = new(typeof(SettingsAsset));

    public static void IndexLoaded() => s_index.IndexLoaded();

    public static Type? FindSettings(string name)
    {
        var type = s_index.Find(name, out var ambiguous);
        if (ambiguous) throw new InvalidDataException($"settings type name \"{name}\" is ambiguous; use its full name");
        return type;
    }
}
