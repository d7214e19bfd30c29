/*
 * Opens the test purchase form, asks about a product and reads the text it shows. One test looks
 * closely at a single diamond pack; the other goes through the shop table's product ids in five
 * languages. There the fixed words of the prompt's first line are cut away, and what is left must
 * be a readable name. The language is set before the form opens, so the form is built in it.
 */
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

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Korean)]
    [InlineData(Language.Japanese)]
    [InlineData(Language.Thai)]
    [InlineData(Language.Deutsch)]
    public void Every_product_the_shop_sells_is_named_before_its_price(Language language)
    {
        using var c = new ContentForms();
        GameEntry.CurrLanguage.Value = language;
        var form = c.UI.OpenFormOfType<FormTestPurchase>()!;
        c.Step(2);
        var products = c.Tables.Mall_ShopResources!.ItemsByProductId;
        // An empty table would let the loop below pass without checking anything.
        Assert.NotEmpty(products);
        const string price = "$0.99";
        // The prompt's first line around the name: "{0} for {1}" gives "" and " for $0.99".
        var template = UIExtension.GetString(FormTestPurchase.BodyText).Split('\n')[0];
        var before = template[..template.IndexOf("{0}", StringComparison.Ordinal)];
        // The + 3 skips the "{0}" itself; the price is filled in so that this part can be matched
        // against the shown line.
        var after = template[(before.Length + 3)..].Replace("{1}", price, StringComparison.Ordinal);
        foreach (var productId in products.Keys)
        {
            form.Ask(productId, price, () => { }, () => { });
            var line = form.txtProduct!.Text.Split('\n')[0];
            Assert.True(line.StartsWith(before, StringComparison.Ordinal) && line.EndsWith(after, StringComparison.Ordinal), $"{language} {productId}: \"{line}\"");
            // For "60 X for $0.99", with nothing before the name and " for $0.99" after it, this
            // leaves "60 X".
            var name = line[before.Length..^after.Length];
            Assert.False(string.IsNullOrWhiteSpace(name), $"{language} {productId}: no product in \"{line}\"");
            // A raw product id or an unfilled placeholder would also be non-blank text, so both
            // are ruled out separately.
            Assert.DoesNotContain("tamsel.", name);
            Assert.DoesNotContain("{", name);
        }
    }
}
