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

    // The boot scene read on a pool thread while the window opens: its file, its text and its document.
    private static (string File, string Text, SceneDocument Document)? s_readAhead;
    private static readonly Lock s_readAheadGate = new();

    /// <summary>Reads and parses the boot scene under <paramref name="contentPath"/> (any thread); the boot's load takes it when its file still reads the same.</summary>
    public static void ReadAhead(string contentPath)
    {
        var file = Path.Combine(contentPath, ScenePath);
        var text = File.ReadAllText(file);
        var document = SceneDocument.ParseWhole(text);
        lock (s_readAheadGate) s_readAhead = (file, text, document);
    }

    private static SceneDocument? TakeReadAhead(string file, string text)
    {
        (string File, string Text, SceneDocument Document)? ahead;
        lock (s_readAheadGate)
        {
            ahead = s_readAhead;
            s_readAhead = null;
        }
        return ahead is { } a && a.File == file && a.Text == text ? a.Document : null;
    }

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
            var text = File.ReadAllText(file);
            var document = TakeReadAhead(file, text) ?? SceneDocument.Parse(text);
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
