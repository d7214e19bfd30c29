using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class DrawnInViewTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    // where the sprite stands (world units; the camera sees about 4.5 by 8 around the middle) -> drawn in view
    [InlineData(0f, 0f, true)]
    [InlineData(4f, 0f, true)]      // half out at the side still shows
    [InlineData(40f, 0f, false)]    // far off to the side
    [InlineData(0f, -30f, false)]   // far below
    public void A_renderer_is_marked_drawn_only_when_what_it_drew_falls_inside_the_screen(float x, float y, bool inView)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(x, y, 0f);
        var r = body.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(_t.Host.Graphics.CreateTexture(100, 100, new byte[100 * 100 * 4]), pixelsPerUnit: 100);
        _t.Step();
        Assert.Equal(inView, _t.Host.Runtime.Rendering.DrewInView(r));

        // Hidden, it is no longer drawn in the next frame.
        body.SetActive(false);
        _t.Step();
        Assert.False(_t.Host.Runtime.Rendering.DrewInView(r));
    }
}
