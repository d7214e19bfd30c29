using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.DungeonService;

/// <summary>
/// Whether a normal, node-map, roguelike or resource dungeon level can be entered, and entering it: the unlock conditions
/// (a resource level's map tiles) with their reasons, the enter cost owned against needed, and for a cleared level the
/// raid ticket that clears it again at once.
/// </summary>
public sealed class DungeonLevelGate
{
    /// <summary>What an enter attempt answers.</summary>
    public const int Entered = 1, NotEntered = 0, LockedByLevel = -1, LockedByProgress = -2, CostMissing = -3, TicketAsked = 2, AutoCleared = 3;
    public const int TextLevelLock = 103, TextProgressLock = 123, TextNotEnough = 104, TextTileLock = 157;
    /// <summary>The raid-ticket cost rows of the normal and the node-map levels.</summary>
    public const int TicketCostRow = 101, Type2TicketCostRow = 102;

    private readonly DungeonService service;
    private readonly DataTableEntityBase row;
    private readonly string _unlockText, _costText;
    private readonly List<DropItemStruct> _autoClearDrops;
    private bool _cleared;

    public DungeonLevelGate(DungeonService service, Dungeon_Type1_EnterEntity row)
        : this(service, row, DungeonType.Normal, row.Level, row.RewardPairs, row.EnterCost, row.AutoClearList, TicketCostRow) { }

    public DungeonLevelGate(DungeonService service, Dungeon_Type2_EnterEntity row)
        : this(service, row, DungeonType.Type2_Fumo, row.Stage, row.UnlockConditions, row.EnterCost, row.AutoClearList, Type2TicketCostRow) { }

    /// <summary>A roguelike level: no raid ticket clears it.</summary>
    public DungeonLevelGate(DungeonService service, Dungeon_Type5_EnterEntity row)
        : this(service, row, DungeonType.Type5_Roguelike, row.Level, row.RewardPairs, row.EnterCost, [], 0) { }

    /// <summary>
    /// A resource level: its lock is its map tiles (by row id, from the entrance), no raid ticket clears it, and the
    /// run pays the enter cost when it ends, so entering spends nothing.
    /// </summary>
    public DungeonLevelGate(DungeonService service, Dungeon_TypeResources_EnterEntity row,
        IReadOnlyDictionary<int, List<(int MapId, string TileKey)>>? tiles, Func<int, string, bool> isTileUnlocked)
        : this(service, row, DungeonType.Type_Res, row.Level, "", row.EnterCostText, [], 0)
    {
        _tiles = tiles?.GetValueOrDefault(row.Id) ?? [];
        _isTileUnlocked = isTileUnlocked;
    }

    private readonly List<(int MapId, string TileKey)> _tiles = [];
    private readonly Func<int, string, bool> _isTileUnlocked = static (_, _) => false;

    private DungeonLevelGate(DungeonService service, DataTableEntityBase row, DungeonType type, int level, string unlock, string cost,
        List<DropItemStruct> autoClear, int ticketRow)
    {
        this.service = service;
        this.row = row;
        Type = type;
        Level = level;
        _unlockText = unlock;
        _costText = cost;
        _autoClearDrops = autoClear;
        TicketRow = ticketRow;
    }

    public DataTableEntityBase Row => row;
    public DungeonType Type { get; }
    public int Level { get; }
    /// <summary>The Sys_CostItem row naming the raid ticket that clears this level again.</summary>
    public int TicketRow { get; }
    public int LockState { get; private set; }
    public int LockTextId { get; private set; }

    private readonly Dictionary<int, (int, int)> _cost = new();
    private readonly Dictionary<int, List<(int, int)>> _unlock = new();

    public (int ItemId, int Count) EnterCost
    {
        get
        {
            UI.DungeonEntranceVMExtension.ParsePair(_cost, row.Id, _costText);
            return _cost.GetValueOrDefault(row.Id);
        }
    }
    public int CostOwned => EnterCost.ItemId > 0 ? service.Items.GetItemCount(EnterCost.ItemId) : 0;
    public bool HasEnterCost => EnterCost.ItemId < 1 || EnterCost.Count <= 0 || CostOwned >= EnterCost.Count;

