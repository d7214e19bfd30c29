/*
 * Turns JSON into typed field values and makes deep copies of such values, both by reflection over
 * the field list that Of gathers for a type. ReadFields finds each named field and has Read
 * convert its value; Read recurses through arrays and lists and goes back to ReadFields for a
 * nested record. Copy recurses in the same shape, led by the copy kind that KindOf gives for the
 * value's runtime type. References are left to the caller: a callback resolves them on reading, a
 * map swaps them on copying. The state kept between calls is two concurrent caches keyed by type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Serialization;

/// <summary>
/// The saved state of components and records: public instance fields plus fields marked [Serialized].
/// One description serves reading documents and deep copying on instantiate.
/// </summary>
public static class SerializedFields
{
    /// <summary>
    /// The cached array itself is handed to callers, so it must be treated as read-only: a changed
    /// element would alter reading and copying for that type from then on.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static FieldInfo[] Of(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is asked for its own. The walk stops at the engine base classes, whose own fields are
        // therefore not part of the saved state.
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Names match by exact case. Derived fields stand first in the list, so a field that hides a
    /// base field of the same name wins.
    /// </summary>
    public static FieldInfo? Find(Type type, string name) => Of(type).FirstOrDefault(f => f.Name == name);

    /// <summary>True for types copied by value without looking inside.</summary>
    internal static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3)
        || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(RectF);

    /// <summary>Converts a JSON value to <paramref name="type"/>; object and asset references go through <paramref name="resolveRef"/>.</summary>
    internal static object? Read(JsonNode? node, Type type, Func<JsonObject, Type, object?> resolveRef, string where)
    {
        // JSON null resets a value type to its default instance instead of failing.
        if (node is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        try
        {
            // A value that is no JSON string is kept as its JSON text: 12 becomes "12".
            if (type == typeof(string)) return node is JsonValue sv && sv.TryGetValue<string>(out var str) ? str : node.ToJsonString();
            if (type == typeof(bool)) return node.GetValue<bool>();
            if (type.IsEnum) return ReadEnum(node, type);
            // Conversion from double rounds halves to even, so 2.5 read as int gives 2 and 3.5
            // gives 4. A number out of range, such as 300 for a byte, overflows and is reported by
            // the catch below.
            if (type.IsPrimitive || type == typeof(decimal)) return Convert.ChangeType(ReadNumber(node), type, CultureInfo.InvariantCulture);
            if (type == typeof(Vector2)) { var a = Floats(node, 2); return new Vector2(a[0], a[1]); }
            if (type == typeof(Vector3)) { var a = Floats(node, 3); return new Vector3(a[0], a[1], a[2]); }
            if (type == typeof(Vector4)) { var a = Floats(node, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
            // A rotation is written as three Euler angles in degrees, not as four quaternion
            // components.
            if (type == typeof(Quaternion)) { var a = Floats(node, 3); return MathUtil.FromEulerDegrees(new Vector3(a[0], a[1], a[2])); }
            if (type == typeof(RectF)) { var a = Floats(node, 4); return new RectF(a[0], a[1], a[2], a[3]); }
            if (type == typeof(Color)) return ReadColor(node);
            // Must stay ahead of the record case: a reference is a JSON object too, and would
            // otherwise be built as a new instance with "ref" taken for a field name.
            if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
            {
                if (node is not JsonObject refObj) throw new DocumentException($"{where}: expected {{\"ref\": ...}} or {{\"asset\": ...}}");
                return resolveRef(refObj, type);
            }
            if (type.IsArray)
            {
                var elem = type.GetElementType()!;
                var arr = node as JsonArray ?? throw new DocumentException($"{where}: expected an array");
                var result = Array.CreateInstance(elem, arr.Count);
                for (var i = 0; i < arr.Count; i++) result.SetValue(Read(arr[i], elem, resolveRef, $"{where}[{i}]"), i);
                return result;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var elem = type.GetGenericArguments()[0];
                var arr = node as JsonArray ?? throw new DocumentException($"{where}: expected an array");
                var list = (IList)Activator.CreateInstance(type)!;
                for (var i = 0; i < arr.Count; i++) list.Add(Read(arr[i], elem, resolveRef, $"{where}[{i}]"));
                return list;
            }
            if (node is JsonObject obj)
            {
                // Fields the JSON leaves out keep what the parameterless constructor gave them. A
                // struct is boxed here, so ReadFields writes into the same box that is returned.
                var record = Activator.CreateInstance(type) ?? throw new DocumentException($"{where}: cannot create {type.Name}");
                ReadFields(record, obj, resolveRef, where);
                return record;
            }
        }
        catch (DocumentException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException or OverflowException or MissingMethodException)
        {
            // Wraps conversion failures with the path to the value, such as "stats.levels[2]". A
            // DocumentException from a nested read passes through unchanged, so the innermost path
            // is the one reported.
            throw new DocumentException($"{where}: cannot read {node.ToJsonString()} as {type.Name} ({e.Message})");
        }
        throw new DocumentException($"{where}: unsupported value {node.ToJsonString()} for {type.Name}");
    }

    /// <summary>Sets the fields named in <paramref name="fields"/>; an unknown name is an error.</summary>
    internal static void ReadFields(object target, JsonObject fields, Func<JsonObject, Type, object?> resolveRef, string where)
    {
        var type = target.GetType();
        foreach (var (name, value) in fields)
        {
            // Fields are set in document order, so an error here leaves the earlier ones already
            // written to the target.
            var f = Find(type, name) ?? throw new DocumentException($"{where}: {type.Name} has no saved field \"{name}\"");
            f.SetValue(target, Read(value, f.FieldType, resolveRef, $"{where}.{name}"));
        }
    }

    /// <summary>How a value of a type is copied, worked out once per type.</summary>
    private enum CopyKind { Shared, EngineObject, Array, List, Record, ValueRecord }

    private static readonly ConcurrentDictionary<Type, CopyKind> s_copyKinds = new();

    private static CopyKind KindOf(Type type) => s_copyKinds.GetOrAdd(type, static t =>
    {
        // The order of these tests decides the kind. Assets and delegates come first, so original
        // and copy hold the same instance.
        if (IsPlain(t) || typeof(Asset).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return CopyKind.Shared;
        if (typeof(EngineObject).IsAssignableFrom(t)) return CopyKind.EngineObject;
        if (t.IsArray) return CopyKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CopyKind.List;
        // Tested before the saved-field count, so a struct without saved fields is still a value
        // record.
        if (t.IsValueType) return CopyKind.ValueRecord;
        // An object without saved fields is opaque: shared.
        return Of(t).Length == 0 ? CopyKind.Shared : CopyKind.Record;
    });

    /// <summary>A deep copy of a saved value; engine objects found in <paramref name="remap"/> are swapped for their copies.</summary>
    internal static object? Copy(object? value, Type declared, IReadOnlyDictionary<EngineObject, EngineObject> remap)
    {
        if (value is null) return null;
        // The runtime type counts, so a derived record held in a base-typed field is copied as the
        // derived type.
        var type = value.GetType();
        switch (KindOf(type))
        {
            case CopyKind.Shared:
                return value;
            case CopyKind.EngineObject:
                // A reference inside the copied tree moves to the copy; one pointing outside it is
                // not in the map and keeps its target.
                return remap.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case CopyKind.Array:
            {
                var arr = (Array)value;
                var elem = type.GetElementType()!;
                var copy = Array.CreateInstance(elem, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(Copy(arr.GetValue(i), elem, remap), i);
                return copy;
            }
            case CopyKind.List:
            {
                var elem = type.GetGenericArguments()[0];
                var src = (IList)value;
                // The parameterless constructor: one with arguments goes through an invoker built and compiled
                // for each list type on its first calls.
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in src) list.Add(Copy(item, elem, remap));
                return list;
            }
            default:
            {
                // A boxed value comes back as a copy in a box of its own.
                var clone = type.IsValueType ? System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(value)! : Activator.CreateInstance(type)!;
                // For a struct the box copy already carries the unsaved fields; for a class they
                // stay as the constructor left them. Records are not tracked, so one reached
                // through two fields becomes two copies.
                foreach (var f in Of(type)) f.SetValue(clone, Copy(f.GetValue(value), f.FieldType, remap));
                return clone;
            }
        }
    }

    private static object ReadEnum(JsonNode node, Type type)
    {
        var v = node.AsValue();
        if (v.TryGetValue<string>(out var s))
            return Enum.TryParse(type, s, ignoreCase: false, out var e) ? e! : throw new DocumentException($"\"{s}\" is not a {type.Name}");
        // The number is not checked against the defined members, so combined flags or an unnamed
        // value are accepted.
        return Enum.ToObject(type, Convert.ToInt64(ReadNumber(node), CultureInfo.InvariantCulture));
    }

    private static double ReadNumber(JsonNode node)
    {
        var v = node.AsValue();
        if (v.TryGetValue<double>(out var d)) return d;
        // Quoted numbers are accepted, always with a point as decimal separator: "1.5" reads as
        // 1.5 on any system locale.
        if (v.TryGetValue<string>(out var s)) return double.Parse(s, CultureInfo.InvariantCulture);
        throw new FormatException("not a number");
    }

    private static float[] Floats(JsonNode node, int n)
    {
        var arr = node as JsonArray ?? throw new FormatException($"expected an array of {n} numbers");
        // Surplus elements are ignored; only too few is an error.
        if (arr.Count < n) throw new FormatException($"expected {n} numbers, found {arr.Count}");
        var result = new float[n];
        for (var i = 0; i < n; i++) result[i] = (float)ReadNumber(arr[i]!);
        return result;
    }

    private static Color ReadColor(JsonNode node)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var hex))
            return Color.TryParseHex(hex, out var c) ? c : throw new FormatException($"\"{hex}\" is not a colour");
        var a = node as JsonArray ?? throw new FormatException("expected \"#rrggbbaa\" or [r, g, b, a]");
        // Missing components default to 1, so alpha is opaque in the fraction form.
        var f = new float[4] { 1, 1, 1, 1 };
        for (var i = 0; i < Math.Min(4, a.Count); i++) f[i] = (float)ReadNumber(a[i]!);
        // One component above 1 makes all of them bytes: [255, 128, 0] becomes (255, 128, 0, 255),
        // the count check keeping the default 1 from becoming a nearly transparent alpha. With
        // none above 1 they are fractions, so [1, 0, 0] is full red.
        return f.Any(x => x > 1f) ? new Color((byte)f[0], (byte)f[1], (byte)f[2], a.Count > 3 ? (byte)f[3] : (byte)255) : Color.FromFloats(f[0], f[1], f[2], f[3]);
    }
}
