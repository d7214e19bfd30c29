/*
 * Checks how badge views follow the red-dot checks, using the shared RedDotCheckMgr and
 * RedDotSystem instances. A fake checker supplies the answer, and its flag or an event on the bus
 * makes a shown badge ask again; the outcome becomes a count on the badge's node, which then
 * switches the icon or object. Counts may take a few frames to arrive, so tests call Settle before
 * they look at a badge. ItemServices is reset before and after each test because it is static.
 */
using Engine.Objects;
using Engine.UI;
using Main;
using R3;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.RedDot;

/// <summary>Badges of the authored red-dot table on the app's tree.</summary>
public sealed class RedDotViewTests : IDisposable
{
    /// <summary>
    /// Answers every kind alike and counts how often it is asked. A test sets Answer before it
    /// changes Flag, because the change triggers the check that reads Answer.
    /// </summary>
    private sealed class Checker : IReddotSlot
    {
        public bool Answer;
        public int Checks;
        public readonly ReactiveProperty<bool> Flag = new(false);
        public string? RefreshEventName(int kind) => "Test.Event";
        public bool HasRedDot(int kind)
        {
            Checks++;
            return Answer;
        }
        public Observable<bool>? RedDotChanged(int kind) => Flag;
    }

    private readonly ContentForms _ui = new();
    private readonly CommonEvent _bus = new();

    public RedDotViewTests()
    {
        ItemServices.Reset();
        ItemServices.Events = () => _bus;
    }

    public void Dispose()
    {
        ItemServices.Reset();
        _ui.Dispose();
    }

    private static RedDotViewForUI Badge(RedDotCheckKind kind, bool active = true)
    {
        var o = new SceneObject("badge", typeof(RectTransform));
        // The object stays inactive while its kind and icon are set, so that the view does not
        // start without them.
        o.SetActive(false);
        var icon = o.AddComponent<Image>();
        var view = o.AddComponent<RedDotViewForUI>();
        view.CheckEnum = kind;
        view._icon = icon;
        o.SetActive(active);
        return view;
    }

    [Fact]
    public void A_shown_badge_checks_its_kind_and_checks_again_on_its_flag_and_on_an_event_of_its_ids()
    {
        var checker = new Checker { Answer = true };
        RedDotCheckMgr.Instance.RegisterChecker((int)RedDotCheckKind.CheckAllHeroUpgrade, checker);
        // A second checker for the same kind does not replace the first: this one would answer
        // false, yet the badge lights up.
        RedDotCheckMgr.Instance.RegisterChecker((int)RedDotCheckKind.CheckAllHeroUpgrade, new Checker());
        var view = Badge(RedDotCheckKind.CheckAllHeroUpgrade);
        Settle();
        Assert.Equal("Hero", view.Path);
        Assert.True(view._icon!.Enabled);
        // Later checks are counted from here, so the test does not depend on how many were made
        // while the badge was being shown.
        var checks = checker.Checks;

        // Row 101 lists resource 3 (meat): another id is ignored.
        checker.Answer = false;
        _bus.Dispatch("Test.Event", 5);
        Assert.Equal(checks, checker.Checks);
        _bus.Dispatch("Test.Event", 3);
        Settle();
        Assert.Equal(checks + 1, checker.Checks);
        Assert.False(view._icon.Enabled);

        checker.Answer = true;
        checker.Flag.Value = true;
        Settle();
        Assert.Equal(checks + 2, checker.Checks);
        Assert.True(view._icon.Enabled);

        // Hidden, it neither listens nor stays bound.
        view.SceneObject.SetActive(false);
        _bus.Dispatch("Test.Event", 3);
        Assert.Equal(checks + 2, checker.Checks);
        Assert.Empty(FindNode("Hero")!.Payload);
    }

