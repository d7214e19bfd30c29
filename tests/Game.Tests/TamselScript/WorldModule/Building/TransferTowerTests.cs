using Engine.Objects;
using Game.Tests.Support;
using global::Main;
using global::TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.WorldModule.Building;

public sealed class TransferTowerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, TransferTower.IdleClip)]
    [InlineData(false, TransferTower.DamagedClip)]
    public void The_tower_starts_repaired_only_when_its_mission_is_finished_and_the_repair_event_mends_it(bool repaired, string first)
    {
        var bus = new CommonEvent();
        var tower = new SceneObject("Tower").AddComponent<TransferTower>();
        tower.IsRepaired = () => repaired;
        tower.Listen(bus);
        _host.Step();
        Assert.Equal(first, tower.LastClip);

        bus.Dispatch(CommonEventDefine.TransferTowerUnlock, null);
        Assert.Equal(TransferTower.IdleClip, tower.LastClip);
    }
}
