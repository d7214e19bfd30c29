using Engine.Serialization;
using Main;
using TamselScript.Data;

namespace TamselFramework;

/// <summary>File names and the object templates of the Sys_ObjectTemplate table.</summary>
public static class GameUtil
{
    /// <summary>The part after the last "/", or the whole path when it has none.</summary>
    public static string GetFileName(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The template of the object-template row of <paramref name="name"/>, loaded synchronously; null when missing.</summary>
    public static Template? LoadTemplateByName(string name)
    {
        var row = DataTableManager.Instance?.Sys_ObjectTemplate?.GetByName(name);
        if (row is null) return null;
        return Loader?.LoadMainAsset<Template>(row.AssetPath);
    }

    /// <summary>The template of the object-template row named after the spawn key; null when missing.</summary>
    public static Template? LoadTemplateByKey(SpawnKey key) => LoadTemplateByName(key.ToString());

    /// <summary>Every animation clip of the bundle that holds <paramref name="assetPath"/>; empty when the asset or bundle is unknown.</summary>
    public static IReadOnlyList<Engine.Animation.AnimationClip> LoadAnimationClips(string assetPath)
    {
        var loader = Loader;
        if (loader?.GetAssetEntity(assetPath) is not { } entity || loader.LoadAssetBundle(entity.AssetBundleName) is not { } bundle)
            return Array.Empty<Engine.Animation.AnimationClip>();
        var clips = new List<Engine.Animation.AnimationClip>();
        foreach (var name in bundle.GetAllAssetNames())
            if (bundle.LoadAsset<Engine.Animation.AnimationClip>(name) is { } clip) clips.Add(clip);
        return clips;
    }

    private static ResourceLoaderManager? Loader => GameEntry.Resource ?? GameEntry.UI?.Resources;
}