    [Fact]
    public void A_path_set_while_hidden_binds_once_and_a_destroyed_badge_leaves_the_tree()
    {
        var view = Badge(RedDotCheckKind.None, active: false);
        view.SetPath("Hero.77");
        view.SceneObject.SetActive(true);
        // One entry in the payload means one binding; hiding and showing again below must not add
        // another.
        Assert.Single(FindNode("Hero.77")!.Payload);
        view.SceneObject.SetActive(false);
        view.SceneObject.SetActive(true);
        Assert.Single(FindNode("Hero.77")!.Payload);

        RedDotSystem.Instance.QueueCount("Hero.77", 2);
        Settle();
        Assert.Equal(2, view.Count);
        Assert.True(view._icon!.Enabled);
        // DestroyImmediate takes effect within the call, so the next line can already expect the
        // node to be unbound.
        SceneObject.DestroyImmediate(view.SceneObject);
        Assert.Empty(FindNode("Hero.77")!.Payload);
        // A parent without a checker shows the sum of its children.
        Assert.Equal(2, RedDotSystem.Instance.GetCount("Hero"));
    }

    [Fact]
    public void The_smithy_entry_of_the_shipped_bar_shows_its_whole_badge_while_smithing_has_something_ready()
    {
        var checker = new Checker();
        RedDotCheckMgr.Instance.RegisterChecker((int)RedDotCheckKind.CheckSmithing, checker);
        var bar = _ui.UI.OpenFormOfType<FormTopBar>()!;
        bar.btnEquipStore!.SceneObject.SetActive(true);
        _ui.Step(2);
        // Passing true includes inactive objects in the search, so the view is found whatever its
        // state.
        var view = bar.btnEquipStore.SceneObject.GetComponentInChildren<RedDotViewForSceneObj>(true)!;
        Assert.Equal(RedDotCheckKind.CheckSmithing, view.CheckEnum);
        Settle();
        // The view switches a separate object, RedDotObj, and not its own; that lets it stay
        // active and hear the flag while nothing is shown.
        Assert.False(view.RedDotObj!.ActiveSelf);

        checker.Answer = true;
        checker.Flag.Value = true;
        Settle();
        Assert.True(view.RedDotObj.ActiveSelf);
        // The view keeps listening while its badge is hidden.
        checker.Answer = false;
        checker.Flag.Value = false;
        Settle();
        Assert.False(view.RedDotObj.ActiveSelf);
        Assert.True(view.SceneObject.ActiveInHierarchy);
    }

    // Each check's line tells the node and the outcome of that check, however often a kind is checked either way.
    [Fact]
    public void Every_check_logs_its_node_and_its_own_outcome()
    {
        var checker = new Checker();
        var kind = RedDotCheckKind.CheckSmithing;
        RedDotCheckMgr.Instance.RegisterChecker((int)kind, checker);
        var key = RedDotCheckMgr.Instance.NodeKey(kind)!;
        // The sequence has both repeats and changes of the outcome, so a line that was logged only
        // on a change, or that carried the previous outcome, would break the comparison.
        var answers = new[] { false, true, true, false, true, false, false };
        using var log = new Game.Tests.Support.LogCapture();
        foreach (var answer in answers)
        {
            checker.Answer = answer;
            RedDotCheckMgr.Instance.CheckAndUpdate(kind);
        }
        Assert.Equal(answers.Select(a => $"CheckAndUpdate >>{key}, {a}"), log.Lines.Where(l => l.StartsWith("CheckAndUpdate", StringComparison.Ordinal)));
        Settle();
        // The last of the seven answers is false, which leaves the kind's count at 0.
        Assert.Equal(0, RedDotSystem.Instance.GetCountOfKind(kind));
    }

    /// <summary>Counts apply at once without a framework root, over a few frames with one (left by another test).</summary>
    private void Settle()
    {
        // Stops after 10 frames without asserting, so a count still pending then shows up in the
        // caller's own checks.
        for (var i = 0; i < 10 && RedDotSystem.Instance.IsApplying; i++) _ui.Step();
    }

    /// <summary>
    /// Walks from the root one path segment at a time, starting at index 0: "Hero.77" is the child
    /// 77 of Hero.
    /// </summary>
    private static RedDotNode<List<IRedDotView>>? FindNode(string path) => RedDotSystem.Instance.Root.Find(path.Split('.'), 0);
}
