using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>A one-way teleport door; the id is the unit's config id. Row 1001 is the roguelike destination.</summary>
public sealed class Map_TeleportOneWayEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int TitleId;
    /// <summary>Map the door leads to; 0 with a (0, 0) target: the last door the player unlocked.</summary>
    [Column] public int TargetMapId;
    /// <summary>Point "(x,y)": landing position on the target map.</summary>
    [Column] public string TargetPos = "";
    [Column] public int TemplateId;
    /// <summary>Trigger distance in hundredths.</summary>
    [Column] public int TriggerRadius;
    [Column] public bool SetRebornPoint;
    /// <summary>Map_PointSpecific id made the target map's reborn point.</summary>
    [Column] public int RebornPointId;
    [Column] public int MarkUsed;
    /// <summary>Building mission to finish before the door is placed; 0: always placed.</summary>
    [Column] public int BuildingMissionId;

    public Vector2 TargetPosValue;
    public float Radius;
}

public sealed class Map_TeleportOneWayDBModel : DataTableDBModelBase<Map_TeleportOneWayDBModel, Map_TeleportOneWayEntity>
{
    /// <summary>The door row that gives the roguelike dungeon's destination.</summary>
    public const int RoguelikeDestinationId = 1001;

    public override string DataTableName => "Map_TeleportOneWay";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            ParseTargetPos(row);
            row.Radius = row.TriggerRadius / 100f;
        }
    }

    public void ParseTargetPos(Map_TeleportOneWayEntity row) =>
        row.TargetPosValue = this.Parse(row, nameof(row.TargetPos), row.TargetPos, t => { var v = row.TargetPosValue; TableText.TryPoint(t, ref v); return v; });
}
