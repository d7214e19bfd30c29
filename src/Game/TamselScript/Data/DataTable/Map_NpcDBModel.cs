using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>One NPC; the id is the unit's config id.</summary>
public sealed class Map_NpcEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>Object template drawn for the NPC when <see cref="RoleId"/> is 0.</summary>
    [Column] public int TemplateId;
    /// <summary>Scene mission handed out through the NPC's interaction board; 0: no board.</summary>
    [Column] public int SceneMissionId;
    [Column] public int Param4;
    /// <summary>Point "(x,y)": where the board stands, relative to the NPC.</summary>
    [Column] public string BoardOffset = "";
    /// <summary>Point "(x,y)": scale of the board's trigger.</summary>
    [Column] public string BoardScale = "";
    /// <summary>Proto_Role id; not 0: the NPC is spawned as that role.</summary>
    [Column] public int RoleId;

    public Vector2 BoardOffsetPos;
    public Vector2 BoardScalePos;
}

public sealed class Map_NpcDBModel : DataTableDBModelBase<Map_NpcDBModel, Map_NpcEntity>
{
    public override string DataTableName => "Map_Npc";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            ParseBoardOffset(row);
            ParseBoardScale(row);
        }
    }

    public void ParseBoardOffset(Map_NpcEntity row) =>
        row.BoardOffsetPos = this.Parse(row, nameof(row.BoardOffset), row.BoardOffset, t => { var v = row.BoardOffsetPos; TableText.TryPoint(t, ref v); return v; });

    public void ParseBoardScale(Map_NpcEntity row) =>
        row.BoardScalePos = this.Parse(row, nameof(row.BoardScale), row.BoardScale, t => { var v = row.BoardScalePos; TableText.TryPoint(t, ref v); return v; });
}
