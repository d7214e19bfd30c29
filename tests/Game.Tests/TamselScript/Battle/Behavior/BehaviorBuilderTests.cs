/*
 * Checks how BehaviorBuilder turns indented script text into a tree, and how it reports faults
 * through an error text instead of an exception. The grammar tests use a small leaf registry of
 * their own through Build, and compare trees by the short text that Shape makes of them. The later
 * tests load the shipped scripts into AIDefine and build them with the default registry, so a
 * script and its leaf words are checked against each other.
 */
using System.Text;
using Game.Tests.TamselScript.Data;
using TamselScript.Battle;
using TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

public class BehaviorBuilderTests
{
    private sealed class TestLeaf(BehaviorTreeStatus answer) : ActionNode
    {
        public int Ticks;
        protected override BehaviorTreeStatus OnUpdate() { Ticks++; return answer; }
    }

    private sealed class TestCondition : ConditionNode
    {
        protected override BehaviorTreeStatus OnUpdate() => BehaviorTreeStatus.SUCCESS;
    }

    /// <summary>
    /// Covers the cases a script line can meet: four actions without arguments, one condition, and
    /// T.Arg, which has no argument-free constructor and takes exactly one. T.Arg throws on "bad"
    /// to stand for a leaf that cannot parse its argument.
    /// </summary>
    private static BehaviorLeafRegistry Leaves()
    {
        var r = new BehaviorLeafRegistry();
        foreach (var w in new[] { "T.X", "T.Y", "T.Z", "T.W" }) r.Add(w, true, () => new TestLeaf(BehaviorTreeStatus.SUCCESS));
        r.Add("T.C", false, () => new TestCondition());
        r.Add("T.Arg", true, null, a => a == "bad" ? throw new FormatException("bad") : new TestLeaf(BehaviorTreeStatus.SUCCESS));
        return r;
    }

    private static BehaviorTree? Build(string text, out string? error) =>
        BehaviorBuilder.BuildFromText(text, new FakeBehaviorActor(), new FakeBehaviorWorld(), out error, Leaves());

    /// <summary>
    /// Cuts a name such as "[Sequence]ID:1_Name:A" down to "A", 6 being the length of "_Name:", and
    /// puts the children in brackets after it.
    /// </summary>
    private static string Shape(BehaviorNode n) =>
        n.Name[(n.Name.IndexOf("_Name:", StringComparison.Ordinal) + 6)..] + (n.Children.Count == 0 ? "" : "(" + string.Join(",", n.Children.Select(Shape)) + ")");

    [Fact]
    public void Children_follow_the_first_deeper_indentation_and_deeper_lines_belong_to_the_child_above()
    {
        // Mixes both kinds of line ending and has an empty and a blank line in the middle; neither
        // may end the children of R or count as a node.
        const string script = "Selector R\r\n    Sequence A\n        Action T.X\n          Action T.Y\n        Action T.Z\n\n   \n    Selector B\r\n\tAction T.W\nSequence Second\n";
        var tree = Build(script, out var error);
        Assert.Null(error);
        // T.Y sits under the leaf X; the tab line counts as indent 0 and, like the second root, is not built.
        Assert.Equal("R(A(T.X(T.Y),T.Z),B)", Shape(tree!.Root));
        // Ids go down before they go across: A has 1 and its child T.X has 2, although B is the
        // next child of the root.
        Assert.Equal("[Sequence]ID:1_Name:A", tree.Root.Children[0].Name);
        Assert.Equal("[Action]ID:2_Name:T.X", tree.Root.Children[0].Children[0].Name);
    }

    [Fact]
    public void A_script_built_again_gives_a_tree_of_its_own_and_a_faulty_one_its_fault_again()
    {
        // A monster that comes back builds its tree from the same text: the lines are read once, the nodes are new.
        var script = "Selector R\n    Sequence A\n        Action T.X\n    Action T.Arg [a]";
        var first = Build(script, out _)!;
        var second = Build(script, out var error)!;
        Assert.Null(error);
        Assert.Equal(Shape(first.Root), Shape(second.Root));
        Assert.NotSame(first.Root, second.Root);
        Assert.NotSame(first.Root.Children[0].Children[0], second.Root.Children[0].Children[0]);
        Assert.NotSame(first.Board, second.Board);
        Assert.Equal(first.LineCount, second.LineCount);
        ((TestLeaf)first.Root.Children[0].Children[0]).Ticks = 5;
        Assert.Equal(0, ((TestLeaf)second.Root.Children[0].Children[0]).Ticks);

        // Each fault is asked for twice, because a text that was read before must still report its
        // fault and not return an empty result.
        foreach (var _ in new[] { 1, 2 })
        {
            Assert.Null(Build("Selector R\n    Action", out var fault));
            Assert.Contains("needs a kind and a name", fault);
            Assert.Null(Build("Selector R\n    Action T.Missing", out fault));
            Assert.Contains("unknown node T.Missing", fault);
        }
    }

