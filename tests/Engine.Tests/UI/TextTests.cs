using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;

namespace Engine.Tests.UI;

public class TextTests
{
    [Theory]
    // source, expected pieces as text|size|colour(or -)|b
    [InlineData("plain", "plain|20|-|")]
    [InlineData("<color=#FF0000>Lv 5</color>", "Lv 5|20|#ff0000ff|")]
    [InlineData("a<color=#0054FF80>b</color>c", "a|20|-| b|20|#0054ff80| c|20|-|")]
    [InlineData("<color=red>x</color>", "x|20|#ff0000ff|")]
    [InlineData("<size=170%><color=#0054FF>Name</color></size><br><br>Desc", "Name|34|#0054ffff| \\n|20|-| \\n|20|-| Desc|20|-|")]
    [InlineData("<size=30>big</size>", "big|30|-|")]
    [InlineData("<b>bold</b> not", "bold|20|-|b  not|20|-|")]
    [InlineData("<b><color=#00ff00>both</color></b>", "both|20|#00ff00ff|b")]
    [InlineData("1 < 2 and <unknown> stays", "1 < 2 and <unknown> stays|20|-|")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x|20|-|")]   // a bad colour is text; the stray closing tag is dropped
    [InlineData("line\nnext", "line|20|-| \\n|20|-| next|20|-|")]
    [InlineData("<B>x</ B>y", "x|20|-|b y|20|-|")]                          // names in any case, spaces inside a bare name
    [InlineData("< color = 'Red' >x</color>", "x|20|#ff0000ff|")]          // spaces about the name and value, a quoted name
    [InlineData("<color=\"#0f0\">x</color>", "x|20|#00ff00ff|")]           // #rgb, quoted
    [InlineData("<color=#0f>x</color>", "<color=#0f>x|20|-|")]             // neither 3, 6 nor 8 digits
    [InlineData("<size=+4>a</size><size=50PX>b</size>", "a|24|-| b|50|-|")]
    [InlineData("<b=1>x</b>", "x|20|-|b")]                                  // a value on a tag that takes none is let be
    [InlineData("<co lor=red>x", "<co lor=red>x|20|-|")]                   // a spaced name with a value is no tag
    public void Rich_text_is_split_into_styled_pieces(string source, string expected)
    {
        var pieces = RichText.Parse(source, 20f, Color.White)
            .Select(p => $"{p.Text.Replace("\n", "\\n")}|{p.Style.Size:0}|{(p.Style.HasColor ? p.Style.Color.ToString() : "-")}|{(p.Style.Bold ? "b" : "")}");
        Assert.Equal(expected, string.Join(" ", pieces));
    }

    private static (UITestScene Scene, Label Label) LabelOf(string text, float width, float fontSize = 20f)
    {
        var ui = new UITestScene();
        var node = ui.Node("Text", size: new Vector2(width, 400));
        var label = ui.Add<Label>(node);
        label.FontSize = fontSize;
        label.Text = text;
        ui.Step();
        return (ui, label);
    }

    private static string[] DrawnLines(UITestScene ui) =>
        ui.Frame.Where(c => c.Kind == RenderCommandKind.Text).GroupBy(c => c.Dest.Y).Select(g => string.Concat(g.Select(c => c.DrawnText.ToString()))).ToArray();

    [Theory]
    // text, width in characters (10 units each), expected lines
    [InlineData("the quick brown fox", 10, "the quick|brown fox")]
    [InlineData("the quick brown fox", 19, "the quick brown fox")]
    [InlineData("supercalifragilistic", 8, "supercal|ifragili|stic")]          // a word wider than the line is cut
    [InlineData("你好世界你好世界", 3, "你好世|界你好|世界")]                     // CJK breaks between characters
    [InlineData("你好，世界", 2, "你|好，|世界")]                                 // never before closing punctuation
    [InlineData("สวัสดีครับ", 4, "สวัส|ดีค|รับ")]                                  // Thai: between clusters, marks stay on their letter
    [InlineData("안녕하세요 여러분", 6, "안녕하세요|여러분")]                       // Korean wraps at spaces
    [InlineData("a\n\nb", 10, "a|b")]                                          // the empty line draws nothing
    public void Lines_wrap_at_the_rectangle_width(string text, int widthInChars, string expected)
    {
        var (ui, _) = LabelOf(text, widthInChars * 10f);
        using (ui) Assert.Equal(expected.Split('|'), DrawnLines(ui));
    }

    [Theory]
    // text, width in characters (10 units each), expected lines: a small kana, the long-vowel mark, an iteration mark
    // or closing punctuation stays on the line of the character before it
    [InlineData("エンチャント", 3, "エン|チャン|ト")]      // not "エンチ|ャント"
    [InlineData("ちょっと待って", 5, "ちょっと|待って")]     // not "ちょっと待|って"
    [InlineData("ヒーロー", 3, "ヒー|ロー")]              // not "ヒーロ|ー"
    [InlineData("ひとびと人々", 5, "ひとびと|人々")]        // not "ひとびと人|々"
    [InlineData("はい。いいえ。", 2, "は|い。|いい|え。")]   // not "はい|。い|いえ|。"
    [InlineData("ｷｬﾗｸﾀｰ", 5, "ｷｬﾗｸ|ﾀｰ")]                // half-width small kana and long-vowel mark
    [InlineData("「セーブ」しました", 4, "「セー|ブ」しま|した")] // an opening bracket stays with what follows
    [InlineData("キャラクター", 6, "キャラクター")]          // a line that fits is left whole
    public void Japanese_lines_never_start_with_a_small_kana_or_closing_punctuation(string text, int widthInChars, string expected)
    {
        var (ui, _) = LabelOf(text, widthInChars * 10f);
        using (ui) Assert.Equal(expected.Split('|'), DrawnLines(ui));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 50f, 190f)]
    [InlineData(TextAnchor.LowerRight, 100f, 380f)]
    public void Alignment_places_the_text_inside_the_rectangle(TextAnchor anchor, float dx, float dy)
    {
        var (ui, label) = LabelOf("ten chars!", 200f);
        using (ui)
        {
            label.Alignment = anchor;
            ui.Step();
            var cmd = ui.Frame.Single(c => c.Kind == RenderCommandKind.Text);
            // The node spans x 260..460 and y (screen, down) 440..840.
            Assert.Equal(260f + dx, cmd.Dest.X, 2);
            Assert.Equal(440f + dy, cmd.Dest.Y, 2);
            Assert.Equal(20f, cmd.FontSize);
        }
    }

