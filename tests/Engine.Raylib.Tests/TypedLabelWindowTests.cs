using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// A line typed a character a frame shows a prefix of one string: with the shipped faces in the real window, each
/// frame of it must be the very pixels of that prefix given as a text of its own.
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
}
