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
    public static Scene? Load()
    {
        var file = Path.Combine(Application.ContentPath, ScenePath);
        if (!File.Exists(file))
        {
            EngineLog.Error($"The boot scene is missing: {file}");
            return null;
        }
        try
        {
            var document = SceneDocument.Parse(File.ReadAllText(file));
            var scene = EngineRuntime.Current.Scenes.LoadScene(document, SceneName, ScenePath, new ContentAssets());
            return scene;
        }
        catch (DocumentException e)
        {
            EngineLog.Error($"The boot scene {file} cannot be built: {e.Message}");
            return null;
        }
    }
}
