using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class RenderListTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private static SpriteRenderer Sprite(string name, ITexture tex, Vector3 pos, string layer = "Default", int order = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex, pixelsPerUnit: 100) { Name = name };
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Sprites_are_sorted_by_layer_then_order_then_depth_and_placed_in_screen_pixels()
    {
        SortingLayers.Define(new[] { "Background", "Default", "Front" });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f; // 960 px high: 60 px per unit
        var tex = _t.Host.Graphics.CreateTexture(2, 2, new byte[16]);
        var texBig = _t.Host.Graphics.CreateTexture(100, 50, new byte[100 * 50 * 4]);
        Sprite("front", tex, new Vector3(0, 0, 0), "Front");
        Sprite("far", tex, new Vector3(0, 0, 5));
        Sprite("near", tex, new Vector3(0, 0, -5));
        Sprite("order1", tex, Vector3.Zero, order: 1);
        var bg = Sprite("bg", texBig, new Vector3(1, 1, 0), "Background");
        _t.Step();

        var cmds = _t.Host.Recorder.LastFrame;
        Assert.Equal(5, cmds.Count);
        Assert.Same(texBig, cmds[0].Texture);
        Assert.Same(tex, cmds[4].Texture);
        // bg: centre of a 540x960 screen is (270, 480); one unit right and up is (330, 420); 1 x 0.5 units, pivot centred.
        Assert.Equal(new RectF(330, 420, 60, 30), cmds[0].Dest);
        Assert.Equal(new Vector2(30, 15), cmds[0].Origin);
        _ = bg;
        SortingLayers.Define(new[] { "Default" });
    }

    [Fact]
    public void A_y_sorted_layer_draws_what_stands_lower_later_within_each_order()
    {
        SortingLayers.Define(new[] { "Ground", "World" });
        SortingLayers.SetYSorted("World");
        new SceneObject("cam").AddComponent<Camera>();
        var tex = _t.Host.Graphics.CreateTexture(2, 2, new byte[16]);
        Sprite("low", tex, new Vector3(0, -2, 0), "World");
        Sprite("high", tex, new Vector3(0, 3, 0), "World");
        Sprite("mid-front", tex, new Vector3(0, 1, -9), "World");
        Sprite("mid", tex, new Vector3(0, 1, 0), "World");
        Sprite("top-order", tex, new Vector3(0, 9, 0), "World", order: 1);   // a higher order still wins over y
        Sprite("ground-low", tex, new Vector3(0, -5, 0), "Ground");
        Sprite("ground-high", tex, new Vector3(0, 5, 0), "Ground");           // unsorted layer: added order stays
        _t.Step();
        var ys = _t.Host.Recorder.LastFrame.Select(c => c.Dest.Y).ToArray();
        // Screen y of each in draw order: ground as added, then high, mid (z 0 before z -9), low, top-order.
        var ppu = 960f / 10f;
        Assert.Equal(new[] { -5f, 5f, 3f, 1f, 1f, -2f, 9f }.Select(y => 480f - y * ppu), ys);
        Assert.True(SortingLayers.IsYSorted("World"));
        SortingLayers.SetYSorted("World", false);
        SortingLayers.Define(new[] { "Default" });
    }

    [Fact]
    public void Disabled_renderers_and_culled_layers_draw_nothing()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.CullingMask = ~(1 << 5);
        var tex = _t.Host.Graphics.CreateTexture(2, 2, new byte[16]);
        Sprite("hidden", tex, Vector3.Zero).Enabled = false;
        Sprite("culled", tex, Vector3.Zero).SceneObject.Layer = 5;
        Sprite("shown", tex, Vector3.Zero);
        _t.Step();
        Assert.Single(_t.Host.Recorder.LastFrame);
        Assert.Equal(cam.BackgroundColor, _t.Host.Recorder.LastClearColor);
    }
}
