/*
 * Checks that the bloom form shows the texture of whatever camera sits in the static
 * FormBloom.BloomCamera slot, and draws nothing when the slot is empty. The slot outlives a test,
 * so it is cleared before and after each one. A test fills the slot before opening the form, steps
 * two frames, then reads the recorder's last frame.
 */
using Engine.Rendering;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public sealed class FormBloomTests : IDisposable
{
    private readonly ContentForms _c = new(720, 1280);

    // A booted game in an earlier test leaves the world's camera in the slot.
    public FormBloomTests() => FormBloom.BloomCamera = null;

    public void Dispose()
    {
        FormBloom.BloomCamera = null;
        _c.Dispose();
    }

    private sealed class Camera(ITexture? texture) : IBloomCamera
    {
        public ITexture? TargetTexture { get; } = texture;
    }

    [Fact]
    public void The_view_shows_the_bloom_cameras_texture_over_the_whole_screen()
    {
        // Half the screen size each way, so a 720 by 1280 destination proves the view stretches
        // it.
        var texture = _c.Host.Recorder.CreateTexture(360, 640, new byte[360 * 640 * 4]);
        FormBloom.BloomCamera = new Camera(texture);
        var form = _c.UI.OpenFormOfType<FormBloom>()!;
        _c.Step(2);

        Assert.Same(texture, form.RenderTexture!.Texture);
        var drawn = Assert.Single(_c.Host.Recorder.LastFrame, cmd => cmd.Kind == RenderCommandKind.Texture && ReferenceEquals(cmd.Texture, texture));
        Assert.Equal(new RectF(0, 0, 720, 1280), drawn.Dest);
    }

    [Fact]
    public void Without_a_bloom_texture_the_view_covers_nothing()
    {
        var form = _c.UI.OpenFormOfType<FormBloom>()!;
        _c.Step(2);

        Assert.Null(form.RenderTexture!.Texture);
        Assert.DoesNotContain(_c.Host.Recorder.LastFrame, cmd => cmd.Kind is RenderCommandKind.Rectangle or RenderCommandKind.Texture);
    }
}
