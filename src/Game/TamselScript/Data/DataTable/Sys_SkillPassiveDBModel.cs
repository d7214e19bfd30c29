using TamselFramework;

namespace TamselScript.Data;

/// <summary>A passive skill: its trigger, per-level cooldown, odds and required buff, and per-level buffs.</summary>
public sealed class Sys_SkillPassiveEntity : DataTableEntityBase
{
    /// <summary>99: registered once for all actors; otherwise per actor.</summary>
    [Column] public int Scope;
    /// <summary>Level count of <see cref="BuffText"/>; below 2 counts as 1.</summary>
    [Column] public int MaxLevel;
    /// <summary>The event that fires the skill.</summary>
    [Column] public int TriggerType;
    /// <summary>"a,b": the trigger parameter.</summary>
    [Column] public string TriggerParamText = "";
    /// <summary>Per-level float lists joined by "|": cooldown, odds, required buff id.</summary>
    [Column] public string LevelListText = "";
    /// <summary>Per-level buffs, as in Sys_SkillParams.</summary>
    [Column] public string BuffText = "";
    [Column] public int Param7;
    [Column] public int Param8;

    /// <summary>A key below 1: the trigger has no parameter.</summary>
    public (int Key, int Value) TriggerParam;
    public List<float[]>? LevelLists;
    public uint[]?[]? BuffIdLevels;
    public SelectConditionStruct[]?[]? BuffTargetLevels;

    // Unlike active skills, a level's entry is taken whatever it holds; level 1 only beyond the array.
    public uint[]? BuffIds(int level) => ByLevel(BuffIdLevels, level);
    public SelectConditionStruct[]? BuffTargets(int level) => ByLevel(BuffTargetLevels, level);
    public float Cd(int level) => ListValue(0, level);
    public int Odds(int level) => (int)ListValue(1, level);
    public int RequiredBuffId(int level) => (int)ListValue(2, level);

    private static T[]? ByLevel<T>(T[]?[]? levels, int level)
    {
        if (levels is null || levels.Length == 0) return null;
        return level >= 1 && level <= levels.Length ? levels[level - 1] : levels[0];
    }

    private float ListValue(int list, int level)
    {
        if (LevelLists is null || LevelLists.Count <= list) return 0f;
        var values = LevelLists[list];
        if (values.Length == 0) return 0f;
        return level >= 1 && level <= values.Length ? values[level - 1] : values[0];
    }
}

public sealed class Sys_SkillPassiveDBModel : DataTableDBModelBase<Sys_SkillPassiveDBModel, Sys_SkillPassiveEntity>
{
    public override string DataTableName => "Sys_SkillPassive";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            if (row.BuffText.Length > 0)
            {
                var levels = Math.Max(this.Count(row, nameof(row.MaxLevel), row.MaxLevel, TableCell.MaxLevels), 1);
                var (ids, targets) = this.Parse(row, nameof(row.BuffText), row.BuffText, t => Sys_SkillParamsDBModel.ParseConditionLists(t, levels));
                row.BuffIdLevels = ids;
                row.BuffTargetLevels = targets;
            }
            if (row.TriggerParamText.Length > 0)
                row.TriggerParam = this.Parse(row, nameof(row.TriggerParamText), row.TriggerParamText, static t =>
                {
                    var parts = t.Split(',');
                    return (TableText.PartInt(parts[0]), parts.Length > 1 ? TableText.PartInt(parts[1]) : 0);
                });
            if (row.LevelListText.Length > 0)
                row.LevelLists = this.Parse(row, nameof(row.LevelListText), row.LevelListText, ParseLevelLists);
        }
    }

    /// <summary>Groups joined by "|", each a comma list of floats.</summary>
    public static List<float[]> ParseLevelLists(string text)
    {
        var lists = new List<float[]>();
        foreach (var group in text.Split('|'))
        {
            var parts = group.Split(',');
            var values = new float[parts.Length];
            for (var i = 0; i < parts.Length; i++) values[i] = TableText.PartFloat(parts[i]);
            lists.Add(values);
        }
        return lists;
    }
}
