/*
 * Maps each script word to delegates that make its leaf, so a tree can be built from text without
 * reflection. CreateDefault fills one registry from a hand-written table during type
 * initialization, and Default shares that instance. A lookup goes from the word to an Entry
 * through TryGet, then by argument count into the entry's Constructors, and calling the delegate
 * found there makes the leaf. That leaf is not ready to act: its Actor and World stay null until
 * BehaviorLeaf.Init or Bind supplies them.
 */
namespace TamselScript.Battle;

/// <summary>
/// The leaf words a script may name ("Family.Class"), each with its kind and its constructors by argument count.
/// Every word of the shipped scripts is here, and a script naming any other word fails to build.
/// </summary>
public sealed class BehaviorLeafRegistry
{
    /// <summary>
    /// Keys compare ordinally, so "Team.Born" and "team.born" are different words; changing a word
    /// here breaks the scripts that spell it the old way.
    /// </summary>
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Constructors is keyed by how many arguments the delegate reads, so pick it by the length of
    /// the array you pass. A count without a key means the word has no such form.
    /// </summary>
    public sealed record Entry(string Word, bool IsAction, IReadOnlyDictionary<int, Func<string[], BehaviorLeaf>> Constructors);

    /// <summary>
    /// A live view of the table, not a copy: a word added later shows up here too.
    /// </summary>
    public IReadOnlyDictionary<string, Entry> Entries => _entries;

    /// <summary>
    /// One instance for the whole process, so a word added to it is seen by every user of Default.
    /// The dictionary behind it has no locking; don't add while another thread reads.
    /// </summary>
    public static BehaviorLeafRegistry Default { get; } = CreateDefault();

    /// <summary>
    /// Registers a word that takes no arguments, under count 0; the array handed to the delegate is
    /// ignored. Assigning by index replaces an earlier entry of the same word whole, so its other
    /// constructors are lost rather than merged. The delegate should make a new leaf per call,
    /// because a leaf holds the boards and creature of one tree.
    /// </summary>
    public void Add(string word, bool isAction, Func<BehaviorLeaf> create) =>
        _entries[word] = new Entry(word, isAction, new Dictionary<int, Func<string[], BehaviorLeaf>> { [0] = _ => create() });

    /// <summary>
    /// Registers a word that takes one argument, and also none when create0 is given. Pass both
    /// forms in one call, since a second Add for the word would replace the first.
    /// </summary>
    public void Add(string word, bool isAction, Func<BehaviorLeaf>? create0, Func<string, BehaviorLeaf> create1)
    {
        // The argument reaches the leaf as raw text, so reading it as a number or anything else is
        // up to the leaf's constructor. An empty array would throw here, which is why the count
        // must be matched first.
        var ctors = new Dictionary<int, Func<string[], BehaviorLeaf>> { [1] = a => create1(a[0]) };
        // Without create0 the key 0 is left out, so a lookup by count 0 finds nothing instead of a
        // null delegate.
        if (create0 is not null) ctors[0] = _ => create0();
        _entries[word] = new Entry(word, isAction, ctors);
    }

    /// <summary>
    /// On false the entry is null despite its non-nullable type, so test the result before using
    /// it. A null word throws.
    /// </summary>
    public bool TryGet(string word, out Entry entry) => _entries.TryGetValue(word, out entry!);

