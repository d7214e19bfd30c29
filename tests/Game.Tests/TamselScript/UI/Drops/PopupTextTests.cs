/*
 * Exercises the drops overlay's speech bubbles on a ContentForms fixture. Each test opens
 * FormDrops, steps a few frames, shows lines keyed by entity id, and reads the outcome from
 * InUseViews or from the bubble widgets themselves. Covered are sizing and letter-by-letter
 * typing, reopening a closed overlay, an empty line, and the bubbles made ahead with the overlay.
 * The tests advance frames through Step, so what they read right after a show is the bubble's
 * first frame.
 */
using System.Numerics;
using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Drops;

/// <summary>The drops overlay's speech bubble from the shipped template.</summary>
public sealed class PopupTextTests : IDisposable
{
    private readonly ContentForms _c = new();

    public void Dispose() => _c.Dispose();

    [Theory]
    [InlineData("Ready!", false)]
    [InlineData("Where are we? The ground hums under our feet, and the walls glow.", true)]
    public void A_bubble_fits_its_line_within_its_widths_and_types_it_out(string line, bool widest)
    {
        var form = _c.UI.OpenFormOfType<FormDrops>()!;
        _c.Step(2);
        form.ShowPopupText(7, Vector3.Zero, line);
        var view = form.InUseViews[DropUIKind.PopupText].Single(v => v.EntityId == 7);
        var popup = (UIPopupText)((DropItem)view).Widget!;
        var width = ((RectTransform)popup.Transform).SizeDelta.X;
        Assert.InRange(width, UIPopupText.MinWidth, UIPopupText.MaxWidth);
        // Exact float equality is meant: the long line must land on MaxWidth itself, while
        // "Ready!" must stay off it and, by the next check, under two thirds of it.
        Assert.Equal(widest, width == UIPopupText.MaxWidth);
        if (!widest) Assert.True(width < UIPopupText.MaxWidth / 1.5f);
        // The first letter comes with the bubble: no frame shows it empty.
        Assert.Equal(line[..1], popup.Shown);
        _c.Step(180);
        Assert.Equal(line, popup.Shown);
    }

