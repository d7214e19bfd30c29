using System.Numerics;
using TamselScript.ItemModule;
using TamselScript.Role;

namespace TamselScript.Data;

/// <summary>
/// The item code's view of the heroes, answered by <see cref="UserMgr"/>: role cards create their heroes here.
/// The leader's place and the registered actions are the team's; without a world they go on to <paramref name="rest"/>.
/// </summary>
public sealed class UserMgrHeroes(UserMgr users, IHeroCollection rest) : IHeroCollection
{
    internal UserMgr Users => users;
    internal IHeroCollection Rest => rest;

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

    /// <summary>The team's registry keeps the action across maps; before the world exists the rest answers.</summary>
    public void RegisterAction(int id)
    {
        if (TeamEntry.Current is { } team) team.RegisterAction(id);
        else rest.RegisterAction(id);
    }
    public int TeamPower => HeroServices.Systems.TeamPower();
    /// <summary>The captain on the map (the reborn point without one); the rest's answer while no world runs.</summary>
    public Vector2 LeaderPosition =>
        TamselFramework.GameEntry.World is { } world ? world.Comps.GetOrCreate<TeamEntry>().LeaderPosition() : rest.LeaderPosition;
}
