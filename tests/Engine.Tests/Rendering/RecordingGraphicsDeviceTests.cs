using Engine.Rendering;
using Game.Tests.Support;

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

        ITexture next = null!;
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            next = device.CreatePictureTexture(32, 48);
            Assert.Null(device.CaptureTexture(next));
            device.RenderToTexture(next, Color.White, house.AsSpan(1), Engine.Effects.PostEffectSettings.None);
        }));

        Assert.Equal(house.Skip(1), device.LastTargetFrame(next));
        Assert.Equal((32, 48, false), (next.Width, next.Height, next.Smooth));
        Assert.Equal(1, device.KeptTargetCount);
    }

    // A map change drops its land's sheets and its cameras' targets and the next map makes its own: the next ones take
    // the lists the last ones grew to, and a sheet made ahead as a spare has its tiles' lists before they first draw.
    [Theory]
    [InlineData("tile", 40)]
    [InlineData("tile", 700)]
    [InlineData("camera", 700)]
    public void A_tile_or_a_camera_target_draws_its_first_frame_making_nothing(string kind, int commands)
    {
        var device = new RecordingGraphicsDevice();
        var frame = Enumerable.Range(0, commands)
            .Select(i => new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = new RectF(i, 0, 1, 1), Color = Color.White }).ToArray();
        ITexture Make() => kind == "tile" ? device.CreatePictureSheet(128, 128, 1)[0] : device.CreateRenderTexture(270, 480);
        var last = Make();
        device.RenderToTexture(last, Color.Black, frame, Engine.Effects.PostEffectSettings.None);
        last.Dispose();

        var next = Make();
        Assert.Equal(0, ThreadBytes.Of(() => device.RenderToTexture(next, Color.White, frame.AsSpan(1), Engine.Effects.PostEffectSettings.None)));

        Assert.Equal(frame.Skip(1), device.LastTargetFrame(next));
        Assert.Empty(device.LastTargetFrame(last));
        Assert.Equal(1, device.KeptTargetCount);
    }
}
