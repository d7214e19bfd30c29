/*
 * Tests the element chart form: the height rule for one item, the layout of the whole column, the
 * ways to close it and its icons. The column is laid out on the first opening and again on the
 * first opening after a language change, which LayoutPasses counts. Tests step a few frames after
 * opening, so the layout has run before sizes are read.
 */
using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class FormElementalAntagonismTests
{
    /// <summary>
    /// The base is 60 and the minimum 190. 200 gives 260; 100 would give 160 and is raised to 190;
    /// 130 lands exactly on the minimum.
    /// </summary>
    [Theory]
    [InlineData(100f, 190f)]
    [InlineData(200f, 260f)]
    [InlineData(130f, 190f)]
    public void An_item_is_its_text_height_plus_the_base_but_never_below_the_minimum(float text, float item)
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormElementalAntagonism>()!;
        Assert.Equal(item, form.ItemHeight(text));
    }

    [Fact]
    public void The_column_is_sized_to_its_items_on_the_first_opening_and_after_a_language_change_only()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormElementalAntagonism>()!;
        c.Step(3);
        Assert.Equal(1, form.LayoutPasses);
        var group = form.layout!.GetComponent<VerticalLayoutGroup>()!;
        // Rebuilds the column height by hand: the top padding and the first description, then one
        // spacing and one height per item. Heights are compared to one decimal place.
        var expected = group.Padding.Top + form.DescFirst!.SizeDelta.Y;
        foreach (var item in form.DescItems)
        {
            var text = (RectTransform)item.SceneObject.GetComponentInChildren<ContentSizeFitter>()!.Transform;
            Assert.Equal(form.ItemHeight(text.Rect.Height), item.Rect.Height, 1);
            expected += group.Spacing + item.Rect.Height;
        }
        Assert.Equal(expected, form.layout.Rect.Height, 1);
        Assert.True(form.DescItems[1].Rect.Height > form.heightMin);    // the long text grows its item

        c.UI.CloseForm(form);
        c.Step();
        c.UI.OpenFormOfType<FormElementalAntagonism>();
        c.Step(3);
        // Still 1 on the same form object: reopening reuses the instance and its layout.
        Assert.Equal(1, form.LayoutPasses);

        c.UI.CloseForm(form);
        c.Step();
        // Changed while the form is closed, so the new pass belongs to the next opening.
        GameEntry.SetLanguage(Language.Chinese);
        c.UI.OpenFormOfType<FormElementalAntagonism>();
        c.Step(3);
        Assert.Equal(2, form.LayoutPasses);
    }

    [Theory]
    [InlineData("Panel/btnClose")]
    [InlineData("Backdrop")]
    public void The_chart_closes_from_its_close_button_and_from_a_tap_beside_it(string path)
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormElementalAntagonism>()!;
        c.Step(3);
        Assert.True(c.UI.IsFormOpen(form.FormId));
        // A backdrop tap lands in its corner, away from the panel.
        var target = ContentForms.Find(form, path);
        if (path == "Backdrop") c.Tap(new System.Numerics.Vector2(target.WorldBounds.X + 10, target.WorldBounds.Y + 10));
        else c.Click(target);
        c.Step(30);   // the button's press animation runs first

        Assert.False(c.UI.IsFormOpen(form.FormId));
    }

    [Fact]
    public void Every_element_item_shows_its_icon()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormElementalAntagonism>()!;
        c.Step(3);
        // A missing Image gives null here too, so it fails in the same way as a missing sprite.
        foreach (var item in form.DescItems)
            Assert.NotNull(ContentForms.Find(item, "Icon").GetComponent<Image>()?.Sprite);
    }
}
