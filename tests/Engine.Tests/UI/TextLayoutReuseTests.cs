using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutReuseTests
{
    private static readonly IFont Font = new RecordingGraphicsDevice().DefaultFont;

    private static List<(string Drawn, int Start, float X, float Width, int Line)> Runs(TextLayout layout) =>
        layout.Runs.Select((r, i) => (r.Text[..r.Length], r.Start, r.X, r.Width, layout.Lines.FindIndex(l => i >= l.FirstRun && i < l.FirstRun + l.RunCount))).ToList();

    // The same text with every letter moved one on: the same words, lines and runs, other characters.
    private static string Shifted(string text) =>
        new(text.Select(c => char.IsAsciiLetterLower(c) ? (char)('a' + (c - 'a' + 1) % 26) : char.IsAsciiLetterUpper(c) ? (char)('A' + (c - 'A' + 1) % 26) : c).ToArray());

    [Theory]
    // text, wrap width: lines typed a character at a time, shown whole, typed again, then a text of the same shape
    [InlineData("Captain, the storm is coming. We must board before nightfall.", 200f)]
    [InlineData("Captain, the <color=#ffcc00>storm</color> is coming. We must board before nightfall", 180f)]
    [InlineData("First line\nsecond line that wraps\nthird", 120f)]
    public void A_layout_typing_a_line_again_or_another_of_its_shape_draws_what_a_fresh_layout_draws(string text, float width)
    {
        var kept = new TextLayout();
        var other = Shifted(text);
        foreach (var shown in new[] { text, text, other, text })
            for (var n = 1; n <= shown.Length; n++)
            {
                kept.Ensure(shown, n, Font, 20f, width, true, false, 1f);
                var fresh = new TextLayout();
                fresh.Ensure(shown, n, Font, 20f, width, true, false, 1f);
                Assert.Equal(Runs(fresh), Runs(kept));
            }
    }
}
