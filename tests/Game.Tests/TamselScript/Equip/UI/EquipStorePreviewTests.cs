using TamselScript.Equip;
using Game.Tests.TamselScript.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The smithy's make popup on the shipped products: its materials area is never left blank.</summary>
public sealed class EquipStorePreviewTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly ContentBag _bag = new("""[{"item_id":1,"item_uid":1,"num":300}]""");

    public void Dispose()
    {
        _bag.Dispose();
        _c.Dispose();
    }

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
}
