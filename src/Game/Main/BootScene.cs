using Engine;
using Engine.Logging;
using Engine.Platform;
using Engine.Scenes;
using Engine.Serialization;

namespace Main;

/// <summary>The boot scene of the shipped content: the splash, the version line and the boot component.</summary>
public static class BootScene
{
    public const string ScenePath = "boot/BootScene.scene.json";
    public const string SceneName = "Boot";

    /// <summary>
    /// Loads the boot scene into the current engine runtime. The boot component's creation (and with it the
    /// framework root's) runs inside this call. Null, with an error log, when the scene is missing or broken.
    /// </summary>
    public static Scene? Load(string? scenePath = null)
    {
        // A developer scene of the content folder may stand in for the boot scene.
        var path = scenePath ?? ScenePath;
        var file = Path.Combine(Application.ContentPath, path);
        if (!File.Exists(file))
        {
            EngineLog.Error($"The boot scene is missing: {file}");
            return null;
        }
        try
        {
            var document = SceneDocument.Parse(File.ReadAllText(file));
            var name = scenePath is null ? SceneName : Path.GetFileName(path).Split('.')[0];
            var scene = EngineRuntime.Current.Scenes.LoadScene(document, name, path, new ContentAssets());
            return scene;
        }
        catch (DocumentException e)
        {
            EngineLog.Error($"The boot scene {file} cannot be built: {e.Message}");
            return null;
        }
    }
}