    private static BehaviorLeafRegistry CreateDefault()
    {
        var r = new BehaviorLeafRegistry();
        // Short names for the isAction column below. The flag is typed by hand and not checked
        // against the class the lambda makes, so keep the two in step when adding a row.
        const bool A = true, C = false;
        // Team
        r.Add("Team.IsAlive", C, () => new Team.IsAlive());
        r.Add("Team.Born", A, () => new Team.Born());
        r.Add("Team.IsControllingForHero", C, () => new Team.IsControllingForHero());
        r.Add("Team.FocusEnemy", A, () => new Team.FocusEnemy());
        r.Add("Team.MoveFollow", A, () => new Team.MoveFollow());
        r.Add("Team.IsSkillPrepare", C, () => new Team.IsSkillPrepare());
        r.Add("Team.IsMonsterInSee", C, () => new Team.IsMonsterInSee());
        r.Add("Team.IsSkillTouchTarget", C, () => new Team.IsSkillTouchTarget());
        r.Add("Team.MoveClosedTarget", A, () => new Team.MoveClosedTarget());
        r.Add("Team.LeaderMoveClosedTarget", A, () => new Team.LeaderMoveClosedTarget());
        r.Add("Team.Attack", A, () => new Team.Attack());
        r.Add("Team.IsPetQuitTeam", C, () => new Team.IsPetQuitTeam());
        r.Add("Team.IsCameraInComfortZone", C, () => new Team.IsCameraInComfortZone());
        r.Add("Team.IsSelfInComfortZone", C, () => new Team.IsSelfInComfortZone());
        r.Add("Team.IsTeammate", C, () => new Team.IsTeammate());
        r.Add("Team.LeaveTeam", A, () => new Team.LeaveTeam());
        r.Add("Team.ComfortZoneIdle", A, () => new Team.ComfortZoneIdle());
        r.Add("Team.ComfortZoneIdleByDogge", A, () => new Team.ComfortZoneIdleByDogge());
        // The null makes the argument mandatory: this word has a constructor for count 1 only.
        r.Add("Team.HeroRecoveryHP", A, null, a => new Team.HeroRecoveryHP(a));
        r.Add("Team.IsTreeInSee", C, () => new Team.IsTreeInSee());
        r.Add("Team.IsTreeInSeeForHero", C, () => new Team.IsTreeInSeeForHero());
        r.Add("Team.IsHaveTools", C, () => new Team.IsHaveTools());
        r.Add("Team.MoveToCollect", A, () => new Team.MoveToCollect());
        r.Add("Team.CutTree", A, () => new Team.CutTree());
        r.Add("Team.HeroCutTree", A, () => new Team.HeroCutTree());
        r.Add("Team.ChooseSkill", A, () => new Team.ChooseSkill());
        // TeamMemberAI
        r.Add("TeamMemberAI.IsControlling", C, () => new TeamMemberAI.IsControlling());
        r.Add("TeamMemberAI.Follow", A, () => new TeamMemberAI.Follow());
        // Both forms exist: with no argument the build finds key 0 and the parameterless
        // constructor, with one it finds key 1 and passes the text on.
        r.Add("TeamMemberAI.MoveToHero", A, () => new TeamMemberAI.MoveToHero(), a => new TeamMemberAI.MoveToHero(a));
        r.Add("TeamMemberAI.MoveToHeroByControlling", A, () => new TeamMemberAI.MoveToHeroByControlling(), a => new TeamMemberAI.MoveToHeroByControlling(a));
        r.Add("TeamMemberAI.MoveToHeroAround", A, () => new TeamMemberAI.MoveToHeroAround(), a => new TeamMemberAI.MoveToHeroAround(a));
        r.Add("TeamMemberAI.Idle", A, () => new TeamMemberAI.Idle());
        r.Add("TeamMemberAI.RandomIdle", A, () => new TeamMemberAI.RandomIdle());
        r.Add("TeamMemberAI.IsBeHit", C, () => new TeamMemberAI.IsBeHit());
        r.Add("TeamMemberAI.RandomFollow", A, () => new TeamMemberAI.RandomFollow());
        r.Add("TeamMemberAI.IsPrepareDigTarget", C, () => new TeamMemberAI.IsPrepareDigTarget());
        r.Add("TeamMemberAI.MoveClosedDigTarget", A, () => new TeamMemberAI.MoveClosedDigTarget());
        r.Add("TeamMemberAI.DigBox", A, () => new TeamMemberAI.DigBox());
        // Monster
        r.Add("Monster.IsDead", C, () => new Monster.IsDead());
        r.Add("Monster.IsAlive", C, () => new Monster.IsAlive());
        r.Add("Monster.IsBeHit", C, () => new Monster.IsBeHit());
        r.Add("Monster.IsSkillPrepare", C, () => new Monster.IsSkillPrepare());
        r.Add("Monster.IsSeeTarget", C, () => new Monster.IsSeeTarget());
        r.Add("Monster.IsSkillTouchTarget", C, () => new Monster.IsSkillTouchTarget());
        r.Add("Monster.IsInDiffArea", C, () => new Monster.IsInDiffArea());
        r.Add("Monster.IsOutMaxMoveRange", C, () => new Monster.IsOutMaxMoveRange());
        r.Add("Monster.IsAwaySpawn", C, () => new Monster.IsAwaySpawn());
        r.Add("Monster.Born", A, () => new Monster.Born());
        r.Add("Monster.Idle", A, () => new Monster.Idle());
        // The family is part of the key, so this word and Team.MoveClosedTarget are separate
        // entries with different classes; this one also accepts an argument, the Team one does
        // not.
        r.Add("Monster.MoveClosedTarget", A, () => new Monster.MoveClosedTarget(), a => new Monster.MoveClosedTarget(a));
        r.Add("Monster.Attack", A, () => new Monster.Attack());
        r.Add("Monster.Deactive", A, () => new Monster.Deactive());
        r.Add("Monster.FlashBackSpawn", A, () => new Monster.FlashBackSpawn());
        r.Add("Monster.MoveToSpawn", A, () => new Monster.MoveToSpawn());
        r.Add("Monster.RecoveryHp", A, () => new Monster.RecoveryHp());
        r.Add("Monster.IdleStop", A, () => new Monster.IdleStop());
        r.Add("Monster.IsInLockTarget", C, () => new Monster.IsInLockTarget());
        r.Add("Monster.IsRunAway", C, () => new Monster.IsRunAway());
        r.Add("Monster.MoveToAroundPoint", A, () => new Monster.MoveToAroundPoint());
        r.Add("Monster.MoveToCirclePoint", A, () => new Monster.MoveToCirclePoint());
        r.Add("Monster.MoveToRetreatPoint", A, () => new Monster.MoveToRetreatPoint());
        r.Add("Monster.UpdateRunAwayRetreatPoint", A, () => new Monster.UpdateRunAwayRetreatPoint());
        r.Add("Monster.RunAwayToRetreatPoint", A, () => new Monster.RunAwayToRetreatPoint());
        r.Add("Monster.IdleForRunAway", A, () => new Monster.IdleForRunAway());
        r.Add("Monster.IsNoPartnerArround", C, null, a => new Monster.IsNoPartnerArround(a));
        r.Add("Monster.ChooseSkill", A, () => new Monster.ChooseSkill());
        // Summon
        r.Add("Summon.IsAttackOnce", C, () => new SummonAI.IsAttackOnce());
        // The words of this family start with "Summon" while their classes sit under SummonAI; the
        // word is plain text, and only the lambda ties it to a class.
        r.Add("Summon.IsThreatenCreatureInSee", C, () => new SummonAI.IsThreatenCreatureInSee());
        r.Add("Summon.MoveClosedTarget", A, () => new SummonAI.MoveClosedTarget());
        r.Add("Summon.MoveToOwner", A, () => new SummonAI.MoveToOwner());
        r.Add("Summon.IdleStop", A, () => new SummonAI.IdleStop());
        // AICondition
        r.Add("AICondition.IsHeroDistanceBigger", C, null, a => new AICondition.IsHeroDistanceBigger(a));
        r.Add("AICondition.IsHeroDistanceSmaller", C, () => new AICondition.IsHeroDistanceSmaller(), a => new AICondition.IsHeroDistanceSmaller(a));
        r.Add("AICondition.IsMovingToHero", C, () => new AICondition.IsMovingToHero());
        r.Add("AICondition.IsHaveCollectTools", C, () => new AICondition.IsHaveCollectTools());
        r.Add("AICondition.IsOwnerDistanceBiggerForSummon", C, () => new AICondition.IsOwnerDistanceBiggerForSummon());
        r.Add("AICondition.IsNoEnemyArroundTeam", C, null, a => new AICondition.IsNoEnemyArroundTeam(a));
        r.Add("AICondition.IsTimeoutBeginForDogge", C, () => new AICondition.IsTimeoutBeginForDogge());
        r.Add("AICondition.IsNotFullHp", C, () => new AICondition.IsNotFullHp());
        // An action among conditions: the kind comes from the flag, not from the family's name.
        r.Add("AICondition.TimeoutEnd", A, () => new AICondition.TimeoutEnd());
        return r;
    }
}