    /// <summary>
    /// A normal level is cleared once the progress reaches its level. Node-map progress is a row id: the level is
    /// cleared when that row's stage reaches this one's; a progress naming no row keeps the last answer. A resource
    /// level counts as cleared: it has no progress of its own.
    /// </summary>
    public bool IsStageCleared
    {
        get
        {
            if (Type == DungeonType.Type_Res) return _cleared = true;
            var passed = service.GetPassedLevel(Type);
            if (Type == DungeonType.Normal) _cleared = passed >= Level;
            else if (Type == DungeonType.Type5_Roguelike)
            {
                if (DataTableManager.Instance?.Dungeon_Type5_Enter?.Get(passed, log: false) is { } run) _cleared = run.Level >= Level;
            }
            else if (DataTableManager.Instance?.Dungeon_Type2_Enter?.Get(passed, log: false) is { } done) _cleared = done.Stage >= Level;
            return _cleared;
        }
    }

    public (int ItemId, int Count) Ticket =>
        TicketRow > 0 && DataTableManager.Instance?.Sys_CostItem?.Get(TicketRow) is { } cost ? (cost.ItemId, cost.Count) : (0, 0);

    /// <summary>The first condition that locks sets the state and the reason; for a resource level, the first locked tile.</summary>
    public void RefreshLock()
    {
        if (Type == DungeonType.Type_Res)
        {
            (LockState, LockTextId) = _tiles.Any(t => !_isTileUnlocked(t.MapId, t.TileKey)) ? (LockedByLevel, TextTileLock) : (0, 0);
            return;
        }
        _unlock.Clear();
        UI.DungeonEntranceVMExtension.ParsePairLists(_unlock, row.Id, _unlockText);
        (LockState, LockTextId) = FirstLock(_unlock.GetValueOrDefault(row.Id) ?? [], service.Items.PlayerLevel,
            service.GetPassedLevel(Type), service.Items.HasResourceEntry);
    }

    /// <summary>
    /// The unlock rule of every dungeon row: kind 3 locks while its resource is not found yet, kind 2 while the
    /// passed progress is below the value, kind 1 while the player's level is below it (not once a level or
    /// progress condition before it was met); other kinds are skipped. (0, 0) when nothing locks.
    /// </summary>
    public static (int State, int TextId) FirstLock(IEnumerable<(int Kind, int Value)> conditions, int playerLevel, int passed,
        Func<int, bool> hasResourceEntry)
    {
        var levelCheckOpen = true;
        foreach (var (kind, value) in conditions)
        {
            switch (kind)
            {
                case 3 when !hasResourceEntry(value):
                    return (LockedByLevel, TextLevelLock);
                case 2:
                    levelCheckOpen = passed < value;
                    if (levelCheckOpen) return (LockedByProgress, TextProgressLock);
                    break;
                case 1:
                    levelCheckOpen = levelCheckOpen && playerLevel < value;
                    if (levelCheckOpen) return (LockedByLevel, TextLevelLock);
                    break;
            }
        }
        return (0, 0);
    }

    /// <summary>
    /// The enter button: a cleared level with a ticket in the bag is cleared with it (at once, or after asking). What
    /// the ticket dialog's answer did later goes to <paramref name="answered"/>, so the list behind it can close as it
    /// does for a direct entry instead of showing again over the run.
    /// </summary>
    public int OnEnterClicked(Action<int>? answered = null)
    {
        RefreshLock();
        var ticket = Ticket;
        if (IsStageCleared && ticket.ItemId > 0 && service.Items.GetItemCount(ticket.ItemId) > 0)
        {
            if (DungeonService.IsAutoClearOn()) return AutoClear() ? AutoCleared : CostMissing;
            service.Screens.OpenAutoTicket(TicketRow, () =>
            {
                var entered = EnterDungeon();
                answered?.Invoke(entered);
            }, () =>
            {
                // A ticket that could not be spent leaves the dialog up with its own tip; nothing to tell the list.
                if (!AutoClear()) return false;
                answered?.Invoke(AutoCleared);
                return true;
            });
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
        // A roguelike level draws its buffs from the team, which must stand ready before the run is set up.
        if (Type == DungeonType.Type5_Roguelike) service.RoguelikeTeam?.PrepareTeam();
        // The resource run pays its cost when it ends, however it was entered.
        if (Type == DungeonType.Type_Res) return service.EnterDungeon(Type, row, "", null) ? Entered : NotEntered;
        if (!service.EnterDungeonPaying(Type, row, EnterCost)) return NotEntered;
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
            items.RollAndGrantDrops(_autoClearDrops);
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
