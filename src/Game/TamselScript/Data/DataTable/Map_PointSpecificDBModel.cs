using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>A special point of a map: a reborn point (type 1) or a teleport point (type 2).</summary>
public sealed class Map_PointSpecificEntity : DataTableEntityBase
{
    public const int RebornPoint = 1;
    public const int TeleportPoint = 2;

    [Column] public int MapId;
    [Column] public int PointType;
    /// <summary>Sort key among a map's reborn points, ascending.</summary>
    [Column] public int Order;
    /// <summary>Point "(x,y)": world position.</summary>
    [Column] public string Position = "";
    /// <summary>Tile key "x_y"; a reborn point with a key becomes the map's reborn point once that tile is unlocked.</summary>
    [Column] public string TileKey = "";

    public Vector2 WorldPos;
}

/// <summary>Special points, with the home map's points and each map's first reborn point.</summary>
public sealed class Map_PointSpecificDBModel : DataTableDBModelBase<Map_PointSpecificDBModel, Map_PointSpecificEntity>
{
    public const int HomeMapId = 101;

    public override string DataTableName => "Map_PointSpecific";

    /// <summary>Where the home portal door stands: the last teleport point of map 101.</summary>
    public Vector2 HomeDoorPos { get; private set; }

    /// <summary>Where the home portal sets the team down: the last reborn point of map 101.</summary>
    public Vector2 HomePoint { get; private set; }

    /// <summary>Each map's first reborn point in file order; null until loaded.</summary>
    public IReadOnlyDictionary<int, Vector2>? RebornPoints { get; private set; }

    public override void OnLoadListComplete()
    {
        HomeDoorPos = Vector2.Zero;
        HomePoint = Vector2.Zero;
        var reborn = new Dictionary<int, Vector2>();
        foreach (var row in m_List)
        {
            ParsePosition(row);
            TakeHomePoints(row);
            if (row.PointType == Map_PointSpecificEntity.RebornPoint) reborn.TryAdd(row.MapId, row.WorldPos);
        }
        RebornPoints = reborn;
    }

    public void ParsePosition(Map_PointSpecificEntity row) =>
        row.WorldPos = this.Parse(row, nameof(row.Position), row.Position, t => { var v = row.WorldPos; TableText.TryPoint(t, ref v); return v; });

    public void TakeHomePoints(Map_PointSpecificEntity row)
    {
        if (row.MapId != HomeMapId) return;
        if (row.PointType == Map_PointSpecificEntity.RebornPoint) HomePoint = row.WorldPos;
        else if (row.PointType == Map_PointSpecificEntity.TeleportPoint) HomeDoorPos = row.WorldPos;
    }
}
