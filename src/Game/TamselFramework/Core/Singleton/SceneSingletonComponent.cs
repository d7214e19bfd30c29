using Engine;
using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// A component placed in a scene beforehand that must not exist twice: the first one created wins, a later
/// duplicate destroys its own object, and destroying the registered one empties the slot.
/// </summary>
public abstract class SceneSingletonComponent<T> : Behaviour where T : Behaviour
{
    private static T? s_instance;

    /// <summary>The registered component, else the first one in the loaded scenes (inactive included), else null.</summary>
    public static T? Instance
    {
        get
        {
            if (!EngineObject.IsAlive(s_instance)) s_instance = EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive: true);
            return s_instance;
        }
    }

    protected override void OnCreate()
    {
        if (EngineObject.IsAlive(s_instance) && !ReferenceEquals(s_instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = SceneObject.GetComponent<T>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
