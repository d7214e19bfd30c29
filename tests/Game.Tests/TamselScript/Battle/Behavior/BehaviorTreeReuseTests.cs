/*
 * Runs a used behavior tree beside a newly built one and checks that nothing of its earlier life
 * shows, then checks the pool in which BehaviorBuilder keeps trees. The comparison wears a tree
 * out with ticks and Dirty, rebinds it, compares fields with SameFields, and then ticks both trees
 * in equal scenes with SameAnswers after each frame. Reflection reaches the private fields, so a
 * field newly added to a node is compared without a change here. The pool is static and shared
 * between tests, so its counts are taken relative to a reading made just before.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Tests.TamselScript.Data;
using TamselScript.Battle;
using TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>
/// A tree worn by another creature (<see cref="BehaviorTree.Rebind"/>) against one built new for it, for every
/// shipped script: every field of every node, then the answers of every node over the same frames.
/// </summary>
public class BehaviorTreeReuseTests
{
    // No shipped script remembers where its sequence stopped, and some leaves are in none: these two have them.
    private const string Remembering = "Remembering", EveryLeaf = "EveryLeaf";

    public static TheoryData<string> Scripts() => new(AIDefine.ScriptNames.Append(Remembering).Append(EveryLeaf));

    /// <summary>
    /// Both made-up scripts are plain text, so they go through the same builder as the shipped
    /// ones. In EveryLeaf the words are sorted to keep the text the same on each run, and a leaf
    /// without an argument-free constructor gets 2 as its argument. The 999 successes asked for are
    /// more than its children can give.
    /// </summary>
    private static string Text(string script) => script switch
    {
        Remembering => "SequenceMem Remember\n    Action Monster.Idle\n    Action Monster.IdleStop\n    Action Monster.Idle",
        // A parallel ticks each of its children every frame.
        EveryLeaf => "Parallel All 999\n" + string.Join("\n", BehaviorLeafRegistry.Default.Entries.Values.OrderBy(e => e.Word, StringComparer.Ordinal).Select(e =>
            $"    {(e.IsAction ? "Action" : "Condition")} {e.Word}{(e.Constructors.ContainsKey(0) ? "" : " (2)")}")),
        _ => File.ReadAllText(Path.Combine(ContentSetTests.ContentDir(), "ai", script + ".txt")),
    };

    // Bound to the tree, not state: the same in a worn tree as in a new one by construction of the test.
    private static readonly HashSet<string> s_binding = new(StringComparer.Ordinal)
    {
        "_children", "_board", "_positions", "<Actor>k__BackingField", "<World>k__BackingField",
        "<Name>k__BackingField", "<LeafWord>k__BackingField", "<ScriptName>k__BackingField",
    };

    /// <summary>
    /// Holds one actor with its world and team, with no chance in it: two scenes stepped with the
    /// same frame numbers feed their trees the same input. Any difference in the answers must then
    /// come from the trees.
    /// </summary>
    private sealed class Scene
    {
        public readonly FakeBehaviorActor Actor = new() { Uid = 2, Position = new Vector2(1f, 0.5f) };
        public readonly FakeBehaviorWorld World = new() { LeaderPosition = new Vector2(3f, 1f) };
        public readonly FakeBehaviorTeam Team = new() { LeaderUid = 1 };

        public Scene()
        {
            Team.Members.Add(1);
            Team.Members.Add(2);
            World.Team = Team;
            World.InsideUnitCircle = new Vector2(0.6f, -0.3f);
            // Reads the position when called, so the actor sees the leader move instead of keeping
            // the starting point.
            Actor.Leader = () => World.LeaderPosition;
        }

        // A frame of the scene: the leader walks a square, the world's clock runs, the actor walks its order.
        public void Step(int frame)
        {
            // Each side takes 40 frames of 0.05, which is 2 units: frames 0 to 39 go right, 40 to
            // 79 up, then left, then down. After 160 frames the leader is back where it began.
            World.LeaderPosition += (frame / 40 % 4) switch { 0 => new Vector2(0.05f, 0), 1 => new Vector2(0, 0.05f), 2 => new Vector2(-0.05f, 0), _ => new Vector2(0, -0.05f) };
            // Steering is held for the first 30 of every 90 frames and the actor is hurt at frames
            // 0, 37, 74 and so on. The periods differ, so the two meet in changing combinations.
            World.Steering = frame % 90 < 30 ? new Vector2(1, 0) : Vector2.Zero;
            Actor.Hurt = frame % 37 == 0;
            Actor.Step(World.DeltaTime);
            World.Advance();
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_used_tree_rebound_to_another_creature_is_a_new_tree_in_every_field_and_every_answer(string script)
    {
        var text = Text(script);
        var old = new Scene();
        var worn = BehaviorBuilder.BuildFromText(text, old.Actor, old.World, out var error);
        Assert.True(worn is not null, $"{script}: {error}");
        // A life on the tree: it runs, then every field a tick may write is set to what no new tree holds.
        for (var f = 0; f < 400; f++)
        {
            worn.Tick();
            old.Step(f);
        }
        worn.Board["AI.Left"] = old.Actor;
        worn.Positions[BehaviorTree.BornPosKey] = new Vector3(9, 9, 0);
        Dirty(worn.Root);

        var a = new Scene();
        var b = new Scene();
        worn.Rebind(a.Actor, a.World);
        var made = BehaviorBuilder.BuildFromText(text, b.Actor, b.World, out _)!;
        Assert.Empty(worn.Board);
        Assert.Empty(worn.Positions);
        // Fields are compared before the first tick, so a missed reset is named by its field even
        // if it would not change an answer.
        SameFields(worn.Root, made.Root, worn, made, a, b, script + ": root");

        for (var f = 0; f < 600; f++)
        {
            // Both trees answer before either scene moves on, so they see the same frame. Statuses
            // are compared before positions to name the node that differs first.
            var sa = worn.Tick();
            var sb = made.Tick();
            Assert.True(sa == sb, $"{script}, frame {f}: the worn tree answered {sa}, a new one {sb}");
            SameAnswers(worn.Root, made.Root, $"{script}, frame {f}: root");
            Assert.True(a.Actor.Position == b.Actor.Position && a.Actor.Target == b.Actor.Target,
                $"{script}, frame {f}: the worn tree's creature at {a.Actor.Position} bound for {a.Actor.Target}, a new tree's at {b.Actor.Position} bound for {b.Actor.Target}");
            a.Step(f);
            b.Step(f);
        }
        Assert.True(a.World.FrameCount > 0);
    }

    [Fact]
    public void A_gone_creatures_tree_waits_unbound_for_the_next_of_its_script_and_no_other()
    {
        var dir = Path.Combine(ContentSetTests.ContentDir(), "ai");
        AIDefine.Load(path => File.ReadAllText(Path.Combine(dir, Path.GetFileName(path))));
        const int Clever = 2, Summon = 12;
        // What earlier games left waiting goes first, so that each count below is this test's own.
        Drain(Clever);
        Drain(Summon);
        var first = new Scene();
        var tree = BehaviorBuilder.Build(Clever, first.Actor, first.World, false)!;
        tree.Tick();
        tree.Board["AI.Left"] = first.Actor;
        var kept = BehaviorBuilder.KeptTrees;
        // The tree is handed in twice on purpose. The pool may grow by one only, or two creatures
        // could later be given the same tree.
        BehaviorBuilder.Keep(tree);
        BehaviorBuilder.Keep(tree);
        Assert.Equal(kept + 1, BehaviorBuilder.KeptTrees);
        // It holds nothing of the creature it served.
        Assert.Empty(tree.Board);
        Assert.All(Leaves(tree.Root), l => Assert.Null(Bound(l, "<Actor>k__BackingField")));

        var other = new Scene();
        // A tree is built for another script while one of Clever's is waiting, which must stay
        // where it is.
        Assert.NotSame(tree, BehaviorBuilder.Build(Summon, other.Actor, other.World, false));
        var next = new Scene();
        kept = BehaviorBuilder.KeptTrees;
        Assert.Same(tree, BehaviorBuilder.Build(Clever, next.Actor, next.World, false));
        Assert.Equal(kept - 1, BehaviorBuilder.KeptTrees);
        Assert.All(Leaves(tree.Root), l => Assert.Same(next.Actor, Bound(l, "<Actor>k__BackingField")));

        // Built ahead for creatures still to come, and worn by the first of them.
        BehaviorBuilder.KeepReady(Summon, 2, false);
        var waiting = BehaviorBuilder.KeptTrees;
        BehaviorBuilder.KeepReady(Summon, 2, false);
        Assert.Equal(waiting, BehaviorBuilder.KeptTrees);
        var summon = BehaviorBuilder.Build(Summon, other.Actor, other.World, false)!;
        Assert.Equal(waiting - 1, BehaviorBuilder.KeptTrees);
        Assert.All(Leaves(summon.Root), l => Assert.Same(other.Actor, Bound(l, "<Actor>k__BackingField")));
        kept = BehaviorBuilder.KeptTrees;

        // Not kept: one built from a loose text, one let go while it ticks, more than a script keeps.
        BehaviorBuilder.Keep(BehaviorBuilder.BuildFromText(AIDefine.Get(nameof(AIDefine.CleverMonsterScript)), next.Actor, next.World, out _));
        Assert.Equal(kept, BehaviorBuilder.KeptTrees);
        var letGo = new LetGo { ScriptName = nameof(AIDefine.CleverMonsterScript) };
        // The tree is given a Script, so that being in the middle of a tick is what keeps it out
        // of the pool. The leaf gets its tree afterwards, because the tree's constructor needs the
        // leaf first.
        var ticking = new BehaviorTree(letGo, new(), new()) { Script = "x" };
        letGo.Tree = ticking;
        ticking.Tick();
        Assert.Equal(kept, BehaviorBuilder.KeptTrees);
        // ToList builds all the trees now and holds them at once; a lazy query would build other
        // trees each time it was read. Three more than the limit are handed back, and those three
        // must be dropped.
        var many = Enumerable.Range(0, BehaviorBuilder.TreesKeptPerScript + 3).Select(_ => BehaviorBuilder.Build(Clever, next.Actor, next.World, false)!).ToList();
        foreach (var t in many) BehaviorBuilder.Keep(t);
        var taken = Enumerable.Range(0, BehaviorBuilder.TreesKeptPerScript).Select(_ => BehaviorBuilder.Build(Clever, next.Actor, next.World, false)!).ToList();
        Assert.Equal(BehaviorBuilder.TreesKeptPerScript, taken.Distinct().Count());
        // With the pool emptied by the builds above, this tree has to be new. If one of the
        // surplus trees had been kept, it would turn up here.
        var built = BehaviorBuilder.Build(Clever, next.Actor, next.World, false)!;
        Assert.DoesNotContain(built, many);
        Assert.DoesNotContain(built, taken);
    }

    /// <summary>
    /// Builds trees and throws them away until the pool no longer shrinks, which means the last one
    /// was built new. The limit per script bounds the loop, as no more than that many can be
    /// waiting.
    /// </summary>
    private static void Drain(int aiType)
    {
        for (var i = 0; i < BehaviorBuilder.TreesKeptPerScript; i++)
        {
            var waiting = BehaviorBuilder.KeptTrees;
            BehaviorBuilder.Build(aiType, new FakeBehaviorActor(), new FakeBehaviorWorld(), false);
            if (BehaviorBuilder.KeptTrees == waiting) return;
        }
    }

    // A leaf whose tick lets its own tree go, as a creature taken off the map by its own doing.
    private sealed class LetGo : ActionNode
    {
        public BehaviorTree? Tree;

        protected override BehaviorTreeStatus OnUpdate()
        {
            BehaviorBuilder.Keep(Tree);
            return BehaviorTreeStatus.SUCCESS;
        }
    }

    /// <summary>
    /// Stops at a leaf, so lines nested under a leaf are not visited.
    /// </summary>
    private static IEnumerable<BehaviorNode> Leaves(BehaviorNode node) =>
        node is BehaviorLeaf ? [node] : node.Children.SelectMany(Leaves);

    /// <summary>
    /// GetFields does not return the private fields of base classes, so each level of the hierarchy
    /// is read by itself; DeclaredOnly keeps a field from coming up twice.
    /// </summary>
    private static IEnumerable<FieldInfo> StateFields(BehaviorNode node)
    {
        for (var t = node.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!s_binding.Contains(f.Name)) yield return f;
    }

    // Every field a tick can write, to a value no new node has.
    private static void Dirty(BehaviorNode node)
    {
        foreach (var f in StateFields(node))
        {
            var type = f.FieldType;
            var value = f.GetValue(node);
            // Lists come before the check for readonly fields, because a readonly list can still
            // be filled by a tick. One odd element is appended, so Rebind has to clear the list.
            if (value is IList list && type.IsGenericType)
            {
                list.Add(Odd(type.GetGenericArguments()[0], null));
                continue;
            }
            if (f.IsInitOnly) continue;
            if (Odd(type, value) is { } odd) f.SetValue(node, odd);
        }
        foreach (var child in node.Children) Dirty(child);
    }

    /// <summary>
    /// Gives a value that a new node would not hold, or null where the field is to be left alone,
    /// as for delegates and strings. A bool is turned over, so its present value must be passed in.
    /// For a class it makes an instance without running a constructor, fit for comparing by
    /// reference but not for use.
    /// </summary>
    private static object? Odd(Type type, object? now)
    {
        if (type == typeof(int)) return 12_345;
        if (type == typeof(long)) return 987_654_321L;
        if (type == typeof(float)) return 42.5f;
        if (type == typeof(bool)) return !(bool)now!;
        if (type == typeof(Vector2)) return new Vector2(7, 9);
        if (type == typeof(Vector3)) return new Vector3(7, 9, 1);
        if (type == typeof(BehaviorTreeStatus)) return BehaviorTreeStatus.RUNNING;
        if (typeof(Delegate).IsAssignableFrom(type)) return null;
        if (Nullable.GetUnderlyingType(type) is { } inner) return Odd(inner, null);
        if (type.IsClass && !type.IsAbstract && type != typeof(string)) return RuntimeHelpers.GetUninitializedObject(type);
        return null;
    }

    private static void SameFields(BehaviorNode worn, BehaviorNode made, BehaviorTree wornTree, BehaviorTree madeTree, Scene a, Scene b, string at)
    {
        Assert.True(worn.GetType() == made.GetType(), $"{at}: {worn.GetType().Name} against {made.GetType().Name}");
        Assert.Equal(worn.Name, made.Name);
        foreach (var f in StateFields(worn))
        {
            var x = f.GetValue(worn);
            var y = f.GetValue(made);
            // Collections are compared element by element, since each tree owns its own; strings
            // are kept out of that case and go to Equals. Two delegates count as the same when
            // both are set, because each is a separate object for its tree. A null against a value
            // is a difference.
            var same = (x, y) switch
            {
                (null, null) => true,
                (IEnumerable ex, IEnumerable ey) when x is not string => ex.Cast<object?>().SequenceEqual(ey.Cast<object?>()),
                (Delegate, Delegate) => true,
                _ => Equals(x, y),
            };
            Assert.True(same, $"{at} ({worn.GetType().Name}).{f.Name}: worn {x}, new {y}");
        }
        // StateFields leaves out the binding fields, so they are checked here by identity: the
        // worn leaf must point at the new actor, the new world and its own tree's board.
        if (worn is BehaviorLeaf)
        {
            Assert.True(ReferenceEquals(Bound(worn, "<Actor>k__BackingField"), a.Actor), $"{at}: the worn leaf serves another creature");
            Assert.True(ReferenceEquals(Bound(worn, "<World>k__BackingField"), a.World), $"{at}: the worn leaf reads another world");
            Assert.True(ReferenceEquals(Bound(worn, "_board"), wornTree.Board), $"{at}: the worn leaf writes another board");
            Assert.True(ReferenceEquals(Bound(made, "_board"), madeTree.Board));
        }
        Assert.Equal(worn.Children.Count, made.Children.Count);
        for (var i = 0; i < worn.Children.Count; i++) SameFields(worn.Children[i], made.Children[i], wornTree, madeTree, a, b, $"{at}/{i}");
    }

    /// <summary>
    /// The lookup is made on BehaviorLeaf itself, because a private field is not found through a
    /// derived type. The names are plain strings: if a member is renamed, GetField returns null and
    /// this throws.
    /// </summary>
    private static object? Bound(BehaviorNode node, string field) =>
        typeof(BehaviorLeaf).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(node);

    /// <summary>
    /// Goes through the whole tree, because two parents can give the same status while their
    /// children differ. It relies on both trees having the same shape, which SameFields has checked
    /// before the first tick.
    /// </summary>
    private static void SameAnswers(BehaviorNode worn, BehaviorNode made, string at)
    {
        Assert.True(worn.Status == made.Status, $"{at} ({worn.Name}): worn {worn.Status}, new {made.Status}");
        for (var i = 0; i < worn.Children.Count; i++) SameAnswers(worn.Children[i], made.Children[i], $"{at}/{i}");
    }
}
