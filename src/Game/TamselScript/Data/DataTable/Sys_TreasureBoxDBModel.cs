using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>A treasure box of the world: kind, body, opening, limits, drops, ad offer, respawn.</summary>
public sealed class Sys_TreasureBoxEntity : DataTableEntityBase
{
    [Column] public string AnimName = "";
    [Column] public string Param2 = "";
    /// <summary>1 scene mission box, 2 ad box, 3 common box, 4 ad option box; other values: common.</summary>
    [Column] public int BoxKind;
    /// <summary>For a common box: 0 no skill, 1 the captain casts <see cref="ActionId"/>, 2 the captain holds it.</summary>
    [Column] public int OpenMode;
    [Column] public int SubType;
    [Column] public int RenderId;
    [Column] public int HandThingId;
    [Column] public int SceneMissionId;
    /// <summary>"(group,max)": with group 1, a new box only while fewer than max exist.</summary>
    [Column] public string LimitRule = "";
    [Column] public int ActionId;
    [Column] public string Reward = "";
    [Column] public string AdReward = "";
    [Column] public int AdItemId;
    [Column] public float TriggerRadius;
    /// <summary>Delay from opening to removal, in hundredths of a second.</summary>
    [Column] public int RemoveDelayCs;
    [Column] public int TrackableId;
    /// <summary>Above 0: the box comes back after this many seconds; 0: saved as dead.</summary>
    [Column] public int RebornSeconds;

    public float RemoveDelay;
    public List<DropItemStruct>? RewardList;
    public List<DropItemStruct>? AdRewardList;
}

public sealed class Sys_TreasureBoxDBModel : DataTableDBModelBase<Sys_TreasureBoxDBModel, Sys_TreasureBoxEntity>
{
    public override string DataTableName => "Sys_TreasureBox";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.RemoveDelay = row.RemoveDelayCs / 100f;
            row.RewardList = this.Parse(row, nameof(row.Reward), row.Reward, TableText.Drops);
            row.AdRewardList = this.Parse(row, nameof(row.AdReward), row.AdReward, TableText.Drops);
            if (TableText.ContentCheck) this.Parse(row, nameof(row.LimitRule), row.LimitRule, static t => { var p = (0, 0); ParsePair(t, ref p); return p; });
        }
    }

    /// <summary>(0, 0) first; when the text holds a "(" and a ")", the first two parts between them as ints.</summary>
    public static void ParsePair(string text, ref (int, int) pair)
    {
        pair = (0, 0);
        if (text.IndexOf('(') < 0 || text.IndexOf(')') < 0)
        {
            if (text.Length > 0) TableText.Suspect("a pair must be written \"(a,b)\"");
            return;
        }
        if (!TableText.FirstGroup(text, out var g))
        {
            TableText.Suspect("a \")\" stands before the \"(\"");
            return;
        }
        Span<Range> p = stackalloc Range[2];
        var n = TableText.Split(g, ',', p);
        TableText.NeedParts(n, 2, g, strict: false);
        pair = (TableText.PartInt(g[p[0]]), n > 1 ? TableText.PartInt(g[p[1]]) : 0);
    }
}
