using Engine.Assets;
using Engine.Serialization;

namespace Main;

/// <summary>Settings assets built into the app, by name: "Resources/{name}.json" of the shipped content.</summary>
public static class BuiltinResources
{
    public const string Folder = "Resources";

    /// <summary>The asset, or null with an error log when it is missing or unreadable.</summary>
    public static T? Load<T>(string name) where T : Asset
    {
        var path = $"{Folder}/{name}.json";
        try
        {
            var asset = new ContentAssets().Load<T>(path);
            if (asset is null) MainEntry.LogError(BootLogCategory.Resource, "built-in resource {0} not found at {1}", name, path);
            return asset;
        }
        catch (DocumentException e)
        {
            MainEntry.LogError(BootLogCategory.Resource, "built-in resource {0} is unreadable: {1}", name, e.Message);
            return null;
        }
    }
}
