namespace TamselScript.DungeonService;

/// <summary>The entry rows of a dungeon type as <see cref="IDungeonConfigEntity"/> views (new views on every call).</summary>
public interface IDungeonConfigProvider
{
    IDungeonConfigEntity? GetConfig(int id);
    IDungeonConfigEntity? GetConfigByKeys(int level, int subKey);
    List<IDungeonConfigEntity>? GetConfigs(DungeonType type);
}
