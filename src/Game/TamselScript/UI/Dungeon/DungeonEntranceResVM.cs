using TamselScript.Data;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// The resource entrance's rows: one per group, at the highest difficulty whose map tiles are all unlocked
/// (the group's first row while none is), and each row's tile conditions.
/// </summary>
public sealed class DungeonEntranceResVM
{
    private readonly Dictionary<int, Dungeon_TypeResources_EnterEntity> _byGroup = new();
    private readonly List<int> _groupOrder = new();

    public Dictionary<int, List<(int MapId, string TileKey)>> TileConditions { get; } = new();

    /// <summary>The rows to list, in the order their groups first appear in the table.</summary>
    public IEnumerable<Dungeon_TypeResources_EnterEntity> Rows => _groupOrder.Select(g => _byGroup[g]);

    public void Load(IEnumerable<Dungeon_TypeResources_EnterEntity> rows, Func<int, string, bool> isTileUnlocked)
    {
        TileConditions.Clear();
        _byGroup.Clear();
        _groupOrder.Clear();
        foreach (var row in rows)
        {
            if (row.ShowInEntrance == 0) continue;
            if (TileKeys(row) is { Count: > 0 } tiles) TileConditions[row.Id] = tiles;
            if (!_byGroup.TryGetValue(row.Group, out var stored))
            {
                _byGroup[row.Group] = row;
                _groupOrder.Add(row.Group);
            }
            else if (IsOpen(row.Id, isTileUnlocked) && row.Level > stored.Level) _byGroup[row.Group] = row;
        }
    }

    /// <summary>The map tiles a row needs unlocked (map id, tile key x_y); none when it names none.</summary>
    public static List<(int MapId, string TileKey)> TileKeys(Dungeon_TypeResources_EnterEntity row)
    {
        var cache = new Dictionary<int, List<(int, string)>>();
        DungeonEntranceVMExtension.ParseIdTextLists(cache, row.Id, row.TileConditionsText);
        return cache.GetValueOrDefault(row.Id) ?? [];
    }

    /// <summary>Open when the row has tile conditions and every one of its tiles is unlocked.</summary>
    public bool IsOpen(int rowId, Func<int, string, bool> isTileUnlocked) =>
        TileConditions.TryGetValue(rowId, out var tiles) && tiles.Count > 0 && tiles.All(t => isTileUnlocked(t.MapId, t.TileKey));

    public const int Entered = DungeonLevelGate.Entered, Locked = DungeonLevelGate.LockedByLevel, CostMissing = DungeonLevelGate.CostMissing,
        NotEntered = DungeonLevelGate.NotEntered;

    /// <summary>
    /// Enters a row's run as its entrance row does: refused while a tile is locked or the enter cost is not held.
    /// The cost is only checked here: the run pays it when it ends, so it is paid once whichever way it was entered.
    /// </summary>
    public int Enter(DungeonService.DungeonService service, Dungeon_TypeResources_EnterEntity row, Func<int, string, bool> isTileUnlocked) =>
        new DungeonLevelGate(service, row, TileConditions, isTileUnlocked).EnterDungeon();

    public static (int ItemId, int Count) EnterCost(Dungeon_TypeResources_EnterEntity row)
    {
        var cache = new Dictionary<int, (int, int)>();
        DungeonEntranceVMExtension.ParsePair(cache, row.Id, row.EnterCostText);
        return cache.GetValueOrDefault(row.Id);
    }

    /// <summary>The first listed row of the same group one difficulty up (+1) or down (-1).</summary>
    public static Dungeon_TypeResources_EnterEntity? FindNeighbour(IEnumerable<Dungeon_TypeResources_EnterEntity> rows, Dungeon_TypeResources_EnterEntity row, int step) =>
        rows.FirstOrDefault(r => r.Group == row.Group && r.ShowInEntrance == 1 && r.Level == row.Level + step);
}
