using System.Reflection;
using System.Reflection.Emit;
using Xunit.Abstractions;

namespace PlayThrough.Tests;

/// <summary>
/// The play-through plays through the screen: it taps what is drawn, drags the joystick and taps keys. These tests
/// read the calls its compiled code makes (every method of the assembly, the lambdas and closures among them) and
/// fail on a call no player's hand has: a form opened by name or type, a claim, a hand-in, a teleport, a purchase,
/// a button's action or click event run directly, the axes set by code, a guide stopped, a monster's unseen home or leash read.
/// </summary>
public sealed class DriverCallsTests(ITestOutputHelper output)
{
    /// <summary>Method names a player cannot call, whatever type declares them.</summary>
    private static readonly string[] Forbidden =
    [
        "OpenFormOfType", "OpenFormByName", "OpenFunc", "RunOpenCommand", "ExecuteFunc", "TeleportByConfigId", "CompleteUnlock", "UnlockTiles",
        "Claim", "CommitMission", "Buy", "get_ClickAction", "OnSubmit", "SetAxis", "StopGuide", "OnExitClicked",
        "EnterDungeon", "Enter", "ClickCard", "OnEnterClicked", "SelectSubTab", "ToggleGather", "OpenResources",
        "OpenTower", "OpenNodeMap", "DispatchNoParam", "OnClicked", "Close", "get_OnClick", "Run", "Take",
        "TakeFree", "TakeAll", "StartHoldToPay", "PressAt", "get_SpawnPosition", "get_MoveRadius", UIEventInvoke, "OpenEquipDetail",
    ];

    /// <summary>A control's event raised by code (a button's click without a press): its name in the ledger.</summary>
    private const string UIEventInvoke = "UIEvent.Invoke";

    /// <summary>
    /// Calls the play-through still makes that do not go through the screen, by method: how many, and why each stays.
    /// It only shrinks: a count above it fails, and so does one below it (lower the entry, or remove it at zero).
    /// </summary>
    private static readonly Dictionary<string, (int Count, string Why)> StillToPlay = new(StringComparer.Ordinal)
    {
    };

    /// <summary>These a player can never call; none is ever let in.</summary>
    private static readonly string[] Never = ["OpenFormOfType", "OpenFormByName", "RunOpenCommand", "Claim", "Buy", "CommitMission", "TeleportByConfigId", "OnExitClicked",
        "CompleteUnlock", "UnlockTiles", "StartHoldToPay", "PressAt", "Take", "TakeFree", "TakeAll", "OnClicked", "ClickCard", "OnEnterClicked", "OnSubmit", "SelectSubTab",
        "OpenFunc", "ExecuteFunc", "Enter", "EnterDungeon", "OpenNodeMap", "OpenResources", "OpenTower", "get_ClickAction", "DispatchNoParam", "Close", "Run", UIEventInvoke, "OpenEquipDetail", "StopGuide",
        // Where a monster keeps its home and how far it strays are not drawn: the driver goes by where it saw it.
        "get_SpawnPosition", "get_MoveRadius"];

    [Fact]
    public void The_driver_makes_no_call_a_player_has_not_beyond_those_still_to_play()
    {
        var calls = ForbiddenCalls();
        foreach (var (name, where) in calls.OrderBy(static c => c.Key, StringComparer.Ordinal))
            output.WriteLine($"{name}: {where.Count} ({string.Join(", ", where.Distinct())})");
        var wrong = new List<string>();
        foreach (var (name, where) in calls)
        {
            var allowed = StillToPlay.GetValueOrDefault(name).Count;
            if (where.Count > allowed) wrong.Add($"{name} is called {where.Count} times (allowed {allowed}): {string.Join(", ", where.Distinct())}");
            if (where.Count < allowed) wrong.Add($"{name} is called {where.Count} times now: lower its entry from {allowed}");
        }
        foreach (var (name, (allowed, _)) in StillToPlay)
            if (!calls.ContainsKey(name)) wrong.Add($"{name} is no longer called: remove its entry ({allowed})");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_calls_no_player_can_make_are_never_let_in()
    {
        Assert.All(Never, static name => Assert.DoesNotContain(name, StillToPlay.Keys));
        var calls = ForbiddenCalls();
        Assert.All(Never, name => Assert.False(calls.ContainsKey(name), $"{name}: {string.Join(", ", calls.GetValueOrDefault(name) ?? [])}"));
    }

    [Theory]
    [InlineData(nameof(Sample.Claim), nameof(Sample.CallsClaim))]
    [InlineData(UIEventInvoke, nameof(Sample.ClicksByCode))]
    public void The_reader_finds_a_forbidden_call_in_a_method_body(string callee, string caller)
    {
        // The reader itself: a method of this class that makes the call is found, by its caller's name.
        var found = CallsOf(typeof(DriverCallsTests).Assembly).Where(c => c.Callee == callee).Select(static c => c.Caller).ToList();
        Assert.Contains($"{nameof(Sample)}.{caller}", found);
    }

    private sealed class Sample
    {
        public int Claimed { get; private set; }
        public void Claim() => Claimed++;
        public void CallsClaim() => Claim();
        // A button's click raised without a press on it: the event is a field, so only the raise is a call.
        public static void ClicksByCode(Engine.UI.Button button) => button.OnClick.Invoke();
    }

    /// <summary>The forbidden calls of the play-through's assembly: by method name, the callers (one entry a call).</summary>
    private static Dictionary<string, List<string>> ForbiddenCalls()
    {
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (caller, callee) in CallsOf(typeof(AutoPlay).Assembly))
        {
            if (!Forbidden.Contains(callee, StringComparer.Ordinal)) continue;
            if (!result.TryGetValue(callee, out var list)) result[callee] = list = new List<string>();
            list.Add(caller);
        }
        return result;
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static).Select(static f => (OpCode)f.GetValue(null)!).ToDictionary(static o => o.Value);

    /// <summary>Every method call (call, callvirt, newobj, ldftn) in the bodies of an assembly's methods, decoded opcode by opcode.</summary>
    private static IEnumerable<(string Caller, string Callee)> CallsOf(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var il = method.GetMethodBody()?.GetILAsByteArray();
                if (il is null) continue;
                var caller = $"{Outer(type).Name}.{method.Name}";
                for (var at = 0; at < il.Length;)
                {
                    short value = il[at++];
                    if (value == 0xFE) value = unchecked((short)(0xFE00 | il[at++]));
                    var op = OpCodesByValue[value];
                    var operand = at;
                    at += OperandSize(op, il, at);
                    if (op.OperandType != OperandType.InlineMethod) continue;
                    MethodBase? callee;
                    try { callee = type.Module.ResolveMethod(BitConverter.ToInt32(il, operand), type.IsGenericType ? type.GetGenericArguments() : null, method.IsGenericMethod ? method.GetGenericArguments() : null); }
                    catch (ArgumentException) { continue; }
                    if (callee is not null) yield return (caller, NameOf(callee));
                }
            }
    }

    /// <summary>A method's name; a control's event raised gets one name, whichever event type raises it.</summary>
    private static string NameOf(MethodBase callee) =>
        callee.Name == "Invoke" && callee.DeclaringType is { Namespace: "Engine.UI" } type && type.Name.StartsWith("UIEvent", StringComparison.Ordinal) ? UIEventInvoke : callee.Name;

    private static Type Outer(Type type)
    {
        while (type.DeclaringType is { } outer && type.Name.Contains('<', StringComparison.Ordinal)) type = outer;
        return type;
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
