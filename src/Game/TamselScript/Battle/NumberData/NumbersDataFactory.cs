using System.Globalization;
using System.Text;
using Engine.Logging;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.Battle;

/// <summary>
/// The attribute sets of every fighting actor, keyed by uid: its own set from the creature tables, its final set
/// (own plus the hero team's shared sets) and its worn-equipment set; plus the shared training-camp, team-pool and
/// weapon-statue sets. Answers totals, totals with buffs, power, equipment previews and the hero screens' numbers.
/// Main thread; the previews, hero-screen numbers and attribute texts are shared scratch results.
/// </summary>
public static class NumbersDataFactory
{
    private const int MaxHpGroupKey = (int)CREATURE_DYNAMIC_ATTR_TYPE.MAXHP;
    private const int AtkGroupKey = (int)CREATURE_DYNAMIC_ATTR_TYPE.ATK;

    private static readonly Dictionary<int, NumbersData> _numbersDataPool = new();
    private static readonly Dictionary<int, NumbersData> _finalNumberDataPool = new();
    private static readonly Dictionary<int, NumbersData> _finalEquipDataPool = new();
    private static NumbersData? _tranningCampNumbersDataPool;
    private static NumbersData _teamNumbersDataPool = new(NumberDataType.TeamPool);
    private static NumbersData? _weaponStatuesNumbersDataPool;
    // Ints, not a float vector: owner uids can pass the range a float holds exactly.
    private static readonly Dictionary<int, (int X, int Y, int Z)> _dicSummonParentUid = new();
    private static readonly NumbersData calcContainer = new(NumberDataType.Equip);
    private static NumbersData? tmpNumbersData;
    private static StringBuilder? _fastBuilder;
    private static readonly HashSet<int> s_dirty = new();
    // A hero's own set as it is read from the tables, and its groups to recombine.
    private static readonly Dictionary<int, float> s_source = new();
    private static readonly HashSet<int> s_ownDirty = new();
    private static readonly HashSet<int> s_poolDirty = new();

    public static float forDungeonMonsterHPScale { get; private set; } = 1;
    public static float forDungeonMonsterAttackScale { get; private set; } = 1;
    public static float SpeedUpScaler { get; private set; } = 2;

    /// <summary>Moves on whenever a final or equipment set changes: whoever copies totals (a map team's creatures) sees it is behind.</summary>
    public static int Version { get; private set; }

    private static INumbersWorld World => NumbersWorld.Current;
    private static DataTableManager? Tables => DataTableManager.Instance;

    /// <summary>Forgets every set and scale (a new run in the same process: tests).</summary>
    public static void Reset()
    {
        _numbersDataPool.Clear();
        _finalNumberDataPool.Clear();
        _finalEquipDataPool.Clear();
        _tranningCampNumbersDataPool = null;
        _teamNumbersDataPool = new NumbersData(NumberDataType.TeamPool);
        _weaponStatuesNumbersDataPool = null;
        _dicSummonParentUid.Clear();
        calcContainer.Clear();
        tmpNumbersData = null;
        forDungeonMonsterHPScale = 1;
        forDungeonMonsterAttackScale = 1;
        SpeedUpScaler = 2;
        Version++;
    }

    // ---- Own and final sets ----

