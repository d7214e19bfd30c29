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
}
