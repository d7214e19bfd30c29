using System.Numerics;

namespace TamselScript.ItemModule;

/// <summary>
/// What the item code needs of the player's heroes and team (UserMgr, HeroManager and TeamEntry of the hero
/// subsystem): heroes are named by their uid. The user manager fills it in (HeroSetup).
/// </summary>
public interface IHeroCollection
{
    /// <summary>How many heroes the player owns (UserMgr.Heroes).</summary>
    int HeroCount { get; }

    /// <summary>The owned hero of a config id (UserMgr.TryGetHeroByConfigId).</summary>
    bool TryGetHeroByConfigId(int configId, out int heroUid);

    /// <summary>The owned hero of the config id, or a new level-1 hero added to the collection (UserMgr.GetOrCreateHero).</summary>
    int GetOrCreateHero(int configId);

    /// <summary>Clears the hero's in-team state (UserMgr.OnHeroLeftTeam).</summary>
    void OnHeroLeftTeam(int heroUid);

    /// <summary>Joins or removes a hero in the main team (UserMgr.JoinOrLeaveTeam).</summary>
    void JoinOrLeaveTeam(int heroUid, bool join);

    /// <summary>Sends "hero/create" for the hero (UserMgr.SyncCreateHero).</summary>
    void SyncCreateHero(int heroUid);

    /// <summary>HeroManager.RefreshCanUpgrade.</summary>
    void RefreshCanUpgrade(int heroUid);

    /// <summary>HeroManager.NewHero set to the hero with a forced notification.</summary>
    void ShowNewHero(int heroUid);

    /// <summary>Raises the leader hero to the level when it is lower (HeroManager.RaiseLeaderLevel).</summary>
    void RaiseLeaderLevel(int level);

    /// <summary>HeroManager.RefreshWeaponStatuePool.</summary>
    void RefreshWeaponStatuePool();

    /// <summary>Registers the team's default action for an id, once (TeamEntry.RegisterAction).</summary>
    void RegisterAction(int id);

    /// <summary>The power of the hero team (TeamEntry.TeamPower).</summary>
    int TeamPower { get; }

    /// <summary>The captain's position, or the world's default point without one (TeamEntry.LeaderPosition).</summary>
    Vector2 LeaderPosition { get; }
}
