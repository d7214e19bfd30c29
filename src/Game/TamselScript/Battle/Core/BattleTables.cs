using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>The tables a battle reads, taken once from the loaded table set (or handed in by a test).</summary>
public sealed class BattleTables
{
    public required Sys_SkillDBModel Skill { get; init; }
    public required Sys_SkillParamsDBModel SkillParams { get; init; }
    public required Sys_SkillPassiveDBModel Passive { get; init; }
    public required Sys_BuffDBModel Buff { get; init; }
    public required Sys_BulletDBModel Bullet { get; init; }
    public required Sys_DisplayDataDBModel DisplayData { get; init; }
    public required Proto_RoleDBModel Role { get; init; }
    public required Proto_RoleConfigDBModel RoleConfig { get; init; }
    public required Proto_RoleSkillGroupDBModel SkillGroup { get; init; }
    public required Proto_RoleAttributeDBModel RoleAttribute { get; init; }

    /// <summary>The battle tables of a loaded table set; none (with an error naming the table) when one is missing.</summary>
    public static BattleTables? From(DataTableManager tables)
    {
        T? Need<T>() where T : class, IDataTable
        {
            var t = tables.Find<T>();
            if (t is null) GameEntry.LogError(LogCategory.Actor, "battle: table {0} is not loaded", typeof(T).Name);
            return t;
        }
        var skill = Need<Sys_SkillDBModel>();
        var param = Need<Sys_SkillParamsDBModel>();
        var passive = Need<Sys_SkillPassiveDBModel>();
        var buff = Need<Sys_BuffDBModel>();
        var bullet = Need<Sys_BulletDBModel>();
        var display = Need<Sys_DisplayDataDBModel>();
        var role = Need<Proto_RoleDBModel>();
        var config = Need<Proto_RoleConfigDBModel>();
        var group = Need<Proto_RoleSkillGroupDBModel>();
        var attr = Need<Proto_RoleAttributeDBModel>();
        if (skill is null || param is null || passive is null || buff is null || bullet is null || display is null
            || role is null || config is null || group is null || attr is null) return null;
        return new BattleTables
        {
            Skill = skill, SkillParams = param, Passive = passive, Buff = buff, Bullet = bullet, DisplayData = display,
            Role = role, RoleConfig = config, SkillGroup = group, RoleAttribute = attr,
        };
    }

    /// <summary>
    /// The battle tables read from the authored table sources of a folder (the headless runner, tests and benchmarks
    /// run from the repository's content), with some rows replaced. A source that does not fit its row class throws
    /// <see cref="TableSourceException"/> naming the file and line.
    /// </summary>
    public static BattleTables FromSources(string folder, params DataTableEntityBase[] overrides)
    {
        T Load<T, TRow>() where T : DataTableDBModelBase<T, TRow>, new() where TRow : DataTableEntityBase, new()
        {
            var table = new T();
            var file = table.DataTableName + ".tsv";
            var rows = TableSource.Read(File.ReadAllText(Path.Combine(folder, file)), typeof(TRow), file);
            foreach (var o in overrides.OfType<TRow>())
            {
                rows.RemoveAll(r => r.Id == o.Id);
                rows.Add(o);
            }
            table.LoadFromBytes(RowSchema.Of<TRow>().WriteTable(rows));
            return table;
        }
        return new BattleTables
        {
            Skill = Load<Sys_SkillDBModel, Sys_SkillEntity>(),
            SkillParams = Load<Sys_SkillParamsDBModel, Sys_SkillParamsEntity>(),
            Passive = Load<Sys_SkillPassiveDBModel, Sys_SkillPassiveEntity>(),
            Buff = Load<Sys_BuffDBModel, Sys_BuffEntity>(),
            Bullet = Load<Sys_BulletDBModel, Sys_BulletEntity>(),
            DisplayData = Load<Sys_DisplayDataDBModel, Sys_DisplayDataEntity>(),
            Role = Load<Proto_RoleDBModel, Proto_RoleEntity>(),
            RoleConfig = Load<Proto_RoleConfigDBModel, Proto_RoleConfigEntity>(),
            SkillGroup = Load<Proto_RoleSkillGroupDBModel, Proto_RoleSkillGroupEntity>(),
            RoleAttribute = Load<Proto_RoleAttributeDBModel, Proto_RoleAttributeEntity>(),
        };
    }

    /// <summary>
    /// The attributes of a config at a level: row config × 1000 + level, else the level-1 row plus growth × level;
    /// none without either. Worked out once a config and level (every spawn and summon asks) and kept as a plain
    /// dictionary, so a reader walks it without an enumerator object.
    /// </summary>
    public IReadOnlyDictionary<int, float>? AttributesAt(int configId, int level)
    {
        if (_attributes.TryGetValue((configId, level), out var kept)) return kept;
        var made = WorkOutAttributes(configId, level);
        // Bounded: a long session meets a few configs at a few levels; past the bound the kept ones start again.
        if (_attributes.Count >= AttributesKeptMost) _attributes.Clear();
        _attributes[(configId, level)] = made;
        return made;
    }

    public const int AttributesKeptMost = 1024;

    private readonly Dictionary<(int Config, int Level), Dictionary<int, float>?> _attributes = new();

    private Dictionary<int, float>? WorkOutAttributes(int configId, int level)
    {
        if (RoleAttribute.Get(configId * 1000 + level, log: false) is { AttributeMap: { } exact }) return new Dictionary<int, float>(exact);
        if (RoleAttribute.Get(configId * 1000 + 1, log: false) is not { } baseRow) return null;
        var result = new Dictionary<int, float>();
        if (baseRow.AttributeMap is not null)
            foreach (var (k, v) in baseRow.AttributeMap) result[k] = v;
        if (baseRow.GrowthMap is not null)
            foreach (var (k, g) in baseRow.GrowthMap) result[k] = result.GetValueOrDefault(k) + g * level;
        return result;
    }

    /// <summary>The priority of a display row; 0 for none.</summary>
    public int DisplayPriority(int displayId) => displayId > 0 ? DisplayData.Get(displayId, log: false)?.Priority ?? 0 : 0;
}
