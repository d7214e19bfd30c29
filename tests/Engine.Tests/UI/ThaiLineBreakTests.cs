using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ThaiLineBreakTests
{
    private const char Zw = '\u200B';

    private static string[] DrawnLines(string text, float width)
    {
        using var ui = new UITestScene();
        var node = ui.Node("Text", size: new Vector2(width, 400));
        var label = ui.Add<Label>(node);
        label.FontSize = 20f;
        label.Text = text;
        ui.Step();
        return ui.Frame.Where(c => c.Kind == RenderCommandKind.Text).GroupBy(c => c.Dest.Y)
            .Select(g => string.Concat(g.Select(c => c.DrawnText.ToString()))).ToArray();
    }

    [Theory]
    // text ("|" stands for an authored break point), width in characters (10 units each), expected lines
    [InlineData("การซื้อ|ทดสอบ", 8, "การซื้อ|ทดสอบ")]               // breaks at the break point, not inside "ทดสอบ"
    [InlineData("ซื้อ|ทดสอบ|ไม่|เสีย|เงิน", 11, "ซื้อทดสอบ|ไม่เสียเงิน")] // as many words as fit on each line
    [InlineData("ทดสอบ|ระบบ", 7, "ทดสอบ|ระบบ")]
    [InlineData("ทดสอบระบบ", 7, "ทดสอบระ|บบ")]                     // no break point: cut between clusters
    [InlineData("ที่นี่", 2, "ที่|นี่")]                                     // tone and vowel marks stay on their letter
    [InlineData("เมือง", 2, "เมื|อง")]                                // a leading vowel stays with its consonant
    [InlineData("ดี|ๆ", 2, "ดีๆ")]                                     // the repetition mark never starts a line
    [InlineData("60 เพชร|ราคา $0.99", 8, "60 เพชร|ราคา|$0.99")]     // spaces still break
    [InlineData("สวัสดี|ครับ", 20, "สวัสดีครับ")]                       // one line: the break point takes no room
    public void Thai_breaks_only_between_words(string authored, int widthInChars, string expected)
    {
        var lines = DrawnLines(authored.Replace('|', Zw), widthInChars * 10f);
        Assert.Equal(expected.Split('|'), lines);
        Assert.DoesNotContain(lines, l => l.Contains(Zw));
    }

    [Fact]
    public void A_break_point_is_never_measured()
    {
        using var ui = new UITestScene();
        var label = ui.Add<Label>(ui.Node("Text", size: new Vector2(400, 100)));
        label.FontSize = 20f;
        label.Text = "สวัสดี" + Zw + "ครับ";
        ui.Step();
        Assert.Equal(100f, label.PreferredWidth, 0.01f);
    }
}
