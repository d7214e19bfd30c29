/*
 * Checks the static text and colour helpers of UIExtension: short numbers, strings by language,
 * item count colours and colour tags. Some helpers read shared static state, so the tests set the
 * current language or replace the item count delegate before calling them.
 */
using Game.Tests.TamselFramework.Managers.UI;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class UIExtensionTests
{
    /// <summary>
    /// The unit is chosen from the whole number before rounding, so 999999 reads 1000.0K and not
    /// 1.0M. Negative numbers are below the first threshold and stay unshortened.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0K")]
    [InlineData(1500, "1.5K")]
    [InlineData(999999, "1000.0K")]
    [InlineData(1000000, "1.0M")]
    [InlineData(2345678, "2.3M")]
    [InlineData(-5000, "-5000")]
    public void Short_numbers(int n, string expected) => Assert.Equal(expected, UIExtension.FormatShortNumber(n));

    /// <summary>
    /// MaxCount has no column of its own and falls back to English. Id 8 has no row, which gives an
    /// empty string instead of an error.
    /// </summary>
    [Theory]
    [InlineData(Language.Chinese, "中")]
    [InlineData(Language.English, "en")]
    [InlineData(Language.Indonisia, "id")]
    [InlineData(Language.Portugues, "pt")]
    [InlineData(Language.Korean, "ko")]
    [InlineData(Language.Japanese, "ja")]
    [InlineData(Language.ChineseTraditional, "繁")]
    [InlineData(Language.Deutsch, "de")]
    [InlineData(Language.French, "fr")]
    [InlineData(Language.Spanish, "es")]
    [InlineData(Language.Thai, "th")]
    [InlineData(Language.MaxCount, "en")]
    public void Each_language_reads_its_own_string_column(Language language, string expected)
    {
        var row = new global::TamselScript.Data.Sys_StringIdEntity
        {
            Id = 7, Chinese = "中", English = "en", Indonisia = "id", Portugues = "pt", Korean = "ko", Japanese = "ja",
            ChineseTraditional = "繁", Deutsch = "de", French = "fr", Spanish = "es", Thai = "th",
        };
        using var f = new FormFixture([], strings: [row]);
        GameEntry.CurrLanguage.Value = language;
        Assert.Equal(expected, UIExtension.GetString(7));
        Assert.Equal("", UIExtension.GetString(8));
    }

    /// <summary>
    /// Owning 0 when 0 are needed counts as enough, so that comparison must come before the one for
    /// owning none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "enough")]
    [InlineData(5, 5, "enough")]
    [InlineData(0, 3, "none")]
    [InlineData(2, 3, "some")]
    public void Count_colours_compare_what_is_owned_with_what_is_needed(long owned, long needed, string expected)
    {
        // The delegate is static and outlives the test, so finally puts the old one back even when
        // the assertion fails.
        var old = UIExtension.GetItemCount;
        UIExtension.GetItemCount = _ => owned;
        try
        {
            var c = UIExtension.GetEnoughColor(1, needed);
            var name = c == UIExtension.EnoughColor ? "enough" : c == UIExtension.NoneColor ? "none" : c == UIExtension.SomeColor ? "some" : "?";
            Assert.Equal(expected, name);
        }
        finally { UIExtension.GetItemCount = old; }
    }

    [Fact]
    public void Colour_tags_wrap_the_text()
    {
        Assert.Equal("<color=#ff6700>Epic</color>", UIExtension.ColorText("Epic", UIExtension.QualityColors[4]));
        Assert.Equal(8, UIExtension.QualityColors.Count);
    }
}
