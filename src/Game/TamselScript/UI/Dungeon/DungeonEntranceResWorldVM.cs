using R3;
using TamselScript.Data;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// The resource portal's row: its materials, enter cost and tile pairs by row id, whether it is loaded, and the entry,
/// which only checks the cost: the run pays it when it ends.
/// </summary>
public sealed class DungeonEntranceResWorldVM : IDisposable
{
    public const int Entered = DungeonLevelGate.Entered, NotEntered = DungeonLevelGate.NotEntered, LacksCost = -2;

    public readonly Dictionary<int, List<int>> Materials = new();
    public readonly Dictionary<int, (int ItemId, int Count)> EnterCosts = new();
    public readonly Dictionary<int, List<(int, int)>> UnlockConditions = new();

    public ReactiveProperty<bool> Loaded { get; } = new(false);
    public Dungeon_TypeResources_EnterEntity? Row { get; private set; }
    public int RowId { get; private set; }

    public (int ItemId, int Count) EnterCost => EnterCosts.GetValueOrDefault(RowId);

    /// <summary>Reads the row of the id; an id the table does not know leaves the panel empty and not loaded.</summary>
    public void Load(int rowId, Func<int, Dungeon_TypeResources_EnterEntity?> findRow)
    {
        Materials.Clear();
        EnterCosts.Clear();
        UnlockConditions.Clear();
        Loaded.Value = false;
        RowId = rowId;
        Row = rowId > 0 ? findRow(rowId) : null;
        if (Row is not { } row) return;
        DungeonEntranceVMExtension.ParseIntList(Materials, row.Id, row.MaterialIdsText);
        // The tile column read as pairs, as the entrance reads it; the portal checks no tile.
        DungeonEntranceVMExtension.ParsePairLists(UnlockConditions, row.Id, row.TileConditionsText);
        DungeonEntranceVMExtension.ParsePair(EnterCosts, row.Id, row.EnterCostText);
        Loaded.Value = true;
    }

    /// <summary>Enters the run when the cost is held; spends nothing (the run pays at its end). No row: not entered.</summary>
    public int Enter(DungeonService.DungeonService service)
    {
        if (Row is not { } row || service.CurrentRun is not null) return NotEntered;
        var (item, count) = EnterCost;
        if (item > 0 && count > 0 && service.Items.GetItemCount(item) < count) return LacksCost;
        return service.EnterDungeon(DungeonType.Type_Res, row, "", null) ? Entered : NotEntered;
    }

    public void Dispose() => Loaded.Dispose();
}
