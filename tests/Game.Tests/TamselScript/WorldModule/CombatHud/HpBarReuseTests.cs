using Engine.Objects;
using Engine.Rendering;
using TamselScript.WorldModule.CombatHud;

namespace Game.Tests.TamselScript.WorldModule.CombatHud;

public class HpBarReuseTests
{
    // What a player could see of a bar, and what decides what it shows next.
    private static string State(HpBar bar) =>
        $"visible={bar.Visible} covered={bar.Covered} drawn={bar.Drawn} ratio={bar.Ratio} level='{bar.LevelText}' element={bar.CurrentElement} previous={bar.PreviousElement} " +
        $"stacks='{bar.ElementText}' pop={bar.PopPlaying} burst={bar.BurstPlaying} at={bar.Root.Transform.LocalPosition} " +
        string.Join(",", bar.Root.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).Select(r => r.SceneObject.Name).OrderBy(n => n, StringComparer.Ordinal));

    [Fact]
    public void A_bar_taken_over_by_another_head_is_a_new_bar_there_and_behaves_as_one()
    {
        using var forms = new global::Game.Tests.TamselScript.UI.ContentForms();
        var fresh = new HpBar(new SceneObject("Fresh").Transform, HpBarKind.Monster, 0.9f);
        var bar = new HpBar(new SceneObject("Old").Transform, HpBarKind.Monster, 0.5f);
        // A life: hurt, levelled, an element stacked then spent mid-burst, under a panel.
        bar.Set(30, 100, now: 0);
        bar.SetLevel(7);
        bar.SetElement(1, 2, 0);
        bar.SetElement(1, -1, 0.1);
        bar.SetCovered(true);
        var head = new SceneObject("New");
        bar.Reuse(head.Transform, 0.9f);
        Assert.Same(head.Transform, bar.Root.Transform.Parent);
        Assert.Equal(State(fresh), State(bar));
        // From here on both take the same steps and show the same.
        foreach (var b in new[] { fresh, bar })
        {
            b.SetLevel(3);
            b.Set(80, 100, now: 5);
            b.SetElement(2, 1, 5);
            b.Tick(5.3, alive: true);
        }
        Assert.Equal(State(fresh), State(bar));
        fresh.Tick(10.1, alive: true);
        bar.Tick(10.1, alive: true);
        Assert.Equal(State(fresh), State(bar));
        Assert.False(bar.Visible);
    }
}
