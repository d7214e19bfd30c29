/*
 * Pins down how composite nodes combine their children's statuses and what a tree keeps once a run
 * finishes. Children are scripted leaves, so the expected results follow from the listed answers
 * alone. The table ticks each composite once, while the other two tests depend on tick order
 * because each update of a child uses up one of its answers.
 */
using System.Numerics;
using TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

public class BehaviorTreeTests
{
    /// <summary>
    /// Gives its answers one per update and then repeats the last, so (S, F) yields S, F, F. At
    /// least one answer is needed, as an empty list would be indexed at -1.
    /// </summary>
    private sealed class Fixed(params BehaviorTreeStatus[] answers) : ActionNode
    {
        private int _i;
        protected override BehaviorTreeStatus OnUpdate() => answers[Math.Min(_i++, answers.Length - 1)];
    }

    private const BehaviorTreeStatus S = BehaviorTreeStatus.SUCCESS, R = BehaviorTreeStatus.RUNNING, F = BehaviorTreeStatus.FAILURE;

    private static BehaviorNode With(BehaviorNode parent, params BehaviorTreeStatus[] children)
    {
        foreach (var c in children) parent.AddChild(new Fixed(c));
        return parent;
    }

    /// <summary>
    /// A parallel node is decided by what is still reachable: with 2 needed, S,R,F may yet get
    /// there and runs, while S,F,F can reach only 1 and fails.
    /// </summary>
    public static TheoryData<string, BehaviorNode, BehaviorTreeStatus> Composites() => new()
    {
        { "empty sequence", new SequenceNode(), S },
        { "empty selector", new SelectorNode(), F },
        { "empty parallel 0", new ParallelNode(0), S },
        { "empty parallel 1", new ParallelNode(1), F },
        { "sequence stops at running", With(new SequenceNode(), S, R, F), R },
        { "selector takes first non-failure", With(new SelectorNode(), F, R, S), R },
        { "parallel 2 of S,S,F", With(new ParallelNode(2), S, S, F), S },
        { "parallel 2 of S,F,F", With(new ParallelNode(2), S, F, F), F },
        { "parallel 2 of S,R,F", With(new ParallelNode(2), S, R, F), R },
        { "parallel above the child count", With(new ParallelNode(5), S, S), F },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Composites_answer_by_their_rule(string _, BehaviorNode node, BehaviorTreeStatus expected) => Assert.Equal(expected, node.Tick());

    [Fact]
    public void A_remembering_sequence_resumes_and_stays_done_until_reset()
    {
        var seq = new SequenceMemNode();
        // The F comes out only if this child is asked a second time, which must not happen before
        // the reset.
        var first = new Fixed(S, F);
        seq.AddChild(first);
        seq.AddChild(new Fixed(R, S));
        Assert.Equal(R, seq.Tick());
        Assert.Equal(S, seq.Tick()); // the first child is not asked again
        Assert.Equal(S, seq.Tick());
        seq.Reset();
        Assert.Equal(0, seq.Index);
        Assert.Equal(F, seq.Tick());
    }

    [Fact]
    public void A_finished_run_clears_the_boards_but_keeps_the_born_position()
    {
        // Runs for one tick and finishes on the second, so the boards can be checked on both sides
        // of the end.
        var root = new Fixed(R, S);
        var tree = new BehaviorTree(root, new(), new());
        tree.Board["a"] = null;
        tree.Positions[BehaviorTree.BornPosKey] = new Vector3(1, 2, 0);
        tree.Positions["b"] = Vector3.One;
        tree.Tick();
        Assert.True(tree.Board.ContainsKey("a")); // present but empty is kept while running
        tree.Tick();
        Assert.Empty(tree.Board);
        Assert.Equal(new Vector3(1, 2, 0), Assert.Single(tree.Positions).Value);
    }
}
