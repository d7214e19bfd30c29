/*
 * Draws one field of rectangles and circles through the shared window in several ways and compares
 * the captured frames pixel by pixel: shapes drawn live against baked tiles, then tiles with
 * textures of their own against tiles cut from shared sheets. Field builds the batch, Viewer the
 * camera and Frame runs one host frame and reads it back. A test changes the bake settings between
 * frames, so the order of frames and settings decides what each capture shows. The window and its
 * host outlive a test, so each one destroys the objects it made.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class ShapeBatchWindowTests(WindowFixture window)
{
    // Rows of ground, discs rounding their steps, thin opaque tufts and see-through ripples over them, wider than
    // the window so tiles are cut at its edges.
    private static ShapeBatch Field()
    {
        // Rects step 2 units across and 0.5 down but measure 2.01 by 0.51, so neighbours overlap
        // by 0.01 and leave no gap for the background to show through.
        var batch = new SceneObject("ground").AddComponent<ShapeBatch>();
        batch.Transform.Position = new Vector3(0.37f, -0.21f, 0);
        for (var r = 0; r < 24; r++)
            for (var c = 0; c < 16; c += 4)
                batch.AddRect(new Vector2(c * 0.5f - 4f, 6f - r * 0.5f), new Vector2(2.01f, 0.51f), new Color((byte)(40 + c * 8), (byte)(90 + r * 5), 70), -10);
        for (var r = 0; r < 24; r++)
            for (var c = 0; c < 16; c++)
            {
                // Keeps one column in four and shifts it a step each row: row 0 keeps c = 0, 4, 8,
                // 12 and row 1 keeps c = 3, 7, 11, 15.
                if ((r * 7 + c * 3) % 4 != 0) continue;
                batch.AddCircle(new Vector2(c * 0.5f - 4f, 6f - r * 0.5f), 0.15f, new Color(200, (byte)(c * 12), (byte)(r * 8)), -9);
                batch.AddRect(new Vector2(c * 0.5f - 3.8f, 5.9f - r * 0.5f), new Vector2(0.04f, 0.2f), new Color(20, 60, 20), -8);
                // Alpha 150 blends with what lies beneath, so a layer baked in the wrong order
                // would change the colour here.
                batch.AddRect(new Vector2(c * 0.5f - 3.7f, 5.8f - r * 0.5f), new Vector2(0.3f, 0.04f), new Color(190, 225, 240, 150), -8);
            }
        return batch;
    }

    // A view between pixels over the field.
    private static SceneObject Viewer()
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // Half-height 5 over 480 pixels gives 48 pixels a unit, so the 320 pixel width shows about
        // 6.7 of the field's 8 units.
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(10, 20, 30);
        cameraObject.Transform.Position = new Vector3(0.13f, 0.4f, -10);
        return cameraObject;
    }

    private Pixels Frame()
    {
        // Host is null without a display, so a test must call SkipWithoutDisplay before it takes a
        // frame.
        var host = window.Host!;
        host.RunFrame();
        return new Pixels(window.Device.CaptureFramePixels(out var w, out var h)!, w, h);
    }

    [SkippableFact]
    public void Baked_tiles_give_the_picture_the_shapes_give()
    {
        window.SkipWithoutDisplay();
        var cameraObject = Viewer();
        var batch = Field();
        // The reference has to be captured before the bake settings below are changed.
        var live = Frame();
        batch.BakeTilePixels = 128;
        batch.BakesPerFrame = 100;
        var baked = Frame();
        // Without this the test could pass by comparing live shapes with live shapes.
        Assert.True(batch.BakedTiles > 0);

        // An edge may land a pixel apart where it falls between pixel centres; no other colour appears.
        static bool Same(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 6;
        var (moved, wrong) = (0, 0);
        // The outermost pixels are left out so that the 3 by 3 search below stays inside the
        // picture.
        for (var y = 1; y < live.Height - 1; y++)
            for (var x = 1; x < live.Width - 1; x++)
            {
                var b = baked.At(x, y);
                if (Same(live.At(x, y), b)) continue;
                moved++;
                var near = false;
                for (var dy = -1; dy <= 1 && !near; dy++)
                    for (var dx = -1; dx <= 1 && !near; dx++)
                        near = Same(live.At(x + dx, y + dy), b);
                // A pixel counts as wrong when its baked colour is found neither in place nor in
                // the eight live neighbours.
                if (!near) wrong++;
            }
        // At 320 by 480 the limit is 7680 pixels, a twentieth of the frame.
        Assert.True(moved < live.Width * live.Height / 20, $"{moved} pixels moved");
        Assert.Equal(0, wrong);

        SceneObject.DestroyImmediate(batch.SceneObject);
        SceneObject.DestroyImmediate(cameraObject);
    }

    // The ground's tiles cut from shared sheets show the screen that tiles of their own show, pixel for pixel, at a
    // view that cuts tiles at every edge, and the screen's tiles take fewer draw calls.
    [SkippableFact]
    public void Tiles_on_shared_sheets_show_what_tiles_of_their_own_show_in_fewer_calls()
    {
        window.SkipWithoutDisplay();
        var cameraObject = Viewer();
        (Pixels Pixels, int Calls, int Tiles) Baked(bool sheets)
        {
            // The switch is static and reaches beyond this batch, so it is set before the batch
            // exists and put back in the finally block even when a frame throws.
            RaylibGraphicsDevice.CutsSheets = sheets;
            try
            {
                var batch = Field();
                batch.BakeTilePixels = 128;
                batch.BakesPerFrame = 100;
                // This frame's picture is dropped; the picture and draw count compared come from
                // the next one.
                Frame();
                var shown = Frame();
                var result = (shown, window.Device.LastDrawBreaks, batch.BakedTiles);
                // The batch must go before the second run, or both fields would be drawn together.
                SceneObject.DestroyImmediate(batch.SceneObject);
                return result;
            }
            finally
            {
                RaylibGraphicsDevice.CutsSheets = true;
            }
        }
        var own = Baked(sheets: false);
        var shared = Baked(sheets: true);
        Assert.True(shared.Tiles > 4, $"{shared.Tiles} tiles baked");
        var differ = WindowScene.Differ(own.Pixels, shared.Pixels);
        Assert.True(differ == 0, $"{differ} pixels differ between tiles of their own and tiles on sheets");
        Assert.True(shared.Calls < own.Calls, $"on sheets {shared.Calls} draw calls, tiles of their own {own.Calls}");
        SceneObject.DestroyImmediate(cameraObject);
    }
}
