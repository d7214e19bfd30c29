using System.Numerics;
using Engine.Objects;

namespace TamselFramework;

/// <summary>Makes an instance of a template at a position and rotation; the resource entity is the template asset's, when known.</summary>
public delegate SceneObject InstantiateDelegate(SceneObject template, Vector3 position, Quaternion rotation, object? resourceEntity);

/// <summary>Makes an instance of a template for one spawn pool.</summary>
public delegate SceneObject PoolInstantiateDelegate(SceneObject template, Vector3 position, Quaternion rotation);

/// <summary>Destroys a pooled instance.</summary>
public delegate void DestroyDelegate(SceneObject instance);

/// <summary>
/// The shared instantiate and destroy hooks of every spawn pool that has none of its own. Without hooks the engine
/// instantiates and destroys directly. The scene-object pool installs its hooks here so every instance is tied to
/// the reference count of its asset.
/// </summary>
public static class InstanceHandler
{
    /// <summary>Called in the order added; the last result counts.</summary>
    public static InstantiateDelegate? InstantiateDelegates;
    public static DestroyDelegate? DestroyDelegates;

    public static SceneObject InstantiateTemplate(SceneObject template, Vector3 position, Quaternion rotation, object? resourceEntity)
    {
        if (InstantiateDelegates is { } hooks) return hooks(template, position, rotation, resourceEntity);
        return Instantiate(template, position, rotation);
    }

    public static void DestroyInstance(SceneObject instance)
    {
        if (DestroyDelegates is { } hooks) hooks(instance);
        else SceneObject.Destroy(instance);
    }

    /// <summary>The engine's instantiation: a live copy at the scene root, placed at the position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }
}
