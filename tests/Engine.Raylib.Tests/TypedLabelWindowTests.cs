using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// A line typed a character a frame shows a prefix of one string, a count or a hit amount is written into a label's
/// or a world text's own characters: with the shipped faces in the real window, each frame of it must be the very
/// pixels of that text given as a string of its own.
/// </summary>
[Collection(WindowCollection.Name)]
public class TypedLabelWindowTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData("Captain, the <color=#ffcc00>storm</color> is coming. We must board before nightfall!")]
    [InlineData("<b>宝箱</b>を開けて、ヒーローを集めよう。")]
    [InlineData("สวัสดีครับ\u200Bทุกคน 안녕하세요")]
    public void Each_typed_frame_is_the_pixels_of_its_prefix_as_a_text(string line)
    {
        window.SkipWithoutDisplay();
        var root = Canvas.CreateScreenRoot("TypedRoot");
        try
        {
            var node = new SceneObject("Line", typeof(RectTransform));
            var rect = (RectTransform)node.Transform;
            rect.SetParent((RectTransform)root.Transform, false);
            rect.SizeDelta = new Vector2(280, 200);
            var label = node.AddComponent<Label>();
            label.FontSize = 26;
            label.Color = new Color(240, 236, 220);

            byte[] Frame()
            {
                for (var i = 0; i < 2; i++) window.Host!.RunFrame();
                return window.Device.CaptureFramePixels(out _, out _) ?? throw new InvalidOperationException("the frame could not be read back");
            }

            label.Text = "";
            var empty = Frame();
            for (var n = 1; n <= line.Length; n += 3)
            {
                label.SetText(line, n);
                var typed = Frame();
                label.Text = line[..n];
                var whole = Frame();
                var differ = 0;
                for (var i = 0; i < typed.Length; i++) if (typed[i] != whole[i]) differ++;
                Assert.True(differ == 0, $"\"{line[..n]}\" typed from \"{line}\": {differ} bytes of the frame differ from the prefix drawn as its own text");
                Assert.False(typed.AsSpan().SequenceEqual(empty), $"\"{line[..n]}\" drew nothing");
            }
        }
        finally
        {
            SceneObject.DestroyImmediate(root.SceneObject);
        }
    }

    [SkippableTheory]
    // what shows the numbers: a screen label (a top bar count), a world text with a ring drawn as copies (a hit
    // amount), one with a baked ring (a name plate)
    [InlineData("label")]
    [InlineData("world ring")]
    [InlineData("world baked ring")]
    public void A_number_from_kept_characters_draws_the_pixels_of_that_number_as_a_string(string shownBy)
    {
        window.SkipWithoutDisplay();
        var camera = WindowScene.Camera(new Color(60, 90, 50));
        var root = Canvas.CreateScreenRoot("NumbersRoot");
        SceneObject? hit = null;
        try
        {
            Action<string> asString;
            Action<string> asChars;
            if (shownBy == "label")
            {
                var node = new SceneObject("Count", typeof(RectTransform));
                var rect = (RectTransform)node.Transform;
                rect.SetParent((RectTransform)root.Transform, false);
                rect.SizeDelta = new Vector2(160, 60);
                var label = node.AddComponent<Label>();
                (label.FontSize, label.Color, label.FitToBox) = (28, new Color(240, 236, 220), true);
                asString = t => label.Text = t;
                asChars = t => label.SetText(t.AsSpan());
            }
            else
            {
                hit = new SceneObject("Hit");
                var text = hit.AddComponent<TextRenderer>();
                (text.FontSize, text.Color, text.OutlineColor, text.OutlineWidth) = (0.44f, new Color(255, 210, 60), new Color(24, 20, 16, 235), 0.09f);
                text.BakesOutline = shownBy == "world baked ring";
                text.Transform.Position = new Vector3(0.37f, 0.21f, 0);
                asString = t => text.Text = t;
                asChars = t => text.SetText(t.AsSpan());
            }
            asString("");
            var empty = Frames();
            foreach (var number in new[] { "7", "1234!", "+ 57", "Exp+120", "99.5%", "1250", "2147483647" })
            {
                asChars(number);
                var fromChars = Frames();
                Assert.True(WindowScene.Differ(fromChars, empty) > 0, $"\"{number}\" from kept characters drew nothing");
                asString(number);
                var fromString = Frames();
                Assert.True(WindowScene.Differ(fromChars, fromString) == 0, $"\"{number}\" from kept characters: {WindowScene.Differ(fromChars, fromString)} px differ from it drawn as a string");
            }
        }
        finally
        {
            // The world text is not under the root: its baked ring's picture would stay on the shared pages.
            if (hit is not null) SceneObject.DestroyImmediate(hit);
            SceneObject.DestroyImmediate(root.SceneObject);
            SceneObject.DestroyImmediate(camera);
        }
    }

    // The second frame: the first may still be settling what a change brings (a fitted size, a baked ring).
    private Pixels Frames()
    {
        WindowScene.Frame(window);
        return WindowScene.Frame(window);
    }
}
