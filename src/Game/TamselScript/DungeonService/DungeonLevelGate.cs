using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.DungeonService;

/// <summary>
/// Whether a normal-dungeon level can be entered, and entering it: the unlock conditions with their reasons,
/// the enter cost owned against needed, and for a cleared level the raid ticket that clears it again at once.
/// </summary>
public sealed class DungeonLevelGate(DungeonService service, Dungeon_Type1_EnterEntity row)
{
    /// <summary>What an enter attempt answers.</summary>
    public const int Entered = 1, NotEntered = 0, LockedByLevel = -1, LockedByProgress = -2, CostMissing = -3, TicketAsked = 2, AutoCleared = 3;
    public const int TextLevelLock = 103, TextProgressLock = 123, TextNotEnough = 104;
    public const int TicketCostRow = 101;

    public Dungeon_Type1_EnterEntity Row => row;
    public int LockState { get; private set; }
    public int LockTextId { get; private set; }

    private readonly Dictionary<int, (int, int)> _cost = new();
    private readonly Dictionary<int, List<(int, int)>> _unlock = new();

    public (int ItemId, int Count) EnterCost
    {
        get
        {
            UI.DungeonEntranceVMExtension.ParsePair(_cost, row.Id, row.EnterCost);
            return _cost.GetValueOrDefault(row.Id);
        }
    }
    public int CostOwned => EnterCost.ItemId > 0 ? service.Items.GetItemCount(EnterCost.ItemId) : 0;
    public bool HasEnterCost => EnterCost.ItemId < 1 || EnterCost.Count <= 0 || CostOwned >= EnterCost.Count;
    public bool IsStageCleared => service.GetPassedLevel(DungeonType.Normal) >= row.Level;

    public (int ItemId, int Count) Ticket =>
        DataTableManager.Instance?.Sys_CostItem?.Get(TicketCostRow) is { } cost ? (cost.ItemId, cost.Count) : (0, 0);

    /// <summary>
    /// The first condition that locks sets the state: kind 3 a resource not found yet, kind 2 progress below
    /// the value, kind 1 the player's level below it (not once a level or progress condition was met).
    /// </summary>
    public void RefreshLock()
    {
        LockState = 0;
        LockTextId = 0;
        var levelCheckOpen = true;
        _unlock.Clear();
        UI.DungeonEntranceVMExtension.ParsePairLists(_unlock, row.Id, row.RewardPairs);
        foreach (var (kind, value) in _unlock.GetValueOrDefault(row.Id) ?? [])
        {
            switch (kind)
            {
                case 3 when !service.Items.HasResourceEntry(value):
                    (LockState, LockTextId) = (LockedByLevel, TextLevelLock);
                    return;
                case 2:
                    levelCheckOpen = service.GetPassedLevel(DungeonType.Normal) < value;
                    if (levelCheckOpen) { (LockState, LockTextId) = (LockedByProgress, TextProgressLock); return; }
                    break;
                case 1:
                    levelCheckOpen = levelCheckOpen && service.Items.PlayerLevel < value;
                    if (levelCheckOpen) { (LockState, LockTextId) = (LockedByLevel, TextLevelLock); return; }
                    break;
            }
        }
    }

    /// <summary>The enter button: a cleared level with a ticket in the bag is cleared with it (at once, or after asking).</summary>
    public int OnEnterClicked()
    {
        RefreshLock();
        var ticket = Ticket;
        if (IsStageCleared && ticket.ItemId > 0 && service.Items.GetItemCount(ticket.ItemId) > 0)
        {
            if (DungeonService.IsAutoClearOn()) return AutoClear() ? AutoCleared : CostMissing;
            service.Screens.OpenAutoTicket(TicketCostRow, () => EnterDungeon(), AutoClear);
            return TicketAsked;
        }
        return EnterDungeon();
    }

    /// <summary>Enters when unlocked and the cost is held; the cost is spent only once the run was entered.</summary>
    public int EnterDungeon()
    {
        RefreshLock();
        if (LockState < 0) return LockState;
        if (!HasEnterCost) return CostMissing;
        // One run at a time: the entrance can be opened from inside a run, but not entered again.
        if (service.CurrentRun is not null) return NotEntered;
        if (!service.EnterDungeonPaying(DungeonType.Normal, row, EnterCost)) return NotEntered;
        service.Events.CommonEvent.Dispatch(Main.CommonEventDefine.DungeonEnterCostTicket, null);
        return Entered;
    }

    /// <summary>
    /// Clears the level with a raid ticket without entering it: ticket and enter cost spent, the clear drops
    /// rolled into the run's collection and granted once when the result screen closes.
    /// </summary>
    public bool AutoClear()
    {
        var ticket = Ticket;
        var items = service.Items;
        if (!HasEnterCost || ticket.ItemId < 1 || items.GetItemCount(ticket.ItemId) < ticket.Count)
        {
            service.Screens.ShowTip(TextNotEnough);
            return false;
        }
        items.Cost(ticket.ItemId, ticket.Count);
        if (EnterCost is { ItemId: > 0, Count: > 0 } cost) items.Cost(cost.ItemId, cost.Count);
        items.ClearRunCollected();
        DropHelper.Mode = DropMode.Dungeon;
        try
        {
            items.RollAndGrantDrops(row.AutoClearList);
        }
        finally
        {
            DropHelper.Mode = DropMode.Normal;
        }
        var granted = false;
        service.Screens.OpenExit(row, () =>
        {
            if (granted) return;
            granted = true;
            items.GrantRunCollected();
            items.ClearRunCollected();
        });
        service.Events.CommonEvent.Dispatch(Main.UIEventDefine.FormDungeonEntance_RefreshAuto, null);
        return true;
    }
}
