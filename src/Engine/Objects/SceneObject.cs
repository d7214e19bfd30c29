using Engine.Scenes;

namespace Engine.Objects;

/// <summary>
/// A named node of the scene: a transform, a list of components, an active flag, a layer and a tag.
/// A new object goes into the active scene. Objects built from templates start as prototypes that never run.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene? _scene;

    public SceneObject(string name = "Object") : this(name, prototype: false) { }

    /// <summary>An object whose transform is of <paramref name="transformType"/> (a <see cref="Transform"/> subclass, e.g. a UI rectangle).</summary>
    public SceneObject(string name, Type transformType) : this(name, prototype: false, transformType) { }

    internal SceneObject(string name, bool prototype, Type? transformType = null)
    {
        Name = name;
        IsPrototype = prototype;
        Transform = CreateTransform(transformType);
        Transform.Attach(this);
        _components.Add(Transform);
        if (!prototype)
        {
            var scene = EngineRuntime.Current.Scenes.ActiveScene;
            scene.AddRoot(this);
            _scene = scene;
            _activeInHierarchy = true;
        }
    }

    /// <summary>
    /// An object outside every scene that runs nothing until <see cref="PlaceDormant"/> brings it in. A tree of such
    /// objects (children parented to it, components added) touches no scene, lifecycle or render list, so the one
    /// that holds it may build it on any thread and hand it to the main thread to place.
    /// </summary>
    public static SceneObject CreateDormant(string name) => new(name, prototype: true);

    /// <summary>
    /// Places a tree made with <see cref="CreateDormant"/> under <paramref name="parent"/> (local position kept), as a
    /// tree built there would stand: it goes live at once when the parent is active, else when the parent comes live.
    /// </summary>
    public static void PlaceDormant(SceneObject root, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(parent);
        if (!root.IsPrototype || root.Transform.Parent is not null)
            throw new ArgumentException($"{root.Name} is not the root of a dormant tree.", nameof(root));
        Serialization.Cloner.PlaceLive(root, null, parent);
    }

    private static Transform CreateTransform(Type? type)
    {
        if (type is null || type == typeof(Transform)) return new Transform();
        if (!type.IsSubclassOf(typeof(Transform)) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete transform type.");
        return (Transform)Activator.CreateInstance(type)!;
    }

    private string _name = "";
    private string? _namePrefix;
    private int _nameNumber;

    public string Name
    {
        get
        {
            if (_namePrefix is null) return _name;
            _name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_namePrefix}{_nameNumber}");
            _namePrefix = null;
            return _name;
        }
        set
        {
            _name = value;
            _namePrefix = null;
        }
    }

    /// <summary>
    /// Names the object <paramref name="prefix"/> followed by <paramref name="number"/>, the text made only when the name
    /// is read: an object set out again and again under a new number (a pooled body's uid) makes no name it is not asked for.
    /// </summary>
    public void SetName(string prefix, int number)
    {
        _namePrefix = prefix;
        _nameNumber = number;
    }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsPrototype { get; private set; }
    public Scene? Scene => _scene;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        if (IsPrototype || _scene is null) return;
        var parentActive = Transform._parent is null || Transform._parent.SceneObject._activeInHierarchy;
        var should = active && parentActive;
        if (should != _activeInHierarchy) EngineRuntime.Current.Lifecycle.SetHierarchyActive(this, should);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.");
        if (type == typeof(Transform) || type.IsSubclassOf(typeof(Transform)))
            throw new ArgumentException("An object has exactly one transform; choose its kind when creating the object (new SceneObject(name, typeof(RectTransform))).");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        c.Attach(this);
        _components.Add(c);
        if (!IsPrototype && _activeInHierarchy && c is Behaviour b)
            EngineRuntime.Current.Lifecycle.Activate(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform._children)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same components into a list the caller keeps (emptied first), for look-ups made again and again.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !o._activeSelf) return;
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in o.Transform._children) Collect(child.SceneObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t._parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object at the end of the frame (its components and children with it).</summary>
    public static void Destroy(EngineObject? target) => EngineRuntime.Current.Lifecycle.DestroyDeferred(target, 0f);

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled game time.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds) => EngineRuntime.Current.Lifecycle.DestroyDeferred(target, delaySeconds);

    /// <summary>Destroys the object now, running its callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? target) => EngineRuntime.Current.Lifecycle.DestroyNow(target);

    /// <summary>Destroys every child of <paramref name="parent"/> now.</summary>
    public static void DestroyChildren(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--) DestroyImmediate(parent.GetChild(i).SceneObject);
    }

    /// <summary>Keeps the root of this object alive across scene loads and unloads.</summary>
    public static void KeepAcrossSceneLoads(SceneObject target) => EngineRuntime.Current.Scenes.MoveToPersistent(target.Transform.Root.SceneObject);

    /// <summary>A deep copy of <paramref name="original"/> with references inside the copied tree remapped.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPosition = false) =>
        Serialization.Cloner.Instantiate(original, parent, keepWorldPosition);

    public static SceneObject Instantiate(Serialization.Template template, Transform? parent = null) =>
        Serialization.Cloner.Instantiate(template, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        return Serialization.Cloner.FindMatching(original, original.SceneObject, copy);
    }

    internal void ChangeParent(SceneObject? newParent)
    {
        var t = Transform;
        if (t._parent is not null) t._parent._children.Remove(t);
        else _scene?.RemoveRoot(this);

        t._parent = newParent?.Transform;
        if (newParent is not null)
        {
            newParent.Transform._children.Add(t);
            if (!ReferenceEquals(newParent._scene, _scene)) SetSceneRecursive(this, newParent._scene);
        }
        else
        {
            _scene?.AddRoot(this);
        }

        if (IsPrototype || _scene is null) return;
        var should = _activeSelf && (newParent is null || newParent._activeInHierarchy);
        if (should != _activeInHierarchy) EngineRuntime.Current.Lifecycle.SetHierarchyActive(this, should);
    }

    internal static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o._scene = scene;
        foreach (var c in o.Transform._children) SetSceneRecursive(c.SceneObject, scene);
    }

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    /// <summary>Flags a dormant tree as live; the caller places it in a scene and brings it live.</summary>
    internal SceneObject MakeLiveInPlace()
    {
        IsPrototype = false;
        foreach (var c in Transform._children) c.SceneObject.MakeLiveInPlace();
        return this;
    }

    protected override string Describe() => Name;
}
