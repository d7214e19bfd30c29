namespace TamselScript.Battle;

/// <summary>
/// The leaf words a script may name ("Family.Class"), each with its kind and its constructors by argument count.
/// Every word of the shipped scripts is here; the ones whose behaviour is not built yet make a <see cref="PendingLeaf"/>.
/// </summary>
public sealed class BehaviorLeafRegistry
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public sealed record Entry(string Word, bool IsAction, IReadOnlyDictionary<int, Func<string[], BehaviorLeaf>> Constructors, bool IsPending);

    public IReadOnlyDictionary<string, Entry> Entries => _entries;

    public static BehaviorLeafRegistry Default { get; } = CreateDefault();

    public void Add(string word, bool isAction, Func<BehaviorLeaf> create) =>
        _entries[word] = new Entry(word, isAction, new Dictionary<int, Func<string[], BehaviorLeaf>> { [0] = _ => create() }, false);

    public void Add(string word, bool isAction, Func<BehaviorLeaf>? create0, Func<string, BehaviorLeaf> create1)
    {
        var ctors = new Dictionary<int, Func<string[], BehaviorLeaf>> { [1] = a => create1(a[0]) };
        if (create0 is not null) ctors[0] = _ => create0();
        _entries[word] = new Entry(word, isAction, ctors, false);
    }

    /// <summary>A word whose node is not built yet; it takes no argument or one, as the scripts use it.</summary>
    public void AddPending(string word, bool isAction)
    {
        var pending = new PendingLeaf(word, isAction);
        _entries[word] = new Entry(word, isAction, new Dictionary<int, Func<string[], BehaviorLeaf>>
        {
            [0] = _ => pending.Create(),
            [1] = _ => pending.Create(),
        }, true);
    }

    public bool TryGet(string word, out Entry entry) => _entries.TryGetValue(word, out entry!);

    private static BehaviorLeafRegistry CreateDefault()
    {
        var r = new BehaviorLeafRegistry();
        const bool A = true, C = false;
        // Team
        r.Add("Team.IsAlive", C, () => new Team.IsAlive());
        r.Add("Team.Born", A, () => new Team.Born());
        r.Add("Team.IsControllingForHero", C, () => new Team.IsControllingForHero());
        r.Add("Team.FocusEnemy", A, () => new Team.FocusEnemy());
        r.Add("Team.MoveFollow", A, () => new Team.MoveFollow());
        foreach (var w in new[] { "IsSkillPrepare", "IsMonsterInSee", "IsSkillTouchTarget", "IsTreeInSee", "IsTreeInSeeForHero", "IsHaveTools",
                     "IsPetQuitTeam", "IsCameraInComfortZone", "IsSelfInComfortZone", "IsTeammate" })
            r.AddPending("Team." + w, C);
        foreach (var w in new[] { "ChooseSkill", "MoveClosedTarget", "LeaderMoveClosedTarget", "Attack", "MoveToCollect", "CutTree", "HeroCutTree",
                     "HeroRecoveryHP", "LeaveTeam", "ComfortZoneIdle", "ComfortZoneIdleByDogge" })
            r.AddPending("Team." + w, A);
        // TeamMemberAI
        r.Add("TeamMemberAI.IsControlling", C, () => new TeamMemberAI.IsControlling());
        r.Add("TeamMemberAI.Follow", A, () => new TeamMemberAI.Follow());
        r.Add("TeamMemberAI.MoveToHero", A, () => new TeamMemberAI.MoveToHero(), a => new TeamMemberAI.MoveToHero(a));
        r.Add("TeamMemberAI.MoveToHeroByControlling", A, () => new TeamMemberAI.MoveToHeroByControlling(), a => new TeamMemberAI.MoveToHeroByControlling(a));
        r.Add("TeamMemberAI.MoveToHeroAround", A, () => new TeamMemberAI.MoveToHeroAround(), a => new TeamMemberAI.MoveToHeroAround(a));
        r.Add("TeamMemberAI.Idle", A, () => new TeamMemberAI.Idle());
        r.Add("TeamMemberAI.RandomIdle", A, () => new TeamMemberAI.RandomIdle());
        r.Add("TeamMemberAI.IsBeHit", C, () => new TeamMemberAI.IsBeHit());
        r.AddPending("TeamMemberAI.RandomFollow", A);
        r.AddPending("TeamMemberAI.IsPrepareDigTarget", C);
        r.AddPending("TeamMemberAI.MoveClosedDigTarget", A);
        r.AddPending("TeamMemberAI.DigBox", A);
        // Monster
        foreach (var w in new[] { "IsDead", "IsAlive", "IsBeHit", "IsSkillPrepare", "IsSeeTarget", "IsSkillTouchTarget", "IsNoPartnerArround",
                     "IsInLockTarget", "IsInDiffArea", "IsOutMaxMoveRange", "IsAwaySpawn", "IsRunAway" })
            r.AddPending("Monster." + w, C);
        foreach (var w in new[] { "Born", "Idle", "MoveClosedTarget", "Attack", "ChooseSkill", "MoveToAroundPoint", "MoveToCirclePoint",
                     "MoveToRetreatPoint", "Deactive", "FlashBackSpawn", "MoveToSpawn", "RecoveryHp", "IdleStop", "UpdateRunAwayRetreatPoint",
                     "RunAwayToRetreatPoint", "IdleForRunAway" })
            r.AddPending("Monster." + w, A);
        // Summon
        r.AddPending("Summon.IsAttackOnce", C);
        r.AddPending("Summon.IsThreatenCreatureInSee", C);
        r.AddPending("Summon.MoveClosedTarget", A);
        r.AddPending("Summon.MoveToOwner", A);
        r.AddPending("Summon.IdleStop", A);
        // AICondition
        r.Add("AICondition.IsHeroDistanceBigger", C, null, a => new AICondition.IsHeroDistanceBigger(a));
        r.Add("AICondition.IsHeroDistanceSmaller", C, () => new AICondition.IsHeroDistanceSmaller(), a => new AICondition.IsHeroDistanceSmaller(a));
        r.Add("AICondition.IsMovingToHero", C, () => new AICondition.IsMovingToHero());
        foreach (var w in new[] { "IsHaveCollectTools", "IsOwnerDistanceBiggerForSummon", "IsNotFullHp", "IsNoEnemyArroundTeam", "IsTimeoutBeginForDogge" })
            r.AddPending("AICondition." + w, C);
        r.AddPending("AICondition.TimeoutEnd", A);
        return r;
    }
}
