using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// One obstacle object; the id is the obstacle's config id. No kind of map unit places an obstacle (a map's units are
/// roles, NPCs, buildings, points and the like), so nothing looks a row up and the table ships with no rows.
/// </summary>
public sealed class Map_ObstacleEntity : DataTableEntityBase
{
    /// <summary>Asset path of the obstacle's object.</summary>
    [Column] public string AssetPath = "";
}

public sealed class Map_ObstacleDBModel : DataTableDBModelBase<Map_ObstacleDBModel, Map_ObstacleEntity>
{
    public override string DataTableName => "Map_Obstacle";
}
