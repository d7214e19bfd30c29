using Main;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>The numbers of a skill: kind, levels, per-level values, cost, odds, cooldown, targets and buffs.</summary>
public sealed class Sys_SkillParamsEntity : DataTableEntityBase
{
    /// <summary>Number of levels; below 2 counts as 1.</summary>
    [Column] public int MaxLevel;
    /// <summary>Per-level damage rates, comma separated.</summary>
    [Column] public string DamageRateText = "";
    [Column] public int DamageType;
    [Column] public int SkillType;
    [Column] public string ArcRangeText = "";
    [Column] public string AoeRangeText = "";
    [Column] public string BulletCountText = "";
    [Column] public float IndicatorSize;
    [Column] public string AtkDistanceText = "";
    /// <summary>Where a repeated cast restarts: 1 start, 2 displacement, 3 attack, other: from the beginning.</summary>
    [Column] public float RepeatPhase;
    [Column] public string DamageCountText = "";
    [Column] public string BulletIdText = "";
    [Column] public string ConnectSkillIdText = "";
    /// <summary>1: the creature's default attack.</summary>
    [Column] public int IsDefaultSkill;
    /// <summary>Three per-level float lists joined by "|": energy cost, odds, cooldown.</summary>
    [Column] public string CostOddsCdText = "";
    /// <summary>Per-level "type,param1,param2" joined by "|"; missing parts keep the level before.</summary>
    [Column] public string SelectConditionText = "";
    /// <summary>Per-level "buff,type,param1,param2" entries joined by "#", levels by "|".</summary>
    [Column] public string BuffText = "";

    public SelectConditionStruct[]? SelectConditions;
    public uint[]?[]? BuffIdLevels;
    public SelectConditionStruct[]?[]? BuffTargetLevels;
    public float[]?[]? CostOddsCd;
    public float[]? DamageRates;
    public float[]? ArcRanges;
    public float[]? AoeRanges;
    public float[]? BulletCounts;
    public float[]? AtkDistances;
    public int[]? BulletIds;
    public int[]? DamageCounts;
    public int[]? ConnectSkillIds;

    /// <summary>The number of levels of the per-level arrays.</summary>
    public int LevelCount => Math.Max(MaxLevel, 1);

    public float DamageRate(int level) => ByLevel(DamageRates, level);
    public float AtkDistance(int level) => ByLevel(AtkDistances, level);
    public float ArcRange(int level) => ByLevel(ArcRanges, level);
    public float AoeRange(int level) => ByLevel(AoeRanges, level);
    public float BulletCount(int level) => ByLevel(BulletCounts, level);
    public int BulletId(int level) => ByLevel(BulletIds, level);
    public int DamageCount(int level) => ByLevel(DamageCounts, level);

    public uint[]? BuffIds(int level) => ByLevelOrFirst(BuffIdLevels, level);
    public SelectConditionStruct[]? BuffTargets(int level) => ByLevelOrFirst(BuffTargetLevels, level);

    /// <summary>The condition of a level; the level-1 one beyond the array or where the level's is the zero condition.</summary>
    public SelectConditionStruct SelectCondition(int level)
    {
        var a = SelectConditions;
        if (a is null || a.Length == 0) return default;
        if (level < 1 || level > a.Length || a[level - 1].IsNone) return a[0];
        return a[level - 1];
    }

    /// <summary>Value of list k (0 cost, 1 odds, 2 cooldown) at a level; the list's first value beyond it or where it is not above 0.</summary>
    public float LevelValue(int list, int level)
    {
        var values = CostOddsCd is not null && list >= 0 && list < CostOddsCd.Length ? CostOddsCd[list] : null;
        if (values is null || values.Length == 0) return 0f;
        if (level >= 1 && level <= values.Length && values[level - 1] > 0f) return values[level - 1];
        return values[0];
    }

    public int NeedMp(int level) => (int)LevelValue(0, level < 2 ? 1 : level);
    public int Odds(int level) => (int)LevelValue(1, level < 2 ? 1 : level);
    public float Cd(int level) => LevelValue(2, level < 2 ? 1 : level);

