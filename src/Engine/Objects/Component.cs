namespace Engine.Objects;

/// <summary>Something attached to one scene object. Subclasses need a public parameterless constructor.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    // Kept here as well: a renderer's frame reads its transform through one object instead of two.
    private Transform? _transform;

    public Transform Transform => _transform ??= SceneObject.Transform;
    public string Name => _sceneObject?.Name ?? "";

    internal void Attach(SceneObject owner) => (_sceneObject, _transform) = (owner, null);
    internal SceneObject? OwnerOrNull => _sceneObject;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T GetOrAddComponent<T>() where T : Component, new() => SceneObject.GetOrAddComponent<T>();

    protected override string Describe() => $"{Name} ({GetType().Name})";
}
