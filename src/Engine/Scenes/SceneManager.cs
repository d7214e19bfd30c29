using System.Collections;
using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;

namespace Engine.Scenes;

/// <summary>
/// The loaded scenes, the active one (where new objects go), and the scene of objects kept across loads.
/// Scenes stored in bundles load over several frames with their progress; unloading destroys their objects.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeepAcrossLoads";

    private readonly EngineRuntime _runtime;
    private readonly List<Scene> _scenes = new();
    private Scene? _persistent;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = CreateScene("Untitled");
    }

    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>A scene was loaded and its objects are live.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    /// <summary>A scene was unloaded; its objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene CreateScene(string name, string path = "")
    {
        var s = new Scene(name, path);
        _scenes.Add(s);
        return s;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene {scene.Name} is not loaded.");
        ActiveScene = scene;
    }

    public Scene? GetSceneByName(string name) => _scenes.FirstOrDefault(s => s.Name == name);
    public Scene? GetSceneByPath(string path) => _scenes.FirstOrDefault(s => string.Equals(s.Path, path, StringComparison.OrdinalIgnoreCase));

    /// <summary>Builds a scene from its document and brings its objects live, root by root.</summary>
    public Scene LoadScene(SceneDocument document, string name, string path = "", IAssetResolver? assets = null,
        LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var roots = DocumentLoader.Build(document.Root, assets);
        return PlaceScene(roots, name, path, mode);
    }

    /// <summary>
    /// Finishes a scene's objects built ahead (<see cref="DormantTree.Of"/>), finding their assets through
    /// <paramref name="assets"/>, and brings them live as <see cref="LoadScene(SceneDocument, string, string, IAssetResolver?, LoadSceneMode)"/> does.
    /// </summary>
    public Scene LoadScene(DormantTree tree, string name, string path = "", IAssetResolver? assets = null,
        LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var roots = DocumentLoader.Finish(tree, assets);
        return PlaceScene(roots, name, path, mode);
    }

    private Scene PlaceScene(List<SceneObject> roots, string name, string path, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var other in _scenes.ToArray())
                if (!ReferenceEquals(other, _persistent)) UnloadScene(other);
        var scene = CreateScene(name, path);
        if (mode == LoadSceneMode.Single) ActiveScene = scene;
        foreach (var root in roots) Cloner.PlaceLive(root, scene, null);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>
    /// Loads the scene of <paramref name="scenePath"/> from the loaded bundle that holds it, over the next frames: the
    /// scene document is read (progress 0.5), its objects are built (0.9), then they go live and the operation is done
    /// (1) right after <see cref="SceneLoaded"/>. The bundle (and those its objects refer to) must be loaded first;
    /// otherwise, or when the document is broken, the operation fails with the reason logged.
    /// </summary>
    public SceneOperation LoadSceneAsync(string scenePath, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        ArgumentNullException.ThrowIfNull(scenePath);
        var op = new SceneOperation(scenePath);
        _runtime.Routines.Start(null, RunLoad(op, mode));
        return op;
    }

    private IEnumerator RunLoad(SceneOperation op, LoadSceneMode mode)
    {
        yield return null;
        SceneAsset? asset = null;
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            if (!bundle.Contains(op.Path)) continue;
            asset = bundle.LoadAsset<SceneAsset>(op.Path);
            if (asset is not null) break;
        }
        if (asset is null)
        {
            Fail(op, "no loaded bundle holds it as a readable scene");
            yield break;
        }
        op.Progress = 0.5f;
        yield return null;

        List<SceneObject> roots;
        try { roots = DocumentLoader.Build(asset.Document.Root, asset.Assets); }
        catch (DocumentException e)
        {
            Fail(op, e.Message);
            yield break;
        }
        op.Progress = 0.9f;
        yield return null;

        op.Scene = PlaceScene(roots, asset.Name, op.Path, mode);
        op.Finish(null);
    }

    /// <summary>Unloads the scene on the next frame (its objects are destroyed); fails when it is not loaded.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Path) { Scene = scene };
        _runtime.Routines.Start(null, RunUnload(op));
        return op;
    }

    /// <summary>Unloads the first loaded scene of this asset path on the next frame; fails when there is none.</summary>
    public SceneOperation UnloadSceneAsync(string scenePath)
    {
        var scene = GetSceneByPath(scenePath);
        if (scene is not null) return UnloadSceneAsync(scene);
        var op = new SceneOperation(scenePath);
        Fail(op, "no loaded scene has this path", unloading: true);
        return op;
    }

    private IEnumerator RunUnload(SceneOperation op)
    {
        op.Progress = 0f;
        yield return null;
        var scene = op.Scene!;
        if (!scene.IsLoaded || ReferenceEquals(scene, _persistent))
        {
            Fail(op, "it is not a loaded scene that can be unloaded", unloading: true);
            yield break;
        }
        UnloadScene(scene);
        op.Finish(null);
    }

    private static void Fail(SceneOperation op, string reason, bool unloading = false)
    {
        var error = $"Scene {op.Path} cannot be {(unloading ? "unloaded" : "loaded")}: {reason}.";
        EngineLog.Error(error);
        op.Finish(error);
    }

    /// <summary>Destroys the scene's objects and removes it. The persistent scene cannot be unloaded.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, _persistent)) return;
        foreach (var root in scene.RootObjects.ToArray()) SceneObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = _scenes.FirstOrDefault(s => !ReferenceEquals(s, _persistent)) ?? CreateScene("Untitled");
        SceneUnloaded?.Invoke(scene);
    }

    internal void MoveToPersistent(SceneObject root)
    {
        _persistent ??= CreateScene(PersistentSceneName);
        if (ReferenceEquals(root.Scene, _persistent)) return;
        root.Scene?.RemoveRoot(root);
        _persistent.AddRoot(root);
        SceneObject.SetSceneRecursive(root, _persistent);
    }

    /// <summary>First component of type <typeparamref name="T"/> in the loaded scenes, roots in order, depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in _scenes)
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in _scenes)
            foreach (var root in scene.RootObjects)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Finds an active object by name anywhere in the loaded scenes.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in _scenes)
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;

        static SceneObject? FindIn(SceneObject o, string name)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Name == name) return o;
            foreach (var c in o.Transform.Children)
            {
                var f = FindIn(c.SceneObject, name);
                if (f is not null) return f;
            }
            return null;
        }
    }
}