    private static float ByLevel(float[]? values, int level)
    {
        if (values is null || values.Length == 0) return 0f;
        return level >= 1 && level <= values.Length && values[level - 1] > 0f ? values[level - 1] : values[0];
    }

    private static int ByLevel(int[]? values, int level)
    {
        if (values is null || values.Length == 0) return 0;
        return level >= 1 && level <= values.Length && values[level - 1] > 0 ? values[level - 1] : values[0];
    }

    private static T[]? ByLevelOrFirst<T>(T[]?[]? levels, int level)
    {
        if (levels is null || levels.Length == 0) return null;
        return level >= 1 && level <= levels.Length && levels[level - 1] is { } entry ? entry : levels[0];
    }
}

public sealed class Sys_SkillParamsDBModel : DataTableDBModelBase<Sys_SkillParamsDBModel, Sys_SkillParamsEntity>
{
    public override string DataTableName => "Sys_SkillParams";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            this.Count(row, nameof(row.MaxLevel), row.MaxLevel, TableCell.MaxLevels);
            if (row.SelectConditionText.Length > 0)
                row.SelectConditions = this.Parse(row, nameof(row.SelectConditionText), row.SelectConditionText, ParseSelectConditions);
            if (row.BuffText.Length > 0)
            {
                var levels = row.LevelCount;
                var (ids, targets) = this.Parse(row, nameof(row.BuffText), row.BuffText, t => ParseConditionLists(t, levels));
                row.BuffIdLevels = ids;
                row.BuffTargetLevels = targets;
            }
            if (row.CostOddsCdText.Length > 0) ParseCostOddsCd(row);
            if (row.ConnectSkillIdText.Length > 0)
                row.ConnectSkillIds = this.Parse(row, nameof(row.ConnectSkillIdText), row.ConnectSkillIdText, ParseConnectSkillIds);
            ParseLevelLists(row);
        }
    }

    /// <summary>
    /// One condition per "|" group; each group's parts replace the carried type, param 1 (a float) and param 2, so a
    /// group with fewer parts keeps the values of the group before it.
    /// </summary>
    public static SelectConditionStruct[] ParseSelectConditions(string text)
    {
        var groups = text.Split('|');
        var result = new SelectConditionStruct[groups.Length];
        var carried = new SelectConditionStruct();
        for (var i = 0; i < groups.Length; i++)
        {
            var parts = groups[i].Split(',');
            if (parts.Length > 0) carried.Type = TableText.PartInt(parts[0]);
            if (parts.Length > 1) carried.Param1 = TableText.PartFloat(parts[1]);
            if (parts.Length > 2) carried.Param2 = TableText.PartInt(parts[2]);
            result[i] = carried;
        }
        return result;
    }

    /// <summary>
    /// Per-level buffs: groups joined by "|" (group i for level i + 1, groups past the level count ignored), entries
    /// joined by "#", each "buff id,type,param1,param2" (missing parts 0). An empty group leaves its level null.
    /// </summary>
    public static (uint[]?[] Ids, SelectConditionStruct[]?[] Targets) ParseConditionLists(string text, int levelCount)
    {
        var n = Math.Max(levelCount, 1);
        var ids = new uint[]?[n];
        var targets = new SelectConditionStruct[]?[n];
        var groups = text.Split('|');
        if (groups.Length > n) TableText.Suspect($"{groups.Length} buff levels for {n} skill levels");
        for (var level = 0; level < Math.Min(groups.Length, n); level++)
        {
            if (groups[level].Length == 0) continue;
            var entries = groups[level].Split('#');
            var levelIds = new uint[entries.Length];
            var levelTargets = new SelectConditionStruct[entries.Length];
            for (var e = 0; e < entries.Length; e++)
            {
                var parts = entries[e].Split(',');
                levelIds[e] = (uint)TableText.PartInt(parts[0]);
                levelTargets[e] = new SelectConditionStruct(
                    parts.Length > 1 ? TableText.PartInt(parts[1]) : 0,
                    parts.Length > 2 ? TableText.PartFloat(parts[2]) : 0f,
                    parts.Length > 3 ? TableText.PartInt(parts[3]) : 0);
            }
            ids[level] = levelIds;
            targets[level] = levelTargets;
        }
        return (ids, targets);
    }

    /// <summary>Three float lists joined by "|"; any other number of groups is an error line and leaves the lists absent.</summary>
    public void ParseCostOddsCd(Sys_SkillParamsEntity row)
    {
        row.CostOddsCd = new float[]?[3];
        var groups = row.CostOddsCdText.Split('|');
        if (groups.Length != 3)
        {
            this.Report(row, nameof(row.CostOddsCdText), row.CostOddsCdText, "cost, odds and cooldown need three \"|\" groups",
                ContentLog.Framework, "Sys_Skill表前置条件配置有错误" + row.Id);
            return;
        }
        row.CostOddsCd = this.Parse(row, nameof(row.CostOddsCdText), row.CostOddsCdText, _ =>
        {
            var lists = new float[]?[3];
            for (var k = 0; k < 3; k++)
            {
                var parts = groups[k].Split(',');
                var values = new float[parts.Length];
                for (var i = 0; i < parts.Length; i++) values[i] = TableText.PartFloat(parts[i]);
                lists[k] = values;
            }
            return lists;
        });
    }

    public static int[] ParseConnectSkillIds(string text)
    {
        var parts = text.Split(',');
        var ids = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++) ids[i] = TableText.PartInt(parts[i]);
        return ids;
    }

    /// <summary>
    /// The per-level columns into arrays of the level count: parts fill the first levels, parts past the count are
    /// ignored; for attack distances and bullet ids the last part repeats into the levels after it, for the others
    /// those levels stay 0.
    /// </summary>
    public void ParseLevelLists(Sys_SkillParamsEntity row)
    {
        var n = row.LevelCount;
        row.DamageRates = Floats(row, nameof(row.DamageRateText), row.DamageRateText, n, repeatLast: false) ?? row.DamageRates;
        row.ArcRanges = Floats(row, nameof(row.ArcRangeText), row.ArcRangeText, n, repeatLast: false) ?? row.ArcRanges;
        row.AoeRanges = Floats(row, nameof(row.AoeRangeText), row.AoeRangeText, n, repeatLast: false) ?? row.AoeRanges;
        row.BulletCounts = Floats(row, nameof(row.BulletCountText), row.BulletCountText, n, repeatLast: false) ?? row.BulletCounts;
        row.AtkDistances = Floats(row, nameof(row.AtkDistanceText), row.AtkDistanceText, n, repeatLast: true) ?? row.AtkDistances;
        row.BulletIds = Ints(row, nameof(row.BulletIdText), row.BulletIdText, n, repeatLast: true) ?? row.BulletIds;
        row.DamageCounts = Ints(row, nameof(row.DamageCountText), row.DamageCountText, n, repeatLast: false) ?? row.DamageCounts;
    }

    private float[]? Floats(Sys_SkillParamsEntity row, string column, string text, int n, bool repeatLast)
    {
        if (text.Length == 0) return null;
        return this.Parse(row, column, text, t =>
        {
            var parts = t.Split(',');
            if (parts.Length > n) TableText.Suspect($"{parts.Length} values for {n} levels");
            var values = new float[n];
            var count = Math.Min(parts.Length, n);
            for (var i = 0; i < count; i++) values[i] = TableText.PartFloat(parts[i]);
            if (repeatLast) for (var i = count; i < n; i++) values[i] = values[count - 1];
            return values;
        });
    }

    private int[]? Ints(Sys_SkillParamsEntity row, string column, string text, int n, bool repeatLast)
    {
        if (text.Length == 0) return null;
        return this.Parse(row, column, text, t =>
        {
            var parts = t.Split(',');
            if (parts.Length > n) TableText.Suspect($"{parts.Length} values for {n} levels");
            var values = new int[n];
            var count = Math.Min(parts.Length, n);
            for (var i = 0; i < count; i++) values[i] = TableText.PartInt(parts[i]);
            if (repeatLast) for (var i = count; i < n; i++) values[i] = values[count - 1];
            return values;
        });
    }
}
