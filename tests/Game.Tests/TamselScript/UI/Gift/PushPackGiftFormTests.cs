using TamselFramework;
using TamselScript.Store;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Gift;

/// <summary>A pushed pack opens the gift form its row names, handed the pack; the hero pack in its own form.</summary>
public class PushPackGiftFormTests
{
    [Theory]
    [InlineData(1, typeof(FormCommonGift))]
    [InlineData(2, typeof(FormHeroGift))]
    public void A_pushed_pack_opens_its_form_with_the_pack_shown_and_the_form_closes(int packId, Type formType)
    {
        using var log = new Game.Tests.Support.LogCapture();
        using var c = new ContentForms();
        var pack = c.Tables.PushPack!.Get(packId)!;
        var product = c.Tables.Mall_ShopResources!.Get(pack.StoreItemId)!;
        new GamePushPackHost().Show(pack);
        c.Step(3);
        var form = c.UI.GetForm<UIBase>(formType.Name);
        Assert.NotNull(form);
        Assert.True(form.IsActive());
        Assert.IsType(formType, form);
        var cells = form.SceneObject.GetComponentsInChildren<FormBagRowCellView>().Count(v => v.SceneObject.ActiveInHierarchy);
        Assert.Equal(product.Rewards!.Split('|').Length, cells);
        if (form is FormHeroGift hero)
        {
            Assert.Equal(pack.StoreItemId, hero.ProductId);
            Assert.Contains("Hero gift", c.DrawnTexts);
        }
        Assert.Empty(log.Errors);
        c.Click(ContentForms.Find(form, "Panel/btnClose"));
        c.Step(30);   // the button's press animation runs first
        Assert.False(c.UI.IsFormOpen(form.FormId));
        if (form is FormHeroGift closed) Assert.Null(closed.ConfigTable.Value);
    }
}
