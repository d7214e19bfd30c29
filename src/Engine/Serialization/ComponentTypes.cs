using Engine.Objects;

namespace Engine.Serialization;

/// <summary>Finds component types by full name or, when unambiguous, by short name, across loaded assemblies.</summary>
public static class ComponentTypes
{
    // Which callbacks each kind of behaviour has is read with its class (mostly on a pool thread as the start-up
    // indexes the assemblies), not on the main thread as its first object goes live.
    private static readonly TypeIndex s_index = new(typeof(Component), static type =>
    {
        if (type.IsSubclassOf(typeof(Behaviour))) BehaviourTypeInfo.Get(type);
    });

    /// <summary>
    /// Reads the component and settings classes of the assemblies loaded by now, so the first scene does not wait
    /// for it; safe beside <see cref="Find"/> on another thread.
    /// </summary>
    public static void IndexLoadedAssemblies()
    {
        s_index.IndexLoaded();
        Assets.Bundles.AssetTypes.IndexLoaded();
    }

    public static Type? Find(string name)
    {
        var type = s_index.Find(name, out var ambiguous);
        if (ambiguous) throw new DocumentException($"component type name \"{name}\" is ambiguous; use its full name");
        return type;
    }
}
