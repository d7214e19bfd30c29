/*
 * Finds Type5 entry rows in the data tables and wraps each in a new adapter, so two lookups of one
 * row return different objects.
 */
using TamselFramework;

namespace TamselScript.DungeonService;

public sealed class DungeonType5ConfigProvider : IDungeonConfigProvider
{
    public IDungeonConfigEntity? GetConfig(int id) =>
        DataTableManager.Instance?.Dungeon_Type5_Enter?.Get(id) is { } row ? new DungeonType5ConfigAdapter(row) : null;

    /// <summary>
    /// The first match in table order wins; no match gives null.
    /// </summary>
    public IDungeonConfigEntity? GetConfigByKeys(int level, int subKey) =>
        DataTableManager.Instance?.Dungeon_Type5_Enter?.GetList().Find(r => r.Level == level && r.Difficulty == subKey) is { } row
            ? new DungeonType5ConfigAdapter(row) : null;

    /// <summary>
    /// A missing table gives an empty list, not null.
    /// </summary>
    public List<IDungeonConfigEntity>? GetConfigs(DungeonType type) =>
        (DataTableManager.Instance?.Dungeon_Type5_Enter?.GetList() ?? []).Select(IDungeonConfigEntity (r) => new DungeonType5ConfigAdapter(r)).ToList();
}
