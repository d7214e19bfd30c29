using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>The groups of battle kinds a run can meet.</summary>
public enum BattleKindGroup
{
    Skill,
    Phase,
    Buff,
    Flight,
    Area,
    Passive,
    Leaf,
    Sound,
    /// <summary>A bullet's drawn body was seen: drawn on screen in the window, made and moved without one.</summary>
    Body,
    /// <summary>An area (0) or line (1) indicator showed where a skill will land.</summary>
    Indicator,
    /// <summary>A cast chose its targets by a selection rule.</summary>
    Target,
    /// <summary>A motion buff took hold.</summary>
    Motion,
    /// <summary>A stun moved its carrier.</summary>
    Stun,
}

/// <summary>
/// Which battle kinds ran: skill kinds released, cast phases entered, buff kinds started, bullet flights flown, area
/// shapes queried, passive events that fired a passive, behaviour-tree leaves ticked and sounds played. The battle
/// code reports to <see cref="Current"/>; with nobody listening that is one null test per report.
/// </summary>
public sealed class BattleKindRecorder
{
    /// <summary>The recorder the battle reports to; null while nobody reads it.</summary>
    public static BattleKindRecorder? Current { get; set; }

    private readonly HashSet<(BattleKindGroup Group, int Value)> _ran = new();
    // Pairs, not joined words: a tick records its leaf without building a string. A null script is "any tree".
    private readonly HashSet<(string? Script, string Word)> _leaves = new();

    public static void Record(BattleKindGroup group, int value)
    {
        if (Current is not { } r) return;
        if (r._ran.Add((group, value))) r.FirstRan?.Invoke(group, value);
        else r.RanAgain?.Invoke(group, value);
    }

    /// <summary>A kind ran for the first time in this recording.</summary>
    public event Action<BattleKindGroup, int>? FirstRan;

    /// <summary>A kind that had run before ran again (only the developer pictures listen).</summary>
    public event Action<BattleKindGroup, int>? RanAgain;

    public BattleKindRecorder() => KindPictures.Watch(this);

    /// <summary>A leaf of a script ticked; a leaf of a loose text (no script name) counts under its word alone.</summary>
    public static void RecordLeaf(string? script, string word)
    {
        if (Current is not { } r) return;
        r._leaves.Add((null, word));
        if (script is not null) r._leaves.Add((script, word));
    }

    public bool Ran(BattleKindGroup group, int value) => _ran.Contains((group, value));

    /// <summary>Whether the leaf ticked in any tree.</summary>
    public bool RanLeaf(string word) => _leaves.Contains((null, word));

    /// <summary>Whether the leaf ticked in a tree of the named script.</summary>
    public bool RanLeaf(string script, string word) => _leaves.Contains((script, word));

    // Every value of the kind but the left-out ones, in their order. Plain loops: a query over an enum's values has no
    // precompiled code, and these were compiled on the main thread as the start-up met them.
    private static T[] AllBut<T>(params T[] leftOut) where T : struct, Enum
    {
        var all = (T[])Enum.GetValues(typeof(T));
        var kept = 0;
        foreach (var k in all)
            if (!IsAny(k, leftOut)) kept++;
        var kinds = new T[kept];
        var n = 0;
        foreach (var k in all)
            if (!IsAny(k, leftOut)) kinds[n++] = k;
        return kinds;
    }

    private static bool IsAny<T>(T kind, T[] among) where T : struct, Enum
    {
        foreach (var a in among)
            if (kind.Equals(a)) return true;
        return false;
    }

    /// <summary>The skill kinds a cast walks through; the base kind has no motion of its own and is not one.</summary>
    public static readonly SkillType[] SkillKinds = AllBut(SkillType.None, SkillType.BaseSkill);

    /// <summary>The phases a cast can enter (the bullet check has no state of its own).</summary>
    public static readonly SkillStateType[] Phases = AllBut(SkillStateType.None, SkillStateType.BulletCheck);

    public static readonly ModifierType[] BuffKinds = AllBut(ModifierType.None);

