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
        return GameEntry.UI?.Resources?.LoadMainAsset<Template>(row.AssetPath);
    }
}
