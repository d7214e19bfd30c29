using System.Numerics;
using TamselScript.ItemModule;
using TamselScript.Role;

namespace TamselScript.Data;

/// <summary>
/// The item code's view of the heroes, answered by <see cref="UserMgr"/>: role cards create their heroes here.
/// The leader's place and the registered actions are the team's.
/// </summary>
public sealed class UserMgrHeroes(UserMgr users) : IHeroCollection
{
    internal UserMgr Users => users;

    public int HeroCount => users.Heroes.Count;

    public bool TryGetHeroByConfigId(int configId, out int heroUid)
    {
        var found = users.TryGetHeroByConfigId(configId, out var hero);
        heroUid = hero?.Uid ?? 0;
        return found;
    }

    public int GetOrCreateHero(int configId) => users.GetOrCreateHero(configId).Uid;

    public void OnHeroLeftTeam(int heroUid)
    {
        if (users.TryGetHero(heroUid, out var hero)) users.OnHeroLeftTeam(hero!);
    }

    public void JoinOrLeaveTeam(int heroUid, bool join) => users.JoinOrLeaveTeam(heroUid, join);

    public void SyncCreateHero(int heroUid)
    {
        if (users.TryGetHero(heroUid, out var hero)) users.SyncCreateHero(hero!);
    }

    public void RefreshCanUpgrade(int heroUid)
    {
        if (users.TryGetHero(heroUid, out var hero)) HeroManager.RefreshCanUpgrade(hero!);
    }

    public void RaiseLeaderLevel(int level) => HeroManager.RaiseLeaderLevel(users, level);

    public void ShowNewHero(int heroUid)
    {
        if (users.TryGetHero(heroUid, out var hero)) HeroManager.PublishNewHero(hero!);
    }

    /// <summary>The weapon statue's bonus goes to the leader hero.</summary>
    public void RefreshWeaponStatuePool()
    {
        if (users.TryGetHeroByConfigId(users.LeaderConfigId, out var leader))
            Battle.NumbersDataFactory.AddWeaponStatuesNumbersDataPool(leader!.Uid);
    }

    /// <summary>The team's registry keeps the action across maps (the root makes the world before the login).</summary>
    public void RegisterAction(int id) => TeamEntry.Current?.RegisterAction(id);
    public int TeamPower => HeroServices.Systems.TeamPower();
    /// <summary>The captain on the map (the reborn point without one); the origin while no world runs.</summary>
    public Vector2 LeaderPosition => TeamEntry.Current?.LeaderPosition() ?? Vector2.Zero;
}
