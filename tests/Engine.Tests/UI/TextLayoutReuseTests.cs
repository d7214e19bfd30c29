using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;

namespace Engine.Tests.UI;

public class TextLayoutReuseTests
{
    private static readonly IFont Font = new RecordingGraphicsDevice().DefaultFont;

    private static List<(string Drawn, int Start, float X, float Width, int Line)> Runs(TextLayout layout) =>
        layout.Runs.Select((r, i) => (r.Chars.Slice(r.Start, r.Length).ToString(), r.Start, r.X, r.Width, layout.Lines.FindIndex(l => i >= l.FirstRun && i < l.FirstRun + l.RunCount))).ToList();

    // The same text with every letter moved one on: the same words, lines and runs, other characters.
    private static string Shifted(string text) =>
        new(text.Select(c => char.IsAsciiLetterLower(c) ? (char)('a' + (c - 'a' + 1) % 26) : char.IsAsciiLetterUpper(c) ? (char)('A' + (c - 'A' + 1) % 26) : c).ToArray());

    // text, wrap width: plain, rich colour, hard newlines
    public static TheoryData<string, float> Texts => new()
    {
        { "Captain, the storm is coming. We must board before nightfall.", 200f },
        { "Captain, the <color=#ffcc00>storm</color> is coming. We must board before nightfall", 180f },
        { "First line\nsecond line that wraps\nthird", 120f },
    };

    [Theory]
    // Lines typed a character at a time, shown whole, typed again, then a text of the same shape.
    [MemberData(nameof(Texts))]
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

    // A label's first longer text (a hint's whole sentence after its title) with the same runs and lines as its last:
    // the build's working lists are the thread's, grown once by any label, so it grows nothing of its own.
    [Fact]
    public void A_labels_first_longer_text_of_the_same_shape_grows_nothing_once_any_label_laid_one_out()
    {
        const string shortText = "<color=#ffcc00>Storm</color> now";
        const string longText = "<color=#ffcc00>Storm</color> coming over the hills and the sea before night falls on the bay";
        new TextLayout().Ensure(longText, Font, 20f, float.NaN, true, false, 1f);
        var label = new TextLayout();
        label.Ensure(shortText, Font, 20f, float.NaN, true, false, 1f);
        var runs = label.Runs.Count;

        var bytes = ThreadBytes.Of(() => label.Ensure(longText, Font, 20f, float.NaN, true, false, 1f));
        Assert.Equal(runs, label.Runs.Count);
        Assert.Single(label.Lines);
        Assert.Equal(0, bytes);
    }

    [Theory]
    // A dialogue's new lines, each typed a character at a time and then shown whole.
    [MemberData(nameof(Texts))]
    public void Typing_new_lines_of_a_wrapped_text_copies_none_of_their_characters(string text, float width)
    {
        var layout = new TextLayout();
        // Every round a text the layout has never seen, made before the count starts.
        var texts = Enumerable.Range(0, 8).Select(i => i % 2 == 0 ? new string(text.AsSpan()) : Shifted(text)).ToArray();
        void Type(string shown)
        {
            for (var n = 1; n <= shown.Length; n++) layout.Ensure(shown, n, Font, 20f, width, true, false, 1f);
        }
        Type(texts[0]);
        Type(texts[1]);
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 2; i < texts.Length; i++) Type(texts[i]);
        });
        Assert.True(layout.Lines.Count > 1, "the text was not laid out on several lines");
        Assert.Equal(0, bytes);
    }
}
