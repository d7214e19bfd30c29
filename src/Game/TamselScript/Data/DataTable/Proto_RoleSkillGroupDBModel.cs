using Engine.Logging;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>The skills of a creature config (the id) per slot and skill level.</summary>
public sealed class Proto_RoleSkillGroupEntity : DataTableEntityBase
{
    /// <summary>Skill id per level of slot 0, comma separated.</summary>
    [Column] public string Slot0Skills = "";
    /// <summary>Skill cast by a summoned creature when it dies.</summary>
    [Column] public int DeathSkillId;
    /// <summary>Skill id per level of slot 1 (hero skill 1).</summary>
    [Column] public string Slot1Skills = "";
    /// <summary>Skill id per level of slot 2 (hero skill 2).</summary>
    [Column] public string Slot2Skills = "";
    [Column] public string Slot3Skills = "";
    /// <summary>Comma-separated passive skill ids of the config.</summary>
    [Column] public string PassiveSkillIds = "";
    /// <summary>Per level of hero skill 1, a passive-id text; levels joined by "|".</summary>
    [Column] public string Skill1Passives = "";
    [Column] public string Skill2Passives = "";
    /// <summary>Per level of hero skill 1, "(kind,value)" pairs for the skill text; levels joined by "|".</summary>
    [Column] public string Skill1Params = "";
    [Column] public string Skill2Params = "";

    public int[]? Slot0SkillArray;
    public int[]? Slot1SkillArray;
    public int[]? Slot2SkillArray;
    public int[]? Slot3SkillArray;
    public string PassiveSkillText = "";
    public List<string>? Skill1PassiveList;
    public List<string>? Skill2PassiveList;
    public List<(int Kind, int Value)>[]? Skill1ParamLists;
    public List<(int Kind, int Value)>[]? Skill2ParamLists;
}

public sealed class Proto_RoleSkillGroupDBModel : DataTableDBModelBase<Proto_RoleSkillGroupDBModel, Proto_RoleSkillGroupEntity>
{
    public override string DataTableName => "Proto_RoleSkillGroup";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.Slot0SkillArray = this.Parse(row, nameof(row.Slot0Skills), row.Slot0Skills, LevelIds);
            row.Slot1SkillArray = this.Parse(row, nameof(row.Slot1Skills), row.Slot1Skills, LevelIds);
            row.Slot2SkillArray = this.Parse(row, nameof(row.Slot2Skills), row.Slot2Skills, LevelIds);
            row.Slot3SkillArray = this.Parse(row, nameof(row.Slot3Skills), row.Slot3Skills, LevelIds);
            row.PassiveSkillText = row.PassiveSkillIds;
            row.Skill1PassiveList = row.Skill1Passives.Length == 0 ? null : row.Skill1Passives.Split('|').ToList();
            row.Skill2PassiveList = row.Skill2Passives.Length == 0 ? null : row.Skill2Passives.Split('|').ToList();
            row.Skill1ParamLists = this.Parse(row, nameof(row.Skill1Params), row.Skill1Params, LevelPairLists);
            row.Skill2ParamLists = this.Parse(row, nameof(row.Skill2Params), row.Skill2Params, LevelPairLists);
        }
    }

    /// <summary>Format C: "a,b,c" into ids by level (element i for level i + 1); null for an empty text.</summary>
    internal static int[]? LevelIds(string text)
    {
        if (text.Length == 0) return null;
        var list = new List<int>();
        foreach (var part in TableText.Parts(text)) list.Add(TableText.PartInt(part));
        return list.ToArray();
    }

    /// <summary>Format E: levels joined by "|", each "(int,int)" groups; a group with fewer than two parts fails.</summary>
    internal static List<(int, int)>[]? LevelPairLists(string text)
    {
        if (text.Length == 0) return null;
        var levels = new List<List<(int, int)>>();
        Span<Range> p = stackalloc Range[2];
        foreach (var piece in text.Split('|'))
        {
            var list = new List<(int, int)>();
            foreach (var g in TableText.Groups(piece))
            {
                var n = TableText.Split(g, ',', p);
                TableText.NeedParts(n, 2, g, strict: true);
                list.Add((TableText.PartInt(g[p[0]]), TableText.PartInt(g[p[1]])));
            }
            levels.Add(list);
        }
        return levels.ToArray();
    }

    /// <summary>The skill of a slot (0 to 3) at a level (from 1); 0 for level 0, an unknown group, another slot or a level past the list.</summary>
    public int GetSkillId(int groupId, int slot, int level)
    {
        if (level <= 0) return 0;
        var group = Get(groupId, log: false);
        if (group is null)
        {
            EngineLog.Info($"{groupId} 未配置技能组 ");
            return 0;
        }
        var skills = slot switch
        {
            0 => group.Slot0SkillArray,
            1 => group.Slot1SkillArray,
            2 => group.Slot2SkillArray,
            3 => group.Slot3SkillArray,
            _ => null,
        };
        return skills is not null && level <= skills.Length ? skills[level - 1] : 0;
    }

    /// <summary>The passive-id text of hero skill 1 or 2 at a level; null when there is none.</summary>
    public string? GetPassiveSkillIds(int groupId, int skillNumber, int level)
    {
        if (level <= 0) return null;
        var group = Get(groupId, log: false);
        var list = skillNumber switch { 1 => group?.Skill1PassiveList, 2 => group?.Skill2PassiveList, _ => null };
        return list is not null && level <= list.Count ? list[level - 1] : null;
    }

    /// <summary>The (kind, value) pairs of hero skill 1 or 2 at a level; null when there are none (an unknown group is logged).</summary>
    public List<(int Kind, int Value)>? GetSkillLevelParams(int groupId, int skillNumber, int level)
    {
        if (level <= 0) return null;
        var group = Get(groupId);
        var lists = skillNumber switch { 1 => group?.Skill1ParamLists, 2 => group?.Skill2ParamLists, _ => null };
        return lists is not null && level <= lists.Length ? lists[level - 1] : null;
    }
}
