using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Main;

namespace TamselFramework;

/// <summary>One column of a table file: a field of the row class.</summary>
public sealed class TableColumn
{
    internal TableColumn(int index, FieldInfo field, ColumnType type)
    {
        Index = index;
        Field = field;
        Type = type;
    }

    /// <summary>Position among the columns after <c>Id</c> (0 is the first of them).</summary>
    public int Index { get; }
    public string Name => Field.Name;
    public ColumnType Type { get; }
    public FieldInfo Field { get; }

    public object? GetValue(DataTableEntityBase row) => Field.GetValue(row);
    public void SetValue(DataTableEntityBase row, object? value) => Field.SetValue(row, value);

    internal void Write(MMO_MemoryStream s, DataTableEntityBase row)
    {
        var v = Field.GetValue(row);
        switch (Type)
        {
            case ColumnType.Int: s.WriteInt((int)v!); break;
            case ColumnType.Float: s.WriteFloat((float)v!); break;
            case ColumnType.Bool: s.WriteBool((bool)v!); break;
            case ColumnType.Byte: s.WriteUInt8((byte)v!); break;
            default: s.WriteUTF8String((string?)v); break;
        }
    }

    internal object Read(MMO_MemoryStream s) => Type switch
    {
        ColumnType.Int => s.ReadInt(),
        ColumnType.Float => s.ReadFloat(),
        ColumnType.Bool => s.ReadBool(),
        ColumnType.Byte => s.ReadUInt8(),
        _ => s.ReadUTF8String(),
    };

    internal object Read(ref RowCursor s) => Type switch
    {
        ColumnType.Int => s.ReadInt(),
        ColumnType.Float => s.ReadFloat(),
        ColumnType.Bool => s.ReadBool(),
        ColumnType.Byte => s.ReadUInt8(),
        _ => s.ReadUTF8String(),
    };

    /// <summary>The fewest bytes a value of this column takes in a file.</summary>
    internal int MinBytes => Type switch { ColumnType.Int or ColumnType.Float => 4, ColumnType.Bool or ColumnType.Byte => 1, _ => 2 };

    public override string ToString() => $"{Name} ({Type.ToString().ToLowerInvariant()})";
}

/// <summary>
/// The layout of a table file, taken from its row class: <c>Id</c>, then every field marked
/// <see cref="ColumnAttribute"/> in declaration order. The game's reader and the content builder's writer both
/// use it, so the two cannot drift apart.
/// </summary>
public sealed class RowSchema
{
    private static readonly ConcurrentDictionary<Type, RowSchema> s_cache = new();
    private readonly Func<DataTableEntityBase> _create;

    private RowSchema(Type rowType, TableColumn[] columns)
    {
        RowType = rowType;
        Columns = columns;
        _create = () => (DataTableEntityBase)Activator.CreateInstance(rowType)!;
    }

    public Type RowType { get; }

    /// <summary>The columns after <c>Id</c>, in file order.</summary>
    public IReadOnlyList<TableColumn> Columns { get; }

    /// <summary>The column count stored in a table file's header: the columns plus <c>Id</c>.</summary>
    public int FileColumnCount => Columns.Count + 1;

    public static RowSchema Of<TRow>() where TRow : DataTableEntityBase, new() => Of(typeof(TRow));

    /// <summary>The schema of a row class; a class that is not a valid row class raises <see cref="DataTableException"/>.</summary>
    public static RowSchema Of(Type rowType) => s_cache.GetOrAdd(rowType, Build);

    public TableColumn? Find(string name) => Columns.FirstOrDefault(c => c.Name == name);

    public DataTableEntityBase CreateRow() => _create();

    /// <summary>Writes one row: its id, then its columns.</summary>
    public void WriteRow(MMO_MemoryStream s, DataTableEntityBase row)
    {
        s.WriteInt(row.Id);
        foreach (var c in Columns) c.Write(s, row);
    }

    /// <summary>A whole table file: row count, column count, rows.</summary>
    public byte[] WriteTable(IReadOnlyCollection<DataTableEntityBase> rows)
    {
        using var s = new MMO_MemoryStream();
        s.WriteInt(rows.Count);
        s.WriteInt(FileColumnCount);
        foreach (var row in rows)
        {
            if (row.GetType() != RowType) throw new ArgumentException($"a {row.GetType().Name} row cannot be written as {RowType.Name}");
            WriteRow(s, row);
        }
        return s.ToArray();
    }

