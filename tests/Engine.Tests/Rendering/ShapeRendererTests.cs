using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class ShapeRendererTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    // shape, where it stands, its size -> drawn (the view is 9 × 16 units about the origin)
    [InlineData(ShapeKind.Rectangle, 0f, 0f, 1f, true)]
    [InlineData(ShapeKind.Rectangle, 20f, 0f, 1f, false)]
    [InlineData(ShapeKind.Rectangle, 5f, 0f, 1.5f, true)]     // its edge reaches into the view
    [InlineData(ShapeKind.Rectangle, 5.1f, 0f, 1f, true)]     // only its half diagonal reaches in: it is sent, as a turned box would reach
    [InlineData(ShapeKind.Rectangle, 5.3f, 0f, 1f, false)]
    [InlineData(ShapeKind.Circle, 0f, -9f, 0.5f, false)]
    [InlineData(ShapeKind.Circle, 0f, -8.45f, 0.5f, true)]
    [InlineData(ShapeKind.Circle, 0f, -8.55f, 0.5f, false)]
    [InlineData(ShapeKind.Circle, 0f, -8.2f, 0.5f, true)]
    [InlineData(ShapeKind.RectangleOutline, -4.8f, 7.8f, 0.5f, true)]
    [InlineData(ShapeKind.RectangleOutline, -6f, 9f, 0.5f, false)]
    public void Shapes_wholly_outside_the_view_are_not_drawn(ShapeKind kind, float x, float y, float size, bool drawn)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f; // 60 px per unit on the 540x960 recorder
        var shape = new SceneObject("shape").AddComponent<ShapeRenderer>();
        shape.Transform.Position = new Vector3(x, y, 0);
        shape.Shape = kind;
        shape.Size = new Vector2(size, size);
        _t.Step();
        Assert.Equal(drawn ? 1 : 0, _t.Host.Recorder.LastFrame.Count(c => c.Kind != RenderCommandKind.Text));
    }

    // A shape let go off the screen is drawn again as soon as anything brings it back (an object above it moved or
    // scaled, a new parent), where it stands then; moved off again, it is let go.
    [Fact]
    public void A_shape_let_go_off_the_screen_is_drawn_where_it_stands_once_moved_back()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(30, 0, 0);
        var shape = new SceneObject("shape").AddComponent<ShapeRenderer>();
        shape.Transform.SetParent(root.Transform, false);
        shape.Transform.LocalPosition = new Vector3(1, 0, 0);
        RenderCommand[] Drawn()
        {
            _t.Step();
            return _t.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Rectangle).ToArray();
        }
        Assert.Empty(Drawn());
        Assert.Empty(Drawn());
        root.Transform.Position = Vector3.Zero;
        Assert.Equal(new Vector2(270 + 60, 480), Assert.Single(Drawn()).Dest.Position);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var scaled = Assert.Single(Drawn());
        Assert.Equal((270 + 120f, 120f), (scaled.Dest.X, scaled.Dest.Width));
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(-2, 3, 0);
        shape.Transform.SetParent(other.Transform, false);
        Assert.Equal(new Vector2(270 - 60, 480 - 180), Assert.Single(Drawn()).Dest.Position);
        shape.Transform.LocalPosition = new Vector3(40, 0, 0);
        Assert.Empty(Drawn());
    }
}