    /// <summary>Rebuilds the actor's own set from the tables, then its final set.</summary>
    public static void UpdateCreatureData(int actorId, CreateType type, int configId, int level, int protoRoleId)
    {
        if (!_numbersDataPool.TryGetValue(actorId, out var own))
            _numbersDataPool[actorId] = own = new NumbersData(NumberDataType.Creature);
        own.Clear();

        // Read into the kept map: a level-up takes the hero's numbers again, with no map or enumerator of its own.
        var source = s_source;
        source.Clear();
        if (protoRoleId != 0 && Tables?.Proto_Role?.Get(protoRoleId)?.AttributeMap is { } roleMap) AttributeMap.CopyInto(roleMap, source);
        else if (Tables?.Proto_RoleConfig?.GetAttributesAtLevel(configId, protoRoleId, level, source) != true)
        {
            // The actor fights with no numbers (0 HP, 0 attack): say which row is missing.
            GameEntry.LogError(LogCategory.Actor, "actor {0}: no attributes for config {1} at level {2} (prototype {3})", actorId, configId, level, protoRoleId);
            return;
        }

        forDungeonMonsterHPScale = 0;
        forDungeonMonsterAttackScale = 0;
        if (World.RoguelikeMonsterScales is { } scales)
            (forDungeonMonsterHPScale, forDungeonMonsterAttackScale) = scales;
        // A run that gives only one scale leaves the other group as the table has it, not zeroed.
        var scaled = type == CreateType.Monster && (forDungeonMonsterHPScale > 0 || forDungeonMonsterAttackScale > 0);
        var hpScale = forDungeonMonsterHPScale > 0 ? forDungeonMonsterHPScale : 1;
        var atkScale = forDungeonMonsterAttackScale > 0 ? forDungeonMonsterAttackScale : 1;

        var dirty = s_ownDirty;
        dirty.Clear();
        foreach (var (key, raw) in source)
        {
            var value = raw;
            if (scaled)
            {
                var groupKey = key / 10 * 10;
                if (groupKey == MaxHpGroupKey) value *= hpScale;
                else if (groupKey == AtkGroupKey) value *= atkScale;
            }
            own.SetNumberData(key, value);
            if (key > MaxHpGroupKey) dirty.Add(key / 10);
        }
        ExecuteOnceTotalCalculation(actorId, type, dirty);
    }

    /// <summary>Removes the actor's own and final sets (its equipment set and owner link stay).</summary>
    public static void DeCreateCreatureData(int actorId)
    {
        _numbersDataPool.Remove(actorId);
        _finalNumberDataPool.Remove(actorId);
        Version++;
    }

    public static bool IsNumberPrepared(int uid) => _numbersDataPool.ContainsKey(uid);

    /// <summary>Recombines the final set of the given groups: own, plus the team's shared sets for a team member, plus the statue for the leader.</summary>
    public static void ExecuteOnceTotalCalculation(int actorId, CreateType createType, IEnumerable<int> dirtyIds)
    {
        if (dirtyIds is HashSet<int> set)
        {
            ExecuteOnceTotalCalculation(actorId, createType, set);
            return;
        }
        if (!StartRecombining(actorId, out var own, out var final, out var isLeader)) return;
        foreach (var group in dirtyIds) Recombine(own, final, group, createType, isLeader);
        Version++;
    }

    /// <summary><see cref="ExecuteOnceTotalCalculation(int, CreateType, IEnumerable{int})"/> walking the set without an enumerator object.</summary>
    public static void ExecuteOnceTotalCalculation(int actorId, CreateType createType, HashSet<int> dirtyIds)
    {
        if (!StartRecombining(actorId, out var own, out var final, out var isLeader)) return;
        foreach (var group in dirtyIds) Recombine(own, final, group, createType, isLeader);
        Version++;
    }

    private static bool StartRecombining(int actorId, out NumbersData own, out NumbersData final, out bool isLeader)
    {
        final = null!;
        isLeader = false;
        if (!_numbersDataPool.TryGetValue(actorId, out own!)) return false;
        isLeader = Data.UserMgr.Current?.IsLeaderUid(actorId) ?? false;
        if (!_finalNumberDataPool.TryGetValue(actorId, out final!))
            _finalNumberDataPool[actorId] = final = new NumbersData(NumberDataType.Final);
        return true;
    }

    private static void Recombine(NumbersData own, NumbersData final, int group, CreateType createType, bool isLeader)
    {
        for (var k = group * 10; k <= group * 10 + 3; k++)
        {
            var v = own.GetNumberData(k);
            if (createType == CreateType.Team)
                v += (_tranningCampNumbersDataPool?.GetNumberData(k) ?? 0) + _teamNumbersDataPool.GetNumberData(k);
            if (_weaponStatuesNumbersDataPool is not null && isLeader)
                v += _weaponStatuesNumbersDataPool.GetNumberData(k);
            final.SetNumberData(k, v);
        }
    }

