using Engine.Objects;
using Engine.Serialization;

namespace Engine.Scenes;

/// <summary>
/// The loaded scenes, the active one (where new objects go), and the scene of objects kept across loads.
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

    public event Action<Scene>? SceneLoaded;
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
    public Scene LoadScene(SceneDocument document, string name, string path = "", IAssetResolver? assets = null)
    {
        var scene = CreateScene(name, path);
        var roots = DocumentLoader.Build(document.Root, assets);
        foreach (var root in roots) Cloner.PlaceLive(root, scene, null);
        SceneLoaded?.Invoke(scene);
        return scene;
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
