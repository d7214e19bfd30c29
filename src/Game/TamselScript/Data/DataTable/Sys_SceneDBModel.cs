using TamselFramework;

namespace TamselScript.Data;

/// <summary>A scene of a scene group.</summary>
public sealed class Sys_SceneEntity : DataTableEntityBase
{
    /// <summary>Scene group: the name of a scene id ("Main", "Dungeon", ...).</summary>
    [Column] public string GroupName = "";
    /// <summary>Asset path of the scene; its scene name keys <see cref="Sys_SceneDBModel.SceneByName"/>.</summary>
    [Column] public string ScenePath = "";
}

public sealed class Sys_SceneDBModel : DataTableDBModelBase<Sys_SceneDBModel, Sys_SceneEntity>
{
    public override string DataTableName => "Sys_Scene";

    /// <summary>Group name to its rows in file order.</summary>
    public Dictionary<string, List<Sys_SceneEntity>> GroupScenes { get; } = new();

    /// <summary>Scene name to row; the first row of a name wins.</summary>
    public Dictionary<string, Sys_SceneEntity> SceneByName { get; } = new();

    public Dictionary<string, int> GroupCounts { get; } = new();

    public override void OnLoadListComplete()
    {
        GroupScenes.Clear();
        SceneByName.Clear();
        GroupCounts.Clear();
        foreach (var row in m_List)
        {
            if (!GroupScenes.TryGetValue(row.GroupName, out var list)) GroupScenes[row.GroupName] = list = new List<Sys_SceneEntity>();
            list.Add(row);
            SceneByName.TryAdd(SceneName(row.ScenePath), row);
            GroupCounts[row.GroupName] = GroupCounts.GetValueOrDefault(row.GroupName) + 1;
        }
    }

    /// <summary>The first <paramref name="count"/> scenes of a group in a new list (-1: all); empty for a group without rows.</summary>
    public List<Sys_SceneEntity> GetScenes(string groupName, int count)
    {
        if (!GroupScenes.TryGetValue(groupName, out var list)) return new List<Sys_SceneEntity>();
        return count < 0 || count >= list.Count ? new List<Sys_SceneEntity>(list) : list.GetRange(0, count);
    }

    public Sys_SceneEntity? GetBySceneName(string sceneName) => SceneByName.TryGetValue(sceneName, out var row) ? row : null;

    /// <summary>The number of scenes of a group; 1 for a group without rows.</summary>
    public int GetSceneCount(string groupName) => GroupCounts.TryGetValue(groupName, out var n) ? n : 1;

    /// <summary>The number of scenes of the group named by a scene id.</summary>
    public int GetSceneCount<TSceneId>(TSceneId sceneId) where TSceneId : struct, Enum => GetSceneCount(sceneId.ToString());

    /// <summary>"Scenes/Main.scene" → "Main": after the last "/", then before the first ".".</summary>
    public static string SceneName(string scenePath) => TableText.NameAfterSlashThenBeforeDot(scenePath);
}
