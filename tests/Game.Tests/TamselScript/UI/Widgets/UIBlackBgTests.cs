using System.Numerics;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Widgets;

/// <summary>The iris cover of the loading screen, when a second animation starts before the first is done.</summary>
public sealed class UIBlackBgTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly UIBlackBg _cover;
    private int _closed;

    public UIBlackBgTests()
    {
        var form = _c.UI.OpenFormOfType<FormLoading>()!;
        _c.Step();
        _cover = form.hole!;
        _cover.OnClose = () => _closed++;
    }

    public void Dispose() => _c.Dispose();

    [Fact]
    public void Opening_during_a_shrink_ends_wide_open_and_the_shrink_never_calls_back()
    {
        var black = 0;
        _cover.ShrinkHoleTo(Vector2.Zero, Vector2.Zero, () => black++);
        _c.Step(6);
        _cover.OpenHole();
        _c.Step(90);

        Assert.Equal(new Vector2(UIBlackBg.ShrinkFrom), _cover.HoleSize);
        Assert.Equal(0f, _cover.content!.Alpha);
        Assert.Equal(0, black);
        Assert.Equal(1, _closed);
        Assert.False(_cover.IsAnimating);
    }

    [Fact]
    public void Shrinking_during_an_open_ends_on_the_point_with_the_content_shown_and_does_not_close()
    {
        var black = 0;
        _cover.OpenHole();
        _c.Step(6);
        _cover.ShrinkHoleTo(new Vector2(120f, -40f), new Vector2(200f, 160f), () => black++);
        _c.Step(90);

        Assert.Equal(new Vector2(200f, 160f), _cover.HoleSize);
        Assert.Equal(new Vector2(120f, -40f), _cover.HolePosition);
        Assert.Equal(1f, _cover.content!.Alpha);
        Assert.Equal(1, black);
        Assert.Equal(0, _closed);
    }

    [Fact]
    public void Reset_during_a_shrink_leaves_nothing_dimmed()
    {
        var black = 0;
        _cover.ShrinkHoleTo(Vector2.Zero, Vector2.Zero, () => black++);
        _c.Step(6);
        _cover.Reset();
        _c.Step(90);

        Assert.Equal(new Vector2(UIBlackBg.ResetSize), _cover.HoleSize);
        Assert.Equal(0, black);
    }
}