    // ---- Totals ----

    /// <summary>(100 + percents) × (bases + flats) / 100 of the final and equipment sets; the value key is not read.</summary>
    public static float CalcTotalNums(int actorId, CREATURE_DYNAMIC_ATTR_TYPE key) => CalcTotalNums(actorId, actorId, key);

    /// <summary>
    /// The total of the final set of one uid with the equipment set of another: a hero's own, camp, team and statue
    /// numbers are kept under its hero uid, what its creature on the map wears under the creature's uid.
    /// </summary>
    public static float CalcTotalNums(int finalUid, int equipUid, CREATURE_DYNAMIC_ATTR_TYPE key)
    {
        var k = (int)key;
        var f = _finalNumberDataPool.GetValueOrDefault(finalUid);
        var e = _finalEquipDataPool.GetValueOrDefault(equipUid);
        float F(int i) => f?.GetNumberData(i) ?? 0;
        float E(int i) => e?.GetNumberData(i) ?? 0;
        return (100 + F(k + 3) + E(k + 3)) * (F(k + 1) + F(k + 2) + E(k + 1) + E(k + 2)) / 100;
    }

    /// <summary>
    /// A hero's total as its creature fights with it: its final set (own, camp, team pool, statue) with what its
    /// creature on the map wears. The fight, the hero screen and the team power all read it.
    /// </summary>
    public static float HeroTotal(int heroUid, CREATURE_DYNAMIC_ATTR_TYPE key) => CalcTotalNums(heroUid, World.WornUidOf(heroUid), key);

    /// <summary>A hero's power from <see cref="HeroTotal"/>: what its creature brings to a fight.</summary>
    public static int HeroPower(int heroUid) =>
        POWERCALC((int)HeroTotal(heroUid, CREATURE_DYNAMIC_ATTR_TYPE.ATK), (int)HeroTotal(heroUid, CREATURE_DYNAMIC_ATTR_TYPE.MAXHP));

    /// <summary>
    /// Gives a hero's creature in a fight the totals of its hero (kept under the hero uid) with what the creature
    /// wears; a total the hero has not got (0) leaves the creature's number as it was. False when the hero has no
    /// numbers at all.
    /// </summary>
    public static bool ApplyHeroTotals(Creature creature, int heroUid)
    {
        var uid = creature.Uid;
        var maxHp = CalcTotalNums(heroUid, uid, CREATURE_DYNAMIC_ATTR_TYPE.MAXHP);
        if (maxHp < 1) return false;
        var atk = CalcTotalNums(heroUid, uid, CREATURE_DYNAMIC_ATTR_TYPE.ATK);
        var atkSpeed = CalcTotalNums(heroUid, uid, CREATURE_DYNAMIC_ATTR_TYPE.ATKSPEED);
        var moveSpeed = CalcTotalNums(heroUid, uid, CREATURE_DYNAMIC_ATTR_TYPE.MOVESPEED);
        creature.TakeTotals(maxHp, atk > 0 ? atk : creature.GetAtkNoBuff(),
            atkSpeed > 0 ? atkSpeed : creature.GetAtkSpeedNoBuff(), moveSpeed > 0 ? moveSpeed : creature.GetMoveSpeedNoBuff());
        return true;
    }

    /// <summary>The total, plus a summon's share of its owner's total.</summary>
    public static float GetNumberDataInTotal(int actorId, CREATURE_DYNAMIC_ATTR_TYPE key)
    {
        var own = CalcTotalNums(actorId, key);
        if (!_dicSummonParentUid.TryGetValue(actorId, out var link)) return own;
        var ratios = Tables?.Proto_RoleConfig?.GetExtraAttributes(link.Y, link.Z);
        if (ratios is null) return own;
        return own + CalcTotalNums(link.X, key) * ratios.GetValueOrDefault((int)key);
    }

