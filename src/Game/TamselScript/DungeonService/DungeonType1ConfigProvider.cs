/*
 * Wraps rows of the Dungeon_Type1_Enter table in new adapters, so callers work with
 * IDungeonConfigEntity alone.
 */
using TamselFramework;

namespace TamselScript.DungeonService;

public sealed class DungeonType1ConfigProvider : IDungeonConfigProvider
{
    /// <summary>
    /// Null when the manager, the table or the row is missing.
    /// </summary>
    public IDungeonConfigEntity? GetConfig(int id) =>
        DataTableManager.Instance?.Dungeon_Type1_Enter?.Get(id) is { } row ? new DungeonType1ConfigAdapter(row) : null;

    public IDungeonConfigEntity? GetConfigByKeys(int level, int subKey) =>
        DataTableManager.Instance?.Dungeon_Type1_Enter?.FindByKeys(level, subKey) is { } row ? new DungeonType1ConfigAdapter(row) : null;

    /// <summary>
    /// For Normal a missing table gives an empty list, not null; roguelike requests go to their own
    /// provider.
    /// </summary>
    public List<IDungeonConfigEntity>? GetConfigs(DungeonType type) => type switch
    {
        DungeonType.Normal => (DataTableManager.Instance?.Dungeon_Type1_Enter?.GetList() ?? []).Select(IDungeonConfigEntity (r) => new DungeonType1ConfigAdapter(r)).ToList(),
        DungeonType.Type5_Roguelike => new DungeonType5ConfigProvider().GetConfigs(type),
        _ => null,
    };
}
