using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.SysForm;

/// <summary>The bag's item tip holds its whole text inside its bubble, with room under the last line, in every language.</summary>
public sealed class BagTipFitTests
{
    // Screen pixels between the text and the bubble's edge: less, and a line's descenders meet its rounded corners.
    private const float Margin = 8f;

    [Fact]
    public void Every_item_tip_keeps_a_margin_above_and_below_its_text()
    {
        using var forms = new ContentForms(1280, 720);
        forms.Root.GetComponent<Engine.UI.CanvasScaler>()!.MatchWidthOrHeight = 1f;
        var bag = forms.UI.OpenFormOfType<FormBag>()!;
        forms.Step(3);
        var tip = bag._itemTips!;
        var text = tip.txtDynamic!;
        text.Font = new ShippedFaces();
        var panel = (Engine.UI.RectTransform)tip.imgDynamic!.Transform;
        var tight = new List<string>();
        foreach (var language in Enum.GetValues<Language>().Where(l => l != Language.MaxCount))
        {
            GameEntry.CurrLanguage.Value = language;
            foreach (var row in forms.Tables.Sys_ItemId!.GetList())
            {
                tip.ShowAt(ItemTools.TipText(row), 0f, 0f, upward: false, side: 1);
                forms.Step();
                var p = panel.WorldBounds;
                var t = text.RectTransform!.WorldBounds;
                if (t.Y - p.Y < Margin || p.YMax - t.YMax < Margin)
                    tight.Add($"{language} item {row.Id}: {t.Y - p.Y:F1} below, {p.YMax - t.YMax:F1} above the text of {text.LineCount} lines");
            }
        }
        GameEntry.CurrLanguage.Value = Language.English;
        Assert.True(tight.Count == 0, $"{tight.Count} tips: " + string.Join("; ", tight.Take(12)));
    }
}
