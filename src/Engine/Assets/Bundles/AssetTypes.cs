using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Assets.Bundles;

/// <summary>Finds settings asset classes by full name or, when unambiguous, by short name.</summary>
internal static class AssetTypes
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    public static Type? FindSettings(string name) => s_cache.GetOrAdd(name, Lookup);

    private static Type? Lookup(string name)
    {
        Type? byShort = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(SettingsAsset).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName == name) return t;
                if (t.Name == name)
                {
                    if (byShort is not null && byShort != t) throw new InvalidDataException($"settings type name \"{name}\" is ambiguous; use its full name");
                    byShort = t;
                }
            }
        }
        return byShort;
    }
}