    /// <summary>
    /// After a row failed to read: reads it again column by column from <paramref name="rowStart"/> to say which
    /// column ran out of data, and builds the error that names the table, the row and the column.
    /// </summary>
    internal DataTableException DescribeFailure(string table, MMO_MemoryStream s, long rowStart, int rowIndex, int rowCount, Exception cause)
    {
        s.Position = rowStart;
        var where = $"table {table}: row {rowIndex + 1} of {rowCount}";
        try
        {
            var id = s.ReadInt();
            where += $" (id {id})";
            foreach (var c in Columns)
            {
                var at = s.Position;
                try { c.Read(s); }
                catch (EndOfStreamException)
                {
                    return new DataTableException($"{where}, column {c.Name} ({c.Type.ToString().ToLowerInvariant()}) at byte {at}: the file ends before the row does", cause);
                }
            }
        }
        catch (EndOfStreamException)
        {
            return new DataTableException($"{where}, column Id at byte {rowStart}: the file ends before the row does", cause);
        }
        return new DataTableException($"{where}: {cause.Message}", cause);
    }

    private static RowSchema Build(Type rowType)
    {
        if (!typeof(DataTableEntityBase).IsAssignableFrom(rowType) || rowType.IsAbstract)
            throw new DataTableException($"{rowType.Name} is not a row class: it must be a concrete class derived from {nameof(DataTableEntityBase)}");
        if (rowType.GetConstructor(Type.EmptyTypes) is null)
            throw new DataTableException($"row class {rowType.Name} needs a constructor without arguments");

        // Declaration order within a class is metadata order; base-class columns come first.
        var chain = new List<Type>();
        for (var t = rowType; t is not null && t != typeof(DataTableEntityBase); t = t.BaseType) chain.Insert(0, t);
        var columns = new List<TableColumn>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => f.IsDefined(typeof(ColumnAttribute), inherit: false))
                .OrderBy(f => f.MetadataToken);
            foreach (var f in fields)
            {
                if (!f.IsPublic) throw new DataTableException($"column {rowType.Name}.{f.Name} must be a public field");
                if (f.IsInitOnly) throw new DataTableException($"column {rowType.Name}.{f.Name} must not be readonly");
                var type = TypeOf(f.FieldType)
                    ?? throw new DataTableException($"column {rowType.Name}.{f.Name} has type {f.FieldType.Name}; columns are int, float, bool, string or byte");
                columns.Add(new TableColumn(columns.Count, f, type));
            }
        }
        return new RowSchema(rowType, columns.ToArray());
    }

    /// <summary>The cursor's read of each column type, by the type's value.</summary>
    internal static readonly MethodInfo[] CursorReads = BuildCursorReads();

    private static MethodInfo[] BuildCursorReads()
    {
        var all = Enum.GetValues<ColumnType>();
        var methods = new MethodInfo[all.Max(t => (int)t) + 1];
        foreach (var t in all)
        {
            methods[(int)t] = typeof(RowCursor).GetMethod(t switch
            {
                ColumnType.Int => nameof(RowCursor.ReadInt),
                ColumnType.Float => nameof(RowCursor.ReadFloat),
                ColumnType.Bool => nameof(RowCursor.ReadBool),
                ColumnType.Byte => nameof(RowCursor.ReadUInt8),
                _ => nameof(RowCursor.ReadUTF8String),
            }, Type.EmptyTypes)!;
        }
        return methods;
    }

    private static ColumnType? TypeOf(Type t) =>
        t == typeof(int) ? ColumnType.Int :
        t == typeof(float) ? ColumnType.Float :
        t == typeof(bool) ? ColumnType.Bool :
        t == typeof(string) ? ColumnType.String :
        t == typeof(byte) ? ColumnType.Byte : null;
}

/// <summary>
/// Reads <paramref name="count"/> rows of <paramref name="buffer"/> from <paramref name="position"/> (reading no
/// further than <paramref name="end"/>) into the list and the index (the last row of an id wins).
/// <paramref name="position"/> is each row's start before it is read and the end of the last row after, so after a
/// short read it is the start of the row that failed and the list holds the rows before it.
/// </summary>
internal delegate void RowsRead<TRow>(byte[] buffer, int end, ref int position, int count, List<TRow> list, Dictionary<int, TRow> index);

