using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class FormElementalAntagonismTests
{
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
        Assert.Equal(1, form.LayoutPasses);

        c.UI.CloseForm(form);
        c.Step();
        GameEntry.SetLanguage(Language.Chinese);
        c.UI.OpenFormOfType<FormElementalAntagonism>();
        c.Step(3);
        Assert.Equal(2, form.LayoutPasses);
    }
}
