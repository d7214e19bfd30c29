using System.Globalization;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>Small helpers of the world shared with the synced stores.</summary>
public static class WorldTool
{
    /// <summary>The scene group of a Sys_Scene row: the <see cref="SceneId"/> its group name names; None when it names none.</summary>
    public static SceneId SceneKindOf(int sceneRowId)
    {
        var row = DataTableManager.Instance?.Sys_Scene?.Get(sceneRowId);
        if (row is null) return SceneId.None;
        return Enum.TryParse<SceneId>(row.GroupName, ignoreCase: false, out var id) && Enum.IsDefined(id) ? id : SceneId.None;
    }

    /// <summary>The scene group of a map: the group of its main scene; None when the map or its scene has no row.</summary>
    public static SceneId SceneGroupOfMap(int mapId) =>
        DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false) is { } row ? SceneKindOf(row.SceneConfigId) : SceneId.None;

    /// <summary>The key under which a world role's death is kept: prefix_a_c_b (the last two numbers swapped).</summary>
    public static string BuildRoleKey(string prefix, int a, int b, int c) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}_{a}_{c}_{b}");
}