    [Fact]
    public void Truncated_text_drops_the_lines_below_the_rectangle_but_keeps_the_first()
    {
        var (ui, label) = LabelOf("aaa bbb ccc ddd", 30f);
        using (ui)
        {
            ((RectTransform)label.Transform).SizeDelta = new Vector2(30, 45);
            ui.Step();
            Assert.Equal(["aaa", "bbb"], DrawnLines(ui));
            ((RectTransform)label.Transform).SizeDelta = new Vector2(30, 5);
            ui.Step();
            Assert.Equal(["aaa"], DrawnLines(ui));
            label.VerticalOverflow = VerticalWrapMode.Overflow;
            ui.Step();
            Assert.Equal(4, DrawnLines(ui).Length);
        }
    }

    [Fact]
    public void Styled_runs_are_drawn_in_their_colour_and_size_and_bold_is_overstruck_without_gaps()
    {
        var (ui, label) = LabelOf("Lv <color=#FF0000>12</color> <size=40><b>!</b></size>", 400f);
        using (ui)
        {
            label.Color = new Color(255, 255, 255, 128);
            ui.Step();
            var texts = ui.Frame.Where(c => c.Kind == RenderCommandKind.Text).ToList();
            // Size 40 overstrikes by 1.6 units: two copies a pixel or less apart, so no gap shows between them.
            Assert.Equal(["Lv ", "12", " ", "!", "!", "!"], texts.Select(t => t.DrawnText.ToString()));
            Assert.Equal(new Color(255, 0, 0, 128), texts[1].Color);
            Assert.Equal(40f, texts[3].FontSize);
            for (var k = 4; k <= 5; k++)
            {
                var step = texts[k].Dest.X - texts[k - 1].Dest.X;
                Assert.True(step > 0f && step <= 1f, $"overstrike step {step}");
            }
            // Runs share a baseline: the smaller ones sit lower by the difference in line height.
            Assert.Equal(texts[3].Dest.Y + 20f, texts[0].Dest.Y, 2);
        }
    }

