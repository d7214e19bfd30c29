using TamselFramework;

namespace TamselScript.Data;

/// <summary>One obstacle object; the id is the obstacle's config id.</summary>
public sealed class Map_ObstacleEntity : DataTableEntityBase
{
    /// <summary>Asset path of the obstacle's object.</summary>
    [Column] public string AssetPath = "";
}

public sealed class Map_ObstacleDBModel : DataTableDBModelBase<Map_ObstacleDBModel, Map_ObstacleEntity>
{
    public override string DataTableName => "Map_Obstacle";
}
