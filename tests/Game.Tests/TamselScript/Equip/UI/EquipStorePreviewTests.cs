/*
 * Opens the make popup on shipped products and checks its materials area and its wording. Each
 * test opens the form, steps, sets a product and steps again, so that the drawn texts belong to
 * that product. The bag is filled from JSON for every test, and both fixtures are released
 * afterwards.
 */
using TamselScript.Equip;
using Game.Tests.TamselScript.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The smithy's make popup on the shipped products: its materials area is never left blank, its names are in the player's language.</summary>
public sealed class EquipStorePreviewTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly ContentBag _bag = new("""[{"item_id":1,"item_uid":1,"num":300}]""");

    public void Dispose()
    {
        // Released in the reverse of the order in which the fields are created.
        _bag.Dispose();
        _c.Dispose();
    }

    /// <summary>
    /// The count covers materials other than gold: product 2 costs gold and one material, yet lists
    /// 1.
    /// </summary>
    [Theory]
    // Product 1 costs gold alone; product 2 gold and weapon material.
    [InlineData(1, 0, true)]
    [InlineData(2, 1, false)]
    public void A_product_lists_its_materials_or_says_that_gold_alone_makes_it(int productId, int materials, bool goldOnly)
    {
        var form = _c.UI.OpenFormOfType<FormEquipStorePreview>()!;
        _c.Step(2);
        form.SetProduct(new EquipStoreSlotData(0, productId, 0, 1, 0, 1));
        _c.Step(2);
        Assert.Equal(materials, form.Materials.Count);
        Assert.Equal(goldOnly, form.noMaterials!.ActiveInHierarchy);
        if (goldOnly) Assert.Contains("Only gold is needed", _c.DrawnTexts);
    }

    [Theory]
    [InlineData(Language.Japanese, "鍛冶屋の剣", "ランダムな剣を鍛造します。")]
    [InlineData(Language.Deutsch, "Schmiedeschwert", "Schmiedet ein zufälliges Schwert.")]
    [InlineData(Language.Korean, "대장장이의 검", "무작위 검을 만듭니다.")]
    public void The_product_and_its_materials_are_named_in_the_players_language(Language language, string name, string description)
    {
        // Set before the form opens, so its texts are looked up in this language from the start.
        GameEntry.SetLanguage(language);
        try
        {
            var form = _c.UI.OpenFormOfType<FormEquipStorePreview>()!;
            _c.Step(2);
            form.SetProduct(new EquipStoreSlotData(0, 1, 0, 1, 0, 1));
            _c.Step(2);
            Assert.Contains(name, _c.DrawnTexts);
            Assert.Equal(description, form._txtInfo!.Text);
            // Item names (the second product's material) are read from the same table, in the same language.
            var tables = DataTableManager.Instance!;
            // Takes the first cost of product 2 whose item id is not 1, which skips the gold and
            // lands on the material.
            var item = tables.Sys_ItemId!.Get(tables.Equip_StoreProduct!.Get(2)!.MakeCostList!.First(c => c.Item1 != 1).Item1)!;
            Assert.Equal(tables.Sys_StringId!.Get(item.NameId)!.GetText((int)language), Sys_StringIdDBModel.GetString(item.NameId));
            // Guards against a silent fall back to English, which the comparison with the table
            // alone might not reveal.
            Assert.NotEqual(tables.Sys_StringId!.Get(item.NameId)!.English, Sys_StringIdDBModel.GetString(item.NameId));
        }
        finally
        {
            // The language is shared by the whole process, so it is put back even when an
            // assertion fails.
            GameEntry.SetLanguage(Language.English);
        }
    }
}
