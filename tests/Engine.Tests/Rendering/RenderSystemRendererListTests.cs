using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class RenderSystemRendererListTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private static ShapeRenderer Shape(string name) => new SceneObject(name).AddComponent<ShapeRenderer>();

    private string Names() => string.Join(",", Engine.EngineRuntime.Current.Rendering.Renderers.Select(r => r.SceneObject.Name));

    [Fact]
    public void Renderers_stay_in_the_order_they_were_enabled_through_disables_and_enables()
    {
        var a = Shape("a");
        var b = Shape("b");
        var c = Shape("c");
        var d = Shape("d");
        Assert.Equal("a,b,c,d", Names());

        b.SceneObject.SetActive(false);
        d.Enabled = false;
        Assert.Equal("a,c", Names());

        // Enabled again before the list was read, and after: either way it goes to the end.
        d.Enabled = true;
        b.SceneObject.SetActive(true);
        Assert.Equal("a,c,d,b", Names());
        a.Enabled = false;
        c.SceneObject.SetActive(false);
        a.Enabled = true;
        Assert.Equal("d,b,a", Names());

        // A second disable, and a destroy, leave the rest alone.
        a.Enabled = false;
        a.Enabled = false;
        SceneObject.DestroyImmediate(b.SceneObject);
        Assert.Equal("d", Names());
    }

    [Fact]
    public void A_frame_draws_only_the_enabled_renderers_after_many_disables()
    {
        _ = new SceneObject("cam").AddComponent<Camera>();
        var shapes = Enumerable.Range(0, 300).Select(i => Shape("s" + i)).ToList();
        for (var i = 0; i < shapes.Count; i += 3) shapes[i].SceneObject.SetActive(false);
        _t.Step();
        Assert.Equal(200, _t.Host.Recorder.LastFrame.Count(cmd => cmd.Kind != RenderCommandKind.Text));
        Assert.Equal(200, Engine.EngineRuntime.Current.Rendering.Renderers.Count);
    }

    [Fact]
    public void A_frame_leaves_out_the_renderers_another_draws_however_they_were_listed()
    {
        _ = new SceneObject("cam").AddComponent<Camera>();
        var shapes = Enumerable.Range(0, 8).Select(i =>
        {
            var s = Shape("s" + i);
            s.Color = new Color((byte)(i + 1), 0, 0);
            return s;
        }).ToList();
        var painter = Shape("painter");
        painter.Enabled = false;
        string Drawn()
        {
            _t.Step();
            return string.Join(",", _t.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Rectangle && c.Color is { G: 0, B: 0, R: >= 1 and <= 8 }).Select(c => c.Color.R - 1).Order());
        }
        Assert.Equal("0,1,2,3,4,5,6,7", Drawn());
        // Taken over while listed.
        shapes[1].DrawnBy = painter;
        shapes[4].DrawnBy = painter;
        Assert.Equal("0,2,3,5,6,7", Drawn());
        // A hole before them: both kinds move down a slot and keep what they were.
        shapes[0].Enabled = false;
        Assert.Equal("2,3,5,6,7", Drawn());
        // Taken over while not listed, then listed again at the end.
        shapes[2].Enabled = false;
        shapes[2].DrawnBy = painter;
        shapes[2].Enabled = true;
        Assert.Equal("3,5,6,7", Drawn());
        // Given back: each draws on its own again.
        shapes[4].DrawnBy = null;
        shapes[2].DrawnBy = null;
        Assert.Equal("2,3,4,5,6,7", Drawn());
    }
}
