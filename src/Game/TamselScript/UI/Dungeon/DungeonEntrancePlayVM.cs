using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The roguelike levels of the play entrance: every row of the table in its order, the guided level included.</summary>
public sealed class DungeonEntrancePlayVM
{
    private readonly Dictionary<int, Dungeon_Type5_EnterEntity> _rows = new();

    /// <summary>Map id and tile key a level needs unlocked, by row id; no roguelike level asks one, so it stays empty.</summary>
    public Dictionary<int, List<(int MapId, string TileKey)>> TileConditions { get; } = new();

    public int RowCount => _rows.Count;

    public Dungeon_Type5_EnterEntity? RowAt(int index) => _rows.GetValueOrDefault(index);

    public void Load(IEnumerable<Dungeon_Type5_EnterEntity>? rows)
    {
        TileConditions.Clear();
        _rows.Clear();
        foreach (var row in rows ?? []) _rows[_rows.Count] = row;
    }
}
