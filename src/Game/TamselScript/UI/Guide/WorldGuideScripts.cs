using Engine.Objects;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The step builders of the portal, card-draw, team, first-entry, dungeon, auto-attack and new-feature guides.
/// </summary>
public static class WorldGuideScripts
{
    public const int Speaker = 2021;
    public const int DrawSpeaker = 2020;
    /// <summary>The Sys_Func rows the first-entry and auto-attack guides run (the guide-input hints).</summary>
    public const int MoveHintFunc = 1007;
    public const int AutoAttackHintFunc = 1009;
    public const int DrawCostRow = 1;
    public const int DrawCostFloor = 99;
    public const int DrawCostGrant = 100;
    public const float PortalHoldSeconds = 1f;
    public const float AutoAttackSeconds = 6f;
    public const float TeamPickDelay = 0.5f;

    /// <summary>The map's monsters the auto-attack guide waits for (uids of the map data).</summary>
    public static readonly int[] AutoAttackTargets = { 2010008, 2010009, 2010010 };

    /// <summary>The camera's director move has ended (the follow camera is back); without a world camera, it has.</summary>
    public static Func<Observable<bool>> DirectorMoveFinished { get; set; } =
        static () => WorldManager.Current?.Camera?.FollowResumed ?? Observable.Return(true);

    /// <summary>The uid of the last monster that died on the map (0 before any).</summary>
    public static Func<Observable<int>?> LastDeadEnemyUid { get; set; } =
        static () => WorldManager.Current?.Comps.Find<WorldModule.Enemy.EnemySystem>()?.LastDeadUid;

    public static void Install(GuideManager manager)
    {
        manager.SetBuilder(GuideId.FormTeleportGuide, BuildTeleportGuide);
        manager.SetBuilder(GuideId.FormDrawCard, BuildDrawCardGuide);
        manager.SetBuilder(GuideId.FormTeam, BuildTeamGuide);
        manager.SetBuilder(GuideId.FirstEnterSpace, BuildFirstEnterSpaceGuide);
        manager.SetBuilder(GuideId.AfterFirstDungeonFinish, BuildAfterFirstDungeonGuide);
        manager.SetBuilder(GuideId.EnterFormDungeon1Entrance, BuildDungeonEntranceGuide);
        manager.SetBuilder(GuideId.HighLightTeleportGuide, BuildPortalHighlightGuide);
        manager.SetBuilder(GuideId.TeachAutoAttack, BuildAutoAttackGuide);
        manager.SetBuilder(GuideId.FormNewFeature, BuildNewFeatureGuide);
    }

    private static UIManager? UI => GameEntry.UI;

    private static T? Form<T>() where T : UIBase => UI?.GetForm<T>(typeof(T).Name);

    private static void Line(GuideGroup run, int textId, int speaker = Speaker) => run.AddStep(() => GuideUtil.ShowGuideText(textId, speaker));

