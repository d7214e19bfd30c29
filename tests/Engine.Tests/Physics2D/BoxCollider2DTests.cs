/*
 * Checks the world bounds of a box collider against its object's position and scale, and that a
 * disabled collider takes no part in overlap tests. Each test has its own host.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Physics2D;

public class BoxCollider2DTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The offset is scaled and added to the position to give the centre, and half the scaled size
    /// is taken off for the corner. In the third row x is 1 + 0.5 * 2 = 2, the width 2, so the left
    /// edge is at 1.
    /// </summary>
    [Theory]
    // object at, scale, size, offset -> bounds
    [InlineData(0f, 0f, 1f, 0.2f, 0.2f, 0f, 0f, -0.1f, -0.1f, 0.2f, 0.2f)]
    [InlineData(3f, -1f, 1f, 2f, 1f, 0f, 0.5f, 2f, -1f, 2f, 1f)]
    [InlineData(1f, 1f, 2f, 1f, 1f, 0.5f, 0f, 1f, 0f, 2f, 2f)]     // scale grows size and offset
    [InlineData(0f, 0f, -1f, 2f, 2f, 0f, 0f, -1f, -1f, 2f, 2f)]    // a flipped object keeps a positive size
    public void Bounds_follow_the_object_size_offset_and_scale(float px, float py, float scale, float w, float h, float ox, float oy,
        float bx, float by, float bw, float bh)
    {
        var o = new SceneObject("box");
        o.Transform.Position = new Vector3(px, py, 0f);
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        c.Offset = new Vector2(ox, oy);
        var b = c.Bounds;
        // Rounded to four places because RectF is compared exactly.
        Assert.Equal(new RectF(bx, by, bw, bh), new RectF(MathF.Round(b.X, 4), MathF.Round(b.Y, 4), MathF.Round(b.Width, 4), MathF.Round(b.Height, 4)));
    }

    [Fact]
    public void A_disabled_collider_overlaps_nothing()
    {
        var a = new SceneObject("a").AddComponent<BoxCollider2D>();
        var b = new SceneObject("b").AddComponent<BoxCollider2D>();
        // Boxes of the default unit size reach 0.5 each way, so at 0.9 apart they overlap by 0.1.
        b.Transform.Position = new Vector3(0.9f, 0f, 0f);
        _t.Step();
        Assert.True(a.Overlaps(b));
        Assert.True(a.OverlapPoint(new Vector2(0.5f, 0.5f)));   // an edge is inside
        Assert.False(a.OverlapPoint(new Vector2(0.6f, 0f)));
        // Takes effect at once, with no step in between, whichever of the two boxes is disabled.
        b.Enabled = false;
        Assert.False(a.Overlaps(b));
        a.Enabled = false;
        Assert.False(a.OverlapPoint(Vector2.Zero));
    }
}
