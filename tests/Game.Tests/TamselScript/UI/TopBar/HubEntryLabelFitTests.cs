using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The names on the hub's entry buttons, the More panel's and the side column's read whole in every language in a 1280x720 window.</summary>
public sealed class HubEntryLabelFitTests
{
    [Fact]
    public void No_entry_name_breaks_inside_a_word_at_the_readable_floor_of_a_1280_by_720_window()
    {
        using var forms = new ContentForms(1280, 720);
        // A landscape window fits the portrait canvas to its height, as the game's adaptive scaler sets it.
        forms.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        var bar = Assert.IsAssignableFrom<UIFormBase>(forms.UI.OpenFormByName("FormTopBar"));
        forms.Step(3);
        var font = new ShippedFaces();
        // An entry's name is the label of a button.
        var names = bar.I18NTexts.Where(t => t.Text is { } l && l.Transform.Parent?.SceneObject.GetComponent<Button>() is not null).ToList();
        Assert.True(names.Count > 20, $"only {names.Count} entry names found");
        var broken = new List<string>();
        foreach (var language in Enum.GetValues<Language>().Where(l => l != Language.MaxCount))
        {
            GameEntry.CurrLanguage.Value = language;
            foreach (var name in names)
            {
                var label = name.Text!;
                label.Font = font;
                label.Text = UIExtension.GetString(name.StringId);
                // A name of one word takes one line; one of several words may break between them only. Scripts
                // written without spaces (CJK, kana, Thai) may break between their characters.
                if (label.Text.Any(c => c >= '\u2E80' || c is >= '\u0E00' and <= '\u0E7F')) continue;
                if (label.LineCount > 1 + label.Text.Count(c => c == ' '))
                    broken.Add($"{language} {name.StringId} '{label.Text}' in {label.LineCount} lines (box {label.RectTransform!.Width}, size {label.DrawnSize}, scale {label.Canvas!.ScaleFactor})");
            }
        }
        GameEntry.CurrLanguage.Value = Language.English;
        Assert.True(broken.Count == 0, string.Join("; ", broken));
    }
}