    /// <summary>1000: a line without a speaker, then the portal button.</summary>
    public static void BuildTeleportGuide(GuideGroup run)
    {
        Line(run, 22014, 0);
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            GuideUtil.Report(GuideId.FormTeleportGuide, 1, 1);
            GuideScripts.TopBarButtonStep(run, static bar => bar.btnPortal);
        });
    }

    /// <summary>1004: the recruit button, three lines, then the draw button (its cost topped up).</summary>
    public static void BuildDrawCardGuide(GuideGroup run)
    {
        foreach (var name in new[] { "FormRoleInfo", "FormWorldMap", "FormSetting", "FormBag" }) UI?.GetForm<UIBase>(name)?.Close();
        Line(run, 22097);
        run.AddStep(() => GuideScripts.TopBarButtonStep(run, static bar => bar.btnDrawCard));
        Line(run, 22033, DrawSpeaker);
        Line(run, 22034, DrawSpeaker);
        Line(run, 22035, DrawSpeaker);
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            GuideUtil.Report(GuideId.FormDrawCard, 1, 2);
            var form = Form<FormDrawCard>() ?? UI?.OpenFormOfType<FormDrawCard>();
            TopUpDrawCost();
            EquipGuideScripts.PointAtAnim(run, form?._drawBtn?._button);
        });
    }

    /// <summary>The player holds at least 100 of the first draw cost's item.</summary>
    public static void TopUpDrawCost()
    {
        var itemId = DataTableManager.Instance?.Sys_CostItem?.Get(DrawCostRow)?.ItemId ?? 0;
        if (itemId == 0 || GameEntry.Item is not { } items) return;
        if (items.GetItemCount(itemId) <= DrawCostFloor) items.AddItem(itemId, DrawCostGrant, ItemChangeReason.Guide);
    }

    /// <summary>
    /// 1007: the team screen (through the hero list), a member of the lowest level among the weakest taken out,
    /// another hero put in, then the seven-day pick unlocked.
    /// </summary>
    public static void BuildTeamGuide(GuideGroup run)
    {
        GameEntry.LogInfo(LogCategory.Guide, "OnTaskGuideFormTeam {0}", false);
        var chosen = -1;
        Line(run, 22037);
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            GuideUtil.Report(GuideId.FormTeam, 1, 3);
            // A hero's page over the list goes first; the list it uncovers holds the team button.
            if (Form<FormHeroInfo>() is { } info && info.IsActive()) info.Close();
            if (Form<FormHeroList>() is { } open && open.IsActive()) run.Advance();
            else GuideScripts.TopBarButtonStep(run, static bar => bar.btnHero);
        });
        run.AddStep(() => EquipGuideScripts.NextFrame(run, () => EquipGuideScripts.PointAtAnim(run, Form<FormHeroList>()?._btnTeam)));
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormTeam, 2, 3);
            run.Track(UIScheduler.Delay(TeamPickDelay, () =>
            {
                if (!run.IsRunning) return;
                if (Form<FormTeam>() is not { } team || UserMgr.Current is not { } users) { EquipGuideScripts.Stop(run, "the team screen is not open"); return; }
                chosen = ChooseMemberToRemove(team.HeroList, users.IsInMainTeam);
                PointAtTeamCell(run, team, chosen);
            }));
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormTeam, 3, 3);
            if (Form<FormTeam>() is not { } team || UserMgr.Current is not { } users) { run.Advance(); return; }
            var add = ChooseHeroToAdd(team.HeroList, users.IsInMainTeam, chosen);
            if (add < 0) { run.Advance(); return; }
            PointAtTeamCell(run, team, add);
        });
        run.AddStep(() =>
        {
            var progress = Data.GameProgressDataMgr.Instance;
            if (!progress.IsFeatureUnlocked(Data.FeatureSwitch.EnableSevenDayPick)) progress.RaiseFeatureUnlocked(Data.FeatureSwitch.EnableSevenDayPick);
            run.Advance();
        });
    }

    /// <summary>Among the team's members of quality 1, the index of the one with the lowest level (the first on a tie); -1 when none.</summary>
    public static int ChooseMemberToRemove(IReadOnlyList<HeroData> heroes, Func<int, bool> isMember, Func<HeroData, int>? quality = null)
    {
        quality ??= QualityOf;
        var chosen = -1;
        var bound = 10000;
        for (var i = 0; i < heroes.Count; i++)
        {
            var h = heroes[i];
            if (!isMember(h.Uid) || quality(h) != 1 || h.Level >= bound) continue;
            bound = h.Level;
            chosen = i;
        }
        return chosen;
    }

    /// <summary>The first hero outside the team that is not the one just taken out; -1 when none.</summary>
    public static int ChooseHeroToAdd(IReadOnlyList<HeroData> heroes, Func<int, bool> isMember, int removed)
    {
        for (var i = 0; i < heroes.Count; i++)
        {
            if (i == removed || isMember(heroes[i].Uid)) continue;
            return i;
        }
        return -1;
    }

    private static int QualityOf(HeroData hero) => DataTableManager.Instance?.Proto_Role?.Get(hero.ConfigId, log: false)?.Quality ?? 0;

    private static void PointAtTeamCell(GuideGroup run, FormTeam team, int index)
    {
        var perRow = Math.Max(1, team.numberOfCellsPerRow);
        var row = index >= 0 ? team._heroListScroller?.GetCellViewAtDataIndex(index / perRow) as FormTeamCellView : null;
        var cell = row?.GetCell(index % perRow);
        var button = cell?._button?.Button;
        if (button is null || !EngineObject.IsAlive(button) || button.Transform is not RectTransform rect)
        {
            EquipGuideScripts.Stop(run, "the team screen has no such hero");
            return;
        }
        GuideUtil.HighlightTarget(rect);
        GuideUtil.CheckBtnNext(button, GuideUtil.ClearTarget);
    }

    /// <summary>1014: once the camera's director move has ended, the move hint opens; the guide itself ends at once.</summary>
    public static void BuildFirstEnterSpaceGuide(GuideGroup run)
    {
        run.AddStep(() =>
        {
            // The watch outlives the guide: it opens the hint when the camera is done, then ends.
            IDisposable? sub = null;
            var done = false;
            sub = DirectorMoveFinished().Where(static v => v).Take(1).Subscribe(_ =>
            {
                done = true;
                sub?.Dispose();
                WorldTool.ExecuteFunc(MoveHintFunc);
            });
            if (done) sub.Dispose();
            run.Advance();
        });
    }

    /// <summary>1016: the portal button under the hole until the player presses it.</summary>
    public static void BuildAfterFirstDungeonGuide(GuideGroup run)
    {
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            var bar = Form<FormTopBar>();
            var portal = bar?.btnPortal;
            var button = portal?.Button;
            if (bar is null || portal is null || button is null || !EngineObject.IsAlive(button) || portal.Transform is not RectTransform rect)
            {
                EquipGuideScripts.Stop(run, "the portal button is missing");
                return;
            }
            GuideUtil.HighlightTarget(rect);
            GuideScripts.LiftForStep(run, bar, portal.Transform);
            // The hole stays after the press; the button goes back into its row.
            GuideUtil.CheckBtnNext(button, () => GuideScripts.PutBack(bar, portal.Transform));
        });
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            GuideUtil.ClearTarget();
            run.Advance();
        });
    }

    /// <summary>
    /// 1017: two lines, then the entrance's own hole mask takes over: the step ends when its mask button (or a
    /// trigger of the scene) advances the guide.
    /// </summary>
    public static void BuildDungeonEntranceGuide(GuideGroup run)
    {
        Line(run, 22093);
        Line(run, 22094);
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            var entrance = Form<FormDungeonEntrance>();
            if (entrance is null) { EquipGuideScripts.Stop(run, "the dungeon entrance is not open"); return; }
            // Without a widget to point at, the overlay's mask gives way to the entrance's own.
            if (entrance.GuideTargetRect is { } rect) GuideUtil.HighlightTarget(rect);
            else GuideUtil.ClearTarget();
            entrance.ShowGuideMask(true);
            run.OnEnd(() =>
            {
                if (EngineObject.IsAlive(entrance)) entrance.ShowGuideMask(false);
            });
        });
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            GuideUtil.ClearTarget();
            Form<FormDungeonEntrance>()?.ShowGuideMask(false);
            run.Advance();
        });
    }

    /// <summary>1018: the portal button under the hole for a second, whatever the player does.</summary>
    public static void BuildPortalHighlightGuide(GuideGroup run) => run.AddStep(() => HighlightPortalStep(run));

    public static void HighlightPortalStep(GuideGroup run)
    {
        var bar = Form<FormTopBar>();
        if (bar is null || !bar.IsActive() || bar.btnPortal is not { } portal || !EngineObject.IsAlive(portal)
            || !portal.SceneObject.ActiveInHierarchy || portal.Transform is not RectTransform rect)
        {
            run.Advance();
            return;
        }
        GuideUtil.HighlightTarget(rect);
        GuideScripts.LiftForStep(run, bar, portal.Transform);
        run.Track(UIScheduler.Delay(PortalHoldSeconds, () =>
        {
            GuideScripts.PutBack(bar, portal.Transform);
            run.Advance();
        }));
    }

    /// <summary>1019: the auto-attack hint shows until three of the target monsters have died, or for six seconds.</summary>
    public static void BuildAutoAttackGuide(GuideGroup run)
    {
        var killed = new ReactiveProperty<bool>(false);
        var counted = new List<int>();
        IDisposable? watch = null;
        var watchDone = false;
        watch = LastDeadEnemyUid()?.Where(static uid => Array.IndexOf(AutoAttackTargets, uid) >= 0).Subscribe(uid =>
        {
            counted.Add(uid);
            if (counted.Count < AutoAttackTargets.Length) return;
            watchDone = true;
            watch?.Dispose();
            killed.Value = true;
        });
        if (watchDone) watch?.Dispose();
        run.AddStep(() =>
        {
            IDisposable? flag = null;
            flag = killed.Where(static v => v).Take(1).Subscribe(_ =>
            {
                UI?.CloseFormOfType<FormGuideInput>();
                run.Advance();
            });
            run.Track(flag);
            WorldTool.ExecuteFunc(AutoAttackHintFunc);
            // The hint is all this step shows: once it has gone (closed by the player, or the move hint that held the
            // panel closed itself) the step ends, since on a map without the target monsters no kill would end it
            // and the held map would stay held until a restart.
            var shown = false;
            run.WaitUntil(() =>
            {
                var open = HintOpen();
                shown |= open;
                return shown && !open;
            }, () =>
            {
                flag.Dispose();
                run.Advance();
            });
            run.Track(UIScheduler.Delay(AutoAttackSeconds, () =>
            {
                flag.Dispose();
                run.Advance();
                UI?.CloseFormOfType<FormGuideInput>();
            }));
        });
    }

    private static bool HintOpen() => Form<FormGuideInput>() is { } hint && hint.IsActive();

    /// <summary>1022: the new-feature notice, once a day; the step ends on its close button.</summary>
    public static void BuildNewFeatureGuide(GuideGroup run)
    {
        if (!FormNewFeature.ShouldShowToday(run.Manager.IsGuideFinished(GuideId.FormNewFeature))) return;
        run.AddStep(() =>
        {
            if (UI?.OpenFormOfType<FormNewFeature>() is not { } notice || notice.btnClose is null)
            {
                run.Advance();
                return;
            }
            run.AdvanceWhen(notice.btnClose.OnClickObserver, static pressed => pressed);
        });
    }
}
