using Engine.Objects;

namespace TamselFramework;

/// <summary>A component created on first access on an object named after its type and kept across scene loads.</summary>
public abstract class LazySingletonComponent<T> : Behaviour where T : Component, new()
{
    private static T? s_instance;

    public static T Instance
    {
        get
        {
            if (EngineObject.IsAlive(s_instance)) return s_instance!;
            var holder = new SceneObject(typeof(T).Name);
            SceneObject.KeepAcrossSceneLoads(holder);
            s_instance = holder.GetOrAddComponent<T>();
            return s_instance;
        }
    }
}
