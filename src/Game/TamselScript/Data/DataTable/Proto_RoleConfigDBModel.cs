using Engine.Logging;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>One creature config: body, animations, names, kind, AI settings, tool requirements.</summary>
public sealed class Proto_RoleConfigEntity : DataTableEntityBase
{
    /// <summary>Creature kind of monsters.</summary>
    public const int CreateTypeMonster = 1;
    /// <summary>Monster configs above this id are bosses.</summary>
    public const int BossIdAbove = 50000;

    /// <summary>Prefix of the body's animation names.</summary>
    [Column] public string AnimName = "";
    [Column] public int NameId;
    [Column] public int DescId;
    /// <summary>Element_Config row shown on hero items; 0 hides it.</summary>
    [Column] public int ElementId;
    [Column] public bool HasDress;
    /// <summary>Creature kind (Monster 1, Team 2, Npc 4, Collect 8, ...); negative: a hero whose detail screen cannot open.</summary>
    [Column] public int CreateType;
    [Column] public int BasePriority;
    /// <summary>Only the sign is used: negative lowers a monster body's sorting order.</summary>
    [Column] public int RenderOrder;
    [Column] public float Radius;
    [Column] public float BodySize;
    /// <summary>Object template of the body.</summary>
    [Column] public int RenderId;
    [Column] public int IdleAnimCount;
    [Column] public int DieAudioId;
    [Column] public int Param14;
    /// <summary>Sys_Icon id of the head icon.</summary>
    [Column] public int IconId;
    [Column] public string PortraitAtlas = "";
    [Column] public string PortraitSprite = "";
    [Column] public int AIType;
    /// <summary>Tool requirements of a collect target: numbers read two at a time as (item kind, level).</summary>
    [Column] public string RequireItems = "";
    /// <summary>Index 0 to 4 into the AI handling priorities.</summary>
    [Column] public int AIPriorityLevel;
    /// <summary>Life time of a summoned creature in milliseconds.</summary>
    [Column] public int LiveTimeMs;

    public List<RequireItem> RequireItemList = new();

    public bool IsBoss => CreateType == CreateTypeMonster && Id > BossIdAbove;

    /// <summary>A tool a collect target requires.</summary>
    public readonly record struct RequireItem(int ItemKind, int Level);
}

/// <summary>Creature configs, with the attribute look-ups of Proto_RoleAttribute.</summary>
public sealed class Proto_RoleConfigDBModel : DataTableDBModelBase<Proto_RoleConfigDBModel, Proto_RoleConfigEntity>
{
    public override string DataTableName => "Proto_RoleConfig";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.RequireItemList = this.Parse(row, nameof(row.RequireItems), row.RequireItems, static t =>
            {
                var list = new List<Proto_RoleConfigEntity.RequireItem>();
                if (t.Length == 0) return list;
                var numbers = new List<int>();
                foreach (var part in TableText.Parts(TableText.Strip(t))) numbers.Add(TableText.PartInt(part));
                if (numbers.Count % 2 != 0) TableText.Suspect("the requirements must come in (item kind, level) pairs");
                for (var i = 0; i + 1 < numbers.Count; i += 2) list.Add(new(numbers[i], numbers[i + 1]));
                return list;
            });
    }

    private static Proto_RoleAttributeDBModel? Attributes => DataTableManager.Instance?.Proto_RoleAttribute;

    /// <summary>
    /// The attributes of a config at a level: the stored map of row configId × 1000 + level when it exists (the same
    /// read-only map each call); otherwise a new map from the base row (level 1, else <paramref name="fallbackId"/>)
    /// plus growth × level; null without a base row.
    /// </summary>
    public IReadOnlyDictionary<int, float>? GetAttributesAtLevel(int configId, int fallbackId, int level)
    {
        var stored = Find(configId, fallbackId, level, out var growing);
        if (growing is null) return stored;
        var result = new Dictionary<int, float>();
        Grow(growing, level, result);
        return result;
    }

    /// <summary>
    /// The attributes of <see cref="GetAttributesAtLevel(int, int, int)"/> written into <paramref name="into"/>
    /// (emptied first) in place of a map of their own; false, and nothing in it, where that answers null.
    /// </summary>
    public bool GetAttributesAtLevel(int configId, int fallbackId, int level, Dictionary<int, float> into)
    {
        into.Clear();
        var stored = Find(configId, fallbackId, level, out var growing);
        if (growing is not null) Grow(growing, level, into);
        else if (stored is not null) AttributeMap.CopyInto(stored, into);
        else return false;
        return true;
    }

    // The stored map that answers, or the base row whose growth makes the answer.
    private static IReadOnlyDictionary<int, float>? Find(int configId, int fallbackId, int level, out Proto_RoleAttributeEntity? growing)
    {
        growing = null;
        var table = Attributes;
        if (table is null) return null;
        var id = configId * 1000 + level;
        var exact = table.Get(id, log: false);
        if (exact is not null) return exact.AttributeMap;

        var baseId = configId * 1000 + 1;
        if (!table.Contains(baseId))
        {
            if (!table.Contains(fallbackId)) return null;
            baseId = fallbackId;
        }
        var baseRow = table.Get(baseId);
        if (baseRow is null) return null;
        if (baseRow.GrowthMap is null)
        {
            EngineLog.Info($"当前id {id}没配置属性");
            return baseRow.AttributeMap;
        }
        growing = baseRow;
        return null;
    }

    private static void Grow(Proto_RoleAttributeEntity baseRow, int level, Dictionary<int, float> into)
    {
        if (baseRow.AttributeMap is not null) AttributeMap.CopyInto(baseRow.AttributeMap, into);
        if (baseRow.GrowthMap is AttributeMap growth)
            foreach (var (k, perLevel) in growth) into[k] = perLevel * level + into.GetValueOrDefault(k);
        else
            foreach (var (k, perLevel) in baseRow.GrowthMap!) into[k] = perLevel * level + into.GetValueOrDefault(k);
    }

    /// <summary>The growth of a config (from its level-1 row, whatever the level); null without that row (logged).</summary>
    public IReadOnlyDictionary<int, float>? GetAttributeGrowth(int configId, int level) => Attributes?.Get(configId * 1000 + 1)?.GrowthMap;

    /// <summary>The summoner shares of a config at a level; null without that row (logged).</summary>
    public IReadOnlyDictionary<int, float>? GetExtraAttributes(int configId, int level) => Attributes?.Get(configId * 1000 + level)?.ParentShareMap;
}
