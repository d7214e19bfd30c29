using TamselFramework;

namespace TamselScript.Data;

/// <summary>A level of a training-camp track: ids 1, 2, ... the blue track, 1001, 1002, ... the red one.</summary>
public sealed class Sys_TrainingCampEntity : DataTableEntityBase
{
    public const int RedTrackBase = 1000;

    [Column] public int RequireLevel;
    [Column] public string Param2 = "";
    [Column] public int DescId;
    [Column] public string IconAtlas = "";
    [Column] public string IconSprite = "";
    /// <summary>"item id,count" of the upgrade cost, both strict integers.</summary>
    [Column] public string Cost = "";
    /// <summary>1, 2 attribute bonus; 3 a team slot; 4 a feature unlock; 5 resource capacities.</summary>
    [Column] public int EffectKind;
    /// <summary>Comma list of the effect's values.</summary>
    [Column] public string EffectValuesText = "";

    public List<int>? EffectValues;
    public (int ItemId, int Count) CostPair;

    public bool IsRedTrack => Id > RedTrackBase;
    public int TrackLevel => IsRedTrack ? Id - RedTrackBase : Id;
}

public sealed class Sys_TrainingCampDBModel : DataTableDBModelBase<Sys_TrainingCampDBModel, Sys_TrainingCampEntity>
{
    public override string DataTableName => "Sys_TrainingCamp";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            if (row.EffectValuesText.Length > 0)
                row.EffectValues = this.Parse(row, nameof(row.EffectValuesText), row.EffectValuesText, TableText.CommaInts);
            if (row.Cost.Length > 0)
                row.CostPair = this.Parse(row, nameof(row.Cost), row.Cost, static t => { var pair = (0, 0); ParseCost(t, ref pair); return pair; });
        }
    }

    /// <summary>"item id,count", each a strict integer; nothing for an empty text.</summary>
    public static void ParseCost(string text, ref (int ItemId, int Count) pair)
    {
        if (text.Length == 0) return;
        var parts = text.Split(',');
        if (parts.Length != 2) throw new TableTextException("a cost must be written \"item id,count\"");
        pair = (TableText.StrictInt(parts[0]), TableText.StrictInt(parts[1]));
    }
}
