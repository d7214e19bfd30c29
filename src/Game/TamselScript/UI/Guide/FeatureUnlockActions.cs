using System.Numerics;
using Engine.Objects;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>
/// What happens when a feature is announced unlocked: its hub button flies in and its first-open guide starts (once
/// for the guides that are recorded, every time for the others). A raise of a feature without an action only
/// publishes the feature.
/// </summary>
public static class FeatureUnlockActions
{
    /// <summary>How long a fly-in waits for the hub's top bar to open (a map entry announces before it shows).</summary>
    public const float TopBarWaitSeconds = 5f;
    public const float TopBarPollSeconds = 0.1f;
    public const int HomeMapId = 101;
    public const float WelcomeGiftDelay = 5f;
    public const float SevenDayGiftDelay = 0.5f;
    /// <summary>How often a feature's first guide looks again whether the guide in its way is over.</summary>
    public const float GuideBusyPollSeconds = 0.25f;
    /// <summary>The UI_UnlockEntry rows of the store pack's and the daily tasks' notices.</summary>
    public const int StorePackNoticeRow = 1;
    public const int DailyTaskNoticeRow = 3;

    public static void Register(GameProgressDataMgr progress, GuideManager guide, Func<UIManager?> ui)
    {
        progress.SetUnlockAction(FeatureSwitch.EnableEquipEntry, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableEquipEntry);
            Bar(ui)?.btnRoleInfo?.SceneObject.SetActive(true);
            guide.TryStartGuide(GuideId.FormEquipGuide, null, true);
            // The split guide that came before the equipment screen could be opened starts now, after the equipment's own.
            if (progress.IsFeatureUnlocked(FeatureSwitch.EnableEquipSplit)) StartWhenFree(guide, GuideId.FormEquipSplit);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableTeleportEntry, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableTeleportEntry);
            var portal = Bar(ui)?.btnPortal;
            portal?.SceneObject.SetActive(true);
            UIScheduler.NextFrame(() =>
            {
                var map = WorldModule.WorldManager.Current?.Data.CurrentMapId ?? 0;
                Bar(ui)?.Portal?.SetBackMode(map == HomeMapId);
            });
            // Only an unlock from inside the training camp flies in, once the camp has closed.
            if (ui()?.GetForm<FormTrainingCamp>(nameof(FormTrainingCamp)) is { } camp && camp.IsActive())
                WaitClosed(camp, () => FlyIn(ui, static bar => bar.btnPortal, static () => { }));
        });
        progress.SetUnlockAction(FeatureSwitch.EnableTeamEntry, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableTeamEntry);
            // The team formation: the roster's team button opens it from now on.
            Bar(ui)?.btnTeam?.SceneObject.GetComponent<BtnTeam>()?.SetEntryVisible(true);
            // The team screen opens from the hero list; its guide starts once the hero list has closed.
            // The heroes' card has flown onto this button already: no second card, the guide starts on it.
            WaitFormClosed(ui, nameof(FormHeroList), () =>
            {
                // The button draws above the team guide's mask until that guide is over.
                var bar = Bar(ui);
                var button = bar?.btnHero?.Transform;
                button?.SceneObject.SetActive(true);
                bar?.LiftButtonForGuide(true, button);
                void PutBack() { if (bar is not null && EngineObject.IsAlive(bar)) bar.LiftButtonForGuide(false, button); }
                if (!guide.TryStartGuide(GuideId.FormTeam, PutBack, false)) PutBack();
            });
        });
        progress.SetUnlockAction(FeatureSwitch.EnableMemberMgrEntry, () =>
        {
            GameEntry.LogInfo(LogCategory.Guide, "OnEnablePartners");
            progress.UnlockFeature(FeatureSwitch.EnableMemberMgrEntry);
            RunMemberChain(progress, guide, ui);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableDrawCard, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableDrawCard);
            Bar(ui)?.ShowDogButton(Role.PetMgr.IsDogFeatureOpen());
            FlyIn(ui, static bar => bar.btnDrawCard, () =>
            {
                // The draw entry shows whatever its condition once its card has landed.
                var bar = Bar(ui);
                bar?.btnDrawCard?.SceneObject.GetComponent<AutoShowEntry>()?.RefreshVisibility(true, true);
                bar?.entryDrawCardHeroPart?.RefreshVisibility(true, true);
                guide.TryStartGuide(GuideId.FormDrawCard, null, false);
            });
            RequestSideBarEntry(guide.Bus, SideBarEntryKind.Store);
            RequestSideBarEntry(guide.Bus, SideBarEntryKind.DoggyBox);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableEnchant, () =>
        {
            if (progress.IsFeatureUnlocked(FeatureSwitch.EnableEnchant)) return;
            progress.UnlockFeature(FeatureSwitch.EnableEnchant);
            Bar(ui)?.btnEnchant?.SceneObject.SetActive(true);
            StartWhenFree(guide, GuideId.FormEquipEnchantGuide);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableEquipStore, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableEquipStore);
            StartWhenFree(guide, GuideId.FormEquipStoreFirstOpen);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableEquipSplit, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableEquipSplit);
            // Its steps are on the equipment screen: while that is locked they would point at nothing.
            if (progress.IsFeatureUnlocked(FeatureSwitch.EnableEquipEntry)) StartWhenFree(guide, GuideId.FormEquipSplit);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableDailyTask, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableDailyTask);
            RequestSideBarEntry(guide.Bus, SideBarEntryKind.DailyTask);
            UIScheduler.NextFrame(() => ShowEntryUnlockNotice(ui, DailyTaskNoticeRow));
        });
        progress.SetUnlockAction(FeatureSwitch.EnableTranningCamp, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableTranningCamp);
            FlyIn(ui, static bar => bar.btnCamp, () => guide.TryStartGuide(GuideId.FormTrainingEnter, null, false));
        });
        progress.SetUnlockAction(FeatureSwitch.EnableWelcomerGift, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableWelcomerGift);
            // Announced by its side-bar entry; the gift opens from there, never over the walk.
            UIScheduler.Delay(WelcomeGiftDelay, () => RequestSideBarEntry(guide.Bus, SideBarEntryKind.WelComeGift));
        });
        progress.SetUnlockAction(FeatureSwitch.EnableDungeonType1, () => progress.UnlockFeature(FeatureSwitch.EnableDungeonType1));
        progress.SetUnlockAction(FeatureSwitch.EnableDungeonType2, () => progress.UnlockFeature(FeatureSwitch.EnableDungeonType2));
        progress.SetUnlockAction(FeatureSwitch.EnableStorePack, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableStorePack);
            ShowEntryUnlockNotice(ui, StorePackNoticeRow);
            // The store's red dots are checked again now that its packs count.
            StoreMgr.Current?.NotifyRedDotChanged();
        });
        progress.SetUnlockAction(FeatureSwitch.EnableEvaluation, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableEvaluation);
            // A guide's hub step closes the screens over the bar: the rating waits for the running guide (the gems'
            // one starts with it from the same camp climb), or it would be shut before the player could rate.
            OpenWhenFree(guide, () => ui()?.OpenFormOfType<FormEvaluation>());
        });
        progress.SetUnlockAction(FeatureSwitch.EnableDownLoad, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableDownLoad);
            if (!LoginService.Instance.GetsNeedFullGameData() && !Main.ResourceManager.HasLocalResourceDir)
                guide.Bus.DispatchNoParam(Main.CommonEventDefine.MissingAssetbundle);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableRanking, () =>
        {
            progress.UnlockFeature(FeatureSwitch.EnableRanking);
            Bar(ui)?.btnRankinglist?.SceneObject.GetComponent<AutoShowEntry>()?.RefreshVisibility(true, false);
        });
        progress.SetUnlockAction(FeatureSwitch.EnableSevenDayPick, () =>
        {
            // Never before the card draw: the raise is told, the feature stays locked.
            if (!progress.IsFeatureUnlocked(FeatureSwitch.EnableDrawCard)) return;
            progress.UnlockFeature(FeatureSwitch.EnableSevenDayPick);
            UIScheduler.Delay(SevenDayGiftDelay, () => RequestSideBarEntry(guide.Bus, SideBarEntryKind.SevenDayGift));
        });
        progress.SetUnlockAction(FeatureSwitch.EnableGem, () =>
        {
            if (progress.IsFeatureUnlocked(FeatureSwitch.EnableGem)) return;
            progress.UnlockFeature(FeatureSwitch.EnableGem);
            Bar(ui)?.btnGem?.SceneObject.SetActive(true);
            StartWhenFree(guide, GuideId.FormGemGuide);
        });
    }

    /// <summary>
    /// A feature's recorded first guide that finds another guide running starts once that one is over: features that
    /// unlock together (one landing's scene movies) would otherwise lose every guide but the first for good.
    /// </summary>
    private static void StartWhenFree(GuideManager guide, GuideId id)
    {
        if (guide.TryStartGuide(id, null, true) || !guide.IsGuideRunning) return;
        UIScheduler.Delay(GuideBusyPollSeconds, () => StartWhenFree(guide, id));
    }

    /// <summary>Opens a screen now, or once the running guide is over.</summary>
    private static void OpenWhenFree(GuideManager guide, Action open)
    {
        if (!guide.IsGuideRunning) open();
        else UIScheduler.Delay(GuideBusyPollSeconds, () => OpenWhenFree(guide, open));
    }

    /// <summary>The guide managers whose heroes' chain is waiting or running (one chain at a time each).</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GuideManager, object> MemberChains = new();

    /// <summary>
    /// Set by a draw whose result is no new hero (a card of a hero already held): no popup will come, so the heroes'
    /// chain it starts does not wait for one.
    /// </summary>
    public static bool NoNewHeroComing { get; set; }

    /// <summary>Whether the heroes' chain (new-hero popup, fly-in, hero guide, team raise) is waiting or running.</summary>
    public static bool MemberChainRunning(GuideManager guide) => MemberChains.TryGetValue(guide, out _);

    /// <summary>
    /// The heroes come with the first hero drawn: their entry flies in once its popup has been closed (a popup not
    /// shown yet is waited for; after the first hero's popup, or its guide, nothing is waited for), and only then is
    /// the team entry announced.
    /// </summary>
    private static void RunMemberChain(GameProgressDataMgr progress, GuideManager guide, Func<UIManager?> ui)
    {
        if (!MemberChains.TryAdd(guide, guide)) return;
        var chain = guide.Tasks.CreateTaskGroup();
        chain.AddTask(task =>
        {
            if (NoNewHeroComing || NewHeroShown(ui, guide)) task.Complete();
            else WaitFormClosed(ui, nameof(FormNewHero), task.Complete);
            NoNewHeroComing = false;
        });
        chain.AddTask(task =>
        {
            // The card flies over the hub, not over the recruitment the hero came from.
            if (ui()?.GetForm<UIBase>(nameof(FormDrawCard)) is { } recruit && recruit.IsActive()) WaitClosed(recruit, task.Complete);
            else task.Complete();
        });
        chain.AddTask(task =>
        {
            // A guide the team walked into meanwhile (the map's own hints) must not cost the hero list its guide.
            FlyIn(ui, static bar => bar.btnHero, () => StartWhenFree(guide, GuideId.FormHeroList));
            task.Complete();
        });
        chain.AddTask(task =>
        {
            MemberChains.Remove(guide);
            progress.RaiseFeatureUnlocked(FeatureSwitch.EnableTeamEntry);
            task.Complete();
        });
        chain.Run();
    }

    /// <summary>
    /// A chain the last run left unfinished (the heroes unlocked, the team not yet) starts again: it waited in memory
    /// for the first new hero, so a restart in between would lose the fly-in, the hero guide and the team.
    /// </summary>
    public static void ResumeMemberChain(GameProgressDataMgr progress, GuideManager? guide, Func<UIManager?> ui)
    {
        if (guide is null || !progress.IsFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry)
            || progress.IsFeatureUnlocked(FeatureSwitch.EnableTeamEntry)) return;
        GameEntry.LogInfo(LogCategory.Guide, "the heroes' chain of the last run goes on");
        RunMemberChain(progress, guide, ui);
    }

    /// <summary>
    /// The recruitment opened in the last run, but the app closed before its guide got to the first draw: the guide
    /// starts again (with the draw's cost topped up), or the Recruit button would ask for diamonds the player has not.
    /// </summary>
    public static bool ResumeDrawCardGuide(GameProgressDataMgr progress, GuideManager? guide) =>
        guide is not null && progress.IsFeatureUnlocked(FeatureSwitch.EnableDrawCard)
        && !progress.IsFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry) && !guide.IsGuideFinished(GuideId.FormDrawCard)
        && guide.TryStartGuide(GuideId.FormDrawCard, null, false);

    /// <summary>
    /// The first new hero's popup is over: it was made in this run and is hidden now, or (after a restart) the guide
    /// that follows the first hero drawn is done. An open popup is waited for.
    /// </summary>
    private static bool NewHeroShown(Func<UIManager?> ui, GuideManager guide) =>
        ui()?.GetForm<UIBase>(nameof(FormNewHero)) is { } popup ? !popup.IsActive() : guide.IsGuideFinished(GuideId.EnablePartners);

    private static FormTopBar? Bar(Func<UIManager?> ui) => ui()?.GetForm<FormTopBar>(nameof(FormTopBar));

    /// <summary>Asks the side bar to show the entry of a kind (its own form, icon and callback).</summary>
    public static void RequestSideBarEntry(Main.CommonEvent bus, SideBarEntryKind kind) =>
        bus.Dispatch(Main.UIEventDefine.FormTopbar_SideBar_ShowEntry, new SideBarEntryInfo(kind, true));

    /// <summary>The notice of a UI_UnlockEntry row: its icon and texts in the middle, then flying to its side-bar entry.</summary>
    public static void ShowEntryUnlockNotice(Func<UIManager?> ui, int rowId)
    {
        if (DataTableManager.Instance?.UI_UnlockEntry?.Get(rowId) is not { } row) return;
        var end = Bar(ui)?.GetSideBarEntryPosition(SideBar.ParseEntryKind(row.EntryName)) ?? Vector2.Zero;
        new Command.CommandEntryUnlock(row.IconId, row.TitleId, row.HeadId, end, null).Execute();
    }

    /// <summary>
    /// The button's icon and name fly from the middle of the screen onto the button; then it shows and
    /// <paramref name="finish"/> runs. Without a top bar (after a short wait) or a popup, it finishes at once.
    /// </summary>
    public static void FlyIn(Func<UIManager?> ui, Func<FormTopBar, UIAnimButton?> pick, Action finish, float waited = 0f)
    {
        if (Bar(ui) is not { } bar || !bar.IsActive())
        {
            if (waited < TopBarWaitSeconds && ui() is not null)
            {
                UIScheduler.Delay(TopBarPollSeconds, () => FlyIn(ui, pick, finish, waited + TopBarPollSeconds), unscaled: true);
                return;
            }
            finish();
            return;
        }
        // The level reached or the hero gained is read first: the card would fly over its popup's title.
        if (OpenGainPopup(ui()) is { } popup)
        {
            WaitFormClosed(ui, popup, () => FlyIn(ui, pick, finish, waited));
            return;
        }
        var button = pick(bar);
        PlayFlyIn(ui(), button, () =>
        {
            if (button is not null && EngineObject.IsAlive(button)) button.SceneObject.SetActive(true);
            finish();
        });
    }

    /// <summary>The popups that tell the player of a gain (the level reached, a new hero), read before anything flies.</summary>
    public static readonly string[] GainPopups = [nameof(FormLvUp), nameof(FormNewHero)];

    /// <summary>The name of a gain popup on screen now; none when there is none.</summary>
    public static string? OpenGainPopup(UIManager? ui)
    {
        if (ui is null) return null;
        foreach (var name in GainPopups)
            if (ui.GetForm<UIBase>(name) is { } form && form.IsActive()) return name;
        return null;
    }

    /// <summary>A feature's card is flying in.</summary>
    public static bool CardFlying(UIManager? ui) => ui?.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature)) is { IsOpen.Value: true };

    /// <summary>
    /// Something holds the player's eye: a guide (its line, its hole), a feature's card flying in, a gain's popup.
    /// What announces itself later waits for it.
    /// </summary>
    public static bool EyeHeld(UIManager? ui, GuideManager? guide) =>
        guide is not null && (guide.IsGuideRunning || guide.Overlay.TextShown) || CardFlying(ui) || OpenGainPopup(ui) is not null;

    /// <summary>Plays the fly-in popup onto <paramref name="button"/> with its icon and label; without either, finishes at once.</summary>
    public static void PlayFlyIn(UIManager? ui, UIAnimButton? button, Action finish)
    {
        if (button is null || !EngineObject.IsAlive(button) || ui?.OpenFormOfType<FormUnlockFeature>() is not { } popup)
        {
            finish();
            return;
        }
        var iconImage = button.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        popup.SetIcon(iconImage?.ActiveSprite);
        popup.SetTitle(button.TextInButton?.Text);
        popup.TargetPosition = LandingPoint(button);
        popup.PlayUnlockAnimation(finish);
    }

    /// <summary>
    /// Where a button stands in its row, also while it is still hidden: a hidden entry is laid out for a moment in
    /// its place, so the card lands where the button then appears.
    /// </summary>
    public static Vector2 LandingPoint(UIAnimButton button)
    {
        var rect = (RectTransform)button.Transform;
        if (button.SceneObject.ActiveSelf) return rect.WorldBounds.Center;
        var entry = button.SceneObject.GetComponent<AutoShowEntry>();
        void Place()
        {
            button.SceneObject.SetActive(true);
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
            button.SceneObject.SetActive(false);
        }
        if (entry is not null) entry.Hold(Place); else Place();
        return rect.WorldBounds.Center;
    }

    /// <summary>
    /// Runs <paramref name="then"/> once when the named form has closed: an open form at its closing, a form that is
    /// there but hidden after it has next been shown and closed, a form not made yet after it has opened and closed.
    /// </summary>
    public static void WaitFormClosed(Func<UIManager?> ui, string formName, Action then)
    {
        if (ui() is not { } manager) { then(); return; }
        if (manager.GetForm<UIBase>(formName) is { } form)
        {
            WaitShownThenClosed(form, then);
            return;
        }
        var row = DataTableManager.Instance?.Sys_UIForm?.GetByName(formName);
        if (row is null) { then(); return; }
        IDisposable? sub = null;
        var fired = false;
        sub = manager.CurrentFormId.Subscribe(id =>
        {
            if (fired || id != row.Id || manager.GetForm<UIBase>(formName) is not { } opened) return;
            fired = true;
            sub?.Dispose();
            WaitShownThenClosed(opened, then);
        });
        if (fired) sub.Dispose();
    }

    private static void WaitShownThenClosed(UIBase form, Action then)
    {
        if (form.IsActive())
        {
            WaitClosed(form, then);
            return;
        }
        // A hidden form (kept in the pool) counts only once it has been shown again.
        IDisposable? sub = null;
        var fired = false;
        sub = form.Active.Subscribe(active =>
        {
            if (fired || !active) return;
            fired = true;
            sub?.Dispose();
            UIScheduler.NextFrame(() => WaitClosed(form, then));
        });
        if (fired) sub.Dispose();
    }

    private static void WaitClosed(UIBase form, Action then)
    {
        IDisposable? sub = null;
        var fired = false;
        sub = form.Active.Subscribe(active =>
        {
            if (fired || active) return;
            fired = true;
            sub?.Dispose();
            then();
        });
        if (fired) sub.Dispose();
    }
}
