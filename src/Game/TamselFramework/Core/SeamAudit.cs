using System.Reflection;
using Main;

namespace TamselFramework;

/// <summary>
/// Finds the service slots and hooks the running game still leaves as their stand-ins: every public static
/// settable member of delegate or interface type in the game, and the same kind of instance member on the
/// framework's managers and services. A slot is unwired when it is empty (unless marked optional) or holds a
/// value marked <see cref="StandInAttribute"/>.
/// </summary>
public static class SeamAudit
{
    public readonly record struct Finding(string Seam, string Problem)
    {
        public override string ToString() => $"{Seam}: {Problem}";
    }

    /// <summary>Every unwired seam, by "Type.Member", in name order.</summary>
    public static IReadOnlyList<Finding> FindUnwired(IEnumerable<(string Name, object Owner)>? instances = null)
    {
        var found = new List<Finding>();
        foreach (var type in typeof(SeamAudit).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
            foreach (var (name, value, optional) in StaticSlots(type))
                Check(found, name, value, optional);
        }
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (ownerName, owner) in instances ?? ServiceOwners())
        {
            if (!seen.Add(owner)) continue;
            foreach (var (name, value, optional) in InstanceSlots(owner))
                Check(found, ownerName + "." + name, value, optional);
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.Seam, b.Seam));
        return found;
    }

    /// <summary>The managers and services whose own slots count as seams: the root's managers and the synced stores.</summary>
    public static IEnumerable<(string Name, object Owner)> ServiceOwners()
    {
        foreach (var p in typeof(GameEntry).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (!p.PropertyType.IsClass || p.PropertyType == typeof(string) || p.GetIndexParameters().Length > 0) continue;
            if (p.PropertyType.Namespace?.StartsWith("R3", StringComparison.Ordinal) == true) continue;
            if (p.GetValue(null) is { } value && value is not GameEntry) yield return ("GameEntry." + p.Name, value);
        }
        var stores = TamselScript.Data.WorldStores.Instance;
        foreach (var p in typeof(TamselScript.Data.WorldStores).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetValue(stores) is { } store && p.Name != nameof(TamselScript.Data.WorldStores.Hub))
                yield return ("WorldStores." + p.Name, store);
        yield return ("NetDataManager.UI", TamselScript.Data.NetDataManager.Instance.UI);
        // The lazy singletons made so far (read from their backing field, so the check makes none).
        foreach (var type in typeof(SeamAudit).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            var field = type.GetField("s_instance", BindingFlags.NonPublic | BindingFlags.Static);
            if (field?.FieldType == type && field.GetValue(null) is { } single && type != typeof(TamselScript.Data.WorldStores))
                yield return (Name(type), single);
        }
    }

    private static bool IsSlotType(Type t) => typeof(Delegate).IsAssignableFrom(t) || t.IsInterface;

    private static IEnumerable<(string, object?, bool)> StaticSlots(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var p in type.GetProperties(flags))
        {
            if (!IsSlotType(p.PropertyType) || p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            yield return (Name(type) + "." + p.Name, p.GetValue(null), p.IsDefined(typeof(OptionalSeamAttribute)));
        }
        foreach (var f in type.GetFields(flags))
        {
            if (!IsSlotType(f.FieldType) || f.IsInitOnly || f.IsLiteral) continue;
            yield return (Name(type) + "." + f.Name, f.GetValue(null), f.IsDefined(typeof(OptionalSeamAttribute)));
        }
    }

    private static IEnumerable<(string, object?, bool)> InstanceSlots(object owner)
    {
        foreach (var p in owner.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!IsSlotType(p.PropertyType) || p.GetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            // A service handed in at construction (a read-only slot) may still be a stand-in; only a settable slot may be empty.
            var settable = p.SetMethod is { IsPublic: true } && !p.SetMethod.ReturnParameter.GetRequiredCustomModifiers().Any(static m => m.Name == "IsExternalInit");
            yield return (p.Name, p.GetValue(owner), !settable || p.IsDefined(typeof(OptionalSeamAttribute)));
        }
        foreach (var f in owner.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!IsSlotType(f.FieldType) || f.IsInitOnly) continue;
            yield return (f.Name, f.GetValue(owner), f.IsDefined(typeof(OptionalSeamAttribute)));
        }
    }

    private static string Name(Type type) => type.IsNested ? Name(type.DeclaringType!) + "." + type.Name : type.Name;

    private static void Check(List<Finding> found, string name, object? value, bool optional)
    {
        switch (value)
        {
            case null when !optional:
                found.Add(new Finding(name, "empty"));
                break;
            case Delegate d when d.GetInvocationList().Any(static h => h.Method.IsDefined(typeof(StandInAttribute))):
                found.Add(new Finding(name, "still its stand-in"));
                break;
            case not null and not Delegate when value.GetType().IsDefined(typeof(StandInAttribute)):
                found.Add(new Finding(name, "still its stand-in " + value.GetType().Name));
                break;
        }
    }
}
