using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>
/// Wires the user manager into the login and the item code: its slot of the login data, the "hero" command
/// head of the local road, the item code's hero collection, its red-dot check and the hero levels' refresh once
/// the bag has loaded.
/// </summary>
public static class HeroSetup
{
    /// <summary>Called by the framework root while it prepares the hub, before the login starts.</summary>
    public static void Install(NetDataManager hub)
    {
        var users = UserMgr.Instance;
        users.Hub = hub;
        hub.RegisterRecovery(NetDataSlot.UserMgr, users);
        LocalStorageMgr.Instance.Register(UserMgr.Head, users);
        // A view left from an earlier run in the process answers for that run's user manager: drop it.
        if (ItemServices.Heroes is not UserMgrHeroes kept || !ReferenceEquals(kept.Users, users)) ItemServices.Heroes = new UserMgrHeroes(users);
        if (HeroServices.Systems is not Battle.NumbersHeroSystems) HeroServices.Systems = new Battle.NumbersHeroSystems();
        ItemServices.RedDots.RegisterChecker(UserMgr.HeroUpgradeRedDotKind, users);
        // The user manager loads before the bag: levels are held against the fragments once every module has loaded.
        hub.RegisterStep(LoginDataStep.HeroLevels, _ => users.RefreshHeroLevels());
    }

    /// <summary>Forgets the user manager and the hero seams (a new run in the same process: tests).</summary>
    internal static void Reset()
    {
        UserMgr.ResetInstance();
        HeroServices.Reset();
        Role.HeroManager.ResetNewHero();
        Battle.NumbersDataFactory.Reset();
        Battle.NumbersWorld.Reset();
    }
}
