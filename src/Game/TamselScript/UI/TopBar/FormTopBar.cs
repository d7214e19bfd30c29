using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using Engine.Serialization;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Store;
using EngineInput = Engine.Input.Input;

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
    /// <summary>The draw's second entry, on its heroes; shown by the draw's condition like the first.</summary>
    [Serialized] public AutoShowEntry? entryDrawCardHeroPart;
    [Serialized] public Button? btnDrawCardHeroPart;
    [Serialized] public UIAnimButton? btnRoleInfo;
    /// <summary>The enchantments' entry, where a first-got enchantment is thrown.</summary>
    [Serialized] public UIAnimButton? btnEnchant;
    [Serialized] public UIAnimButton? btnStore;
    [Serialized] public UIAnimButton? btnSevenDayGift;
    [Serialized] public UIAnimButton? btnWelcomeGift;
    [Serialized] public UIAnimButton? btnWorldMap;
    [Serialized] public UIAnimButton? btnFund;
    [Serialized] public UIAnimButton? btnNewFeature;
    /// <summary>The scene mission that must be finished before the what's-new entry shows.</summary>
    [Serialized] public int newFeatureDepandSceneMissionId = 2131;
    [Serialized] public UIAnimButton? btnTeam;
    /// <summary>Toggles the extra-entries panel.</summary>
    [Serialized] public UIAnimButton? btnScroller;
    /// <summary>The extra-entries panel: the less used entries, hidden at start.</summary>
    [Serialized] public RectTransform? GatherMain;
    [Serialized] public UIAnimButton? btnLease;
    /// <summary>A child canvas a guide lifts a hub button onto, so that the button draws above the guide's mask.</summary>
    [Serialized] public Canvas? _canvasRender;
    /// <summary>The new-equipment badge on the equipment button: a count and the newest piece's icon.</summary>
    [Serialized] public SceneObject? newEquipReddot;
    /// <summary>The side bar of gift and event entries.</summary>
    [Serialized] public SideBar? _sideBar;

    /// <summary>The sorting order of the lifted canvas when no guide overlay is open.</summary>
    public const int LiftedSortingOrder = 2000;

    private readonly Dictionary<Transform, LiftedButton> _lifted = new();

    /// <summary>Where a lifted button came from, and the stand-in that keeps its place in the row meanwhile.</summary>
    private sealed record LiftedButton(Transform Parent, int SiblingIndex, SceneObject Placeholder);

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
        // Greyed until the equipment opens: a press then says so instead of opening.
        var tradeEntry = btnTrade?.SceneObject.GetComponent<AutoShowEntry>();
        btnTrade?.SetClickAction(() =>
        {
            if (tradeEntry?.TellLocked() != true) GameEntry.UI?.OpenFormOfType<FormTrade>();
        });
        // The overview's cards lead to every dungeon's entrance.
        btnDungeon?.SetClickAction(static () => GameEntry.UI?.OpenFormByName(nameof(FormDungeonGather)));
        btnRoguelike?.SetClickAction(OnRoguelikeClicked);
        btnHero?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormHeroList>());
        btnGem?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<Gem.FormGemList>());
        btnEnchant?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<Equip.FormEnchantmentList>());
        btnEquipStore?.SetClickAction(static () => GameEntry.UI?.RunOpenCommand(UIOpenCommand.OpenEquipStore));
        btnSetting?.SetClickAction(static () => GameEntry.UI?.RunOpenCommand(UIOpenCommand.OpenSetting));
        btnCamp?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormTrainingCamp>());
        btnTeam?.SetClickAction(OnTeamClicked);
        _portal?.Dispose();
        _portal = new BtnPortal(btnPortal);
        if (WorldModule.WorldManager.Current is { } world) _portal.Follow(world.Areas.CurrentMapId);
        btnDrawCard?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormDrawCard>());
        btnDrawCardHeroPart?.OnClick.AddListener(static () => GameEntry.UI?.OpenFormOfType<FormDrawCard>());
        btnRoleInfo?.SetClickAction(static () =>
        {
            // The team screen keeps the hero picture's camera; the equipment screen waits until it is closed.
            if (GameEntry.UI is not { } ui || (GameEntry.DataTable?.Sys_UIForm?.GetByName(nameof(FormTeam)) is { } team && ui.IsFormOpen(team.Id))) return;
            ui.OpenFormOfType<Equip.FormRoleInfo>();
        });
        // Greyed until the first recruit: a press then says so instead of opening.
        var storeEntry = btnStore?.SceneObject.GetComponent<StoreEntryTopBar>();
        btnStore?.SetClickAction(() =>
        {
            if (storeEntry?.TellLocked() != true) GameEntry.UI?.OpenFormOfType<FormStore>();
        });
        btnSevenDayGift?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormSevenDayGift>());
        btnWelcomeGift?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormWelcomeGift>());
        btnWorldMap?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormWorldMap>());
        btnFund?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormLease>(new Data.LeaseOpenInfo(Data.LeasePanelKind.PanelFund)));
        btnNewFeature?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormNewFeature>());
        GatherMain?.SceneObject.SetActive(false);
        btnScroller?.SetClickAction(ToggleGather);
        FoldGatherOnEntryTaps();
        RefreshNewFeature();
        if (GameEntry.Event?.CommonEvent is { } bus)
        {
            _missionBus = bus;
            bus.AddListener(Main.CommonEventDefine.MissionProcessChanged, _onMissionProgress ??= _ => RefreshNewFeature());
            bus.AddListener(Main.MissionEventDefine.SceneMissionComPart, _onMissionProgress);
        }
        // Without a rent trigger the lease tab offers every rent, the default one chosen.
        btnLease?.SetClickAction(static () => GameEntry.UI?.OpenFormOfType<FormLease>(new Data.LeaseOpenInfo(Data.LeasePanelKind.PanelLease)));
        var progress = GameProgressDataMgr.Instance;
        ShowIfUnlocked(btnDailyTask, progress, FeatureSwitch.EnableDailyTask);
        // Locked features keep their entries hidden; each unlock's action flies the entry in and shows it.
        ShowIfUnlocked(btnHero, progress, FeatureSwitch.EnableMemberMgrEntry);
        ShowIfUnlocked(btnRoleInfo, progress, FeatureSwitch.EnableEquipEntry);
        ShowIfUnlocked(btnPortal, progress, FeatureSwitch.EnableTeleportEntry);
        ShowIfUnlocked(btnGem, progress, FeatureSwitch.EnableGem);
        ShowIfUnlocked(btnEnchant, progress, FeatureSwitch.EnableEnchant);
        ShowDogButton(Role.PetMgr.IsDogFeatureOpen());
        Role.TeamEntry.CheckTeamFeatureUnlock(progress.IsFeatureUnlocked(FeatureSwitch.EnableTeamEntry), UserMgr.Current?.Heroes.Count ?? 0,
            progress.RaiseFeatureUnlocked);
        WatchNewEquipment();
        _unlockWatch?.Dispose();
        _unlockWatch = progress.LastUnlockedFeature.Subscribe(feature =>
        {
            // A raise that was refused still publishes: the set decides.
            if (feature == FeatureSwitch.EnableDailyTask) ShowIfUnlocked(btnDailyTask, progress, feature);
        });
    }

    private IDisposable? _newEquipWatch;

    /// <summary>
    /// The badge follows the count of unseen equipment while the equipment button shows: the newest piece is shown
    /// once (the service's newest uid is taken and cleared), then only the count changes; no new piece hides it.
    /// </summary>
    private void WatchNewEquipment()
    {
        _newEquipWatch?.Dispose();
        newEquipReddot?.SetActive(false);
        if (newEquipReddot is null) return;
        var count = newEquipReddot.Transform.Find("Count/Text")?.SceneObject.GetComponent<Label>();
        var view = newEquipReddot.GetComponentInChildren<FormBagItemSimple>(includeInactive: true);
        var equips = Equip.RoleEquipService.Instance;
        var watches = new CompositeDisposable();
        if (view is not null)
        {
            // A tap on the badge's piece opens the equipment screen, as the button under it does.
            var tapped = new ReactiveProperty<bool>(false).AddTo(watches);
            view.Clickable = tapped;
            tapped.Where(static on => on).Subscribe(_ =>
            {
                tapped.Value = false;
                btnRoleInfo?.ClickAction?.Invoke();
            }).AddTo(watches);
        }
        _newEquipWatch = watches;
        equips.NewEquipCount.Subscribe(n =>
        {
            if (btnRoleInfo is null || !btnRoleInfo.SceneObject.ActiveInHierarchy || !EngineObject.IsAlive(newEquipReddot)) return;
            if (n > 0 && equips.NewestUnseenUid != 0 && view is not null)
            {
                view.SetEquip(new ItemModule.ItemDataObj(0, equips.NewestUnseenUid, 1, 0));
                equips.NewestUnseenUid = 0;
            }
            if (count is not null && n > 0) count.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            newEquipReddot.SetActive(n > 0);
        }).AddTo(watches);
    }

    public override void OnLocalized()
    {
        base.OnLocalized();
        _portal?.RefreshTitle();
    }

    /// <summary>The tip of a team button pressed outside a safe place.</summary>
    public const int TeamNotSafeTextId = 30132;

    /// <summary>
    /// The team is changed only in a safe place, or while a guide leads there; the equipment screen, holding the
    /// hero picture's camera, keeps the team screen shut while it is up.
    /// </summary>
    /// <summary>The first roguelike run is the guided one, entered at once; once it is cleared the play entrance lists every level.</summary>
    public static void OnRoguelikeClicked()
    {
        if (GameEntry.Dungeon is not { } dungeons) return;
        if (dungeons.GetPassedLevel(TamselScript.DungeonService.DungeonType.Type5_Roguelike) < TamselScript.DungeonService.DungeonService.RoguelikeConfigId)
            dungeons.EnterRoguelikeRun();
        else GameEntry.UI?.OpenFormByName(nameof(FormDunPlayEnter));
    }

    public static void OnTeamClicked()
    {
        var safe = GameEntry.World?.Comps.Find<Role.TeamEntry>()?.IsInSafePlace ?? false;
        var guided = GameEntry.Guide?.IsGuideRunning ?? false;
        if (!safe && !guided)
        {
            UIExtension.ShowFormattedTips(TeamNotSafeTextId, "");
            return;
        }
        if (GameEntry.UI is not { } ui || ui.GetForm<Equip.FormRoleInfo>(nameof(Equip.FormRoleInfo)) is { } info && info.IsActive()) return;
        ui.OpenFormOfType<FormTeam>();
    }

    /// <summary>An entry taken from the extra-entries panel folds it: left open, it stood over the screen the entry opened.</summary>
    private void FoldGatherOnEntryTaps()
    {
        _gatherFolds?.Dispose();
        if (GatherMain is not { } panel) return;
        var folds = new CompositeDisposable();
        // After the entry's own action: folded at the press, the entry's press effect would stop before its action.
        // A greyed entry's press only tells what it waits for: the panel stays open for another choice.
        foreach (var entry in panel.SceneObject.GetComponentsInChildren<UIAnimButton>(includeInactive: true))
        {
            var gate = entry.SceneObject.GetComponent<AutoShowEntry>();
            var store = entry.SceneObject.GetComponent<StoreEntryTopBar>();
            entry.OnClickObserver.Where(static pressed => pressed).Subscribe(_ =>
            {
                if (gate is not { Greyed: true } && store is not { Locked: true }) panel.SceneObject.SetActive(false);
            }).AddTo(folds);
        }
        _gatherFolds = folds;
    }

    private IDisposable? _gatherFolds;

    /// <summary>Whether the extra-entries panel is open over the map.</summary>
    public bool GatherShown => GatherMain is { } panel && panel.SceneObject.ActiveInHierarchy;

    /// <summary>Shows or hides the extra-entries panel.</summary>
    public void ToggleGather()
    {
        if (GatherMain is { } panel) panel.SceneObject.SetActive(!panel.SceneObject.ActiveSelf);
    }

    private AutoShowEntry[]? _safePlaceEntries;

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // An entry hidden outside the safe place shows again when the team walks back in.
        _safePlaceEntries ??= SceneObject.GetComponentsInChildren<AutoShowEntry>(includeInactive: true).Where(static e => e.ShowInSafeArea).ToArray();
        foreach (var entry in _safePlaceEntries)
            if (EngineObject.IsAlive(entry) && !entry.SceneObject.ActiveSelf) entry.PollSafePlace();
        HideGatherOnDragOutside(EngineInput.GetMouseButton(MouseButton.Left) && EngineInput.MouseDelta != Vector2.Zero,
            UISystem.Current.FromWindow(EngineInput.MousePosition));
    }

    /// <summary>A drag that moves outside the open extra-entries panel folds it away (a tap on its button toggles it).</summary>
    public void HideGatherOnDragOutside(bool touchMoving, Vector2 screenPoint)
    {
        if (!touchMoving || GatherMain is not { } panel || !panel.SceneObject.ActiveSelf) return;
        if (!RectTransformUtility.RectangleContainsScreenPoint(panel, screenPoint)) panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Moves a hub button onto the lifted canvas (drawn above the guide overlay) or puts it back. The button keeps its
    /// place on screen; an empty stand-in of its size holds its slot in the row, and putting back returns the button
    /// to its own parent at its own index (to the form's root only when that parent is gone).
    /// </summary>
    public void LiftButtonForGuide(bool lift, Transform? button)
    {
        if (_canvasRender is null || !IsAlive(_canvasRender) || button is null || !IsAlive(button)) return;
        if (lift) Lift(_canvasRender, button);
        else PutBack(_canvasRender, button);
    }

    /// <summary>The buttons lifted now.</summary>
    public IReadOnlyCollection<Transform> LiftedButtons => _lifted.Keys;

    private void Lift(Canvas canvas, Transform button)
    {
        canvas.OverrideSorting = true;
        canvas.SortingOrder = LiftOrder();
        if (_lifted.ContainsKey(button) || button.Parent is not { } parent || ReferenceEquals(parent, canvas.Transform)) return;
        var index = button.GetSiblingIndex();
        var stand = new SceneObject(button.SceneObject.Name + " (lifted)", typeof(RectTransform));
        if (stand.Transform is RectTransform to && button is RectTransform from)
        {
            to.SetParent(parent, false);
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition = from.AnchoredPosition;
            to.LocalScale = from.LocalScale;
        }
        else stand.Transform.SetParent(parent, false);
        stand.Transform.SetSiblingIndex(index);
        stand.SetActive(button.SceneObject.ActiveSelf);
        _lifted[button] = new LiftedButton(parent, index, stand);
        button.SetParent(canvas.Transform, true);
        button.SetAsLastSibling();
    }

    private void PutBack(Canvas canvas, Transform button)
    {
        if (_lifted.Remove(button, out var from))
        {
            if (IsAlive(from.Placeholder)) SceneObject.DestroyImmediate(from.Placeholder);
            if (IsAlive(from.Parent))
            {
                button.SetParent(from.Parent, true);
                button.SetSiblingIndex(from.SiblingIndex);
            }
            else
            {
                button.SetParent(Transform, true);
                button.SetAsLastSibling();
            }
        }
        if (_lifted.Count > 0) return;
        canvas.OverrideSorting = false;
        canvas.SortingOrder = 0;
    }

    /// <summary>Just above the open guide overlay (its UI group sorts far above the bar's), never below the fixed order.</summary>
    private static int LiftOrder() =>
        GameEntry.UI?.GetForm<FormHollow>(nameof(FormHollow)) is { } hollow && hollow.IsActive() && hollow.FormCanvas is { } c
            ? Math.Max(LiftedSortingOrder, c.SortingOrder + 1)
            : LiftedSortingOrder;

    /// <summary>Where the side bar's entry of the kind stands (the centre of its rectangle, a UI world point), or none when the bar has no such entry.</summary>
    public Vector2? GetSideBarEntryPosition(SideBarEntryKind kind) =>
        GetSideBarEntryRect(kind) is { } rect ? rect.WorldBounds.Center : null;

    public RectTransform? GetSideBarEntryRect(SideBarEntryKind kind) =>
        _sideBar is not null && IsAlive(_sideBar) && _sideBar.TryGetEntryRect(kind, out var rect) ? rect : null;

    public void ShowDogButton(bool show) => btnDoggy?.SceneObject.SetActive(show);

    private Main.OnActionHandler? _onMissionProgress;
    private Main.CommonEvent? _missionBus;

    /// <summary>The what's-new entry shows once its scene mission is finished (and while its notice is up).</summary>
    public void RefreshNewFeature()
    {
        btnNewFeature?.SceneObject.SetActive(FormNewFeature.ShownThisRun || FormNewFeature.IsMissionFinished(newFeatureDepandSceneMissionId));
    }

    public void ShowNewFeatureButton() => btnNewFeature?.SceneObject.SetActive(true);

    public override void OnDestroyed()
    {
        if (_missionBus is { } bus && _onMissionProgress is { } handler)
        {
            bus.RemoveListener(Main.CommonEventDefine.MissionProcessChanged, handler);
            bus.RemoveListener(Main.MissionEventDefine.SceneMissionComPart, handler);
        }
        _missionBus = null;
        _unlockWatch?.Dispose();
        _newEquipWatch?.Dispose();
        _unlockWatch = null;
        _gatherFolds?.Dispose();
        _gatherFolds = null;
        _lifted.Clear();
        _portal?.Dispose();
        _portal = null;
        base.OnDestroyed();
    }

    private static void ShowIfUnlocked(UIAnimButton? button, GameProgressDataMgr progress, FeatureSwitch feature) =>
        button?.SceneObject.SetActive(progress.IsFeatureUnlocked(feature));
}