    [Fact]
    public void A_bubble_asked_for_while_the_overlay_is_closed_opens_it_again()
    {
        var form = _c.UI.OpenFormOfType<FormDrops>()!;
        _c.Step(2);
        form.Close();
        _c.Step(2);
        Assert.False(form.IsActive());

        // The static call is given no form, so it has to bring the closed overlay back by itself;
        // the form is then looked up again by name.
        UIExtension.ShowPopupText(9, Vector3.Zero, "Ready!");
        _c.Step(2);
        var shown = _c.UI.GetForm<FormDrops>(FormDrops.FormName)!;
        Assert.True(shown.IsActive());
        var view = shown.InUseViews[DropUIKind.PopupText].Single(v => v.EntityId == 9);
        Assert.True(view.Root.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_line_shown_again_types_the_same_letters_and_another_language_types_its_own()
    {
        var form = _c.UI.OpenFormOfType<FormDrops>()!;
        _c.Step(2);
        const string english = "Ready!", german = "Bereit!";
        var first = Typed(form, 7, english);
        // Expects "R", "Re", "Rea" and so on up to "Ready!": six entries, so a skipped or repeated
        // letter fails.
        Assert.Equal(Enumerable.Range(1, english.Length).Select(n => english[..n]), first);
        var again = Typed(form, 8, english);
        Assert.Equal(first, again);
        // The kept strings are handed out again, not made anew.
        Assert.All(first.Zip(again), p => Assert.Same(p.First, p.Second));
        Assert.Equal(Enumerable.Range(1, german.Length).Select(n => german[..n]), Typed(form, 9, german));
    }

    [Fact]
    public void A_line_without_text_shows_no_bubble()
    {
        var form = _c.UI.OpenFormOfType<FormDrops>()!;
        _c.Step(2);
        form.ShowPopupText(7, Vector3.Zero, "");
        _c.Step(2);
        // No bubble has been shown in this test, so the kind may have no list yet; a missing list
        // counts as empty.
        Assert.DoesNotContain(form.InUseViews.GetValueOrDefault(DropUIKind.PopupText) ?? [], v => v.EntityId == 7);
    }

    [Fact]
    public void Bubbles_made_with_the_overlay_stay_hidden_and_show_frame_by_frame_as_a_new_one_does()
    {
        var form = _c.UI.OpenFormOfType<FormDrops>()!;
        _c.Step(2);
        // Inactive objects must be included, or the hidden bubbles would not be counted. Each call
        // searches anew, so later counts see bubbles added since.
        List<UIPopupText> Bubbles() => form._canvasParent1!.SceneObject.GetComponentsInChildren<UIPopupText>(includeInactive: true);
        var made = Bubbles();
        Assert.Equal(FormDrops.PopupsReady, made.Count);
        Assert.All(made, b => Assert.False(b.SceneObject.ActiveInHierarchy, "a bubble made ahead is drawn before any line is shown"));

        // The ready ones and one past them (made at its show, as every bubble was before) with the same line.
        const string line = "Whirlwind!";
        var entities = Enumerable.Range(1, FormDrops.PopupsReady + 1).ToArray();
        foreach (var e in entities) form.ShowPopupText(e, Vector3.Zero, line);
        Assert.Equal(FormDrops.PopupsReady + 1, Bubbles().Count);
        var views = entities.Select(e => (DropItem)form.InUseViews[DropUIKind.PopupText].Single(v => v.EntityId == e)).ToArray();
        var fresh = views[^1];
        var typed = -1;
        // Runs until 30 frames after the new bubble has its whole line, so the finished state is
        // compared too: typed at frame 40, the last frame checked is 69. The 3000 cap ends the
        // loop if it never finishes.
        for (var frame = 0; frame < 3000 && (typed < 0 || frame < typed + 30); frame++)
        {
            if (typed < 0 && ((UIPopupText)fresh.Widget!).Shown == line) typed = frame;
            foreach (var v in views[..^1])
            {
                var (p, q) = ((UIPopupText)v.Widget!, (UIPopupText)fresh.Widget!);
                Assert.True((p.Shown, p.SceneObject.ActiveInHierarchy, ((RectTransform)p.Transform).SizeDelta, v.Root.SceneObject.ActiveSelf)
                    == (q.Shown, q.SceneObject.ActiveInHierarchy, ((RectTransform)q.Transform).SizeDelta, fresh.Root.SceneObject.ActiveSelf),
                    $"frame {frame}: a ready bubble shows \"{p.Shown}\" ({p.SceneObject.ActiveInHierarchy}), a new one \"{q.Shown}\" ({q.SceneObject.ActiveInHierarchy})");
            }
            _c.Step();
        }
        Assert.True(typed >= 0, "the new bubble never typed its whole line");
        // Taken back, they are hidden again and the next lines wear them.
        foreach (var v in views) form.Recycle(DropUIKind.PopupText, v);
        Assert.All(Bubbles(), b => Assert.False(b.SceneObject.ActiveInHierarchy, "a bubble taken back is still drawn"));
        foreach (var e in entities) form.ShowPopupText(e, Vector3.Zero, line);
        // An unchanged count proves the second round reused the recycled bubbles instead of making
        // more.
        Assert.Equal(FormDrops.PopupsReady + 1, Bubbles().Count);
    }

    // What the bubble shows, letter by letter, from its first frame until the whole line stands.
    private List<string> Typed(FormDrops form, int entity, string line)
    {
        form.ShowPopupText(entity, Vector3.Zero, line);
        var popup = (UIPopupText)((DropItem)form.InUseViews[DropUIKind.PopupText].Single(v => v.EntityId == entity)).Widget!;
        var seen = new List<string> { popup.Shown };
        for (var i = 0; i < 600 && popup.Shown.Length < line.Length; i++)
        {
            _c.Step();
            // Compares references, not text: a new string instance with the same letters would be
            // added as an extra entry and break the expected list.
            if (!ReferenceEquals(popup.Shown, seen[^1])) seen.Add(popup.Shown);
        }
        return seen;
    }
}
