using TamselFramework;
using global::TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>The test purchase's question names what is bought, even a pack the shop table gives no name.</summary>
public sealed class TestPurchaseNameTests
{
    [Fact]
    public void A_diamond_pack_without_a_name_of_its_own_is_named_by_what_it_gives()
    {
        using var c = new ContentForms();
        GameEntry.CurrLanguage.Value = Language.English;
        var form = c.UI.OpenFormOfType<FormTestPurchase>()!;
        c.Step(2);
        form.Ask("tamsel.diamond.60", "$0.99", () => { }, () => { });
        var text = form.txtProduct!.Text;
        Assert.StartsWith("60 ", text);
        Assert.Contains("$0.99", text);
        Assert.DoesNotContain("tamsel.", text);
        Assert.DoesNotContain(" for $0.99", text[..4]);
    }
}
