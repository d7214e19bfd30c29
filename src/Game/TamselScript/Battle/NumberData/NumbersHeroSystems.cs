using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// The hero records' and user manager's road to the combat numbers: hero sets, the team pool, hero and team
/// power; the red dots of the heroes go to the red-dot tree; a change of the team's size limit goes to the team on the map.
/// </summary>
public sealed class NumbersHeroSystems : IHeroSystems
{
    /// <summary>The hero's set as a team creature: its Proto_Role row's role config at its level.</summary>
    public void UpdateCreatureNumbers(HeroData hero) =>
        NumbersDataFactory.UpdateCreatureData(hero.Uid, CreateType.Team, RoleConfigId(hero), hero.Level, hero.ConfigId);

    public void RefreshTeamPool() => NumbersDataFactory.OnTeamUpgradeRefreshTeamPool();

    /// <summary>The power the hero screens show: table numbers at the level with the training camp and team pool.</summary>
    public int HeroPower(HeroData hero)
    {
        var numbers = NumbersDataFactory.HeroUIGetNumbersByConfigIdAndLv(RoleConfigId(hero), hero.Level);
        if (numbers is null) return 0;
        return NumbersDataFactory.POWERCALC((int)numbers.GetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.ATK),
            (int)numbers.GetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.MAXHP));
    }

    /// <summary>
    /// The sum of the members' power as they fight (worn pieces counted). A member whose creature has not filed its
    /// numbers yet gets its hero's set now.
    /// </summary>
    public int TeamPower()
    {
        var users = UserMgr.Current;
        var sum = 0;
        // Copied into a kept list, as the walk asks each member for numbers: no list is made at each change.
        var members = s_members;
        members.Clear();
        NumbersWorld.Current.CopyTeamMembers(members);
        foreach (var (uid, _) in members)
        {
            if (!NumbersDataFactory.IsNumberPrepared(uid) && users is not null && users.TryGetHero(uid, out var hero))
                UpdateCreatureNumbers(hero!);
            sum += NumbersDataFactory.HeroPower(uid);
        }
        // The power ranking gets the first power above 0 of the app's run, and again each time the team's power
        // has changed since: sent once only, it kept the power of the run's first minute while the top bar grew.
        if (sum > 0 && sum != SentPower && users is not null && GameEntry.NetData is not null)
        {
            SentPower = sum;
            users.SyncPowerRanking(sum);
        }
        return sum;
    }

    private static readonly List<(int Uid, CreateType Type)> s_members = new();

    /// <summary>Whether this run has sent the team power to the power ranking.</summary>
    public static bool PowerRankingSent
    {
        get => SentPower > 0;
        internal set { if (!value) SentPower = 0; }
    }

    /// <summary>The team power the ranking was last sent this run; 0 before the first.</summary>
    public static int SentPower { get; internal set; }

    public void MarkTeamChanged() => Role.TeamEntry.Current?.MarkTeamChanged();
    public void QueueRedDotCount(string path, int count) => UI.RedDotSystem.Instance.QueueCount(path, count);

    private static int RoleConfigId(HeroData hero) => DataTableManager.Instance?.Proto_Role?.Get(hero.ConfigId)?.ConfigId ?? 0;
}