    /// <summary>
    /// A fault below the root gives null for the whole tree, never a partial one. The cases cover
    /// layout, node kind, leaf word, action against condition, number of arguments, the argument's
    /// form and the success count of a Parallel.
    /// </summary>
    [Theory]
    [InlineData("", "no lines")]
    [InlineData("  Selector R\n    Action T.X", "indented")]
    [InlineData("Selector R\n    Loop L", "Unknown Behavior Node Type.")]
    [InlineData("Selector R\n    Action", "needs a kind and a name")]
    [InlineData("Selector R\n    Action T.Missing", "unknown node T.Missing")]
    [InlineData("Selector R\n    Condition T.X", "is an action")]
    [InlineData("Selector R\n    Action T.C", "is a condition")]
    [InlineData("Selector R\n    Action T.X [1]", "takes no 1 argument")]
    [InlineData("Selector R\n    Action T.Arg", "takes no 0 argument")]
    [InlineData("Selector R\n    Action T.Arg [a,b]", "takes no 2 argument")]
    [InlineData("Selector R\n    Action T.Arg x", "too short")]
    [InlineData("Selector R\n    Action T.Arg [bad]", "rejects its argument")]
    [InlineData("Selector R\n    Parallel P", "success count")]
    [InlineData("Selector R\n    Parallel P two", "success count")]
    public void A_fault_anywhere_fails_the_whole_build_with_its_reason(string script, string reason)
    {
        Assert.Null(Build(script, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Kinds_are_case_blind_and_arguments_are_split_at_commas()
    {
        // Extra words after a Selector's name are ignored, and "[1.5]" stays one argument because
        // a dot does not split it. The 2 after the Parallel's name becomes its success count.
        var tree = Build("SELECTOR R extra words\n    sequencemem S\n        action T.Arg [1.5]\n    PARALLEL P 2", out var error);
        Assert.Null(error);
        Assert.IsType<SequenceMemNode>(tree!.Root.Children[0]);
        Assert.Equal(2, Assert.IsType<ParallelNode>(tree.Root.Children[1]).AtLeastSuccess);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_fail_without_throwing()
    {
        // 0xC3 opens a two-byte UTF-8 character, but 0x28 cannot be its second byte, so strict
        // decoding fails.
        Assert.Null(BehaviorBuilder.BuildFromBytes(new byte[] { 0xC3, 0x28 }, new FakeBehaviorActor(), new FakeBehaviorWorld(), out var error));
        Assert.Contains("UTF-8", error);
        Assert.NotNull(BehaviorBuilder.BuildFromBytes(Encoding.UTF8.GetBytes("Selector R\n    Action T.X"), new FakeBehaviorActor(), new FakeBehaviorWorld(), out _, Leaves()));
    }

    /// <summary>
    /// The second argument of Range is a count, so this gives 1 to 18; 0 and 19 are tested below as
    /// types without a script.
    /// </summary>
    public static TheoryData<int> AiTypes() => new(Enumerable.Range(1, 18));

    [Theory]
    [MemberData(nameof(AiTypes))]
    public void Every_shipped_script_builds_for_its_ai_type(int aiType)
    {
        var dir = Path.Combine(ContentSetTests.ContentDir(), "ai");
        // Just the file name of the requested path is used, so the scripts come from the content
        // folder whatever directory AIDefine asks for.
        AIDefine.Load(path => File.ReadAllText(Path.Combine(dir, Path.GetFileName(path))));
        foreach (var roguelike in new[] { false, true })
        {
            var name = AIDefine.ScriptNameFor(aiType, roguelike)!;
            // No registry is passed, so the default one must know each leaf in the script.
            // Building from text gives an error to print, which Build by type does not.
            var tree = BehaviorBuilder.BuildFromText(AIDefine.Get(name), new FakeBehaviorActor(), new FakeBehaviorWorld(), out var error);
            Assert.True(tree is not null, $"{name}: {error}");
            Assert.NotNull(BehaviorBuilder.Build(aiType, new FakeBehaviorActor(), new FakeBehaviorWorld(), roguelike));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(19)]
    public void Ai_types_without_a_script_build_no_tree(int aiType) =>
        Assert.Null(BehaviorBuilder.Build(aiType, new FakeBehaviorActor(), new FakeBehaviorWorld()));

    [Fact]
    public void Every_leaf_word_of_the_shipped_scripts_is_registered()
    {
        var dir = Path.Combine(ContentSetTests.ContentDir(), "ai");
        // Takes the second word of each Action or Condition line in the raw files, so a word is
        // checked even if its line is never built.
        var words = Directory.GetFiles(dir).SelectMany(File.ReadAllLines)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(w => w.Length >= 2 && w[0] is "Action" or "Condition").Select(w => w[1]).Distinct().ToList();
        Assert.All(words, w => Assert.True(BehaviorLeafRegistry.Default.TryGet(w, out _), w));
        // The exact count makes this test fail when a leaf is added or removed, so the number has
        // to be changed along with the registry.
        Assert.Equal(80, BehaviorLeafRegistry.Default.Entries.Count);
    }
}
