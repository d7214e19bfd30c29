using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

public class LocalizationTests
{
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
}
