using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>A guide line that tells the player which button to tap names it by the word the button shows, in every language.</summary>
public sealed class GuideButtonWordsTests : IDisposable
{
    private readonly ContentForms _forms = new(540, 960);

    public void Dispose() => _forms.Dispose();

    public static TheoryData<Language> Languages()
    {
        var data = new TheoryData<Language>();
        for (var l = Language.Chinese; l < Language.MaxCount; l++) data.Add(l);
        return data;
    }

    // (guide line, the button's own word)
    private static readonly (int Line, int Button)[] s_lines =
    [
        (22035, FormDrawCard.TitleDraw), // "Tap Recruit ...": the recruitment's draw button
        (22036, 20221), // "Tap the Heroes button": the hub's heroes entry
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_guide_line_names_the_button_by_its_shown_word(Language language)
    {
        GameEntry.CurrLanguage.Value = language;
        foreach (var (line, button) in s_lines)
        {
            var word = UIExtension.GetString(button);
            Assert.False(string.IsNullOrEmpty(word), $"button text {button} is empty in {language}");
            Assert.True(UIExtension.GetString(line).Contains(word, StringComparison.Ordinal),
                $"guide line {line} \"{UIExtension.GetString(line)}\" does not name the button \"{word}\" in {language}");
        }
    }
}
