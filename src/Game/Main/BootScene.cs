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

    // The boot scene read on a pool thread while the window opens: its file, its text and its objects built as far
    // as they go without its assets.
    private static (string File, string Text, DormantTree Objects)? s_readAhead;
    private static readonly Lock s_readAheadGate = new();
    // The read-ahead under way, which the boot's load waits for.
    private static Thread? s_reading;

    /// <summary>Whether the last <see cref="Load"/> took the read-ahead's objects rather than building its own.</summary>
    internal static bool LastLoadTookReadAhead { get; private set; }

    /// <summary>
    /// Indexes the component classes, then reads the boot scene ahead (<see cref="ReadAhead"/>), on a thread of its
    /// own, not behind the pool's other start-up work; the boot's load waits for it. Started with the process, while
    /// the window opens: the load would wait for the same index to build the scene itself. A scene that cannot be
    /// read is left to the load, which reports it.
    /// </summary>
    public static void StartReadAhead(string contentPath)
    {
        var reading = new Thread(() =>
        {
            // On a thread of its own a throw would end the process: what fails here fails again in the load, which
            // reports it.
            try
            {
                ComponentTypes.IndexLoadedAssemblies();
                ReadAhead(contentPath);
            }
            catch (Exception) { }
        })
        { IsBackground = true, Name = "boot scene read-ahead" };
        lock (s_readAheadGate) s_reading = reading;
        reading.Start();
    }

    /// <summary>
    /// Reads the boot scene under <paramref name="contentPath"/> and builds its objects (any thread); the boot's load
    /// takes them when its file still reads the same. A scene that cannot be built is left to the load, which reports it.
    /// </summary>
    public static void ReadAhead(string contentPath)
    {
        var file = Path.Combine(contentPath, ScenePath);
        var text = File.ReadAllText(file);
        var objects = DormantTree.Of(SceneDocument.ParseWhole(text));
        lock (s_readAheadGate) s_readAhead = (file, text, objects);
    }

    private static DormantTree? TakeReadAhead(string file, string text)
    {
        Thread? reading;
        lock (s_readAheadGate)
        {
            reading = s_reading;
            s_reading = null;
        }
        reading?.Join();
        (string File, string Text, DormantTree Objects)? ahead;
        lock (s_readAheadGate)
        {
            ahead = s_readAhead;
            s_readAhead = null;
        }
        return ahead is { } a && a.File == file && a.Text == text ? a.Objects : null;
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
            var name = scenePath is null ? SceneName : Path.GetFileName(path).Split('.')[0];
            var scenes = EngineRuntime.Current.Scenes;
            var ahead = TakeReadAhead(file, text);
            LastLoadTookReadAhead = ahead is not null;
            return ahead is not null
                ? scenes.LoadScene(ahead, name, path, new ContentAssets())
                : scenes.LoadScene(SceneDocument.Parse(text), name, path, new ContentAssets());
        }
        catch (DocumentException e)
        {
            EngineLog.Error($"The boot scene {file} cannot be built: {e.Message}");
            return null;
        }
    }
}