    [Theory]
    // texts one label shows one after another (c: given as characters); each must draw as a new label with that text draws it
    [InlineData("Captain, the <color=#f2b134>st|Captain, the <color=#f2b134>sto|Captain, the <color=#f2b134>storm</color> is coming.")]
    [InlineData("the <b>storm</b> is here|the <b>steam</b> is here|the <b>storm</b> is here")]
    [InlineData("alpha beta gamma|gamma beta alpha|alpha alpha alpha")]
    [InlineData("<color=red>one</color> two|<color=blue>one</color> two|one <color=red>two</color>")]
    [InlineData("c:1250|c:1300|Lv 12|c:99.5%|c:99.5%|c:100.0%")]
    [InlineData("c:Captain, the <color=#f2b134>storm</color> is coming. We must board before nightfall|c:the <b>storm</b> is here")]
    [InlineData("c:宝箱を開けて、ヒーローを集めよう。|宝箱|c:สวัสดีครับ สวัสดีครับ|c:supercalifragilisticexpialidocious")]
    public void A_label_given_new_text_draws_that_text_and_no_words_of_the_last(string texts)
    {
        var (ui, label) = LabelOf("", 12 * 10f);
        using (ui)
        {
            foreach (var entry in texts.Split('|'))
            {
                var chars = entry.StartsWith("c:", StringComparison.Ordinal);
                var text = chars ? entry[2..] : entry;
                if (chars) label.SetText(text.AsSpan());
                else label.Text = text;
                ui.Step();
                Assert.Equal(text, label.Text);
                var drawn = ui.Frame.Where(c => c.Kind == RenderCommandKind.Text).Select(c => (c.DrawnText.ToString(), c.Color, c.Dest.X, c.Dest.Y)).ToList();
                var (fresh, _) = LabelOf(text, 12 * 10f);
                using (fresh)
                    Assert.Equal(fresh.Frame.Where(c => c.Kind == RenderCommandKind.Text).Select(c => (c.DrawnText.ToString(), c.Color, c.Dest.X, c.Dest.Y)), drawn);
            }
        }
    }

    [Theory]
    [InlineData("Captain, the storm is coming.")]
    // Colour runs, and a line that wraps (a run that starts on the second line grows there).
    [InlineData("Captain, the <color=#ffcc00>storm</color> is coming. We must board before nightfall")]
    [InlineData("<b>Bold</b> then <size=30>big</size>\nand a second line")]
    // A prefix that ends inside a tag shows the tag's characters, as that prefix as a text does.
    [InlineData("<color=red>cut</color> tag")]
    [InlineData("宝箱を開けて、ヒーローを集めよう。")]
    [InlineData("supercalifragilisticexpialidocious")]
    public void A_label_showing_a_prefix_draws_what_that_prefix_as_its_own_text_draws(string text)
    {
        var (ui, label) = LabelOf("", 12 * 10f);
        using (ui)
        {
            for (var n = 0; n <= text.Length; n++)
            {
                label.SetText(text, n);
                ui.Step();
                Assert.Equal(text[..n], label.Text);
                var drawn = ui.Frame.Where(c => c.Kind == RenderCommandKind.Text).Select(c => (c.DrawnText.ToString(), c.Color, c.FontSize, c.Dest)).ToList();
                var (fresh, _) = LabelOf(text[..n], 12 * 10f);
                using (fresh)
                    Assert.Equal(fresh.Frame.Where(c => c.Kind == RenderCommandKind.Text).Select(c => (c.DrawnText.ToString(), c.Color, c.FontSize, c.Dest)), drawn);
            }
            // Given a whole text again, it is that text.
            label.Text = "done";
            ui.Step();
            Assert.Equal("done", Assert.Single(ui.Frame, c => c.Kind == RenderCommandKind.Text).DrawnText.ToString());
        }
    }

