using System.Globalization;
using System.Numerics;
using System.Text;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// Builds a behaviour tree from an AI script: one node per kept line ("kind name [args]"), children by deeper
/// indentation (spaces only). Any fault (an unknown kind or word, a leaf of the wrong kind, no constructor for the
/// argument count, a bad argument, a parallel without its count) fails the whole build with a message; there is
/// never a partial tree.
/// </summary>
public static class BehaviorBuilder
{
    private const int BoardKeys = 16;
    private const int PositionKeys = 12;

    // Lower is the kind in lower case; NodeName is the name the node built from the line carries.
    private readonly record struct Line(int Indent, string Kind, string Lower, string Name, string? Arg, string NodeName);

    // A script's lines (or the reason it has none), read once per script text: monsters and summons come back
    // many times a fight, and each builds its tree again from the same text.
    private sealed record ParsedScript(Line[]? Lines, string? Error);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, ParsedScript> s_parsed = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, ParsedScript>.CreateValueCallback s_parse = Parse;

    /// <summary>Whether script bytes build against the game's leaves (a content check; the tree is not kept).</summary>
    public static bool Check(ReadOnlySpan<byte> script, out string? error) => BuildFromBytes(script, null!, null!, out error) is not null;

    /// <summary>Builds from script bytes (UTF-8); see <see cref="BuildFromText"/>.</summary>
    public static BehaviorTree? BuildFromBytes(ReadOnlySpan<byte> script, IBehaviorActor actor, IBehaviorWorld world, out string? error, BehaviorLeafRegistry? leaves = null)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(script); }
        catch (DecoderFallbackException)
        {
            error = "the script is not UTF-8 text";
            return null;
        }
        return BuildFromText(text, actor, world, out error, leaves);
    }

    /// <summary>Builds the tree of a script text, or answers null with the reason.</summary>
    public static BehaviorTree? BuildFromText(string script, IBehaviorActor actor, IBehaviorWorld world, out string? error, BehaviorLeafRegistry? leaves = null)
    {
        leaves ??= BehaviorLeafRegistry.Default;
        var parsed = s_parsed.GetValue(script, s_parse);
        if (parsed.Lines is not { } lines)
        {
            error = parsed.Error;
            return null;
        }
        error = null;
        // Room for every key the leaves write: a leaf's first write, maybe long into a fight, grows nothing.
        var board = new BehaviorBoard(BoardKeys);
        var positions = new Dictionary<string, Vector3>(PositionKeys, StringComparer.Ordinal);
        try
        {
            var root = BuildNode(lines, 0, leaves, board, positions, actor, world);
            return new BehaviorTree(root, board, positions) { LineCount = lines.Length };
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static ParsedScript Parse(string script)
    {
        var lines = new List<Line>();
        foreach (var raw in script.Split(["\r\n", "\r", "\n"], StringSplitOptions.None))
        {
            var text = raw.TrimEnd();
            if (text.Trim().Length == 0) continue;
            var indent = 0;
            while (indent < text.Length && text[indent] == ' ') indent++;
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2) return new ParsedScript(null, $"line {lines.Count}: \"{text.Trim()}\" needs a kind and a name");
            var lower = words[0].ToLowerInvariant();
            var prefix = lower switch
            {
                "sequence" or "sequencemem" => "[Sequence]",
                "selector" => "[Selector]",
                "parallel" => "[Parallel]",
                "action" => "[Action]",
                "condition" => "[Condition]",
                _ => "",
            };
            lines.Add(new Line(indent, words[0], lower, words[1], words.Length > 2 ? words[2] : null, $"{prefix}ID:{lines.Count}_Name:{words[1]}"));
        }
        if (lines.Count == 0 || lines[0].Indent != 0)
            return new ParsedScript(null, lines.Count == 0 ? "the script has no lines" : "the first line is indented; there is no root");
        return new ParsedScript(lines.ToArray(), null);
    }

    /// <summary>
    /// Builds the tree of an AI type from its script (<see cref="AIDefine"/>); null (and a logged error) when it fails,
    /// null without error for a type with no tree. Team members get their roguelike script when the tree is built inside
    /// a roguelike run (unless <paramref name="inRoguelike"/> says otherwise); the tree keeps it after the run.
    /// </summary>
    public static BehaviorTree? Build(int aiType, IBehaviorActor actor, IBehaviorWorld world, bool? inRoguelike = null)
    {
        var roguelike = inRoguelike ?? WorldModule.WorldTool.IsInDungeonType(DungeonService.DungeonType.Type5_Roguelike);
        if (AIDefine.ScriptNameFor(aiType, roguelike) is not { } name) return null;
        var text = AIDefine.Get(name);
        if (text.Length == 0)
        {
            GameEntry.LogError(LogCategory.AI, "AI type {0}: the script {1} is missing", aiType, name);
            return null;
        }
        if (TakeKept(name, text) is { } kept)
        {
            kept.Rebind(actor, world);
            return kept;
        }
        var tree = BuildFromText(text, actor, world, out var error);
        if (tree is null) GameEntry.LogError(LogCategory.AI, "AI type {0}: the script {1} does not build: {2}", aiType, name, error);
        else
        {
            NameNodes(tree.Root, name);
            tree.Script = text;
        }
        return tree;
    }

    /// <summary>Trees of gone creatures kept for the next creatures of their script, at most this many a script.</summary>
    public const int TreesKeptPerScript = 16;

    // A monster's or summon's tree is worn by the next one of its script: each spawn and summon of a fight would
    // build its few dozen nodes again from the same text.
    private static readonly Dictionary<string, Stack<BehaviorTree>> s_kept = new(StringComparer.Ordinal);

    /// <summary>Trees waiting, of every script.</summary>
    public static int KeptTrees
    {
        get
        {
            var n = 0;
            foreach (var stack in s_kept.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>
    /// Keeps the tree of a creature that has gone for the next creature of its script (<see cref="Build"/>): unbound
    /// and with empty boards, so it holds nothing of the old one. Only a tree <see cref="Build"/> made; the caller
    /// ticks it no more.
    /// </summary>
    public static void Keep(BehaviorTree? tree)
    {
        if (tree?.Script is null || tree.IsTicking || tree.Root.ScriptName is not { } name) return;
        // Room for all it keeps: a script's trees coming back one by one would grow it three times.
        if (!s_kept.TryGetValue(name, out var stack)) s_kept[name] = stack = new Stack<BehaviorTree>(TreesKeptPerScript);
        if (stack.Count >= TreesKeptPerScript || stack.Contains(tree)) return;
        tree.Rebind(null!, null!);
        stack.Push(tree);
    }

    /// <summary>
    /// Builds trees of an AI type's script ahead and keeps them unbound until that many wait (at most
    /// <see cref="TreesKeptPerScript"/>): the first creatures of the script then build none.
    /// </summary>
    public static void KeepReady(int aiType, int count, bool? inRoguelike = null)
    {
        var roguelike = inRoguelike ?? WorldModule.WorldTool.IsInDungeonType(DungeonService.DungeonType.Type5_Roguelike);
        if (AIDefine.ScriptNameFor(aiType, roguelike) is not { } name || AIDefine.Get(name) is not { Length: > 0 } text) return;
        var waiting = s_kept.TryGetValue(name, out var stack) ? stack.Count : 0;
        for (var i = waiting; i < Math.Min(count, TreesKeptPerScript); i++)
        {
            if (BuildFromText(text, null!, null!, out _) is not { } tree) return;
            NameNodes(tree.Root, name);
            tree.Script = text;
            Keep(tree);
        }
    }

    private static BehaviorTree? TakeKept(string name, string text)
    {
        if (!s_kept.TryGetValue(name, out var stack)) return null;
        while (stack.TryPop(out var tree))
            // A tree of another text of the name (content loaded again) is not the script's any more.
            if (ReferenceEquals(tree.Script, text) || tree.Script == text) return tree;
        return null;
    }

    // Two scripts share many leaf words; the run's kind count tells them apart by the script's name.
    private static void NameNodes(BehaviorNode node, string script)
    {
        node.ScriptName = script;
        foreach (var child in node.Children) NameNodes(child, script);
    }

    private static BehaviorNode BuildNode(Line[] lines, int i, BehaviorLeafRegistry leaves, Dictionary<string, object?> board,
        Dictionary<string, Vector3> positions, IBehaviorActor actor, IBehaviorWorld world)
    {
        var line = lines[i];
        var node = CreateNode(line, i, leaves, board, positions, actor, world);
        if (i + 1 < lines.Length && lines[i + 1].Indent > line.Indent)
        {
            var childIndent = lines[i + 1].Indent;
            for (var j = i + 1; j < lines.Length; j++)
            {
                if (lines[j].Indent < childIndent) break;
                if (lines[j].Indent == childIndent) node.AddChild(BuildNode(lines, j, leaves, board, positions, actor, world));
            }
        }
        return node;
    }

    private static BehaviorNode CreateNode(Line line, int i, BehaviorLeafRegistry leaves, Dictionary<string, object?> board,
        Dictionary<string, Vector3> positions, IBehaviorActor actor, IBehaviorWorld world)
    {
        var kind = line.Lower;
        BehaviorNode node;
        switch (kind)
        {
            case "sequence": node = new SequenceNode(); break;
            case "sequencemem": node = new SequenceMemNode(); break;
            case "selector": node = new SelectorNode(); break;
            case "parallel":
                if (line.Arg is null || !int.TryParse(line.Arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    throw new FormatException($"line {i}: a parallel needs its success count");
                node = new ParallelNode(n);
                break;
            case "action":
            case "condition":
                node = CreateLeaf(line, i, kind == "action", leaves, board, positions, actor, world);
                break;
            default:
                throw new FormatException($"line {i}: Unknown Behavior Node Type. ({line.Kind})");
        }
        node.Name = line.NodeName;
        return node;
    }

    private static BehaviorLeaf CreateLeaf(Line line, int i, bool isAction, BehaviorLeafRegistry leaves, Dictionary<string, object?> board,
        Dictionary<string, Vector3> positions, IBehaviorActor actor, IBehaviorWorld world)
    {
        if (!leaves.TryGet(line.Name, out var entry)) throw new FormatException($"line {i}: unknown node {line.Name}");
        if (entry.IsAction != isAction)
            throw new FormatException($"line {i}: {line.Name} is {(entry.IsAction ? "an action" : "a condition")}, not {(isAction ? "an action" : "a condition")}");
        string[] args = [];
        if (line.Arg is { } arg)
        {
            if (arg.Length < 2) throw new FormatException($"line {i}: the argument \"{arg}\" of {line.Name} is too short");
            args = arg[1..^1].Split(',');
        }
        if (!entry.Constructors.TryGetValue(args.Length, out var create))
            throw new FormatException($"line {i}: {line.Name} takes no {args.Length} argument(s)");
        BehaviorLeaf leaf;
        try { leaf = create(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            throw new FormatException($"line {i}: {line.Name} rejects its argument: {e.Message}");
        }
        leaf.Init(line.NodeName, board, positions, actor, world);
        leaf.LeafWord = line.Name;
        return leaf;
    }
}
