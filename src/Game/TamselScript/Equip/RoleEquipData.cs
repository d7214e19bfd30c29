using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>
/// One piece of equipment the player owns (a tool included): made from an equipment template, identified by
/// its uid ("eid"), with the level, wear level, star, quality and the worn and seen flags the server keeps. The
/// numbers and skills it gives are worked out on first use and cached. A record whose template has no row is
/// kept (its saved values are not lost) but counts as broken: it has no kind, slot or numbers and is never worn.
/// </summary>
public sealed class RoleEquipData : IEquipRecord, IAnalyticsEquipRecord, IEquatable<RoleEquipData>
{
    public RoleEquipData(int uid, int templateId)
    {
        Uid = uid;
        TemplateId = templateId;
        var tables = DataTableManager.Instance;
        TemplateRow = tables?.Equip_Template?.Get(templateId, log: false);
        if (TemplateRow is null)
        {
            EngineLog.Error($"Equip_TemplateDBModel.GetDic({templateId}) is null!");
            return;
        }
        ItemId = TemplateRow.ItemId;
        ItemRow = tables?.Sys_ItemId?.Get(ItemId);
        IsWear = false;
        IsTool = ItemRowFacts.IsTool(ItemRow);
    }

    public int Uid { get; }
    public int TemplateId { get; }

    /// <summary>The template row's item; 0 when the template has no row.</summary>
    public int ItemId { get; }

    /// <summary>An axe or a pickaxe.</summary>
    public bool IsTool { get; }

    public int Level { get; set; }
    public int WearLevel { get; set; }

    /// <summary>The stored worn flag (tools and the starter pieces carry it even when not worn).</summary>
    public bool IsWear { get; set; }

    public Sys_ItemIdEntity? ItemRow { get; }
    public Equip_TemplateEntity? TemplateRow { get; }

    /// <summary>The seen flag; screens follow it.</summary>
    public ReactiveProperty<bool> HaveBeenShow { get; } = new(false);

    /// <summary>A rented piece: never saved, never sent, no bag entry.</summary>
    public bool IsRented { get; set; }

    public int OwnStar { get; set; } = 1;
    public int Quality { get; set; }

    private List<(int Id, int Level)>? _skills;
    private List<(int Id, int Level)>? _passiveSkills;
    private int _atkCache;
    private float _atkSpeedCache;
    private int _atkValue = -1;
    private float _maxHpCache;

    /// <summary>False for a record whose template or item has no row: it has no kind, slot or numbers.</summary>
    public bool IsValid => TemplateRow is not null && ItemRow is not null;

    /// <summary>A tool's star is its item's; any other piece has its own.</summary>
    public int Star
    {
        get => IsTool && ItemRow is not null ? ItemRowFacts.Star(ItemRow) : OwnStar;
        set => OwnStar = value;
    }

    public ItemDefine.ItemType ItemKind => ItemRowFacts.Kind(ItemRow);

    public ItemDefine.EquipSlot Slot => ItemRowFacts.Slot(ItemRow);

    /// <summary>The dress index of the item, used when a creature is dressed with it.</summary>
    public int AppearanceId => ItemRow?.AppearanceId ?? 0;

    int IAnalyticsEquipRecord.ItemKind => (int)ItemKind;

    // ---- numbers ----

    /// <summary>The attack of the piece; a computed 0 is not cached.</summary>
    public int CalcAtk()
    {
        if (_atkCache != 0) return _atkCache;
        _atkCache = (int)Battle.NumbersDataFactory.CalcEquipATK(Level, Quality, TemplateRow?.AttributeId ?? 0);
        return _atkCache;
    }

    public int Atk
    {
        get
        {
            if (_atkValue == -1) _atkValue = CalcAtk();
            return _atkValue;
        }
    }

