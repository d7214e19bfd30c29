using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// A button's name fitted with the shipped faces' own metrics (the headless recorder measures every character half
/// an em wide, so it cannot tell whether six Japanese characters fit): the hub's bottom buttons in a 1280 x 720 window.
/// </summary>
[Collection(WindowCollection.Name)]
public class ButtonLabelFitWindowTests(WindowFixture window)
{
    // The hub's canvas at 1280 x 720: 0.5625 pixels a unit; a bottom button is 96 units wide, its name 92 x 56 at 24.
    private const float Scale = 0.5625f;

    [SkippableTheory]
    [InlineData("エンチャント", 1, 9f)]        // one word: a little under 12 px rather than "エンチャ|ント"
    [InlineData("ダンジョン", 1, 9f)]
    [InlineData("Equipment", 1, 9f)]
    [InlineData("エンチャントガチャ", 2, 12f)]  // too long for one line even at 9 px: it breaks, at the readable size
    [InlineData("Hero pool", 1, 12f)]          // words with a space keep the readable size
    public void A_bottom_buttons_name_fits_its_button(string name, int lines, float atLeastPixels)
    {
        window.SkipWithoutDisplay();
        var root = Canvas.CreateScreenRoot("FitRoot");
        var scaler = root.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.UIScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = Scale;
        try
        {
            var button = new SceneObject("Button", typeof(RectTransform));
            var rt = (RectTransform)button.Transform;
            rt.SetParent((RectTransform)root.Transform, false);
            rt.SizeDelta = new Vector2(96, 100);
            var node = new SceneObject("Label", typeof(RectTransform));
            var labelRect = (RectTransform)node.Transform;
            labelRect.SetParent(rt, false);
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = new Vector2(1, 0);
            labelRect.Pivot = new Vector2(0.5f, 0);
            labelRect.SizeDelta = new Vector2(-4, 56);
            var label = node.AddComponent<Label>();
            label.FontSize = 24;
            label.FontStyle = FontStyle.Bold;
            label.Alignment = TextAnchor.MiddleCenter;
            label.FitToBox = true;
            label.Text = name;
            for (var i = 0; i < 2; i++) window.Host!.RunFrame();

            var pixels = label.DrawnSize * root.ScaleFactor;
            Assert.True(label.LineCount == lines && pixels >= atLeastPixels - 0.01f,
                $"\"{name}\": {label.LineCount} lines at {pixels:0.0} px, {label.PreferredWidth:0.0} of {labelRect.Rect.Width:0.0} units wide");
            if (lines == 1) Assert.True(label.PreferredWidth <= labelRect.Rect.Width + 0.01f, $"\"{name}\" runs {label.PreferredWidth:0.0} units past a {labelRect.Rect.Width:0.0} box");
        }
        finally
        {
            SceneObject.DestroyImmediate(root.SceneObject);
        }
    }
}
