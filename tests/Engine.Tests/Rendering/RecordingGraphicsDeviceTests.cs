using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RecordingGraphicsDeviceTests
{
    /// <summary>
    /// The headless device kept the last frame of every render texture ever drawn into, disposed or not: a long
    /// headless run (cameras made per map, baked tiles dropped and made again) grew without end.
    /// </summary>
    [Fact]
    public void A_disposed_render_texture_lets_go_of_its_kept_frame()
    {
        var device = new RecordingGraphicsDevice();
        var kept = device.CreateRenderTexture(8, 8);
        for (var i = 0; i < 100; i++)
        {
            var target = device.CreateRenderTexture(8, 8);
            device.RenderToTexture(target, Color.Black, default, Engine.Effects.PostEffectSettings.None);
            target.Dispose();
            Assert.Empty(device.LastTargetFrame(target));
            Assert.Null(device.CaptureTexture(target));
        }
        device.RenderToTexture(kept, Color.White, default, Engine.Effects.PostEffectSettings.None);

        Assert.Equal(1, device.KeptTargetCount);
        Assert.NotNull(device.CaptureTexture(kept));
    }

    // A house's picture holds more shapes than a tree's: the room its frame grew to goes with the picture to the next
    // one given out, which then records its own commands and clear colour only.
    [Fact]
    public void A_picture_given_out_again_keeps_the_room_its_frame_grew_to()
    {
        var device = new RecordingGraphicsDevice();
        var house = Enumerable.Range(0, RecordingGraphicsDevice.PictureRoom * 3)
            .Select(i => new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = new RectF(i, 0, 1, 1), Color = Color.White }).ToArray();
        var first = device.CreatePictureTexture(16, 16);
        device.RenderToTexture(first, Color.Black, house, Engine.Effects.PostEffectSettings.None);
        first.Dispose();
        Assert.Empty(device.LastTargetFrame(first));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = device.CreatePictureTexture(32, 48);
        Assert.Null(device.CaptureTexture(next));
        device.RenderToTexture(next, Color.White, house.AsSpan(1), Engine.Effects.PostEffectSettings.None);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(house.Skip(1), device.LastTargetFrame(next));
        Assert.Equal((32, 48, false), (next.Width, next.Height, next.Smooth));
        Assert.Equal(1, device.KeptTargetCount);
    }
}

