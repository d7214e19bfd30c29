using System.Numerics;
using Engine.Logging;
using Engine.Serialization;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// A developer form with the HUD widgets that have no HUD form yet: the dead-hero row, the rental board, a price
/// button and the pet button. <see cref="ShowStandIns"/> feeds them a stand-in world and lease service.
/// </summary>
public class FormDevHud : UIFormBase
{
    [Serialized] public UIDieList? dieList;
    [Serialized] public RentBoard? rentBoard;
    [Serialized] public PriceBtn? price;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public Engine.UI.Image? doggyIcon;

    public const int DogIcon = 2008;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnClose?.SetClickAction(Close);
        UIExtension.SetIcon(doggyIcon, DogIcon);
    }

    /// <summary>Knight, Archer and Mage in a stand-in world; the dog and an archer rented, ending 75 s and 250 s from now.</summary>
    public static void InstallStandIns(double serverNow)
    {
        UIDieList.World = new StandInWorld();
        RentBoard.Leases = new StandInLeases(serverNow);
        RentBoard.PostNotice = static (icon, _, end) => EngineLog.Info($"Developer HUD: a notice of icon {icon} would fly to ({end.X:0}, {end.Y:0}).");
        EngineLog.Info("Developer HUD: stand-in world (Knight, Archer, Mage) and leases (dog, Archer).");
    }

    /// <summary>Two heroes fall; the price button asks 20 diamonds.</summary>
    public void ShowStandIns(int diamonds)
    {
        var bus = UIDieList.EventBus ?? GameEntry.Event?.CommonEvent;
        bus?.Dispatch(CommonEventDefine.HeroDie, new Vector3(1f, 2f, 1001201));
        bus?.Dispatch(CommonEventDefine.HeroDie, new Vector3(3f, 1f, 1004201));
        if (price is null) return;
        price.ItemIconID.Value = 1001;
        price.NumPrice.Value = PanelRename.CostCount;
        price.Clickable.Value = true;
        price.Payable.Value = diamonds >= PanelRename.CostCount;
    }

    private sealed class StandInWorld : IHeroWorld
    {
        public bool TryGetEntityConfigId(int uid, out int configId)
        {
            configId = uid;
            return uid is 1001201 or 1002201 or 1004201;
        }

        public float? ReviveSeconds(int uid) => uid == 1001201 ? 12f : null;
    }

    private sealed class StandInLeases : ILeaseBoard
    {
        private readonly List<LeaseItem> _leases;

        public StandInLeases(double now)
        {
            // sorted by end time, as the lease service keeps them
            _leases =
            [
                new LeaseItem { Kind = LeaseKind.Pet, ItemId = 1003201, TargetId = 1003201, IconId = DogIcon, TotalSeconds = 120, EndTime = now + 75 },
                new LeaseItem { Kind = LeaseKind.RoleCard, ItemId = 1002201, TargetId = 1002201, IconId = 2005, TotalSeconds = 300, EndTime = now + 250 },
            ];
            LeaseCount = new ReactiveProperty<int>(_leases.Count);
        }

        public IReadOnlyList<LeaseItem> Leases => _leases;
        public ReadOnlyReactiveProperty<int> LeaseCount { get; }
        public ReadOnlyReactiveProperty<LeaseItem?> StartedLease { get; } = new ReactiveProperty<LeaseItem?>(null);
        public ReadOnlyReactiveProperty<LeaseItem?> RenewedLease { get; } = new ReactiveProperty<LeaseItem?>(null);
    }
}