    public float AtkSpeed
    {
        get
        {
            if (_atkSpeedCache == 0) _atkSpeedCache = Battle.NumbersDataFactory.CalcEquipATKSpeed(Level, Quality, TemplateRow?.AttributeId ?? 0);
            return _atkSpeedCache;
        }
    }

    public float MaxHp
    {
        get
        {
            if (_maxHpCache == 0) _maxHpCache = Battle.NumbersDataFactory.CalcEquipMAXHP(Level, Quality, TemplateRow?.AttributeId ?? 0);
            return _maxHpCache;
        }
    }

    /// <summary>Forgets the cached numbers (after a level change); the skill lists stay.</summary>
    public void ResetNumbers()
    {
        _atkCache = 0;
        _atkSpeedCache = 0;
        _atkValue = -1;
        _maxHpCache = 0;
    }

    // ---- skills ----

    /// <summary>(skill id, level 1): the template's own skill, then the skills of the record's quality.</summary>
    public List<(int Id, int Level)> SkillIds
    {
        get
        {
            if (_skills is not null) return _skills;
            _skills = new List<(int, int)>();
            if (TemplateRow is null) return _skills;
            if (TemplateRow.SkillId > 0) _skills.Add((TemplateRow.SkillId, 1));
            if (TemplateRow.QualitySkillMap.Count > 0 && TemplateRow.QualitySkillMap.TryGetValue(Quality, out var ids))
                foreach (var id in ids) _skills.Add((id, 1));
            return _skills;
        }
    }

    /// <summary>(passive-skill id, level 1) of the record's quality.</summary>
    public List<(int Id, int Level)> PassiveSkillIds
    {
        get
        {
            if (_passiveSkills is not null) return _passiveSkills;
            _passiveSkills = new List<(int, int)>();
            if (TemplateRow is null) return _passiveSkills;
            if (TemplateRow.QualityPassiveSkillMap.Count > 0 && TemplateRow.QualityPassiveSkillMap.TryGetValue(Quality, out var ids))
                foreach (var id in ids) _passiveSkills.Add((id, 1));
            return _passiveSkills;
        }
    }

    // ---- JSON ----

    /// <summary>"eid", "templateId", "isWear", "level", "wearLevel", "star", "quality", "haveBeenShow".</summary>
    public JsonObject ToJson() => new()
    {
        ["eid"] = Uid,
        ["templateId"] = TemplateId,
        ["isWear"] = IsWear,
        ["level"] = Level,
        ["wearLevel"] = WearLevel,
        ["star"] = Star,
        ["quality"] = Quality,
        ["haveBeenShow"] = HaveBeenShow.Value,
    };

    /// <summary>The same object as a request body.</summary>
    public JsonObject ToJsonObject() => ToJson();

    public static int ReadEid(JsonObject obj) => EquipJson.Int(obj["eid"]);

    /// <summary>A record from its JSON; a worn record always counts as seen.</summary>
    public static RoleEquipData FromJson(JsonObject obj)
    {
        var record = new RoleEquipData(ReadEid(obj), EquipJson.Int(obj["templateId"]))
        {
            IsWear = EquipJson.Bool(obj["isWear"]),
            Level = EquipJson.Int(obj["level"]),
            WearLevel = EquipJson.Int(obj["wearLevel"]),
            OwnStar = EquipJson.Int(obj["star"]),
            Quality = EquipJson.Int(obj["quality"]),
        };
        if (obj.ContainsKey("haveBeenShow")) record.HaveBeenShow.Value = EquipJson.Bool(obj["haveBeenShow"]);
        if (record.IsWear) record.HaveBeenShow.Value = true;
        return record;
    }

    public bool Equals(RoleEquipData? other) => other is not null && other.Uid == Uid;
    public override bool Equals(object? obj) => obj is RoleEquipData other && Equals(other);
    public override int GetHashCode() => Uid;

    public override string ToString() => $"RoleEquipData({Uid}, template {TemplateId}, Lv{Level}/{WearLevel}, star {Star}, q{Quality})";
}
