/*
 * Covers how a JSON document becomes a Template and how SceneObject.Instantiate turns that into
 * live objects. The behaviours declared first are the types the documents name; AheadPart and
 * CopiedPart also note which thread made them. The tests build from a document, instantiate, then
 * check references, callbacks, assets and threads; Describe renders a whole tree as text so that
 * two ways of building can be compared. Root.CreatedCount and the static members of CopiedPart are
 * shared state, so tests that use them reset them.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Assets;
using Engine.Tests.Support;

namespace Engine.Tests.Serialization;

public enum Grade { Low, Middle, High }

public sealed class PoolEntry
{
    public byte PoolId;
    public string PoolName = "";
}

/// <summary>
/// A value type that holds a reference: remapping has to reach inside the list's elements, not just
/// the behaviour's own fields.
/// </summary>
public struct PieceSlot
{
    public Transform? Piece;
    public int Order;
}

/// <summary>
/// Its fields take enum, text, reference, array and list values from the document below. m_Outside
/// is not in that document; the cloning test sets it.
/// </summary>
public class Root : Behaviour
{
    public Grade m_Grade;
    public string Title = "";
    public Child? m_Child;
    public SceneObject? m_Splash;
    public Transform[] m_Pieces = Array.Empty<Transform>();
    public PoolEntry[] m_Pools = Array.Empty<PoolEntry>();
    public List<int> m_Numbers = new();
    public List<PieceSlot> m_Slots = new();
    public SceneObject? m_Outside;
    /// <summary>
    /// Private, yet saved because of its attribute; the document sets it to 2.5 and Hidden lets a
    /// test read it.
    /// </summary>
    [Serialized] private float _hidden = 0;
    public float Hidden => _hidden;
    public static int CreatedCount;
    protected internal override void OnCreate() => CreatedCount++;
}

public class Child : Behaviour
{
    /// <summary>
    /// Points back at the parent's Root, which makes a cycle with Root.m_Child that copying must
    /// follow without losing identity.
    /// </summary>
    public Root? m_Owner;
}

public sealed class AheadPart : Behaviour, IDocumentLoaded
{
    public int Count;
    public AheadPart? Next;
    public TextAsset? Notes;
    public List<TextAsset> Pages = new();
    public PoolEntry[] Pools = Array.Empty<PoolEntry>();
    /// <summary>
    /// The initialiser runs with the constructor, so it records the thread that made the part.
    /// NotSerialized keeps it out of Describe, where it would make equal trees differ.
    /// </summary>
    [NotSerialized] public int MadeOn = Environment.CurrentManagedThreadId;
    [NotSerialized] public int LoadedOn;
    /// <summary>
    /// Taken when the callback runs: it would stay null if the part were told before its Notes
    /// asset was set.
    /// </summary>
    [NotSerialized] public string? NotesWhenLoaded;

    public void OnDocumentLoaded()
    {
        LoadedOn = Environment.CurrentManagedThreadId;
        NotesWhenLoaded = Notes?.Name;
    }
}

/// <summary>Notes its callbacks, and may hold up or refuse its making off the thread the test runs on.</summary>
public sealed class CopiedPart : Behaviour
{
    public int Count;
    public CopiedPart? Next;
    [NotSerialized] public int MadeOn = Environment.CurrentManagedThreadId;
    public static readonly List<string> Calls = new();
    /// <summary>
    /// The constructor compares with this, so it must hold the test's thread before Gate or
    /// FailOffTestThread is set.
    /// </summary>
    public static int TestThread;
    public static ManualResetEventSlim? Gate;
    public static readonly ManualResetEventSlim Entered = new();
    public static bool FailOffTestThread;

    public CopiedPart()
    {
        // Parts made on the test's thread leave first, so neither the failure nor the gate touches
        // the template's own parts or a copy made on the spot.
        if (MadeOn == TestThread) return;
        if (FailOffTestThread) throw new InvalidOperationException("not on this thread");
        if (Gate is { } gate)
        {
            // Signal before waiting: the test opens the gate only after it sees Entered, so in the
            // other order the copy would stay blocked until the test's wait ran out.
            Entered.Set();
            gate.Wait();
        }
    }

    /// <summary>
    /// Only the direct parent's name is used, so Inner reads Panel/Inner and the form under its
    /// live parent reads Parent/Form.
    /// </summary>
    private string Where => SceneObject.Transform.Parent is { } p ? p.SceneObject.Name + "/" + SceneObject.Name : SceneObject.Name;
    protected internal override void OnCreate() => Calls.Add("create " + Where);
    protected internal override void OnEnable() => Calls.Add("enable " + Where);
    protected internal override void OnStart() => Calls.Add("start " + Where);
}

public class TemplateTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// References use ids and may point ahead: the root names kid, splash, p0 and p1 before they
    /// are declared. rootComp is a component's own id, while m_Child gives an object's id plus the
    /// component type wanted on it. Splash is inactive, so the pieces below it also show that
    /// references reach inactive branches.
    /// </summary>
    private const string Json = """
    {
      "name": "GameRoot", "id": "root",
      "components": [ { "type": "Root", "id": "rootComp", "fields": {
          "m_Grade": "High", "Title": "hello", "_hidden": 2.5,
          "m_Child": { "ref": "kid", "component": "Child" },
          "m_Splash": { "ref": "splash" },
          "m_Pieces": [ { "ref": "p0" }, { "ref": "p1" } ],
          "m_Pools": [ { "PoolId": 1, "PoolName": "Effects" }, { "PoolId": 2, "PoolName": "Bullets" } ],
          "m_Numbers": [3, 1, 4],
          "m_Slots": [ { "Piece": { "ref": "p1" }, "Order": 7 } ] } } ],
      "children": [
        { "name": "Kid", "id": "kid", "position": [1, 2, 0], "components": [ { "type": "Child", "fields": { "m_Owner": { "ref": "rootComp" } } } ] },
        { "name": "Splash", "id": "splash", "active": false, "children": [
            { "name": "P0", "id": "p0", "scale": [2, 2, 1] },
            { "name": "P1", "id": "p1" } ] }
      ]
    }
    """;

    [Fact]
    public void A_template_stays_dormant_and_each_instance_gets_its_own_remapped_copy()
    {
        Root.CreatedCount = 0;
        var template = Template.FromJson(Json);
        Assert.Equal(0, Root.CreatedCount);

        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        Assert.Equal(2, Root.CreatedCount);

        var ra = a.GetComponent<Root>()!;
        var rb = b.GetComponent<Root>()!;
        Assert.Equal(Grade.High, ra.m_Grade);
        Assert.Equal("hello", ra.Title);
        Assert.Equal(2.5f, ra.Hidden);
        Assert.Equal(new[] { 3, 1, 4 }, ra.m_Numbers);
        Assert.Equal(new[] { "Effects", "Bullets" }, ra.m_Pools.Select(p => p.PoolName));

        // Inner references point into the same copy, never at the template or the other copy.
        Assert.Same(a.Transform.Find("Kid")!.SceneObject.GetComponent<Child>(), ra.m_Child);
        Assert.Same(ra, ra.m_Child!.m_Owner);
        Assert.Same(a.Transform.Find("Splash")!.SceneObject, ra.m_Splash);
        Assert.Same(a.Transform.Find("Splash/P0"), ra.m_Pieces[0]);
        Assert.NotSame(ra.m_Child, rb.m_Child);
        Assert.NotSame(ra.m_Pools, rb.m_Pools);
        // A new array alone would not do: its entries are reference types and must be copied too.
        Assert.NotSame(ra.m_Pools[0], rb.m_Pools[0]);
        Assert.False(ra.m_Splash!.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), ra.m_Child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), ra.m_Pieces[0].LocalScale);
        // A list of records holding references: each copy's own list, pointing into its own copy.
        Assert.NotSame(ra.m_Numbers, rb.m_Numbers);
        Assert.NotSame(ra.m_Slots, rb.m_Slots);
        Assert.Same(a.Transform.Find("Splash/P1"), ra.m_Slots[0].Piece);
        Assert.Same(b.Transform.Find("Splash/P1"), rb.m_Slots[0].Piece);
        Assert.Equal(7, rb.m_Slots[0].Order);
    }

    [Fact]
    public void Cloning_a_live_object_keeps_references_outside_the_copy()
    {
        var outside = new SceneObject("outside");
        var original = SceneObject.Instantiate(Template.FromJson(Json));
        original.GetComponent<Root>()!.m_Outside = outside;
        original.GetComponent<Root>()!.Title = "changed";

        var copy = SceneObject.Instantiate(original.GetComponent<Root>()!);
        // The outside object has no counterpart in the copied tree, so the reference is kept,
        // while the cycle between Root and Child is turned to the copy.
        Assert.Same(outside, copy.m_Outside);
        Assert.Equal("changed", copy.Title);
        Assert.Same(copy, copy.m_Child!.m_Owner);
    }

    // Gives each path an asset of its own, and notes the order it was asked in.
    private sealed class NotingAssets : IAssetResolver
    {
        public readonly List<string> Asked = new();
        private readonly Dictionary<string, TextAsset> _made = new();

        public Asset? Resolve(string path, Type type)
        {
            Asked.Add($"{path} as {type.Name}");
            if (!_made.TryGetValue(path, out var a)) _made[path] = a = new TextAsset([]) { Name = path };
            return a;
        }
    }

    /// <summary>
    /// The parts top and inner point at each other, Panel is inactive and a.txt appears twice, so
    /// the comparison below covers a cycle, a switched-off branch and a repeated asset.
    /// </summary>
    private const string AheadJson = """
    {
      "name": "Form", "layer": 5, "tag": "UI",
      "components": [ { "type": "AheadPart", "id": "top", "fields": {
          "Count": 1, "Next": { "ref": "inner" }, "Notes": { "asset": "a.txt" },
          "Pages": [ { "asset": "b.txt" }, { "asset": "a.txt" } ],
          "Pools": [ { "PoolId": 3, "PoolName": "Hits" } ] } } ],
      "children": [
        { "name": "Panel", "position": [4, 5, 0], "scale": [2, 1, 1], "active": false, "children": [
            { "name": "Inner", "components": [ { "type": "AheadPart", "id": "inner", "fields": { "Count": 2, "Next": { "ref": "top" } } } ] } ] },
        { "name": "Icon", "components": [ { "type": "AheadPart", "fields": { "Count": 3, "Notes": { "asset": "c.txt" } } } ] }
      ]
    }
    """;

    [Fact]
    public void A_template_built_on_another_thread_up_to_its_assets_equals_one_built_here()
    {
        var here = new NotingAssets();
        var spot = Template.FromDocument(TemplateDocument.Parse(AheadJson), here);
        var pool = new NotingAssets();
        DormantTree? tree = null;
        // BuildDormant is given no resolver, so the asset paths have to travel in the DormantTree
        // until FromDormant gets one.
        var worker = new Thread(() => tree = Template.BuildDormant(TemplateDocument.Parse(AheadJson)));
        worker.Start();
        worker.Join();
        // Nothing asked for an asset there.
        Assert.Empty(pool.Asked);
        var ahead = Template.FromDormant(tree!, pool);

        Assert.Equal(Describe(spot.Root), Describe(ahead.Root));
        // The assets are found here, in the order a build on the spot asks for them.
        Assert.Equal(["a.txt as TextAsset", "b.txt as TextAsset", "a.txt as TextAsset", "c.txt as TextAsset"], here.Asked);
        Assert.Equal(here.Asked, pool.Asked);
        // Inner sits under the inactive Panel, so the flag is needed to reach all three parts.
        var parts = ahead.Root.GetComponentsInChildren<AheadPart>(includeInactive: true);
        Assert.Equal(3, parts.Count);
        var me = Environment.CurrentManagedThreadId;
        foreach (var part in parts)
        {
            // Thread ids can be reused once a thread has ended, but the test's own thread is still
            // running, so its id cannot match the worker's.
            Assert.NotEqual(me, part.MadeOn);
            // Told it is loaded on this thread, once its assets were in.
            Assert.Equal(me, part.LoadedOn);
            Assert.Equal(part.Notes?.Name, part.NotesWhenLoaded);
        }
        Assert.True(ahead.Root.IsPrototype);
    }

    /// <summary>
    /// Off is inactive, so its part is copied but gets no callbacks: three parts, yet callbacks
    /// from two.
    /// </summary>
    private const string CopiedJson = """
    {
      "name": "Form", "layer": 5,
      "components": [ { "type": "CopiedPart", "id": "top", "fields": { "Count": 1, "Next": { "ref": "inner" } } } ],
      "children": [
        { "name": "Panel", "position": [4, 5, 0], "children": [
            { "name": "Inner", "components": [ { "type": "CopiedPart", "id": "inner", "fields": { "Count": 2, "Next": { "ref": "top" } } } ] } ] },
        { "name": "Off", "active": false, "components": [ { "type": "CopiedPart", "fields": { "Count": 3 } } ] }
      ]
    }
    """;

    // One instantiation of a fresh template of the document under a live parent, stepped a frame: the tree, the
    // callbacks it ran and the threads its parts were made on.
    private (string Tree, List<string> Calls, bool MadeHere) Instantiated(bool copyAhead, Action? meanwhile = null)
    {
        var template = Template.FromJson(CopiedJson);
        CopiedPart.TestThread = Environment.CurrentManagedThreadId;
        if (copyAhead) template.CopyAhead();
        Assert.Equal(copyAhead, template.HasCopyAhead);
        meanwhile?.Invoke();
        // Done before it is taken (a wait on a copy not started yet would make it here).
        if (copyAhead && meanwhile is null) Assert.True(SpinWait.SpinUntil(() => template.PendingCopy!.IsCompleted, TimeSpan.FromMinutes(1)), "the copy was not made");
        CopiedPart.Calls.Clear();
        var parent = new SceneObject("Parent");
        var live = SceneObject.Instantiate(template, parent.Transform);
        _t.Step();
        // Holds on all routes: with no copy ahead, after a good one is taken and after a failed
        // one is given up.
        Assert.False(template.HasCopyAhead);
        var parts = live.GetComponentsInChildren<CopiedPart>(includeInactive: true);
        Assert.Equal(3, parts.Count);
        // The template's own parts stay those made here, so a part made elsewhere can only come
        // from the copy ahead.
        Assert.All(template.Root.GetComponentsInChildren<CopiedPart>(includeInactive: true), p => Assert.Equal(CopiedPart.TestThread, p.MadeOn));
        // MadeHere is true only if all three parts were made on this thread; a single one made
        // elsewhere turns it false.
        return (Describe(live), [.. CopiedPart.Calls], parts.All(p => p.MadeOn == CopiedPart.TestThread));
    }

    [Fact]
    public void A_copy_made_ahead_on_another_thread_goes_live_as_one_copied_there_and_only_once()
    {
        var spot = Instantiated(copyAhead: false);
        Assert.True(spot.MadeHere);
        // Create and enable come in pairs, parent before child, and both starts follow. Off's part
        // adds nothing.
        Assert.Equal(["create Parent/Form", "enable Parent/Form", "create Panel/Inner", "enable Panel/Inner", "start Parent/Form", "start Panel/Inner"], spot.Calls);

        var ahead = Instantiated(copyAhead: true);
        Assert.False(ahead.MadeHere);
        Assert.Equal(spot.Tree, ahead.Tree);
        Assert.Equal(spot.Calls, ahead.Calls);

        // The copy is taken once: the template's next instantiation copies on the spot.
        var template = Template.FromJson(CopiedJson);
        template.CopyAhead();
        Assert.True(SpinWait.SpinUntil(() => template.PendingCopy!.IsCompleted, TimeSpan.FromMinutes(1)), "the copy was not made");
        Assert.All(SceneObject.Instantiate(template, new SceneObject("Parent").Transform).GetComponentsInChildren<CopiedPart>(includeInactive: true),
            p => Assert.NotEqual(CopiedPart.TestThread, p.MadeOn));
        var again = SceneObject.Instantiate(template, new SceneObject("Parent").Transform);
        _t.Step();
        Assert.All(again.GetComponentsInChildren<CopiedPart>(includeInactive: true), p => Assert.Equal(CopiedPart.TestThread, p.MadeOn));
        Assert.Equal(spot.Tree, Describe(again));
    }

    [Fact]
    public void A_copy_still_being_made_is_waited_for_and_a_failed_one_is_logged_and_copied_on_the_spot()
    {
        // Besides giving the expected result, this run sets CopiedPart.TestThread. The next
        // template is built before Instantiated sets it again, and with the gate armed its parts
        // would block this thread if they did not already match.
        var spot = Instantiated(copyAhead: false);
        using var gate = new ManualResetEventSlim();
        // The event is static and stays set once signalled; without the reset, the wait below
        // could pass before this copy begins.
        CopiedPart.Entered.Reset();
        CopiedPart.Gate = gate;
        try
        {
            // The instantiation starts while the copy is held up inside a part's making, and waits for it.
            var held = Instantiated(copyAhead: true, meanwhile: () =>
            {
                Assert.True(CopiedPart.Entered.Wait(TimeSpan.FromMinutes(1)), "the copy never started");
                // Opens the gate from a third thread, because this one is about to block in
                // Instantiate. The 50 ms give it time to get there. The gate then stays open, so
                // the remaining parts pass straight through.
                new Thread(() =>
                {
                    Thread.Sleep(50);
                    gate.Set();
                }).Start();
            });
            Assert.False(held.MadeHere);
            Assert.Equal(spot.Tree, held.Tree);
            Assert.Equal(spot.Calls, held.Calls);
        }
        finally { CopiedPart.Gate = null; }

        var logged = new List<string>();
        void OnLog(Engine.Logging.LogMessage m) { if (m.Kind >= Engine.Logging.LogKind.Error) logged.Add(m.Message); }
        // The event is static, so the handler is removed in the finally; otherwise it would go on
        // collecting from other tests.
        Engine.Logging.EngineLog.MessageLogged += OnLog;
        CopiedPart.FailOffTestThread = true;
        try
        {
            // All three parts must now come from this thread: a failed background copy falls back
            // to copying on the spot rather than failing Instantiate.
            var failed = Instantiated(copyAhead: true);
            Assert.True(failed.MadeHere);
            Assert.Equal(spot.Tree, failed.Tree);
            Assert.Equal(spot.Calls, failed.Calls);
        }
        finally
        {
            CopiedPart.FailOffTestThread = false;
            Engine.Logging.EngineLog.MessageLogged -= OnLog;
        }
        // The log has to name the template and carry the cause's own message, since the caller
        // sees no exception.
        Assert.Contains(logged, m => m.Contains("Template Form: its copy made ahead failed") && m.Contains("not on this thread"));
    }

    // A tree as text: each object's place, flags and transform, each component's saved fields (objects by their path).
    private static string Describe(SceneObject root)
    {
        var text = new System.Text.StringBuilder();
        // The order of the cases matters. Components and objects are written as paths and not
        // entered, which ends cycles such as top and inner. Strings must come before IEnumerable,
        // as a string is a sequence of characters. What is left, such as a PoolEntry, is written
        // field by field.
        void Value(object? v)
        {
            switch (v)
            {
                case null: text.Append("null"); break;
                case Component c: text.Append(Path(c.SceneObject)).Append('#').Append(c.GetType().Name); break;
                case SceneObject o: text.Append(Path(o)); break;
                case Asset a: text.Append("asset ").Append(a.Name); break;
                case string or ValueType: text.Append(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                case System.Collections.IEnumerable items:
                    text.Append('[');
                    foreach (var item in items) { Value(item); text.Append(','); }
                    text.Append(']');
                    break;
                default:
                    text.Append('{');
                    foreach (var f in SerializedFields.Of(v.GetType())) { text.Append(f.Name).Append('='); Value(f.GetValue(v)); text.Append(';'); }
                    text.Append('}');
                    break;
            }
        }
        void Walk(SceneObject o)
        {
            var t = o.Transform;
            text.Append(Path(o)).Append($" active={o.ActiveSelf} layer={o.Layer} tag={o.Tag} at={t.LocalPosition} turn={t.LocalRotation} scale={t.LocalScale}\n");
            foreach (var c in o.Components)
            {
                text.Append("  ").Append(c.GetType().Name).Append(':');
                foreach (var f in SerializedFields.Of(c.GetType())) { text.Append(' ').Append(f.Name).Append('='); Value(f.GetValue(c)); }
                text.Append('\n');
            }
            foreach (var child in t.Children) Walk(child.SceneObject);
        }
        string Path(SceneObject o) => o.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + o.Name : o.Name;
        Walk(root);
        return text.ToString();
    }

    /// <summary>
    /// Each row pairs a document with a piece of the expected message: an unknown type, an unknown
    /// field, a reference to no id, a name the enum lacks, a doubled id and a text cut short.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { """{ "name": "x", "components": [ { "type": "NoSuchComponent" } ] }""", "unknown component type" },
        { """{ "name": "x", "components": [ { "type": "Root", "fields": { "Nope": 1 } } ] }""", "no saved field \"Nope\"" },
        { """{ "name": "x", "components": [ { "type": "Root", "fields": { "m_Splash": { "ref": "ghost" } } } ] }""", "names no object" },
        { """{ "name": "x", "components": [ { "type": "Root", "fields": { "m_Grade": "Ultra" } } ] }""", "not a Grade" },
        { """{ "name": "x", "id": "a", "children": [ { "name": "y", "id": "a" } ] }""", "used twice" },
        { """{ "name": "x" """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void Broken_documents_fail_with_a_clear_message(string json, string expected)
    {
        // Throws wants exactly DocumentException, so even the parse error of the cut text has to
        // arrive as this type.
        var e = Assert.Throws<DocumentException>(() => Template.FromJson(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_unloading_their_scene()
    {
        var scenes = _t.Host.Runtime.Scenes;
        var doc = SceneDocument.Parse("""{ "objects": [ { "name": "Boot", "components": [ { "type": "Child" } ] }, { "name": "Temp" } ] }""");
        var scene = scenes.LoadScene(doc, "Level");
        var boot = scene.RootObjects[0];
        var temp = scene.RootObjects[1];
        // Must come before the unload, which takes the objects still belonging to the scene.
        SceneObject.KeepAcrossSceneLoads(boot);
        scenes.UnloadScene(scene);
        Assert.True(boot != null);
        // The variable still holds its object; it compares equal to null because the object was
        // destroyed with its scene.
        Assert.True(temp == null);
        Assert.NotNull(scenes.FindFirst<Child>());
    }
}
