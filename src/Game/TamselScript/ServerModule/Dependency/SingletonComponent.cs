using Engine;
using Engine.Logging;
using Engine.Objects;

namespace TamselScript.ServerModule;

/// <summary>
/// A component that exists once for the life of the app, made on demand: found in the loaded scenes or created
/// on an object kept across scene loads. Once its object has been destroyed (above all at quit) the type is
/// never made again and <see cref="Instance"/> answers null, so shutdown code leaves nothing behind.
/// The first call for each type must come from the main thread.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : Behaviour, new()
{
    private static readonly object s_lock = new();
    private static T? s_instance;
    private static bool s_quitting;

    public static T? Instance
    {
        get
        {
            if (s_quitting)
            {
                EngineLog.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (s_lock)
            {
                if (EngineObject.IsAlive(s_instance)) return s_instance;
                var scenes = EngineRuntime.Current.Scenes;
                s_instance = scenes.FindFirst<T>();
                var count = scenes.FindAll<T>().Count(c => c.IsActiveAndEnabled);
                if (count > 1)
                {
                    EngineLog.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return s_instance;
                }
                if (s_instance is null)
                {
                    var name = "(singleton) " + typeof(T).FullName;
                    var holder = new SceneObject(name);
                    s_instance = holder.AddComponent<T>();
                    SceneObject.KeepAcrossSceneLoads(holder);
                    EngineLog.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    EngineLog.Info("[Singleton] Using instance already created: " + s_instance.Name);
                }
                return s_instance;
            }
        }
    }

    /// <summary>Marks the type as gone for good; a derived type may replace this.</summary>
    protected override void OnDestroy() => s_quitting = true;

    /// <summary>Forgets the quit mark of <typeparamref name="T"/>; for a fresh engine in tests.</summary>
    internal static void ResetForNewRuntime()
    {
        lock (s_lock)
        {
            s_quitting = false;
            s_instance = null;
        }
    }
}
