using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.DailyTask;

/// <summary>
/// The screens a task row's Go opens: the recruitment, the hero list, the training camp once their features are
/// open, and the dungeon overview (the hub's own Dungeon button) for the dungeon task. Kinds done out on the map
/// (log in, monsters, gathering, chests) have none, so their rows offer no Go.
/// </summary>
public static class DailyTaskGoTo
{
    public static void Register(DailyTaskService service)
    {
        Add(service, DailyTaskKind.Drawcard, static () => Unlocked(FeatureSwitch.EnableDrawCard), static () => GameEntry.UI?.OpenFormOfType<FormDrawCard>());
        Add(service, DailyTaskKind.UpgradeHero, static () => Unlocked(FeatureSwitch.EnableMemberMgrEntry), static () => GameEntry.UI?.OpenFormOfType<FormHeroList>());
        Add(service, DailyTaskKind.UpgradeCamp, static () => GameEntry.Guide?.IsGuideFinished(GuideId.FormTrainingGuide) ?? false,
            static () => GameEntry.UI?.OpenFormOfType<FormTrainingCamp>());
        Add(service, DailyTaskKind.Dungeon, static () => true, static () => GameEntry.UI?.OpenFormByName(nameof(FormDungeonGather)));
    }

    private static bool Unlocked(FeatureSwitch feature) => GameProgressDataMgr.Instance.IsFeatureUnlocked(feature);

    private static void Add(DailyTaskService service, DailyTaskKind kind, Func<bool> open, Action go)
    {
        service.GoToOpen[kind] = open;
        service.GoToActions[kind] = go;
    }
}
