using Engine.Objects;

namespace TamselScript.WorldModule;

/// <summary>
/// The controller on a world scene's root: names the scene's map root and entity root. When the world learns the
/// scene's id it registers the scene and marks it loaded; when the scene goes, it unregisters and unmarks it.
/// </summary>
public class SceneCtrl : Behaviour, IGameScene
{
    public Transform? _rootMap;
    public Transform? _rootEntities;
    public float highLand;
    public int _mapID;

    public int SceneId { get; private set; }
    public Transform? RootMap => _rootMap;
    public Transform? RootEntities => _rootEntities;
    public SceneObject? LandObstacle { get; set; }

    /// <summary>The world this scene reported to (the running game's unless a test gives another).</summary>
    public WorldManager? World { get; set; }

    public void SetSceneId(int sceneId)
    {
        SceneId = sceneId;
        var world = World ??= WorldManager.Current;
        if (world is null) return;
        world.Data.AddScene(sceneId, this);
        world.MapLoader.MarkSceneLoaded(sceneId);
    }

    protected override void OnDestroy()
    {
        if (World is not { } world || SceneId == 0) return;
        // Only the scene registered under the id takes its mark away: a newer copy of the scene keeps it.
        if (ReferenceEquals(world.Data.Scenes.GetValueOrDefault(SceneId), this)) world.MapLoader.MarkSceneUnloaded(SceneId);
        world.Data.RemoveScene(SceneId, this);
    }
}