    /// <summary>The passive events; any death has no event of its own (a kill is the killer's event).</summary>
    public static readonly PassiveTriggerType[] PassiveEvents = AllBut(PassiveTriggerType.OnAnyDeath);

    public static readonly string[] IndicatorKinds = ["Arc", "Line"];

    /// <summary>
    /// The target rules the shipped skills pick by. The whole-side and plain search rules serve the AI's own
    /// searches and no skill of the game names them.
    /// </summary>
    public static readonly SelectConditionType[] TargetRules =
    [
        SelectConditionType.NearbyEnemy, SelectConditionType.Self, SelectConditionType.LowestHpFriend, SelectConditionType.InDeathFriend,
        SelectConditionType.FlagIsBoss, SelectConditionType.FlagIsTeamLeader, SelectConditionType.RangeFriend, SelectConditionType.RangeEnemy,
        SelectConditionType.FarestEnemy,
    ];

    public static readonly MotionEffectType[] MotionKinds = Enum.GetValues<MotionEffectType>();

    public static readonly HitEffectType[] StunReactions = AllBut(HitEffectType.None, HitEffectType.Max);

    public static readonly string[] AreaShapes = [nameof(CircleCollision), nameof(SectorCollision), nameof(BoxCollision), nameof(LineCollision)];

    /// <summary>The area shape's number in <see cref="AreaShapes"/>.</summary>
    public static int AreaOf(CollisionBase query) => query switch
    {
        CircleCollision => 0,
        SectorCollision => 1,
        BoxCollision => 2,
        _ => 3,
    };

