using System.Collections.Concurrent;
using System.Reflection;
using Engine.Objects;

namespace Engine.Serialization;

/// <summary>Finds component types by full name or, when unambiguous, by short name, across loaded assemblies.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();
    private static readonly HashSet<Assembly> s_indexed = new();
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);

    public static Type? Find(string name)
    {
        if (s_cache.TryGetValue(name, out var known)) return known;
        lock (s_gate)
        {
            // Each assembly's types are read once; scanning them all again for every new name made each first
            // use of a component type a visible hitch.
            IndexNewAssemblies();
            var found = Resolve(name);
            s_cache[name] = found;
            return found;
        }
    }

    private static Type? Resolve(string name)
    {
        if (s_byFullName.TryGetValue(name, out var exact)) return exact;
        if (!s_byShortName.TryGetValue(name, out var candidates)) return null;
        if (candidates.Count > 1) throw new DocumentException($"component type name \"{name}\" is ambiguous; use its full name");
        return candidates[0];
    }

    private static void IndexNewAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !s_indexed.Add(asm)) continue;
            // A component class can only live in the engine or in an assembly built against it.
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName is { } full) s_byFullName.TryAdd(full, t);
                if (!s_byShortName.TryGetValue(t.Name, out var list)) s_byShortName[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
        }
    }
}