    /// <summary>The total with the buff modifiers, and the run's speed-up on the two speeds.</summary>
    public static float GetNumberDataWithBuff(int actorId, CREATURE_DYNAMIC_ATTR_TYPE key)
    {
        var t = GetNumberDataInTotal(actorId, key);
        var (flat, percent) = World.GetAttrModifiers(actorId, (int)key + 2, (int)key + 3);
        var r = flat == 0 && percent == 0 ? t : flat + t * (1 + percent);
        if (key is CREATURE_DYNAMIC_ATTR_TYPE.ATKSPEED or CREATURE_DYNAMIC_ATTR_TYPE.MOVESPEED)
        {
            var s = GetSpeedUpScaler();
            if (s > 0) r *= s;
        }
        return r;
    }

    public static int MaxHp(int uid) => (int)GetNumberDataInTotal(uid, CREATURE_DYNAMIC_ATTR_TYPE.MAXHP);
    public static int ATK(int uid) => (int)GetNumberDataInTotal(uid, CREATURE_DYNAMIC_ATTR_TYPE.ATK);
    public static float AtkSpeed(int uid) => GetNumberDataInTotal(uid, CREATURE_DYNAMIC_ATTR_TYPE.ATKSPEED);
    public static float MoveSpeed(int uid) => GetNumberDataInTotal(uid, CREATURE_DYNAMIC_ATTR_TYPE.MOVESPEED);
    public static int POWER(int uid) => POWERCALC(ATK(uid), MaxHp(uid));

    /// <summary>Combat power: floor(max HP × 0.6) + attack × 6.</summary>
    public static int POWERCALC(int atk, int maxHp) => (int)(maxHp * 0.6) + atk * 6;

    // ---- Summons ----

    /// <summary>Stores a summon's owner link (x owner uid, y summon config id, z summon level) unless it has one.</summary>
    public static void RegCreatureParentInfo(int uid, (int X, int Y, int Z) summonNumInfos) => _dicSummonParentUid.TryAdd(uid, summonNumInfos);

    public static void UnRegCreatureParentInfo(int uid) => _dicSummonParentUid.Remove(uid);

    /// <summary>Room for that many more summons' owner links, so that their coming grows nothing.</summary>
    public static void MakeRoomForParentInfo(int more) => _dicSummonParentUid.EnsureCapacity(_dicSummonParentUid.Count + more);

    // ---- Equipment ----

    /// <summary>Rebuilds the actor's equipment set from what it wears; with nothing worn the set is emptied.</summary>
    public static void CalcEquipNumberData(int actorId)
    {
        var worn = World.EquippedOf(actorId);
        if (!_finalEquipDataPool.TryGetValue(actorId, out var set))
        {
            // Nothing worn and nothing held before: no set to keep.
            if (worn is null) return;
            _finalEquipDataPool[actorId] = set = new NumbersData(NumberDataType.Equip);
        }
        set.Clear();
        Version++;
        // A uid that no longer wears anything (a former leader) loses its equipment bonuses.
        if (worn is null) return;
        s_dirty.Clear();
        foreach (var record in worn)
        {
            var attrId = record.TemplateRow?.AttributeId ?? 0;
            if (attrId < 1 || !HasEquipValues(record.Level, record.Quality)) continue;
            var table = Tables?.Equip_Attribute?.GetAttributes(record.Level, attrId);
            if (table is null) continue;
            AddEquipAttributes(set, table, record.Quality);
        }
        foreach (var group in s_dirty) set.ExecuteCalc(group);
    }

    /// <summary>The attributes of one piece of equipment (a preview; the shared set, valid until the next call); none for an attribute id below 1.</summary>
    public static NumbersData? CalcEquipData(int equipLevel, int equipQuality, int equipAttrId)
    {
        if (equipAttrId < 1) return null;
        calcContainer.Clear();
        s_dirty.Clear();
        var table = HasEquipValues(equipLevel, equipQuality) ? Tables?.Equip_Attribute?.GetAttributes(equipLevel, equipAttrId) : null;
        if (table is not null) AddEquipAttributes(calcContainer, table, equipQuality);
        foreach (var group in s_dirty) calcContainer.ExecuteCalc(group);
        return calcContainer;
    }

