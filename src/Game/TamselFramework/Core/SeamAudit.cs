using System.Reflection;
using Main;

namespace TamselFramework;

/// <summary>
/// Finds the service slots and hooks the running game still leaves as their stand-ins: every public or internal
/// static settable member of delegate, interface or observable type in the game, and the same kind of instance
/// member on every game object reachable from the root (the framework's managers, the synced stores, the lazy
/// singletons, the world's components, what the game's static fields hold, and what all of these hold in their
/// fields). A slot is unwired when it is empty (unless marked optional), holds a value marked
/// <see cref="StandInAttribute"/>, holds a never-firing observable, holds a default its own type wrote (a lambda
/// of the slot's type: mark it a stand-in, or the slot optional), or holds a real service that forwards to a
/// stand-in.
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
            foreach (var slot in StaticSlots(type))
                Check(found, Name(type) + "." + slot.Name, slot);
        }
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (ownerName, owner) in instances ?? Reachable(ServiceOwners()))
        {
            if (!seen.Add(owner)) continue;
            foreach (var slot in InstanceSlots(owner))
                Check(found, ownerName + "." + slot.Name, slot);
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.Seam, b.Seam));
        return found;
    }

    /// <summary>The findings as one text for a failure message, one seam a line; empty when every seam is wired.</summary>
    public static string Describe(IReadOnlyList<Finding> findings) => string.Join("\n", findings);

    /// <summary>
    /// The managers and services whose own slots count as seams: the root's managers, the synced stores, the lazy
    /// singletons made so far, and the current world's components with the services they hold.
    /// </summary>
    public static IEnumerable<(string Name, object Owner)> ServiceOwners(bool withWorld = true)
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
        // The world's components are made as the world starts and maps load.
        if (withWorld && TamselScript.WorldModule.WorldManager.Current is { } world)
            foreach (var comp in world.Comps.All)
                yield return (Name(comp.GetType()), comp);
    }

    /// <summary>
    /// The owners and every game object reachable from them or from a static field of the game, through the
    /// fields of game objects, each named by the shortest path it was found on ("MainEntry.ResourceManager"). The
    /// heroes and monsters on the map are its content, not its services, and so is what the runtime's lists and
    /// dictionaries hold (table rows, open forms, pending asks: each set up by whoever adds it), except a state
    /// machine's states, which are its owner's services. Without the world its components are left out (they wait
    /// for a map to connect what it brings).
    /// </summary>
    public static IReadOnlyList<(string Name, object Owner)> Reachable(IEnumerable<(string Name, object Owner)> owners, bool withWorld = true)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var found = new List<(string Name, object Owner)>();
        var queue = new Queue<(string Name, object Owner)>();
        void Visit(string name, object value)
        {
            if (!Walked(value, withWorld) || !seen.Add(value)) return;
            found.Add((name, value));
            queue.Enqueue((name, value));
        }
        foreach (var (name, owner) in owners)
            if (seen.Add(owner))
            {
                found.Add((name, owner));
                queue.Enqueue((name, owner));
            }
        foreach (var type in GameTypes())
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.FieldType.IsValueType && f.GetValue(null) is { } value)
                    Visit(Name(type) + "." + FieldName(f), value);
        while (queue.TryDequeue(out var at))
        {
            // A state machine's states are its owner's services too, each waiting for its turn.
            if (at.Owner.GetType() is { IsGenericType: true } fsm && fsm.GetGenericTypeDefinition() == typeof(Fsm<>)
                && fsm.GetProperty(nameof(Fsm<object>.States))!.GetValue(at.Owner) is System.Collections.IEnumerable states)
                foreach (var entry in states)
                    if (entry.GetType().GetProperty("Value")!.GetValue(entry) is { } state)
                        Visit(at.Name + ".States[" + entry.GetType().GetProperty("Key")!.GetValue(entry) + "]", state);
            for (var t = at.Owner.GetType(); t is not null && t.Assembly == typeof(SeamAudit).Assembly; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.GetValue(at.Owner) is { } value)
                        Visit(at.Name + "." + FieldName(f), value);
        }
        return found;
    }

    private static IEnumerable<Type> GameTypes() => typeof(SeamAudit).Assembly.GetTypes()
        .Where(static t => !t.ContainsGenericParameters && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));

    private static bool Walked(object value, bool withWorld)
    {
        var type = value.GetType();
        if (!IsGameService(type)) return false;
        if (value is TamselScript.WorldModule.Entity.IWorldEntity) return false;
        return withWorld || value is not TamselScript.WorldModule.IWorldComp;
    }

    private readonly record struct Slot(string Name, object? Value, bool Optional, Type Owner);

    private static bool IsGameService(Type t) =>
        t.IsClass && !typeof(Delegate).IsAssignableFrom(t) && t.Assembly == typeof(SeamAudit).Assembly && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute));

    private static bool IsObservable(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(R3.Observable<>)) return true;
        return false;
    }

    private static bool IsSlotType(Type t) => typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || IsObservable(t);

    // Public and internal members are seams; private ones are the owner's own business.
    private static bool Reachable(MethodBase? m) => m is { IsPublic: true } or { IsAssembly: true };
    private static bool Reachable(FieldInfo f) => f.IsPublic || f.IsAssembly;

    private static IEnumerable<Slot> StaticSlots(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var p in type.GetProperties(flags))
        {
            if (!IsSlotType(p.PropertyType) || !Reachable(p.SetMethod) || !Reachable(p.GetMethod) || p.GetIndexParameters().Length > 0) continue;
            yield return new Slot(p.Name, p.GetValue(null), p.IsDefined(typeof(OptionalSeamAttribute)), type);
        }
        foreach (var f in type.GetFields(flags))
        {
            if (!IsSlotType(f.FieldType) || !Reachable(f) || f.IsInitOnly || f.IsLiteral) continue;
            yield return new Slot(f.Name, f.GetValue(null), f.IsDefined(typeof(OptionalSeamAttribute)), type);
        }
    }

    private static IEnumerable<Slot> InstanceSlots(object owner)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        foreach (var p in owner.GetType().GetProperties(flags))
        {
            if (!IsSlotType(p.PropertyType) || !Reachable(p.GetMethod) || p.GetIndexParameters().Length > 0) continue;
            // A service handed in at construction (a read-only slot) may still be a stand-in; only a settable slot may be empty.
            var settable = Reachable(p.SetMethod) && !p.SetMethod!.ReturnParameter.GetRequiredCustomModifiers().Any(static m => m.Name == "IsExternalInit");
            // A read-only observable is the owner's own stream, not a seam.
            if (!settable && IsObservable(p.PropertyType)) continue;
            yield return new Slot(p.Name, p.GetValue(owner), !settable || p.IsDefined(typeof(OptionalSeamAttribute)), p.DeclaringType!);
        }
        foreach (var f in owner.GetType().GetFields(flags))
        {
            if (!IsSlotType(f.FieldType) || !Reachable(f) || f.IsInitOnly) continue;
            yield return new Slot(f.Name, f.GetValue(owner), f.IsDefined(typeof(OptionalSeamAttribute)), f.DeclaringType!);
        }
    }

    private static string Name(Type type) => type.IsNested ? Name(type.DeclaringType!) + "." + type.Name : type.Name;

    private static void Check(List<Finding> found, string name, Slot slot)
    {
        var value = slot.Value;
        switch (value)
        {
            case null when !slot.Optional:
                found.Add(new Finding(name, "empty"));
                break;
            case null:
                break;
            case Delegate d when d.GetInvocationList().Any(static h => h.Method.IsDefined(typeof(StandInAttribute))):
                found.Add(new Finding(name, "still its stand-in"));
                break;
            case Delegate d when !slot.Optional && d.GetInvocationList().Any(h => IsOwnDefault(h.Method, slot.Owner)):
                found.Add(new Finding(name, "still its own default that does nothing (wire it, or mark the slot [OptionalSeam])"));
                break;
            case Delegate:
                break;
            case not null when value.GetType().IsDefined(typeof(StandInAttribute)):
                found.Add(new Finding(name, "still its stand-in " + value.GetType().Name));
                break;
            case not null when !slot.Optional && IsNeverObservable(value):
                found.Add(new Finding(name, "still a stream that never fires (" + value.GetType().Name + ")"));
                break;
            case not null when ForwardsToStandIn(value, 0, new HashSet<object>(ReferenceEqualityComparer.Instance)) is { } inner:
                found.Add(new Finding(name, $"{value.GetType().Name} forwards to its stand-in {inner}"));
                break;
        }
    }

    /// <summary>
    /// A method written in the slot's own type (a lambda, or a named one) that does nothing: it only returns a
    /// constant, null, a default or an empty value of the runtime. Such a default stands in for a wiring that never came.
    /// </summary>
    private static bool IsOwnDefault(MethodInfo method, Type owner)
    {
        var own = false;
        for (var t = method.DeclaringType; t is not null && !own; t = t.DeclaringType) own = t == owner;
        return own && DoesNothing(method);
    }

    private static readonly Dictionary<short, System.Reflection.Emit.OpCode> OpCodesByValue = typeof(System.Reflection.Emit.OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(static f => (System.Reflection.Emit.OpCode)f.GetValue(null)!)
        .ToDictionary(static o => o.Value);

    private static bool DoesNothing(MethodInfo method)
    {
        if (method.GetMethodBody()?.GetILAsByteArray() is not { } il) return false;
        for (var i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            if (!OpCodesByValue.TryGetValue(value, out var op)) return false;
            var at = i + op.Size;
            switch (op.OperandType)
            {
                case System.Reflection.Emit.OperandType.InlineNone:
                    if (op.FlowControl is not (System.Reflection.Emit.FlowControl.Next or System.Reflection.Emit.FlowControl.Return)) return false;
                    if (op.Name!.StartsWith("st", StringComparison.Ordinal) && !op.Name.StartsWith("stloc", StringComparison.Ordinal)) return false;
                    break;
                case System.Reflection.Emit.OperandType.ShortInlineI or System.Reflection.Emit.OperandType.ShortInlineVar:
                    if (op.Name!.StartsWith("st", StringComparison.Ordinal) && !op.Name.StartsWith("stloc", StringComparison.Ordinal)) return false;
                    at += 1;
                    break;
                case System.Reflection.Emit.OperandType.InlineI or System.Reflection.Emit.OperandType.ShortInlineR:
                    at += 4;
                    break;
                case System.Reflection.Emit.OperandType.InlineI8 or System.Reflection.Emit.OperandType.InlineR:
                    at += 8;
                    break;
                case System.Reflection.Emit.OperandType.InlineString:
                    at += 4;
                    break;
                case System.Reflection.Emit.OperandType.InlineType when op == System.Reflection.Emit.OpCodes.Initobj:
                    at += 4;
                    break;
                case System.Reflection.Emit.OperandType.InlineMethod when op == System.Reflection.Emit.OpCodes.Call:
                    // Only the runtime's empty values: Vector2.Zero, Array.Empty, Disposable.Empty and the like.
                    if (ResolveMethod(method, BitConverter.ToInt32(il, at)) is not { } called || !IsEmptyValue(called)) return false;
                    at += 4;
                    break;
                default:
                    return false;
            }
            i = at;
        }
        return true;
    }

    private static MethodBase? ResolveMethod(MethodInfo within, int token)
    {
        try
        {
            return within.Module.ResolveMethod(token, within.DeclaringType?.GetGenericArguments(), within.GetGenericArguments());
        }
        catch (ArgumentException) { return null; }
    }

    private static bool IsEmptyValue(MethodBase called) =>
        called.IsStatic && called.GetParameters().Length == 0 && called.DeclaringType?.Assembly != typeof(SeamAudit).Assembly
        && called.Name is "get_Zero" or "get_Empty" or "Empty" or "get_One" or "get_UnitX" or "get_UnitY" or "get_Default";

    // The reactive library's never and empty streams stand in for an event source nobody connected.
    private static bool IsNeverObservable(object value) =>
        value.GetType().Assembly == typeof(R3.Observable).Assembly
        && (value.GetType().Name.StartsWith("Never", StringComparison.Ordinal) || value.GetType().Name.StartsWith("Empty", StringComparison.Ordinal));

    /// <summary>The stand-in (as "Type (field)") a game service passes its calls to, through its own fields; null when none.</summary>
    private static string? ForwardsToStandIn(object value, int depth, HashSet<object> visited)
    {
        if (depth > 2 || !visited.Add(value) || IsLibrary(value.GetType())) return null;
        for (var t = value.GetType(); t is not null && !IsLibrary(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsInterface || f.GetValue(value) is not { } held) continue;
                if (held.GetType().IsDefined(typeof(StandInAttribute))) return $"{held.GetType().Name} ({FieldName(f)})";
                if (ForwardsToStandIn(held, depth + 1, visited) is { } deeper) return deeper;
            }
        }
        return null;
    }

    private static bool IsLibrary(Type t) =>
        t.Assembly == typeof(object).Assembly || t.Assembly == typeof(R3.Observable).Assembly
        || t.Assembly.GetName().Name is { } name && (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal));

    // A primary constructor's parameter is kept in a field named "<name>P", an auto-property in "<Name>k__BackingField".
    private static string FieldName(FieldInfo f) => f.Name.StartsWith('<') && f.Name.IndexOf('>') is > 1 and var end ? f.Name[1..end] : f.Name;
}
