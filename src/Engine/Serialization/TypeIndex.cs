using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Serialization;

/// <summary>
/// The concrete classes derived from one base type across the loaded assemblies, by full and by short name. Each
/// assembly's types are read once, when a name is first asked for after it loaded; only the base type's own
/// assembly and those built against it are read (the others cannot hold such a class).
/// </summary>
internal sealed class TypeIndex
{
    private readonly Type _base;
    private readonly string? _baseAssemblyName;
    private readonly ConcurrentDictionary<string, Type?> _cache = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly HashSet<Assembly> _indexed = new();
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);

    public TypeIndex(Type baseType)
    {
        _base = baseType;
        _baseAssemblyName = baseType.Assembly.GetName().Name;
    }

    /// <summary>
    /// The class named <paramref name="name"/> (full name first, else a short name), or null. A short name that
    /// several classes share is not remembered and sets <paramref name="ambiguous"/>.
    /// </summary>
    public Type? Find(string name, out bool ambiguous)
    {
        ambiguous = false;
        if (_cache.TryGetValue(name, out var known)) return known;
        lock (_gate)
        {
            IndexNewAssemblies();
            if (_byFullName.TryGetValue(name, out var exact)) return _cache[name] = exact;
            if (_byShortName.TryGetValue(name, out var candidates) && candidates.Count > 1)
            {
                ambiguous = true;
                return null;
            }
            return _cache[name] = candidates?[0];
        }
    }

    /// <summary>Reads the assemblies loaded by now (a start-up may do it on a pool thread while the window opens).</summary>
    public void IndexLoaded()
    {
        lock (_gate) IndexNewAssemblies();
    }

    private void IndexNewAssemblies()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !_indexed.Add(asm)) continue;
            if (asm != _base.Assembly && !asm.GetReferencedAssemblies().Any(r => r.Name == _baseAssemblyName)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !_base.IsAssignableFrom(t)) continue;
                if (t.FullName is { } full) _byFullName.TryAdd(full, t);
                if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
        }
    }
}
