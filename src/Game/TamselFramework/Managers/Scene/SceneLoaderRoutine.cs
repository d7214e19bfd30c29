using Engine;
using Engine.Scenes;
using Main;

namespace TamselFramework;

/// <summary>
/// Loads or unloads one scene of a scene group: a load first brings the scene's bundles through the resource
/// loader, then starts the engine's additive load and reports its progress once per frame until it is done.
/// </summary>
public sealed class SceneLoaderRoutine
{
    private readonly ResourceLoaderManager? m_Loader;
    private SceneOperation? m_Operation;
    private Action<string, float>? m_OnProgressUpdate;
    private Action<string, string>? m_OnFailed;

    public SceneLoaderRoutine(ResourceLoaderManager? loader) => m_Loader = loader;

    public string ScenePath { get; private set; } = "";
    public SceneOperation? Operation => m_Operation;

    /// <summary>Fire and forget: the scene's bundles, then the additive load; a failure reaches <paramref name="onFailed"/>.</summary>
    public void LoadScene(string scenePath, Action<string, float> onProgressUpdate, Action<string, string>? onFailed = null)
    {
        ScenePath = scenePath;
        m_OnProgressUpdate = onProgressUpdate;
        m_OnFailed = onFailed;
        Run().Detach();
    }

    private async ETVoid Run()
    {
        if (m_Loader is not null)
        {
            var bundles = ETTask.Create();
            m_Loader.LoadMainAssetAsync(ScenePath).OnCompleted(_ => bundles.SetResult());
            await bundles;
        }
        m_Operation = EngineRuntime.Current.Scenes.LoadSceneAsync(ScenePath, LoadSceneMode.Additive);
        m_Operation.OnCompleted(op =>
        {
            if (!op.Succeeded) m_OnFailed?.Invoke(ScenePath, op.Error!);
        });
    }

    /// <summary>Starts the engine's unload of the scene of this path.</summary>
    public SceneOperation UnloadScene(string scenePath)
    {
        ScenePath = scenePath;
        m_Operation = EngineRuntime.Current.Scenes.UnloadSceneAsync(scenePath);
        return m_Operation;
    }

    /// <summary>Reports the load's progress while it runs; nothing once it is done.</summary>
    public void OnUpdate()
    {
        if (m_Operation is { IsDone: false } op) m_OnProgressUpdate?.Invoke(ScenePath, op.Progress);
    }
}
