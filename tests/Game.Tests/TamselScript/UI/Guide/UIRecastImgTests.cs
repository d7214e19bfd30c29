/*
 * Checks the guide mask that dims the screen, catches pointers and leaves a hole over a tracked
 * target. Tests show a mask, call TrackTarget by hand as a frame update would, and then probe
 * points through Catches, read the drawn rectangles or count the settled reports. Show comes
 * before the tracking, and Hide must drop both the catching and the hole.
 */
using System.Numerics;
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class UIRecastImgTests : IDisposable
{
    private readonly ContentForms _c = new();
    public void Dispose() => _c.Dispose();

    /// <summary>A full-screen mask and a 100 x 60 target at the screen's centre (360, 640), optionally scaled.</summary>
    private (UIRecastImg Mask, RectTransform Target) Build(float scale)
    {
        var mask = UINodes.Node("Mask", _c.Root.Transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        var img = UINodes.Add<UIRecastImg>(mask);
        var target = UINodes.Node("Target", _c.Root.Transform, new Vector2(100, 60));
        target.LocalScale = new Vector3(scale, scale, 1);
        _c.Step();
        img.Show();
        return (img, target);
    }

    /// <summary>
    /// HitTest takes a point in the mask's own space, so the canvas point goes through the inverse
    /// of the mask's world matrix first. Without that step the probe would depend on where the
    /// mask's origin lies.
    /// </summary>
    private static bool Catches(UIRecastImg mask, float x, float y)
    {
        var rt = (RectTransform)mask.Transform;
        Matrix4x4.Invert(rt.LocalToWorld, out var inv);
        var p = Vector3.Transform(new Vector3(x, y, 0), inv);
        return mask.HitTest(new Vector2(p.X, p.Y));
    }

    [Theory]
    // Unscaled: the hole is the target plus 40 on each side (x 270..450, y 570..710).
    [InlineData(1f, 360, 640, false)]
    [InlineData(1f, 449, 709, false)]
    [InlineData(1f, 452, 640, true)]
    [InlineData(1f, 360, 568, true)]
    [InlineData(1f, 10, 10, true)]
    // Scaled by 2: exactly the target's own bounds (x 260..460, y 580..700), no extra.
    [InlineData(2f, 262, 640, false)]
    [InlineData(2f, 462, 640, true)]
    [InlineData(2f, 360, 575, true)]
    public void Pointers_pass_only_inside_the_hole(float scale, float x, float y, bool caught)
    {
        var (mask, target) = Build(scale);
        // Before any target is tracked there is no hole, so even a point at the centre is caught;
        // a later pass can then only come from the hole.
        Assert.True(Catches(mask, x, y));
        // The two 80s are totals over both sides: at scale 1 the width is 100 + 80 = 180, which
        // gives 360 - 90 = 270 to 450. At scale 2 the target is 200 wide and the padding is
        // ignored, hence 260 to 460.
        mask.TrackTarget(target, 80, 80);
        Assert.Equal(caught, Catches(mask, x, y));
        mask.Hide();
        Assert.False(mask.RaycastTarget);
        Assert.False(mask.HasHole);
    }

    [Fact]
    public void In_a_wide_window_the_mask_dims_and_catches_beside_the_ui_column_too()
    {
        // 1280 x 720 shows the canvas in a 540-pixel column from x 370 to 910.
        using var wide = new ContentForms(1280, 720);
        // The column's width is 720 x 0.75 = 540, and (1280 - 540) / 2 = 370 is its left edge, so
        // the probes at x 40 and 1240 below fall outside it.
        wide.Root.GetComponent<CanvasScaler>()!.MaxAspect = 0.75f;
        var node = UINodes.Node("Mask", wide.Root.Transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        var mask = UINodes.Add<UIRecastImg>(node);
        var target = UINodes.Node("Target", wide.Root.Transform, new Vector2(100, 60));
        wide.Step();
        mask.Show();
        mask.TrackTarget(target, 0, 0);
        wide.Step();

        Assert.True(Catches(mask, 40, 360));
        Assert.True(Catches(mask, 1240, 360));
        Assert.False(Catches(mask, 640, 360));
        // The dimming may be drawn as several rectangles around the hole, so they are picked by
        // the mask's colour and their outermost edges are compared with the window.
        var dims = wide.Host.Recorder.LastFrame.Where(c => c.Kind == Engine.Rendering.RenderCommandKind.Rectangle && c.Color == mask.Color).ToList();
        Assert.Equal(0f, dims.Min(c => c.Dest.X), 0.5f);
        Assert.Equal(1280f, dims.Max(c => c.Dest.X + c.Dest.Width), 0.5f);
        Assert.Equal(720f, dims.Max(c => c.Dest.Y + c.Dest.Height), 0.5f);
    }

    [Fact]
    public void The_hole_reports_settled_once_it_stands_still_and_again_after_a_rebuild()
    {
        var (mask, target) = Build(1f);
        var settled = 0;
        mask.OnHoleSettled = () => settled++;
        mask.TrackTarget(target, 80, 80);
        Assert.Equal(0, settled);
        // Nothing moves over these two calls, yet only one report comes: settling is announced
        // once, not on each quiet call.
        mask.TrackTarget(target, 80, 80);
        mask.TrackTarget(target, 80, 80);
        Assert.Equal(1, settled);
        // Moving keeps it unsettled until a frame without movement.
        target.Position += new Vector3(5, 0, 0);
        mask.TrackTarget(target, 80, 80);
        Assert.Equal(1, settled);
        mask.TrackTarget(target, 80, 80);
        Assert.Equal(2, settled);
        // Changing the alpha brings another report although the hole has not moved, so a listener
        // has to accept repeated calls for one target.
        mask.SetAlpha(0.1f);
        mask.TrackTarget(target, 80, 80);
        Assert.Equal(3, settled);
    }
}