/// <summary>The reader of one row class: new rows with their id and columns read in file order.</summary>
public static class RowReader<TRow> where TRow : DataTableEntityBase, new()
{
    public static readonly RowSchema Schema = RowSchema.Of(typeof(TRow));

    /// <summary>Tables with at least this many rows are read by an emitted reader; smaller ones field by field.</summary>
    public const int EmitFromRows = 256;

    /// <summary>The fewest bytes a row takes: a row count above what the file can hold is not believed.</summary>
    public static readonly int MinRowBytes = 4 + Schema.Columns.Sum(c => c.MinBytes);

    private static RowsRead<TRow>? s_emitted;

    /// <summary>Reads rows through the emitted reader (made on first use); a short read raises <see cref="EndOfStreamException"/>.</summary>
    internal static RowsRead<TRow> Read => s_emitted ??= Emit();

    /// <summary>
    /// The reader for a table of <paramref name="rowCount"/> rows. Compiling a reader costs more than reading a
    /// small table through reflection, and the start-up reads a hundred small tables; a large one pays it back.
    /// Once made (the start-up's warm pass makes them all off the main thread) it reads every size.
    /// </summary>
    internal static RowsRead<TRow> For(int rowCount) => s_emitted ?? (rowCount >= EmitFromRows ? Read : s_byFields);

    /// <summary>Makes the emitted reader now, so the loads that follow find it.</summary>
    public static void Prepare() => _ = Read;

    private static readonly RowsRead<TRow> s_byFields = ReadByFields;

    private static void ReadByFields(byte[] buffer, int end, ref int position, int count, List<TRow> list, Dictionary<int, TRow> index)
    {
        var s = new RowCursor(buffer, position, end);
        var columns = Schema.Columns;
        for (var n = 0; n < count; n++)
        {
            position = s.Position;
            var row = new TRow { Id = s.ReadInt() };
            for (var i = 0; i < columns.Count; i++) columns[i].Field.SetValue(row, columns[i].Read(ref s));
            list.Add(row);
            index[row.Id] = row;
        }
        position = s.Position;
    }

    // Straight IL rather than an expression tree: compiling expression trees costs a cold process most of a
    // second over the game's tables. The whole loop is one method with the cursor in a local, so its position
    // stays in a register; only the row's start is stored out, once per row. The cursor is made here rather than
    // passed in: a cursor that arrives as an argument is kept on the stack, and every read then waits on memory.
    private static RowsRead<TRow> Emit()
    {
        var method = RowReaderAssembly.Define(typeof(TRow),
            [typeof(byte[]), typeof(int), typeof(int).MakeByRefType(), typeof(int), typeof(List<TRow>), typeof(Dictionary<int, TRow>)], EmitLoop);
        return method.CreateDelegate<RowsRead<TRow>>();
    }

    private static void EmitLoop(ILGenerator il)
    {
        var cursorType = typeof(RowCursor);
        var position = cursorType.GetProperty(nameof(RowCursor.Position))!.GetGetMethod()!;
        var cursor = il.DeclareLocal(cursorType);
        var row = il.DeclareLocal(typeof(TRow));
        var n = il.DeclareLocal(typeof(int));
        var loop = il.DefineLabel();
        var test = il.DefineLabel();
        // cursor = new RowCursor(buffer, position, end)
        il.Emit(OpCodes.Ldloca, cursor);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldind_I4);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, cursorType.GetConstructor([typeof(byte[]), typeof(int), typeof(int)])!);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Stloc, n);
        il.Emit(OpCodes.Br, test);

        il.MarkLabel(loop);
        EmitStorePosition(il, cursor, position);
        il.Emit(OpCodes.Newobj, typeof(TRow).GetConstructor(Type.EmptyTypes)!);
        il.Emit(OpCodes.Stloc, row);
        EmitColumn(il, cursor, row, typeof(DataTableEntityBase).GetField(nameof(DataTableEntityBase.Id))!, ColumnType.Int);
        foreach (var c in Schema.Columns) EmitColumn(il, cursor, row, c.Field, c.Type);
        il.Emit(OpCodes.Ldarg_S, (byte)4);
        il.Emit(OpCodes.Ldloc, row);
        il.Emit(OpCodes.Callvirt, typeof(List<TRow>).GetMethod(nameof(List<TRow>.Add))!);
        il.Emit(OpCodes.Ldarg_S, (byte)5);
        il.Emit(OpCodes.Ldloc, row);
        il.Emit(OpCodes.Ldfld, typeof(DataTableEntityBase).GetField(nameof(DataTableEntityBase.Id))!);
        il.Emit(OpCodes.Ldloc, row);
        il.Emit(OpCodes.Callvirt, typeof(Dictionary<int, TRow>).GetProperty("Item")!.GetSetMethod()!);
        il.Emit(OpCodes.Ldloc, n);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stloc, n);

        il.MarkLabel(test);
        il.Emit(OpCodes.Ldloc, n);
        il.Emit(OpCodes.Ldarg_3);
        il.Emit(OpCodes.Blt, loop);
        EmitStorePosition(il, cursor, position);
        il.Emit(OpCodes.Ret);
    }

    // position = cursor.Position
    private static void EmitStorePosition(ILGenerator il, LocalBuilder cursor, MethodInfo position)
    {
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldloca, cursor);
        il.Emit(OpCodes.Call, position);
        il.Emit(OpCodes.Stind_I4);
    }

    private static void EmitColumn(ILGenerator il, LocalBuilder cursor, LocalBuilder row, FieldInfo field, ColumnType type)
    {
        il.Emit(OpCodes.Ldloc, row);
        il.Emit(OpCodes.Ldloca, cursor);
        il.Emit(OpCodes.Call, RowSchema.CursorReads[(int)type]);
        il.Emit(OpCodes.Stfld, field);
    }
}

