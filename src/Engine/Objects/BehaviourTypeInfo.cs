/*
 * Reads a behaviour type's overrides by reflection once and caches the flags, from which
 * Lifecycle.Enable picks the update, late-update and app lists a behaviour joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Objects;

/// <summary>Which engine callbacks a behaviour type overrides; the loop calls only those.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    /// <summary>
    /// One flag covers all three callbacks because they share one list, so overriding just
    /// OnAppQuit is enough to join it.
    /// </summary>
    public bool HasAppCallbacks { get; private init; }

    public static BehaviourTypeInfo Get(Type t) => s_cache.GetOrAdd(t, static type => new BehaviourTypeInfo
    {
        HasUpdate = Overrides(type, nameof(Behaviour.OnUpdate)),
        HasLateUpdate = Overrides(type, nameof(Behaviour.OnLateUpdate)),
        HasAppCallbacks = Overrides(type, nameof(Behaviour.OnAppPause)) || Overrides(type, nameof(Behaviour.OnAppFocus)) || Overrides(type, nameof(Behaviour.OnAppQuit)),
    });

    /// <summary>Whether the callbacks of <paramref name="type"/> were read already.</summary>
    public static bool IsKnown(Type type) => s_cache.ContainsKey(type);

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An inherited override counts, as DeclaringType is then the intermediate class; a method
        // hiding the callback with "new" does not, as its base definition is itself.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
