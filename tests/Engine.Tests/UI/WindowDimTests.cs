using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class WindowDimTests
{
    private static readonly Color DimColor = new(10, 15, 26, 179);

    // A form boxed in the 3:4 column: a dim stretched over it and an OK button in the middle.
    private static (UITestScene Ui, Image Dim, Button Ok) Form(int w, int h, bool fillWindow, List<string> log)
    {
        var ui = new UITestScene(w, h);
        ui.Scaler.MaxAspect = 0.75f;
        ui.Scaler.MatchWidthOrHeight = 1f;
        var form = ui.Fill("Form");
        var dimNode = ui.Fill("Backdrop", form);
        var dim = ui.Add<Image>(dimNode);
        dim.Color = DimColor;
        dim.FillWindow = fillWindow;
        // A dim that closes its form on a press.
        ui.Add<Button>(dimNode).OnClick.AddListener(() => log.Add("Dim"));
        var ok = ui.Button("Ok", form, new Vector2(200, 80), log: log);
        ui.Step();
        return (ui, dim, ok);
    }

    private static RenderCommand DimCommand(UITestScene ui) =>
        ui.Frame.Single(c => c.Kind == RenderCommandKind.Rectangle && c.Color == DimColor);

    [Theory]
    // width, height, x of a point beside the column (or at the window's left edge when there is no column)
    [InlineData(1280, 720, 60)]
    [InlineData(1600, 900, 1560)]
    [InlineData(1920, 1080, 5)]
    [InlineData(768, 1024, 5)]
    [InlineData(540, 960, 5)]
    public void A_dim_that_fills_the_window_covers_and_takes_presses_beside_the_ui_column(int w, int h, int x)
    {
        var log = new List<string>();
        var (ui, dim, ok) = Form(w, h, fillWindow: true, log);
        using (ui)
        {
            var r = DimCommand(ui).Dest;
            Assert.Equal(0f, r.X, 0.5f);
            Assert.Equal(0f, r.Y, 0.5f);
            Assert.Equal(w, r.Width, 0.5f);
            Assert.Equal(h, r.Height, 0.5f);

            var beside = new Vector2(x, h / 2f);
            Assert.Same(dim, ui.UI.Raycast(beside).Graphic);
            ui.Click(beside);
            // The form's own controls still take their presses above the dim.
            ui.Click(SceneCentre(ok));
            Assert.Equal(["Dim", "Ok"], log);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_plain_dim_stays_in_the_column(int w, int h)
    {
        var log = new List<string>();
        var (ui, dim, _) = Form(w, h, fillWindow: false, log);
        using (ui)
        {
            var column = h * 0.75f;
            var r = DimCommand(ui).Dest;
            Assert.Equal((w - column) / 2f, r.X, 0.5f);
            Assert.Equal(column, r.Width, 0.5f);
            Assert.False(ui.UI.Raycast(new Vector2(5, h / 2f)).IsValid);
            ui.Click(new Vector2(5, h / 2f));
            Assert.Empty(log);
            Assert.Same(dim, ui.UI.Raycast(new Vector2(w / 2f, h * 0.2f)).Graphic);
        }
    }

    private static Vector2 SceneCentre(Button b) => UITestScene.Centre((RectTransform)b.Transform);
}
