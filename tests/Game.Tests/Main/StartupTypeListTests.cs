using System.Text;
using Engine.Objects;
using Main;
using TamselScript.WorldModule.CombatHud;

namespace Game.Tests.Main;

public sealed class StartupTypeListTests
{
    private static readonly Type s_entry = typeof(Dictionary<,>).GetNestedType("Entry", System.Reflection.BindingFlags.NonPublic)!;

    public static TheoryData<string, Type> Names => new()
    {
        { "System.Collections.Generic.Dictionary`2<System.Int32,TamselScript.WorldModule.CombatHud.HpBarKind>", typeof(Dictionary<int, HpBarKind>) },
        { "System.Collections.Generic.Dictionary`2+Entry<System.String,System.Int32[]>[]", s_entry.MakeGenericType(typeof(string), typeof(int[])).MakeArrayType() },
        { "System.ValueTuple`2<System.Int32,System.ValueTuple`2<System.String,System.Single>>[,]", typeof((int, (string, float))[,]) },
        { "Engine.Objects.ParkedShelf`2<System.Int32,Engine.Objects.SceneObject>", typeof(ParkedShelf<int, SceneObject>) },
        { "System.Int32[][]", typeof(int[][]) },
        { "System.Int32*", typeof(int).MakePointerType() },
        { "System.Int32&", typeof(int).MakeByRefType() },
    };

    // A name as the runtime's type-load events give it makes that very type.
    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_of_the_runtime_s_events_makes_its_type(string name, Type expected) => Assert.Equal(expected, StartupTypeList.Parse(name));

    public static TheoryData<string> Unreadable => new()
    {
        "", "<>", ",", "System.Int32]", "System.Int32[", "System.Int32[x]", "System.Int32[]x",
        "System.Collections.Generic.List`1<", "System.Collections.Generic.List`1<System.Int32", "System.Collections.Generic.List`1<System.Int32>>",
        // An open parameter, the runtime's stand-in for shared code, a name no assembly has.
        "System.Collections.Generic.List`1<TSource>", "System.__Canon", "System.Collections.Generic.List`1<System.__Canon>", "No.Such.Type",
        // Types the runtime refuses: the wrong count of arguments, a broken constraint, a reference to a reference, arguments to a plain type.
        "System.Collections.Generic.List`1<System.Int32,System.Int32>", "System.Nullable`1<System.String>", "System.Int32&&", "System.Int32<System.Int32>",
        // Nesting past any real name.
        string.Concat(Enumerable.Repeat("System.Collections.Generic.List`1<", 40)) + "System.Int32" + new string('>', 40),
    };

    // A name it cannot read or a type it cannot make is skipped: no exception.
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_name_it_cannot_make_gives_no_type(string name) => Assert.Null(StartupTypeList.Parse(name));

    // A list loads the types of its good lines whatever else it holds: line ends of either kind, a line too long,
    // bytes that are no text, a last line without its end.
    [Fact]
    public void A_list_loads_its_good_lines_and_skips_the_rest()
    {
        var list = new MemoryStream();
        void Line(string text, string end = "\n") => list.Write(Encoding.UTF8.GetBytes(text + end));
        Line("System.Collections.Generic.List`1<TamselScript.WorldModule.CombatHud.HpBarKind>", "\r\n");
        Line(new string('A', StartupTypeList.MostNameLength + 1));
        list.Write([0xFF, 0xFE, 0x00, 0x80, (byte)'\n']);
        Line("System.Collections.Generic.List`1<TSource>");
        Line("");
        Line("System.Collections.Generic.HashSet`1<System.ValueTuple`2<System.Int32,TamselScript.WorldModule.CombatHud.HpBarKind>>", "");
        Assert.Equal(2, StartupTypeList.Load(list.ToArray()));
        Assert.Equal(0, StartupTypeList.Load([]));
    }
}