    // A piece made straight from its template (a rented tool) has level 0 and quality 0: the level rows start at 1
    // and quality 0 has no value, so it adds nothing and its level is not looked up.
    private static bool HasEquipValues(int level, int quality) => level >= 1 && quality != 0;

    private static void AddEquipAttributes(NumbersData set, IReadOnlyDictionary<int, float[]> table, int quality)
    {
        foreach (var (key, values) in table)
        {
            if (quality == 0) continue;
            var i = quality - 1;
            if (i < 0 || i >= values.Length)
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "index >>{0}", i));
                continue;
            }
            set.AddNumberData(key, values[i]);
            s_dirty.Add(key / 10);
        }
    }

    public static float CalcEquipMAXHP(int equipLevel, int equipQuality, int equipAttrId) => EquipValue(equipLevel, equipQuality, equipAttrId, 10000);
    public static float CalcEquipATK(int equipLevel, int equipQuality, int equipAttrId) => EquipValue(equipLevel, equipQuality, equipAttrId, 10010);
    public static float CalcEquipATKSpeed(int equipLevel, int equipQuality, int equipAttrId) => EquipValue(equipLevel, equipQuality, equipAttrId, 10030);
    public static float CalcEquipSpeedPerc(int equipLevel, int equipQuality, int equipAttrId) => EquipValue(equipLevel, equipQuality, equipAttrId, 10023);
    public static float CalcEquipAttackSpeedPerc(int equipLevel, int equipQuality, int equipAttrId) => EquipValue(equipLevel, equipQuality, equipAttrId, 10033);

    private static float EquipValue(int level, int quality, int attrId, int key) =>
        CalcEquipData(level, quality, attrId)?.GetNumberData(key) ?? 0;

    // ---- Hero screens and the team's shared sets ----

    /// <summary>A hero config's numbers at a level with the training camp and team pool (no equipment, statue or buffs); the shared set, valid until the next call.</summary>
    public static NumbersData? HeroUIGetNumbersByConfigIdAndLv(int configId, int level)
    {
        tmpNumbersData ??= new NumbersData(NumberDataType.Creature);
        tmpNumbersData.Clear();
        var map = s_source;
        if (Tables?.Proto_RoleConfig?.GetAttributesAtLevel(configId, 0, level, map) != true) return null;
        s_dirty.Clear();
        foreach (var (key, value) in map)
        {
            tmpNumbersData.SetNumberData(key, value);
            if (key > MaxHpGroupKey) s_dirty.Add(key / 10);
        }
        foreach (var group in s_dirty)
            for (var k = group * 10 + 1; k <= group * 10 + 3; k++)
            {
                tmpNumbersData.AddNumberData(k, _tranningCampNumbersDataPool?.GetNumberData(k) ?? 0);
                tmpNumbersData.AddNumberData(k, _teamNumbersDataPool.GetNumberData(k));
            }
        foreach (var group in s_dirty) tmpNumbersData.ExecuteCalc(group);
        return tmpNumbersData;
    }

    /// <summary>Rebuilds the team pool: every owned hero but the leader adds its level's team bonus; then every team hero is recombined.</summary>
    public static void OnTeamUpgradeRefreshTeamPool()
    {
        _teamNumbersDataPool.Clear();
        // Every other level-up of the leader comes here: the set and the walks make nothing of their own.
        var dirty = s_poolDirty;
        dirty.Clear();
        var users = Data.UserMgr.Current;
        if (users is null) return;
        var levels = Tables?.Sys_AttendantUpgrade;
        foreach (var (_, hero) in users.Heroes)
        {
            if (users.IsLeaderConfigId(hero.ConfigId) || hero.Uid < 1) continue;
            var row = levels?.Get(hero.Level);
            if (row?.TeamBonusList is null) continue;
            foreach (var pair in row.TeamBonusList)
            {
                var key = (int)pair.X;
                _teamNumbersDataPool.AddNumberData(key, pair.Y);
                if (pair.X > MaxHpGroupKey) dirty.Add(key / 10);
            }
        }
        foreach (var hero in users.TeamHeroes) ExecuteOnceTotalCalculation(hero.Uid, CreateType.Team, dirty);
    }

    /// <summary>The training camp hands in its set; every member of the team on the map is recombined.</summary>
    public static void AddInTeamPool(NumbersData numbersData, IEnumerable<int> dirtyIds)
    {
        _tranningCampNumbersDataPool = numbersData;
        var groups = dirtyIds as IReadOnlyCollection<int> ?? dirtyIds.ToList();
        foreach (var (uid, type) in World.TeamMembers.ToList()) ExecuteOnceTotalCalculation(uid, type, groups);
    }

    /// <summary>Rebuilds the weapon-statue set of the reached stage and recombines the uid (the leader).</summary>
    public static void AddWeaponStatuesNumbersDataPool(int uid)
    {
        var stage = World.WeaponStatueStage;
        if (stage < 1) return;
        var row = Tables?.WeaponStatue_Main?.Get(stage);
        if (row is null) return;
        var map = new Dictionary<int, float>();
        try
        {
            Main.StringHelper.ParseIntFloatPairs(row.Attributes, map);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            // A broken row keeps the former bonus rather than half of a new one.
            GameEntry.LogError(LogCategory.Actor, "WeaponStatue_Main row {0}: bad attributes \"{1}\": {2}", stage, row.Attributes, e.Message);
            return;
        }
        var set = new NumbersData(NumberDataType.WeaponStatue);
        var dirty = new HashSet<int>();
        foreach (var (key, value) in map)
        {
            set.SetNumberData(key, value);
            if (key > MaxHpGroupKey) dirty.Add(key / 10);
        }
        _weaponStatuesNumbersDataPool = set;
        ExecuteOnceTotalCalculation(uid, CreateType.Team, dirty);
    }

    public static NumbersData? GetWeaponStatuesNumbersDataPool() => _weaponStatuesNumbersDataPool;

    // ---- Changes by skills ----

    /// <summary>Sets a key of the creature's own set when it exists and has the given type.</summary>
    public static void ModifyNumberDataSingle(CreatureData c, NumberDataType type, int key, float value)
    {
        if (_numbersDataPool.TryGetValue(c.Uid, out var own) && own.CheckNumberDataType(type)) own.SetNumberData(key, value);
    }

    public static void ModifyNumberDataMultiple(CreatureData c, NumberDataType type, int[] keys, float[] values)
    {
        if (keys.Length != values.Length)
        {
            EngineLog.Info("数值修改长串错误");
            return;
        }
        var dirty = new HashSet<int>();
        for (var i = 0; i < keys.Length; i++)
        {
            ModifyNumberDataSingle(c, type, keys[i], values[i]);
            if (keys[i] >= 10001) dirty.Add(keys[i] / 10);
        }
        ExecuteOnceTotalCalculation(c.Uid, c.ECreateType, dirty);
    }

    // ---- Speed-up ----

    public static void SetSPDScaler(float speedSetter) => SpeedUpScaler = Math.Max(speedSetter, 0);

    /// <summary>The run's speed-up (at most 2) in the roguelike run; 0 (no scaling) elsewhere.</summary>
    public static float GetSpeedUpScaler() => World.IsInRoguelike ? Math.Min(SpeedUpScaler, 2) : 0;

    // ---- Texts ----

    /// <summary>The attribute's name text with its value in place of "{0}" (a percent key shows value × 100); the shared builder.</summary>
    public static StringBuilder ConvertToAttrString(int attrKey, float attrValue)
    {
        _fastBuilder ??= new StringBuilder();
        _fastBuilder.Clear();
        var row = Tables?.Sys_Attribute?.Get(attrKey);
        if (row is null) return _fastBuilder;
        _fastBuilder.Append(UIExtension.GetString(row.TextId));
        var shown = attrKey % 10 == 3
            ? ((int)(attrValue * 100)).ToString(CultureInfo.InvariantCulture)
            : attrValue.ToString(CultureInfo.InvariantCulture);
        _fastBuilder.Replace("{0}", shown);
        return _fastBuilder;
    }
}
