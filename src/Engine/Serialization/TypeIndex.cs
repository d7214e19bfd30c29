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

    // Told of each class once its assembly is read, outside the lock: a reader of names never waits for it.
    private readonly Action<Type>? _found;

    public TypeIndex(Type baseType, Action<Type>? found = null)
    {
        _base = baseType;
        _baseAssemblyName = baseType.Assembly.GetName().Name;
        _found = found;
    }

    /// <summary>
    /// The class named <paramref name="name"/> (full name first, else a short name), or null. A short name that
    /// several classes share is not remembered and sets <paramref name="ambiguous"/>.
    /// </summary>
    public Type? Find(string name, out bool ambiguous)
    {
        ambiguous = false;
        if (_cache.TryGetValue(name, out var known)) return known;
        List<Type>? found;
        Type? type;
        lock (_gate)
        {
            found = IndexNewAssemblies();
            if (_byFullName.TryGetValue(name, out var exact)) type = _cache[name] = exact;
            else if (_byShortName.TryGetValue(name, out var candidates) && candidates.Count > 1)
            {
                ambiguous = true;
                type = null;
            }
            else type = _cache[name] = candidates?[0];
        }
        Tell(found);
        return type;
    }

    /// <summary>Reads the assemblies loaded by now (a start-up may do it on a pool thread while the window opens).</summary>
    public void IndexLoaded()
    {
        List<Type>? found;
        lock (_gate) found = IndexNewAssemblies();
        Tell(found);
    }

    private void Tell(List<Type>? found)
    {
        if (found is null || _found is null) return;
        foreach (var t in found) _found(t);
    }

    // The classes of the assemblies read now, for the one told of them; null when there were none.
    private List<Type>? IndexNewAssemblies()
    {
        List<Type>? found = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // A collectible assembly (a copy loaded apart, to be unloaded) is no home of the game's classes: held here it
            // would never unload, and its classes would share every short name with the originals.
            if (asm.IsDynamic || asm.IsCollectible || !_indexed.Add(asm)) continue;
            if (asm != _base.Assembly && !asm.GetReferencedAssemblies().Any(r => r.Name == _baseAssemblyName)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !_base.IsAssignableFrom(t)) continue;
                if (t.FullName is { } full) _byFullName.TryAdd(full, t);
                if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>(1);
                if (list.Contains(t)) continue;
                list.Add(t);
                if (_found is not null) (found ??= new List<Type>()).Add(t);
            }
        }
        return found;
    }
}