    [Fact]
    public void A_label_given_numbers_never_shown_before_lays_them_out_and_draws_them_making_nothing()
    {
        var (ui, label) = LabelOf("", 12 * 10f);
        using (ui)
        {
            var bytes = new long[300];
            var text = new char[16];
            ThreadBytes.Held(() =>
            {
                for (var i = 0; i < bytes.Length; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    (1_000 + i * 7).TryFormat(text, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
                    text[n++] = '%';
                    label.SetText(text.AsSpan(0, n));
                    ui.Step();
                    bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                }
            });
            Assert.Equal("3093%", Assert.Single(ui.Frame, c => c.Kind == RenderCommandKind.Text).DrawnText.ToString());
            // The first few frames may still warm what any frame first makes.
            Assert.All(bytes.Skip(10), b => Assert.Equal(0, b));
        }
    }

    [Fact]
    public void Labels_made_ahead_measure_and_draw_their_first_line_making_nothing()
    {
        var ui = new UITestScene();
        using (ui)
        {
            // Bubbles kept ready on a form, each shown first long after it was made: sized to its line, then drawn.
            var bubbles = Enumerable.Range(0, 3).Select(i =>
            {
                var label = ui.Add<Label>(ui.Node($"Bubble{i}", size: new Vector2(300, 40)));
                label.FontSize = 20f;
                return label;
            }).ToArray();
            string[] lines = ["Ready to upgrade!", "Ready to upgrade!", "Me too"];
            ui.Step();
            var widths = new float[bubbles.Length];
            var bytes = new long[bubbles.Length];
            ThreadBytes.Held(() =>
            {
                for (var i = 0; i < bubbles.Length; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    bubbles[i].Text = lines[i];
                    widths[i] = bubbles[i].PreferredWidth;
                    ui.Step();
                    bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                }
            });
            Assert.Equal([170f, 170f, 60f], widths);
            Assert.Equal(lines, ui.Frame.Where(c => c.Kind == RenderCommandKind.Text).Select(c => c.DrawnText.ToString()));
            // The first may still warm what any frame's first text makes.
            Assert.All(bytes.Skip(1), b => Assert.Equal(0, b));
        }
    }

    [Theory]
    // A guide's or a dialogue's line, wider than its box, typed a character a frame into a label made ahead: plain onto
    // two and onto four lines, a colour run, hard newlines, a word cut between its letters, Japanese.
    [InlineData("A new feature is open! Tap it to have a look.", 30)]
    [InlineData("Walk up to the enemies: your team attacks them by itself, and the nearest first.", 22)]
    [InlineData("Captain, the <color=#ffcc00>storm</color> is coming. We must board before nightfall", 24)]
    [InlineData("First line\nsecond line that wraps\nthird", 12)]
    [InlineData("Supercalifragilisticexpialidocious!", 12)]
    [InlineData("宝箱を開けて、ヒーローを集めよう。", 6)]
    public void A_line_typed_onto_new_lines_draws_each_new_line_making_nothing(string text, int widthInChars)
    {
        var (ui, label) = LabelOf("", widthInChars * 10f);
        using (ui)
        {
            // A frame of as many texts was drawn before, by another label now hidden.
            var earlier = ui.Add<Label>(ui.Node("Earlier", size: new Vector2(widthInChars * 10f, 400)));
            earlier.FontSize = label.FontSize;
            earlier.Text = text;
            ui.Step();
            earlier.SceneObject.SetActive(false);
            var bytes = new long[text.Length + 1];
            ThreadBytes.Held(() =>
            {
                // The line starts in a step's own frame, which loads what the step shows.
                label.SetText(text, 1);
                ui.Step();
                for (var n = 2; n <= text.Length; n++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    label.SetText(text, n);
                    ui.Step();
                    bytes[n] = GC.GetAllocatedBytesForCurrentThread() - before;
                }
            });
            Assert.True(label.LineCount > 1, "the line never wrapped");
            Assert.All(bytes, b => Assert.Equal(0, b));
        }
    }

    [Fact]
    public void Preferred_sizes_follow_the_text()
    {
        var (ui, label) = LabelOf("aaaa bbbb", 50f);
        using (ui)
        {
            Assert.Equal(90f, label.PreferredWidth);
            Assert.Equal(40f, label.PreferredHeight);   // wraps into two lines at 50
            label.LineSpacing = 1.5f;
            Assert.Equal(60f, label.PreferredHeight);
        }
    }

    [Fact]
    public void Drawing_scales_with_the_canvas()
    {
        var (ui, label) = LabelOf("hi", 200f);
        using (ui)
        {
            ui.Resize(1440, 2560);
            ui.Step();
            var cmd = ui.Frame.Single(c => c.Kind == RenderCommandKind.Text);
            Assert.Equal(40f, cmd.FontSize);
            Assert.Equal(2 * 260f, cmd.Dest.X, 2);
        }
    }

    [Fact]
    public void Fitted_labels_made_ahead_find_their_size_and_draw_making_nothing()
    {
        using var ui = new UITestScene(720, 1280);
        // A hub's button names, each fitted to its box and shown first when its feature opens in play.
        string[] names = ["Bag", "Weltkarte", "エンチャント", "+500"];
        var labels = names.Select((_, i) =>
        {
            var label = ui.Add<Label>(ui.Node($"Name{i}", size: new Vector2(80, 60), position: new Vector2(0, i * 80)));
            label.FontSize = 24f;
            label.FitToBox = true;
            return label;
        }).ToArray();
        // Other fitted names were drawn in a frame before, by labels now hidden.
        var earlier = names.Select((name, i) =>
        {
            var label = ui.Add<Label>(ui.Node($"Earlier{i}", size: new Vector2(80, 60), position: new Vector2(200, i * 80)));
            label.FontSize = 24f;
            label.FitToBox = true;
            label.Text = name;
            return label;
        }).ToArray();
        ui.Step();
        foreach (var label in earlier) label.SceneObject.SetActive(false);
        var bytes = new long[labels.Length];
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < labels.Length; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                labels[i].Text = names[i];
                ui.Step();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        Assert.Equal([24f, 17f, 24f, 24f], labels.Select(l => l.DrawnSize));
        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    [Theory]
    // window, text, box, font size, fit, expected drawn lines, expected screen size of the text (the test font is half
    // an em wide per character, one em high per line)
    [InlineData(720, 1280, "Bag", 80, 30, 24, true, "Bag", 24f)]                    // fits as it is
    [InlineData(720, 1280, "World map", 80, 60, 24, true, "World|map", 24f)]        // two whole lines fit the box
    [InlineData(720, 1280, "Weltkarte", 80, 60, 24, true, "Weltkarte", 17f)]        // shrinks rather than cut the word
    [InlineData(720, 1280, "Weltkarte", 80, 60, 24, false, "Weltka|rte", 24f)]      // without fitting the word is cut
    [InlineData(360, 640, "Weltkarte", 80, 60, 24, true, "Weltk|arte", 12f)]        // a small window: never under 12 px, even lines
    [InlineData(360, 640, "Bag", 80, 30, 10, true, "Bag", 12f)]                     // a tiny font grows to 12 px
    [InlineData(360, 640, "エンチャント", 50, 60, 24, true, "エンチャ|ント", 12f)]          // even lines, and "ャ" never starts one
    [InlineData(360, 640, "エンチャント", 60, 60, 24, true, "エンチャント", 10f)]           // one word stays one line a little under 12 px
    [InlineData(720, 1280, "エンチャント", 60, 60, 24, true, "エンチャント", 20f)]          // one line where it fits one above the floor
    [InlineData(720, 1280, "ワールドマップ", 100, 60, 24, true, "ワールドマップ", 24f)]       // fits as it is
    public void A_fitted_label_shrinks_to_its_box_but_stays_readable_on_screen(int w, int h, string text, float boxW, float boxH,
        float fontSize, bool fit, string expected, float screenSize)
    {
        using var ui = new UITestScene(w, h);
        var node = ui.Node("Text", size: new Vector2(boxW, boxH));
        var label = ui.Add<Label>(node);
        label.FontSize = fontSize;
        label.FitToBox = fit;
        label.Text = text;
        ui.Step(2);
        Assert.Equal(expected.Split('|'), DrawnLines(ui));
        Assert.All(ui.Frame.Where(c => c.Kind == RenderCommandKind.Text), c => Assert.Equal(screenSize, c.FontSize, 2));
    }
}
