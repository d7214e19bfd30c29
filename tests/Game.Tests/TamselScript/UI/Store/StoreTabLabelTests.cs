using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Store;

/// <summary>The store's tab names read whole in every language, in the smallest window the game is played in.</summary>
public sealed class StoreTabLabelTests
{
    private static readonly int[] TabNames = [23101, 23102, 23103, 23104, 23146];

    [Fact]
    public void No_tab_name_breaks_inside_a_word_at_the_readable_floor_of_a_1280_by_720_window()
    {
        using var forms = new ContentForms(1280, 720);
        var form = Assert.IsAssignableFrom<UIFormBase>(forms.UI.OpenFormByName("FormStore"));
        forms.Step(3);
        var font = new ShippedFaceWidths();
        var tabs = form.I18NTexts.Where(t => TabNames.Contains(t.StringId)).ToList();
        Assert.Equal(TabNames.Length, tabs.Count);
        var broken = new List<string>();
        foreach (var language in Enum.GetValues<Language>().Where(l => l != Language.MaxCount))
        {
            GameEntry.CurrLanguage.Value = language;
            foreach (var tab in tabs)
            {
                var label = tab.Text!;
                label.Font = font;
                label.Text = UIExtension.GetString(tab.StringId);
                Assert.True(label.DrawnSize * label.Canvas!.ScaleFactor >= HubScreen.ReadableFloor(label) - 0.01f, $"{language} {tab.StringId} is drawn under {HubScreen.ReadableFloor(label)} px");
                // A name of one word takes one line; one of several words may break between them only.
                if (label.LineCount > 1 + label.Text.Count(c => c == ' ')) broken.Add($"{language} {tab.StringId} '{label.Text}' in {label.LineCount} lines (box {label.RectTransform!.Width}, size {label.DrawnSize}, scale {label.Canvas!.ScaleFactor})");
            }
        }
        Assert.True(broken.Count == 0, string.Join("; ", broken));
    }

    /// <summary>
    /// Advances no narrower than the shipped faces' at their common letters: a square for each CJK, kana and Hangul
    /// character, 0.68 em for a capital, 0.56 em for other letters, 0.26 em for a space.
    /// </summary>
    private sealed class ShippedFaceWidths : IFont
    {
        public float LineHeight(float fontSize) => fontSize * 1.2f;

        public Vector2 Measure(string text, float fontSize, float spacing = 0f)
        {
            var em = 0f;
            foreach (var c in text)
                em += c >= '\u2e80' ? 1f : char.IsUpper(c) ? 0.68f : c == ' ' ? 0.26f : 0.56f;
            return new Vector2(em * fontSize + spacing * text.Length, fontSize * 1.2f);
        }

        public void Dispose() { }
    }
}
