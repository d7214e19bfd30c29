using Engine.Serialization;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The hub's top bar form: the entry buttons of the hub's screens (the resource strip is the top state panel's).
/// A button of a locked feature stays hidden until the feature is raised unlocked.
/// </summary>
public class FormTopBar : UIFormBase
{
    [Serialized] public TopBarPanel? panel;
    [Serialized] public UIAnimButton? btnBag;
    [Serialized] public UIAnimButton? btnMail;
    [Serialized] public UIAnimButton? btnDailyTask;
    [Serialized] public UIAnimButton? btnRankinglist;
    [Serialized] public UIAnimButton? btnTrade;
    [Serialized] public UIAnimButton? btnDungeon;
    [Serialized] public UIAnimButton? btnRoguelike;
    [Serialized] public UIAnimButton? btnHero;
    [Serialized] public UIAnimButton? btnDoggy;
    [Serialized] public UIAnimButton? btnGem;
    [Serialized] public UIAnimButton? btnEquipStore;
    [Serialized] public UIAnimButton? btnSetting;
    [Serialized] public UIAnimButton? btnCamp;
    [Serialized] public UIAnimButton? btnPortal;

    private BtnPortal? _portal;

    public BtnPortal? Portal => _portal;
    [Serialized] public UIAnimButton? btnDrawCard;
    [Serialized] public UIAnimButton? btnRoleInfo;
    [Serialized] public UIAnimButton? btnStore;
    [Serialized] public UIAnimButton? btnSevenDayGift;
    [Serialized] public UIAnimButton? btnWelcomeGift;
    [Serialized] public UIAnimButton? btnWorldMap;
    [Serialized] public UIAnimButton? btnFund;

    /// <summary>The Sys_Func row of the dungeon entrance.</summary>
    public const int DungeonEntranceFunc = 1031;
    /// <summary>The Sys_Func row that enters the dungeons (the entrance on its first page).</summary>
    public const int EnterDungeonFunc = 1032;

    private IDisposable? _unlockWatch;

    /// <summary>The hub's resource strip: the top state panel's (a template may still carry its own).</summary>
    public TopBarPanel? Panel => panel ?? FormTopStatePanel.Current?.TopBar;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnBag?.SetClickAction(static () => GameEntry.UI?.RunOpenCommand(UIOpenCommand.OpenBag));
        btnMail?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormMail>());
        btnDailyTask?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormDailyTask>());
        btnRankinglist?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormRankingList>());
        btnTrade?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormTrade>());
        btnDungeon?.SetClickAction(static () => WorldModule.WorldTool.ExecuteFunc(EnterDungeonFunc));
        btnRoguelike?.SetClickAction(static () => GameEntry.Dungeon?.StartRoguelikeRun());
        btnHero?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormHeroList>());
        btnGem?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<Gem.FormGemList>());
        btnEquipStore?.SetClickAction(static () => GameEntry.UI?.RunOpenCommand(UIOpenCommand.OpenEquipStore));
        btnSetting?.SetClickAction(static () => GameEntry.UI?.RunOpenCommand(UIOpenCommand.OpenSetting));
        btnCamp?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormTrainingCamp>());
        _portal?.Dispose();
        _portal = new BtnPortal(btnPortal);
        if (WorldModule.WorldManager.Current is { } world) _portal.Follow(world.Areas.CurrentMapId);
        btnDrawCard?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormDrawCard>());
        btnRoleInfo?.SetClickAction(static () =>
        {
            // The team screen keeps the hero picture's camera; the equipment screen waits until it is closed.
            if (GameEntry.UI is not { } ui || (GameEntry.DataTable?.Sys_UIForm?.GetByName(nameof(FormTeam)) is { } team && ui.IsFormOpen(team.Id))) return;
            ui.OpenFormOfType<Equip.FormRoleInfo>();
        });
        btnStore?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormStore>());
        btnSevenDayGift?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormSevenDayGift>());
        btnWelcomeGift?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormWelcomeGift>());
        btnWorldMap?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormWorldMap>());
        btnFund?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormLease>(new Data.LeaseOpenInfo(Data.LeasePanelKind.PanelFund)));
        var progress = GameProgressDataMgr.Instance;
        ShowIfUnlocked(btnDailyTask, progress, FeatureSwitch.EnableDailyTask);
        _unlockWatch?.Dispose();
        _unlockWatch = progress.LastUnlockedFeature.Subscribe(feature =>
        {
            // A raise that was refused still publishes: the set decides.
            if (feature == FeatureSwitch.EnableDailyTask) ShowIfUnlocked(btnDailyTask, progress, feature);
        });
    }

    public override void OnLocalized()
    {
        base.OnLocalized();
        _portal?.RefreshTitle();
    }

    public void ShowDogButton(bool show) => btnDoggy?.SceneObject.SetActive(show);

    public override void OnDestroyed()
    {
        _unlockWatch?.Dispose();
        _unlockWatch = null;
        _portal?.Dispose();
        _portal = null;
        base.OnDestroyed();
    }

    private static void ShowIfUnlocked(UIAnimButton? button, GameProgressDataMgr progress, FeatureSwitch feature) =>
        button?.SceneObject.SetActive(progress.IsFeatureUnlocked(feature));
}
