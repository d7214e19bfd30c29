using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>One map (the id): its scene, music, name, the resources its world is built from and its world-map page.</summary>
public sealed class Map_WorldBasicEntity : DataTableEntityBase
{
    /// <summary>A <see cref="Data.SceneKind"/> value; negative counts as None.</summary>
    [Column] public int SceneKind;
    /// <summary>Text id of the map's name; 0: no tip on arrival.</summary>
    [Column] public int NameId;
    /// <summary>Sys_Scene id of the map's scene.</summary>
    [Column] public int SceneConfigId;
    [Column] public int BgmId;
    [Column] public int Param5;
    /// <summary>Sys_Res id of the map's area data; the resource ids below are 0 for none.</summary>
    [Column] public int AreaDataResId;
    [Column] public int DungeonDataResId;
    [Column] public int TilemapResId;
    [Column] public int LandDataResId;
    /// <summary>Object template of the land, spawned when <see cref="LandInScene"/> is false.</summary>
    [Column] public int LandTemplateId;
    /// <summary>Object template of the land's obstacle object; 0: none.</summary>
    [Column] public int LandObstacleTemplateId;
    /// <summary>"(id,id,...)" object templates spawned under the map's grid object.</summary>
    [Column] public string GridTemplateIds = "";
    [Column] public int Param13;
    [Column] public int Param14;
    [Column] public int EnemyUnitsResId;
    [Column] public int CollectUnitsResId;
    [Column] public int Param17;
    [Column] public int Param18;
    [Column] public int Param19;
    [Column] public int Param20;
    [Column] public int Param21;
    [Column] public int Param22;
    [Column] public int Param23;
    /// <summary>Point "(x,y)": the map's origin in the world.</summary>
    [Column] public string Origin = "";
    /// <summary>True: the land is part of the loaded scene.</summary>
    [Column] public bool LandInScene;
    /// <summary>Point "(w,h)": size of the world-map image.</summary>
    [Column] public string MapImageSize = "";
    [Column] public int Param27;
    /// <summary>Point "(x,y)": the world-map camera.</summary>
    [Column] public string MapCameraPos = "";
    [Column] public float MapCameraSize;
    /// <summary>World units to world-map units.</summary>
    [Column] public float MapScale;
    /// <summary>"(minX,minY,maxX,maxY)" bounds of dragging the world-map image.</summary>
    [Column] public string MapDragBounds = "";

    public Vector2 MapImageSizeValue;
    public Vector2 MapCameraPosValue;
    public Vector2 OriginPos;
    public float DragMaxX;
    public float DragMaxY;
    public float DragMinX;
    public float DragMinY;
    public List<int>? GridTemplateIdList;

    /// <summary>The world map screen's picture size in pixels (also its render texture's).</summary>
    public Vector2 WorldMapSize => MapImageSizeValue;
    /// <summary>The world point at the picture's centre.</summary>
    public Vector2 WorldMapCenter => MapCameraPosValue;
    /// <summary>Picture pixels per world unit.</summary>
    public float WorldMapScale => MapScale;
    public float WorldMapOrthoSize => MapCameraSize;
    public float WorldMapDragMinX => DragMinX;
    public float WorldMapDragMinY => DragMinY;
    public float WorldMapDragMaxX => DragMaxX;
    public float WorldMapDragMaxY => DragMaxY;

    /// <summary>The map's kind; negative values read as None.</summary>
    public Data.SceneKind Kind => SceneKind < 0 ? Data.SceneKind.None : (Data.SceneKind)SceneKind;
}

public sealed class Map_WorldBasicDBModel : DataTableDBModelBase<Map_WorldBasicDBModel, Map_WorldBasicEntity>
{
    public override string DataTableName => "Map_WorldBasic";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            ParseMapImageSize(row);
            ParseMapCameraPos(row);
            ParseOrigin(row);
            ParseDragBounds(row);
            ParseGridTemplateIds(row);
        }
    }

    public void ParseMapImageSize(Map_WorldBasicEntity row) =>
        row.MapImageSizeValue = this.Parse(row, nameof(row.MapImageSize), row.MapImageSize, TableText.Point);

    public void ParseMapCameraPos(Map_WorldBasicEntity row) =>
        row.MapCameraPosValue = this.Parse(row, nameof(row.MapCameraPos), row.MapCameraPos, TableText.Point);

    public void ParseOrigin(Map_WorldBasicEntity row) =>
        row.OriginPos = this.Parse(row, nameof(row.Origin), row.Origin, TableText.Point);

    /// <summary>The four numbers of the first group become min x, min y, max x, max y; without a valid group they stay 0.</summary>
    public void ParseDragBounds(Map_WorldBasicEntity row)
    {
        var bounds = this.Parse(row, nameof(row.MapDragBounds), row.MapDragBounds, static t =>
        {
            var b = new float[4];
            if (!TableText.FirstGroup(t, out var g))
            {
                if (t.Length > 0) TableText.Suspect("the drag bounds must be written \"(minX,minY,maxX,maxY)\"");
                return b;
            }
            Span<Range> p = stackalloc Range[4];
            var n = TableText.Split(g, ',', p);
            TableText.NeedParts(n, 4, g, strict: false);
            for (var i = 0; i < Math.Min(n, 4); i++) b[i] = TableText.PartFloat(g[p[i]]);
            return b;
        });
        row.DragMinX = bounds[0];
        row.DragMinY = bounds[1];
        row.DragMaxX = bounds[2];
        row.DragMaxY = bounds[3];
    }

    /// <summary>The ids of the first group; null unless its "(" stands before its ")".</summary>
    public void ParseGridTemplateIds(Map_WorldBasicEntity row) =>
        row.GridTemplateIdList = this.Parse(row, nameof(row.GridTemplateIds), row.GridTemplateIds, static t =>
        {
            if (!TableText.FirstGroup(t, out var g))
            {
                if (t.Length > 0) TableText.Suspect("the grid templates must be written \"(id,id,...)\"");
                return null;
            }
            var list = new List<int>();
            foreach (var part in TableText.Parts(g)) list.Add(TableText.PartInt(part));
            return list;
        });

    /// <summary>True when the map's kind is Dun_Fumo; false for a map without a row (logged).</summary>
    public bool IsFumoDungeonMap(int mapId) => Get(mapId)?.Kind == SceneKind.Dun_Fumo;
}
