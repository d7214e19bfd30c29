using Engine.Objects;
using Game.Tests.Support;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

public sealed class UITopBarMissionTests : IDisposable
{
    private readonly TestHost _host = new();
    private float _now = 100f;
    private readonly UITopBarMission _bar;

    public UITopBarMissionTests()
    {
        _bar = new SceneObject("MissionBar").AddComponent<UITopBarMission>();
        _bar.Now = () => _now;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_second_mission_click_within_a_second_is_ignored()
    {
        Assert.True(_bar.PassClickGuard());
        _now += 0.5f;
        Assert.False(_bar.PassClickGuard());
        _now += 0.6f;
        Assert.True(_bar.PassClickGuard());
    }

    [Fact]
    public void The_delivered_part_shows_once_the_bar_has_filled_for_a_second()
    {
        var normal = new SceneObject("Normal");
        var delivered = new SceneObject("Delivered");
        delivered.SetActive(false);
        _bar.transMissionNormalTarget = normal;
        _bar.transMissionDeliveredTarget = delivered;
        _bar.ShowState(3);
        Assert.Equal(3, _bar.State);

        _bar.StepFill(0.5f);
        Assert.True(normal.ActiveSelf);
        _bar.StepFill(0.6f);
        Assert.False(normal.ActiveSelf);
        Assert.True(delivered.ActiveSelf);
    }
}
