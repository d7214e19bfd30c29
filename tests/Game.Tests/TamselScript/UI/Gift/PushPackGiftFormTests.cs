using TamselFramework;
using TamselScript.Store;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Gift;

/// <summary>
/// A pushed pack announces itself on the side bar and opens nothing by itself; its entry opens the gift form its row
/// names, handed the pack; the hero pack in its own form.
/// </summary>
public class PushPackGiftFormTests
{
    [Theory]
    [InlineData(1, typeof(FormCommonGift))]
    [InlineData(2, typeof(FormHeroGift))]
    public void A_pushed_pack_shows_its_entry_which_opens_its_form_with_the_pack_shown_and_the_form_closes(int packId, Type formType)
    {
        using var log = new Game.Tests.Support.LogCapture();
        using var c = new ContentForms();
        var pack = c.Tables.PushPack!.Get(packId)!;
        var product = c.Tables.Mall_ShopResources!.Get(pack.StoreItemId)!;
        var bus = new global::Main.CommonEvent();
        SideBarEntryInfo? shown = null;
        bus.AddListener(global::Main.UIEventDefine.FormTopbar_SideBar_ShowEntry, p => shown = p as SideBarEntryInfo);
        GamePushPackHost.EventBus = bus;
        try { new GamePushPackHost().Show(pack); }
        finally { GamePushPackHost.EventBus = null; }
        c.Step(3);
        // Announced on its side-bar entry, nothing opened over the map.
        Assert.False(c.UI.GetForm<UIBase>(formType.Name) is { } early && early.IsActive(), "the offer opened by itself");
        Assert.Equal(((SideBarEntryKind)pack.SideBarEntry, true, pack.FormId), (shown!.Kind, shown.Show, shown.FormId));
        // The entry's press opens the form and hands it the pack.
        shown.OnOpened!(c.UI.OpenFormWithParam(pack.FormId, 0)!);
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
