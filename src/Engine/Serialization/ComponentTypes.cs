using System.Collections.Concurrent;
using System.Reflection;
using Engine.Objects;

namespace Engine.Serialization;

/// <summary>Finds component types by full name or, when unambiguous, by short name, across loaded assemblies.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    public static Type? Find(string name) => s_cache.GetOrAdd(name, Lookup);

    private static Type? Lookup(string name)
    {
        Type? byShort = null;
        var ambiguous = false;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName == name) return t;
                if (t.Name == name)
                {
                    if (byShort is not null && byShort != t) ambiguous = true;
                    byShort = t;
                }
            }
        }
        if (ambiguous) throw new DocumentException($"component type name \"{name}\" is ambiguous; use its full name");
        return byShort;
    }
}
