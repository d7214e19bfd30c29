using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>A building of the world map.</summary>
public sealed class Sys_BuildingEntity : DataTableEntityBase
{
    public const string ExchangeTag = "EXCHANGE";

    [Column] public string Param1 = "";
    [Column] public int TitleTextId;
    /// <summary>A <see cref="Data.BuildingType"/> value.</summary>
    [Column] public int BuildingType;
    /// <summary>Object template of the body.</summary>
    [Column] public int RenderId;
    /// <summary>Initial stage of the building entity.</summary>
    [Column] public int Stage;
    /// <summary>0: interaction is offered when the building has a function; otherwise while the stage is at most this.</summary>
    [Column] public int MaxInteractStage;
    [Column] public int MapId;
    /// <summary>Sys_Func id run when the player interacts (1008: the world-map building).</summary>
    [Column] public int FuncId;
    /// <summary>Building mission to finish before the building counts as built.</summary>
    [Column] public int MissionId;
    /// <summary>Comma list of the building's mission ids.</summary>
    [Column] public string MissionIds = "";
    [Column] public int TipTextId;
    [Column] public float AreaRadius;
    [Column] public int Param13;
    /// <summary>"x,y": offset of the scene title.</summary>
    [Column] public string TitleOffsetText = "";
    /// <summary>"x,y": offset of the building's point from its map point.</summary>
    [Column] public string PointOffsetText = "";
    /// <summary>"(x,y)": local position of the interaction trigger.</summary>
    [Column] public string BoardPositionText = "";
    /// <summary>"(x,y)": scale of the interaction trigger.</summary>
    [Column] public string BoardScaleText = "";
    /// <summary>Above 0: the board shows only while the player owns this hero.</summary>
    [Column] public int RequiredHeroId;
    [Column] public int SceneDialogId;
    /// <summary>"EXCHANGE" in any letter case registers the exchange-shop timers.</summary>
    [Column] public string FuncTag = "";
    /// <summary>Tile that must be unlocked before the building becomes active; empty: none.</summary>
    [Column] public string TileKey = "";

    public List<int> MissionIdList = new();
    public Vector2 TitleOffset;
    public Vector2 PointOffset;
    public Vector2 BoardPosition;
    public Vector2 BoardScale;
    /// <summary>Set by the building entity when a teleport building becomes available; not from the file.</summary>
    public bool IsNew;

    public bool HasExchangeTag => string.Equals(FuncTag, ExchangeTag, StringComparison.OrdinalIgnoreCase);
}

/// <summary>Buildings; other tables wait for <see cref="DataTableDBModelBase{T,P}.Loaded"/> before indexing by them.</summary>
public sealed class Sys_BuildingDBModel : DataTableDBModelBase<Sys_BuildingDBModel, Sys_BuildingEntity>
{
    public override string DataTableName => "Sys_Building";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.MissionIdList = row.MissionIds.Length == 0 ? new List<int>() : this.Parse(row, nameof(row.MissionIds), row.MissionIds, CommaList);
            if (row.TitleOffsetText.Length > 0) row.TitleOffset = this.Parse(row, nameof(row.TitleOffsetText), row.TitleOffsetText, LoosePair);
            if (row.PointOffsetText.Length > 0) row.PointOffset = this.Parse(row, nameof(row.PointOffsetText), row.PointOffsetText, LoosePair);
            row.BoardPosition = this.Parse(row, nameof(row.BoardPositionText), row.BoardPositionText, TableText.Point);
            row.BoardScale = this.Parse(row, nameof(row.BoardScaleText), row.BoardScaleText, TableText.Point);
        }
    }

    /// <summary>Format N: parentheses removed, every comma part.</summary>
    internal static List<int> CommaList(string text)
    {
        var list = new List<int>();
        foreach (var part in TableText.Parts(TableText.Strip(text))) list.Add(TableText.PartInt(part));
        return list;
    }

    /// <summary>Format O: parentheses removed, the first two comma parts as x and y; fewer than two fails.</summary>
    internal static Vector2 LoosePair(string text)
    {
        var stripped = TableText.Strip(text);
        Span<Range> p = stackalloc Range[2];
        var n = TableText.Split(stripped, ',', p);
        TableText.NeedParts(n, 2, stripped, strict: true);
        return new Vector2(TableText.PartFloat(stripped.AsSpan()[p[0]]), TableText.PartFloat(stripped.AsSpan()[p[1]]));
    }
}
