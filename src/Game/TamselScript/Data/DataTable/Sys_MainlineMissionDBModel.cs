using System.Numerics;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>A main-line mission: target, description, icon, what the trace arrow points at, reward and map.</summary>
public sealed class Sys_MainlineMissionEntity : DataTableEntityBase
{
    /// <summary>A <see cref="MissionTargetType"/> value.</summary>
    [Column] public int TargetType;
    [Column] public int DescId;
    [Column] public string IconAtlas = "";
    [Column] public string IconSprite = "";
    /// <summary>Creature-kind flags of the entities searched for the trace position.</summary>
    [Column] public int TraceCreateTypes;
    /// <summary>Stripped int list: when not empty only these config ids are traced.</summary>
    [Column] public string TraceIdsText = "";
    /// <summary>Stripped int list: these config ids are never traced.</summary>
    [Column] public string TraceExcludeIdsText = "";
    /// <summary>"(x,y)": a fixed trace point.</summary>
    [Column] public string TracePointText = "";
    /// <summary>Flat pairs "(type,key,type,key,...)".</summary>
    [Column] public string TargetsText = "";
    /// <summary>Progress count at which the mission is delivered.</summary>
    [Column] public int TargetCount;
    [Column] public bool Param11;
    [Column] public int Param12;
    [Column] public string Reward = "";
    [Column] public int MapId;

    public List<int>? TraceIds;
    public List<int>? TraceExcludeIds;
    public Vector2 TracePoint;
    public List<(MissionTargetType Type, string Key)> Targets = new();
    public List<DropItemStruct>? RewardList;
}

/// <summary>Main-line missions, and the two lenient int-list parsers other tables share.</summary>
public sealed class Sys_MainlineMissionDBModel : DataTableDBModelBase<Sys_MainlineMissionDBModel, Sys_MainlineMissionEntity>
{
    private const string MissionCategory = "Mission";

    public override string DataTableName => "Sys_MainlineMission";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.TraceIds = this.Parse(row, nameof(row.TraceIdsText), row.TraceIdsText, TableText.StrippedInts);
            row.TraceExcludeIds = this.Parse(row, nameof(row.TraceExcludeIdsText), row.TraceExcludeIdsText, TableText.StrippedInts);
            row.RewardList = this.Parse(row, nameof(row.Reward), row.Reward, TableText.Drops);
            ParseTracePoint(row);
            ParseTargets(row);
        }
    }

    /// <summary>Stripped list of lenient ints: null for an empty text; "()" gives [0]; "(5, x,7)" gives [5, 0, 7].</summary>
    public static void ParseIntList(string text, out List<int>? list) => list = TableText.StrippedInts(text);

    /// <summary>Plain comma list of lenient ints with the parentheses kept: "(1,2)" gives [0, 0].</summary>
    public static void ParseCommaInts(string text, out List<int>? list) => list = TableText.CommaInts(text);

    /// <summary>"(x,y)" with exactly two parts; otherwise an error line and the point stays zero.</summary>
    public void ParseTracePoint(Sys_MainlineMissionEntity row)
    {
        row.TracePoint = Vector2.Zero;
        if (row.TracePointText.Length == 0) return;
        var parts = TableText.Strip(row.TracePointText).Split(',');
        if (parts.Length != 2)
        {
            this.Report(row, nameof(row.TracePointText), row.TracePointText, "a trace point needs two parts", MissionCategory, "invalid mission config id " + row.Id);
            return;
        }
        row.TracePoint = this.Parse(row, nameof(row.TracePointText), row.TracePointText, _ => new Vector2(TableText.PartFloat(parts[0]), TableText.PartFloat(parts[1])));
    }

    /// <summary>"(type,key,...)" into (type, untrimmed key) pairs; an odd number of parts is an error line and no targets.</summary>
    public void ParseTargets(Sys_MainlineMissionEntity row)
    {
        row.Targets = new();
        if (row.TargetsText.Length == 0) return;
        var parts = TableText.Strip(row.TargetsText).Split(',');
        if (parts.Length % 2 != 0)
        {
            this.Report(row, nameof(row.TargetsText), row.TargetsText, "targets come in (type,key) pairs", MissionCategory, "invalid mission finish target config id " + row.Id);
            return;
        }
        row.Targets = this.Parse(row, nameof(row.TargetsText), row.TargetsText, _ =>
        {
            var targets = new List<(MissionTargetType, string)>();
            for (var i = 0; i < parts.Length; i += 2) targets.Add(((MissionTargetType)TableText.PartInt(parts[i]), parts[i + 1]));
            return targets;
        });
    }
}