    /// <summary>
    /// Every kind the run never met, as "group:kind" words: the fixed kinds above, every flight model (and its body
    /// seen), the indicators, target rules, motion kinds and stun reactions, every leaf of
    /// every shipped AI script ("leaf:Script/Word": a word that ticked in one script does not count for another that
    /// never ran it) and every sound id the battle tables name.
    /// </summary>
    public List<string> NeverRan(IEnumerable<(string Name, string Text)> scripts, IEnumerable<int> soundIds)
    {
        var missing = new List<string>();
        foreach (var k in SkillKinds) if (!Ran(BattleKindGroup.Skill, (int)k)) missing.Add("skill:" + k);
        foreach (var k in Phases) if (!Ran(BattleKindGroup.Phase, (int)k)) missing.Add("phase:" + k);
        foreach (var k in BuffKinds) if (!Ran(BattleKindGroup.Buff, (int)k)) missing.Add("buff:" + k);
        // A flight counts once a bullet flew it and its body was seen: drawn on screen, or made and moved headless.
        var flown = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in Enum.GetValues<BulletType>())
        {
            if (t == BulletType.None) continue;
            if (Ran(BattleKindGroup.Flight, (int)t)) flown.Add(Bullet.FlightName(t));
            if (Ran(BattleKindGroup.Body, (int)t)) seen.Add(Bullet.FlightName(t));
        }
        foreach (var name in Enum.GetValues<BulletType>().Where(static t => t != BulletType.None).Select(Bullet.FlightName).Distinct())
            if (!flown.Contains(name)) missing.Add("flight:" + name);
            else if (!seen.Contains(name)) missing.Add("body:" + name);
        for (var i = 0; i < IndicatorKinds.Length; i++) if (!Ran(BattleKindGroup.Indicator, i)) missing.Add("indicator:" + IndicatorKinds[i]);
        foreach (var k in TargetRules) if (!Ran(BattleKindGroup.Target, (int)k)) missing.Add("target:" + k);
        foreach (var k in MotionKinds) if (!Ran(BattleKindGroup.Motion, (int)k)) missing.Add("motion:" + k);
        foreach (var k in StunReactions) if (!Ran(BattleKindGroup.Stun, (int)k)) missing.Add("stun:" + k);
        for (var i = 0; i < AreaShapes.Length; i++) if (!Ran(BattleKindGroup.Area, i)) missing.Add("area:" + AreaShapes[i]);
        foreach (var k in PassiveEvents) if (!Ran(BattleKindGroup.Passive, (int)k)) missing.Add("passive:" + k);
        foreach (var (name, text) in scripts)
            foreach (var word in LeafWords([text]))
                if (!RanLeaf(name, word)) missing.Add($"leaf:{name}/{word}");
        foreach (var id in soundIds.Where(static id => id > 0).Distinct().Order()) if (!Ran(BattleKindGroup.Sound, id)) missing.Add("sound:" + id);
        return missing;
    }

    /// <summary>
    /// Leaves of the shipped scripts that no play can tick, with why: the line names them apart, so that a kind that
    /// could run and did not is never hidden among them, nor one of them counted as run.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Unreachable = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // Nothing enters the hit state; only run-away monsters take a hurt as a hit.
        ["CleverMonsterScript/Monster.Idle"] = "no hit state",
        ["MonsterAroundScript/Monster.Idle"] = "no hit state",
        ["MonsterInCircleScript/Monster.Idle"] = "no hit state",
        ["MonsterCanRetreatScript/Monster.Idle"] = "no hit state",
        // Its branch needs the pet in the team while the captain rests in a safe place, which the branch before takes.
        ["PetScript/Team.LeaveTeam"] = "shadowed by the safe-place branch before it",
        // The pet's script chooses no skill, and a sighting without a chosen skill finds nothing.
        ["PetScript/Team.IsSkillTouchTarget"] = "no skill chosen before its sighting",
        ["PetScript/Team.MoveClosedTarget"] = "no skill chosen before its sighting",
        ["PetScript/Team.Attack"] = "no skill chosen before its sighting",
        // Their only way in is a walk home under way, which only this leaf starts.
        ["StupidMonsterScript/Monster.FlashBackSpawn"] = "guarded by the walk home it alone starts",
        ["MonsterInBuildingSkinScript/Monster.FlashBackSpawn"] = "guarded by the walk home it alone starts",
    };

    /// <summary>
    /// The line the play ends with: the kinds that never ran, or "none"; the leaves no play can reach follow apart.
    /// </summary>
    public static string NeverRanLine(IReadOnlyList<string> missing)
    {
        var open = missing.Where(static m => !IsUnreachable(m)).ToList();
        var shut = missing.Where(IsUnreachable).Select(static m => $"{m} ({Unreachable[m["leaf:".Length..]]})").ToList();
        var line = "battle kinds never run: " + (open.Count == 0 ? "none" : string.Join(", ", open));
        return shut.Count == 0 ? line : line + "; no play can reach: " + string.Join(", ", shut);
    }

    private static bool IsUnreachable(string missing) =>
        missing.StartsWith("leaf:", StringComparison.Ordinal) && Unreachable.ContainsKey(missing["leaf:".Length..]);

    /// <summary>The leaf words of script texts (the second word of every action and condition line), in first-seen order.</summary>
    public static IEnumerable<string> LeafWords(IEnumerable<string> scripts)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var script in scripts)
            foreach (var raw in script.Split('\n'))
            {
                var words = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (words.Length < 2 || !(words[0].Equals("Action", StringComparison.OrdinalIgnoreCase) || words[0].Equals("Condition", StringComparison.OrdinalIgnoreCase))) continue;
                if (seen.Add(words[1])) yield return words[1];
            }
    }

    /// <summary>The sound ids the battle tables name: skill phases and hits, bullets, and the creatures' deaths.</summary>
    public static IEnumerable<int> TableSoundIds(IEnumerable<Sys_SkillEntity> skills, IEnumerable<Sys_BulletEntity> bullets, IEnumerable<Proto_RoleConfigEntity> roles)
    {
        foreach (var s in skills)
            foreach (var id in new[] { s.KeepAudioId, s.StartAudioId, s.AttackAudioId, s.HitAudioId, s.TargetAudioId }) yield return id;
        foreach (var b in bullets)
            foreach (var id in new[] { b.InitAudioId, b.StartAudioId, b.HitAudioId, b.DieAudioId }) yield return id;
        foreach (var r in roles) yield return r.DieAudioId;
    }
}
