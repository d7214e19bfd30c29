using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests.Support;

/// <summary>
/// The writable static fields of the game's own assemblies as they stood when taken: the process-wide values (a
/// current world, a service seam, a loaded constant table) one test class must not hand to the next.
/// </summary>
internal sealed class StaticState
{
    private static readonly string[] s_assemblies = ["Game", "Engine", "Engine.Raylib", "Shared", "Server", "ContentBuilder", "Desktop", "PlayThrough"];

    // Left as they are. Ids and handles only ever count up: winding them back would hand out one twice while
    // something made earlier still holds it. The log's writer thread and its exit hook live as long as the process.
    private static readonly HashSet<string> s_kept =
    [
        "Engine.Logging.ConsoleLogSink.s_writer",
        "Engine.Logging.ConsoleLogSink.s_exitHooked",
        "Engine.Logging.ConsoleLogSink.s_queued",
        "Engine.Logging.ConsoleLogSink.s_written",
        "Engine.Objects.EngineObject.s_nextId",
        "Engine.Objects.Transform.ChangeCount",
        "Engine.Scenes.Scene.s_nextHandle",
        "Engine.Storage.AtomicFile.s_counter",
        "Engine.Cameras.VirtualCamera.s_activations",
        "Main.SdkDispatcher.s_sequence",
        "TamselScript.ServerModule.IClient.s_requestSerial",
        "TamselScript.Data.TreasureBoxNetData+TreaureBoxData.s_nextSaveKey",
    ];

    private static FieldInfo[]? s_fields;

    // Readonly cells that hold a process-wide value (the current language, the pause flag): the cell stays, its value
    // is what a test sets, so it is taken and put back as a field's is.
    private static (FieldInfo Field, PropertyInfo Value)[]? s_cells;

    private readonly object?[] _values;
    private readonly object?[] _cellValues;

    private StaticState(object?[] values, object?[] cellValues) => (_values, _cellValues) = (values, cellValues);

    public static StaticState Take()
    {
        var fields = s_fields ??= Fields(out s_cells);
        var values = new object?[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            values[i] = fields[i].GetValue(null);
        }
        var cells = s_cells!;
        var cellValues = new object?[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            cellValues[i] = CellValue(cells[i]);
        }
        return new StaticState(values, cellValues);
    }

    private static object? CellValue((FieldInfo Field, PropertyInfo Value) cell) =>
        cell.Field.GetValue(null) is { } holder ? cell.Value.GetValue(holder) : null;

    /// <summary>The fields that differ from <paramref name="earlier"/>, with both values, as lines for a report.</summary>
    public IEnumerable<string> ChangedSince(StaticState earlier)
    {
        var fields = s_fields!;
        for (var i = 0; i < fields.Length; i++)
        {
            if (!Same(earlier._values[i], _values[i]))
                yield return $"{Name(fields[i])}\t{Show(earlier._values[i])}\t{Show(_values[i])}";
        }
        var cells = s_cells!;
        for (var i = 0; i < cells.Length; i++)
        {
            if (!Equals(earlier._cellValues[i], _cellValues[i]))
                yield return $"{Name(cells[i].Field)}.Value\t{Show(earlier._cellValues[i])}\t{Show(_cellValues[i])}";
        }
    }

    /// <summary>Puts every field back as it was taken.</summary>
    public void Restore()
    {
        var fields = s_fields!;
        for (var i = 0; i < fields.Length; i++)
        {
            if (!Same(fields[i].GetValue(null), _values[i])) fields[i].SetValue(null, _values[i]);
        }
        var cells = s_cells!;
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i].Field.GetValue(null) is { } holder && !Equals(cells[i].Value.GetValue(holder), _cellValues[i]))
                cells[i].Value.SetValue(holder, _cellValues[i]);
        }
    }

    private static FieldInfo[] Fields(out (FieldInfo, PropertyInfo)[] cells)
    {
        var list = new List<FieldInfo>();
        var held = new List<(FieldInfo, PropertyInfo)>();
        foreach (var name in s_assemblies)
        {
            Assembly assembly;
            // A test project sees only the assemblies it references.
            try { assembly = Assembly.Load(name); } catch (FileNotFoundException) { continue; }
            Type?[] types;
            try { types = assembly.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                // Compiler-made types hold cached lambdas, nothing a test sets.
                if (t is null || t.ContainsGenericParameters || t.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && Cell(f.FieldType) is { } value && !f.IsDefined(typeof(ThreadStaticAttribute)))
                    {
                        held.Add((f, value));
                        continue;
                    }
                    // Readonly fields hold caches and tables that fill once; thread-local ones belong to their thread.
                    if (f.IsLiteral || f.IsInitOnly || f.FieldType.IsByRefLike || f.FieldType.IsPointer) continue;
                    if (f.IsDefined(typeof(ThreadStaticAttribute)) || s_kept.Contains(Name(f))) continue;
                    list.Add(f);
                }
            }
        }
        cells = held.ToArray();
        return list.ToArray();
    }

    // A reactive cell of a plain value (an enum, a flag), whose value can be set back.
    private static PropertyInfo? Cell(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition().FullName == "R3.ReactiveProperty`1" && type.GetGenericArguments()[0].IsValueType
            ? type.GetProperty("Value") is { CanWrite: true } value ? value : null
            : null;

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    private static bool Same(object? a, object? b) =>
        a is ValueType or string ? Equals(a, b) : ReferenceEquals(a, b);

    private static string Show(object? v) => v switch
    {
        null => "null",
        ValueType or string => v.ToString()!.ReplaceLineEndings(" ") is { Length: > 60 } s ? s[..60] + "…" : v.ToString()!.ReplaceLineEndings(" "),
        _ => v.GetType().Name + "#" + RuntimeHelpers.GetHashCode(v),
    };
}
