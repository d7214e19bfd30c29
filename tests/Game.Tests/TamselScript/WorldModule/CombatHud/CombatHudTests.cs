using Engine.Objects;
using Game.Tests.Support;
using TamselScript.WorldModule.CombatHud;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.CombatHud;

public class CombatHudTests
{
    [Theory]
    [InlineData(50, 100, 0.5f)]
    [InlineData(100, 100, 1f)]
    [InlineData(0, 100, 0f)]
    [InlineData(150, 100, 1f)]
    [InlineData(10, 0, 0f)]
    [InlineData(10, -5, 0f)]
    public void The_fill_is_hit_points_over_the_maximum_and_empty_without_a_maximum(int current, int max, float fill) =>
        Assert.Equal(fill, HpBar.Fill(current, max));

    [Fact]
    public void A_bar_shows_on_a_change_and_hides_five_seconds_after_the_last_or_at_death()
    {
        using var host = new TestHost();
        var bar = new HpBar(new SceneObject("Head").Transform, HpBarKind.Boss, 1f);
        Assert.False(bar.Visible);
        bar.Set(80, 100, now: 10);
        Assert.True(bar.Visible);
        bar.Set(60, 100, now: 13);
        bar.Tick(17.9, alive: true);
        Assert.True(bar.Visible);
        bar.Tick(18, alive: true);
        Assert.False(bar.Visible);
        bar.Set(30, 100, now: 20);
        bar.Tick(20.1, alive: false);
        Assert.False(bar.Visible);
        Assert.Equal(0.3f, bar.Ratio);
    }

    [Fact]
    public void A_full_pool_drops_the_request_and_a_finished_text_is_taken_again()
    {
        using var host = new TestHost();
        var pool = new FlyTextPool(new SceneObject("Hud").Transform, capacity: 3);
        for (var i = 0; i < 3; i++) pool.Take()!.Show("1", Engine.Rendering.Color.White, default, 0.3f);
        Assert.Null(pool.Take());
        pool.Tick(FlyText.LifeSeconds);
        Assert.Equal(0, pool.InUse);
        Assert.NotNull(pool.Take());
        Assert.Equal(3, pool.Created);
    }
}
