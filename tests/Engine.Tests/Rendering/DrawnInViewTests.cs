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

    /// <summary>An overlay that draws one command over the scene, as a UI panel does.</summary>
    private sealed class Panel(RenderCommand command) : IScreenOverlay
    {
        public int OverlayOrder => 0;
        public void EmitOverlay(RenderList list, int screenWidth, int screenHeight) => list.Append(command);
    }

    public static TheoryData<string, RenderCommandKind, byte, float, bool> Panels => new()
    {
        // what lies over the sprite's middle -> still seen
        { "an opaque panel over it", RenderCommandKind.Rectangle, 255, 0f, false },
        { "an opaque image over it", RenderCommandKind.Texture, 230, 0f, false },
        { "a faint shade over it", RenderCommandKind.Rectangle, 120, 0f, true },
        { "an opaque panel beside it", RenderCommandKind.Rectangle, 255, 200f, true },
        { "a line of text over it", RenderCommandKind.Text, 255, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_renderer_drawn_under_an_opaque_overlay_is_on_the_screen_but_not_seen(string what, RenderCommandKind kind, byte alpha, float shift, bool seen)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var r = new SceneObject("body").AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(_t.Host.Graphics.CreateTexture(100, 100, new byte[100 * 100 * 4]), pixelsPerUnit: 100);
        _t.Step();
        var rendering = _t.Host.Runtime.Rendering;
        Assert.True(rendering.DrewUncovered(r), "nothing is over it yet");
        var at = r.LastDrawnAt;
        // A 60-pixel box with its pivot at its middle, as a rotated panel's command carries it.
        var panel = new Panel(new RenderCommand
        {
            Kind = kind, Text = kind == RenderCommandKind.Text ? "x" : null, Color = new Color(20, 20, 20, alpha),
            Dest = new RectF(at.X + shift, at.Y, 60, 60), Origin = new Vector2(30, 30),
        });
        rendering.AddOverlay(panel);
        _t.Step();
        Assert.True(rendering.DrewInView(r), what);
        Assert.Equal(seen, rendering.DrewUncovered(r));
        rendering.RemoveOverlay(panel);
        _t.Step();
        Assert.True(rendering.DrewUncovered(r), "the panel is gone");
    }

    public static TheoryData<string, float, int, byte, bool, bool> Huts => new()
    {
        // a hut's picture (x shift in world units, its order against the body's, alpha, counted as a building) -> the body is seen
        { "a hut drawn over it", 0f, 1, 255, true, false },
        { "a hut drawn under it", 0f, -1, 255, true, true },
        { "a hut beside it", 3f, 1, 255, true, true },
        { "a see-through hut over it", 0f, 1, 100, true, true },
        { "a picture over it that is not a building", 0f, 1, 255, false, true },
    };

    [Theory]
    [MemberData(nameof(Huts))]
    public void A_renderer_behind_a_building_drawn_over_it_is_on_the_screen_but_not_seen(string what, float shift, int order, byte alpha, bool building, bool seen)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var body = new SceneObject("body").AddComponent<SpriteRenderer>();
        body.Sprite = new Sprite(_t.Host.Graphics.CreateTexture(50, 50, new byte[50 * 50 * 4]), pixelsPerUnit: 100);
        var hut = new SceneObject("hut").AddComponent<SpriteRenderer>();
        hut.Sprite = new Sprite(_t.Host.Graphics.CreateTexture(200, 200, new byte[200 * 200 * 4]), pixelsPerUnit: 100);
        hut.Transform.Position = new Vector3(shift, 0f, 0f);
        hut.SortingOrder = order;
        hut.Color = new Color(255, 255, 255, alpha);
        _t.Step();
        var rendering = _t.Host.Runtime.Rendering;
        Assert.True(rendering.DrewInView(body), what);
        Assert.True(rendering.DrewUncovered(body), "no UI is over it");
        Assert.Equal(seen, rendering.DrewUnhidden(body, building ? [hut] : []));
        // With the hut gone it is seen again.
        hut.SceneObject.SetActive(false);
        _t.Step();
        Assert.True(rendering.DrewUnhidden(body, [hut]), what + ", the hut gone");
    }
}