/// <summary>
/// The assembly the row readers are emitted into. A method of a real assembly is compiled in tiers with the
/// runtime's profile, as the game's own code is, so a large table's reader ends up with the index insert and the
/// text decoding inlined, like a loop written by hand; a <see cref="DynamicMethod"/> is compiled once, without
/// either, and stays about a tenth slower.
/// </summary>
internal static class RowReaderAssembly
{
    private static readonly Lock s_gate = new();
    private static readonly AssemblyBuilder s_assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("TamselRowReaders"), AssemblyBuilderAccess.Run);
    private static readonly ModuleBuilder s_module = s_assembly.DefineDynamicModule("TamselRowReaders");
    private static readonly ConstructorInfo s_ignoresAccessChecks = DefineIgnoresAccessChecks();
    private static readonly HashSet<string> s_reached = [];
    private static int s_types;

    /// <summary>A static method <c>void Read(parameters)</c> with the body <paramref name="emit"/> writes, free to use the internals of the row's assembly and this one.</summary>
    public static MethodInfo Define(Type rowType, Type[] parameters, Action<ILGenerator> emit)
    {
        lock (s_gate)
        {
            Reach(typeof(RowReaderAssembly).Assembly);
            Reach(rowType.Assembly);
            var type = s_module.DefineType($"Read{++s_types}_{rowType.Name}", TypeAttributes.NotPublic | TypeAttributes.Abstract | TypeAttributes.Sealed);
            var method = type.DefineMethod("Read", MethodAttributes.Public | MethodAttributes.Static, typeof(void), parameters);
            emit(method.GetILGenerator());
            return type.CreateType().GetMethod("Read")!;
        }
    }

    // The readers set public fields but take the game's internal cursor and may meet rows of internal classes; the
    // runtime lets an assembly that names another in this attribute use its internals.
    private static void Reach(Assembly assembly)
    {
        var name = assembly.GetName().Name!;
        if (s_reached.Add(name)) s_assembly.SetCustomAttribute(new CustomAttributeBuilder(s_ignoresAccessChecks, [name]));
    }

    private static ConstructorInfo DefineIgnoresAccessChecks()
    {
        var type = s_module.DefineType("System.Runtime.CompilerServices.IgnoresAccessChecksToAttribute", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Attribute));
        var ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.HasThis, [typeof(string)]);
        var il = ctor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, typeof(Attribute).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!);
        il.Emit(OpCodes.Ret);
        type.SetCustomAttribute(new CustomAttributeBuilder(typeof(AttributeUsageAttribute).GetConstructor([typeof(AttributeTargets)])!, [AttributeTargets.Assembly],
            [typeof(AttributeUsageAttribute).GetProperty(nameof(AttributeUsageAttribute.AllowMultiple))!], [true]));
        return type.CreateType().GetConstructor([typeof(string)])!;
    }
}
