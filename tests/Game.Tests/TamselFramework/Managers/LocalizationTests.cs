/*
 * Checks the choice of the start language, the names languages show for themselves, and the
 * loading of key and text tables. Tables are built in memory in the layout the loader reads, which
 * allows row counts that do not match the content. The table name depends on the static current
 * language, so the test that changes it restores it.
 */
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

public class LocalizationTests
{
    /// <summary>
    /// For Chinese the region or script decides: zh-TW and zh-Hant-HK are traditional, zh-CN and
    /// zh-Hans are not. An unsupported or empty culture name falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", Language.Chinese)]
    [InlineData("zh-Hans", Language.Chinese)]
    [InlineData("zh-TW", Language.ChineseTraditional)]
    [InlineData("zh-Hant-HK", Language.ChineseTraditional)]
    [InlineData("de-DE", Language.Deutsch)]
    [InlineData("id-ID", Language.Indonisia)]
    [InlineData("pt-BR", Language.Portugues)]
    [InlineData("th", Language.Thai)]
    [InlineData("sv-SE", Language.English)]
    [InlineData("", Language.English)]
    public void The_start_language_follows_the_system_language(string culture, Language expected) =>
        Assert.Equal(expected, LocalizationManager.FromCultureName(culture));

    /// <summary>
    /// Numbers are cast to the enum, so these cases also pin its numeric values. For 11 and -1 the
    /// result is the general word "Language".
    /// </summary>
    [Theory]
    [InlineData(0, "简体中文")]
    [InlineData(9, "Español")]
    [InlineData(2, "Bahasa Indonesia")]
    [InlineData(3, "Português")]
    [InlineData(8, "Français")]
    [InlineData(11, "Language")]
    [InlineData(-1, "Language")]
    public void Languages_show_their_own_names(int language, string name) =>
        Assert.Equal(name, LocalizationManager.GetLanguageDisplayName((Language)language));

    /// <summary>
    /// Writes the row count, the column count 2, then key and text in turn. The row count is
    /// written as given and not checked against the texts, which lets a caller build a broken
    /// table.
    /// </summary>
    private static byte[] Table(int rows, params string[] texts)
    {
        using var ms = new global::Main.MMO_MemoryStream();
        ms.WriteInt(rows);
        ms.WriteInt(2);
        foreach (var text in texts) ms.WriteUTF8String(text);
        return ms.ToArray();
    }

    [Fact]
    public void A_language_table_keeps_the_last_text_of_a_key_and_a_broken_file_keeps_the_texts_it_had()
    {
        var table = new LocalizationDBModel();
        // "title" comes twice and the later "TAMSEL" replaces "Tamsel", so three rows leave two
        // entries.
        table.LoadFromBytes(Table(3, "title", "Tamsel", "start", "Start", "title", "TAMSEL"));
        Assert.Equal(new Dictionary<string, string> { ["title"] = "TAMSEL", ["start"] = "Start" }, table.Texts);

        // Two rows promised, one there; a negative count.
        var e = Assert.Throws<DataTableException>(() => table.LoadFromBytes(Table(2, "only", "one")));
        // The first row was read and the second ran past the end, so the message must name the row
        // that failed, counted from 1.
        Assert.Contains("row 2 of 2", e.Message);
        Assert.Throws<DataTableException>(() => table.LoadFromBytes(Table(-1)));
        // The same model went through both failed loads and still has the text of the good one.
        Assert.Equal("TAMSEL", table.Texts["title"]);
    }

    [Fact]
    public void The_language_table_is_named_after_the_current_language()
    {
        var before = GameEntry.CurrLanguage.Value;
        try
        {
            // The property is read from a new model after each change; the enum member's name
            // becomes the last part of the path.
            GameEntry.CurrLanguage.Value = Language.English;
            Assert.Equal("Localization/English", new LocalizationDBModel().DataTableName);
            GameEntry.CurrLanguage.Value = Language.Deutsch;
            Assert.Equal("Localization/Deutsch", new LocalizationDBModel().DataTableName);
        }
        finally { GameEntry.CurrLanguage.Value = before; }
    }
}
