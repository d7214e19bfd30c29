using Engine.Objects;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.TrainingCamp;

namespace TamselScript.UI;

/// <summary>
/// The step builders of the hub, hero, training-camp and trade guides. Each appends its steps to the new run; a
/// step that cannot find its form or widget stops the guide (its finish action restores what the run changed).
/// </summary>
public static class GuideScripts
{
    public const int Speaker = 2021;
    public const int TrainingSpeaker = 2018;
    public const int Meat = 3;
    public const float HeroRowWait = 1f;
    /// <summary>The overlay's UI group (its Sys_UIForm row).</summary>
    public const byte OverlayGroup = 5;

    /// <summary>Gives the manager every builder the screens built so far allow.</summary>
    public static void Install(GuideManager manager)
    {
        manager.SetBuilder(GuideId.FormHeroList, BuildHeroListGuide);
        manager.SetBuilder(GuideId.FormTrade, BuildTradeGuide);
        manager.SetBuilder(GuideId.FormTrainingEnter, BuildTrainingEnterGuide);
        manager.SetBuilder(GuideId.FormTrainingGuide, BuildTrainingGuide);
        manager.SetBuilder(GuideId.EnablePartners, BuildPartnersGuide);
        EquipGuideScripts.Install(manager);
        WorldGuideScripts.Install(manager);
        FormTeleport.Guide.Install(manager);
    }

    private static UIManager? UI => GameEntry.UI;

    private static T? Form<T>() where T : UIBase => UI?.GetForm<T>(typeof(T).Name);

    private static void Stop(GuideGroup run, string why)
    {
        GameEntry.LogInfo(LogCategory.Guide, "guide {0}: {1}; it stops", run.Id, why);
        run.Manager.StopGuide();
    }

    /// <summary>Points at a top-bar button and ends on its click; a missing button stops the guide.</summary>
    public static void TopBarButtonStep(GuideGroup run, Func<FormTopBar, UIAnimButton?> pick, Action? beforeHighlight = null)
    {
        var bar = Form<FormTopBar>();
        var button = bar is not null ? pick(bar) : null;
        if (bar is null || button is null || !EngineObject.IsAlive(button))
        {
            Stop(run, "the top-bar button is missing");
            return;
        }
        CloseScreensOver(bar);
        beforeHighlight?.Invoke();
        if (button.Transform is not RectTransform rect)
        {
            Stop(run, "the top-bar button is missing");
            return;
        }
        GuideUtil.HighlightTarget(rect);
        // Lifted once the overlay is up, so that it draws above the overlay's mask; back in its row when the step ends.
        LiftForStep(run, bar, button.Transform);
        GuideUtil.WaitAnimButtonClick(button, () =>
        {
            PutBack(bar, button.Transform);
            GuideUtil.ClearTarget();
        });
    }

    /// <summary>Lifts a top-bar button above the guide's mask; the run's end puts it back if its step did not.</summary>
    public static void LiftForStep(GuideGroup run, FormTopBar bar, Engine.Objects.Transform button)
    {
        bar.LiftButtonForGuide(true, button);
        run.OnEnd(() => PutBack(bar, button));
    }

    public static void PutBack(FormTopBar bar, Engine.Objects.Transform button)
    {
        if (EngineObject.IsAlive(bar)) bar.LiftButtonForGuide(false, button);
    }

    /// <summary>
    /// Closes the screens and popups above the top bar (groups over its own, below the overlay's) so the button under
    /// the hole can take the press.
    /// </summary>
    public static void CloseScreensOver(FormTopBar bar)
    {
        if (UI is not { } ui || bar.FormRow is not { } barRow) return;
        var overlay = Form<FormHollow>()?.FormRow?.UIGroupId ?? OverlayGroup;
        // A closed screen can bring back the one it covered: close until none is left over the bar.
        for (var pass = 0; pass < 8; pass++)
        {
            var closed = false;
            foreach (var form in ui.OpenForms.ToList())
            {
                if (form.FormRow is not { } row || row.UIGroupId <= barRow.UIGroupId || row.UIGroupId >= overlay) continue;
                if (form is FormUnlockFeature || !form.IsActive()) continue;
                form.Close();
                closed = true;
            }
            if (!closed) break;
        }
    }

    /// <summary>1006: the Heroes button, the first hero, then its upgrade (Meat topped up to 5).</summary>
    public static void BuildHeroListGuide(GuideGroup run)
    {
        run.AddStep(() => GuideUtil.ShowGuideText(22036, Speaker));
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormHeroList, 1, 4);
            TopBarButtonStep(run, static bar => bar.btnHero, GuideUtil.HideGuideText);
        });
        run.AddStep(() =>
        {
            if (Form<FormHeroList>() is not { } list)
            {
                Stop(run, "the hero list is not open");
                return;
            }
            list.SetTeamButtonHidden(true);
            run.OnEnd(() =>
            {
                // Also when a hero page covers the list: the list comes back with its button.
                if (EngineObject.IsAlive(list)) list.SetTeamButtonHidden(false);
            });
            GuideUtil.Report(GuideId.FormHeroList, 2, 4);
            var waiting = true;
            // A list without hero rows has nothing to point at.
            run.Track(UIScheduler.Delay(HeroRowWait, () =>
            {
                if (waiting && list.FirstHeroCell.Value is null) Stop(run, "the hero list has no hero row");
            }));
            run.Track(list.FirstHeroCell.Where(static row => row is not null).Take(1).Subscribe(row =>
            {
                // The row is filled this frame: point at it on the next.
                run.Track(UIScheduler.NextFrame(() =>
                {
                    if (!waiting || !run.IsRunning) return;
                    waiting = false;
                    var button = row!.FirstCell?._button;
                    if (button?.Button is not { } plain || button.Transform is not RectTransform rect)
                    {
                        Stop(run, "the first hero has no button");
                        return;
                    }
                    GuideUtil.HighlightTarget(rect);
                    GuideUtil.CheckBtnNext(plain, GuideUtil.ClearTarget);
                }));
            }));
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormHeroList, 3, 4);
            run.WaitUntil(static () => Form<FormHeroInfo>()?.IsOpen.Value == true, () => PointAtUpgrade(run));
        });
    }

    private static void PointAtUpgrade(GuideGroup run)
    {
        if (!run.IsRunning) return;
        if (GameEntry.Item is { } items)
        {
            var meat = items.GetItemCount(Meat);
            if (meat <= 4) items.AddItem(Meat, 5 - meat, ItemChangeReason.Guide);
        }
        var info = Form<FormHeroInfo>();
        var button = info?.UpgradeButton;
        // A hero not owned yet shows no upgrade, and one whose next level the player cannot pay for (fragments too)
        // would only be refused: the step is skipped.
        if (button is null || !button.SceneObject.ActiveInHierarchy || button.Transform is not RectTransform rect
            || info!.ViewModel.Hero.Value is not { } hero || Role.HeroManager.CheckUpgrade(hero, hero.Level + 1) != Role.HeroUpgradeResult.Success)
        {
            run.Advance();
            return;
        }
        GuideUtil.HighlightTarget(rect);
        GuideUtil.CheckBtnNext(button, GuideUtil.ClearTarget);
    }

    /// <summary>1013: the first order's sell button, a line, then the close button; the form takes no touches while the hole moves.</summary>
    public static void BuildTradeGuide(GuideGroup run)
    {
        var trade = Form<FormTrade>();
        run.AddStep(() => GuideUtil.ShowGuideText(22064, Speaker));
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormTrade, 1, 2);
            run.Track(UIScheduler.NextFrame(() => PointAt(run, trade, trade?.guideBtn_Sell)));
        });
        run.AddStep(() =>
        {
            GuideUtil.ClearTarget();
            GuideUtil.SetMaskAlpha(0.1f);
            GuideUtil.ShowGuideText(22065, Speaker);
        });
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            GuideUtil.Report(GuideId.FormTrade, 2, 2);
            PointAt(run, trade, trade?.guideBtn_Close);
        });
        run.AddStep(() =>
        {
            GuideUtil.ClearTarget();
            run.Advance();
        });
    }

    /// <summary>A guarded highlight: the owning form takes no touches until the hole has settled on the button.</summary>
    private static void PointAt(GuideGroup run, UIBase? form, Button? button)
    {
        if (!run.IsRunning) return;
        if (form is null || !EngineObject.IsAlive(form) || button is null || !EngineObject.IsAlive(button) || button.Transform is not RectTransform rect)
        {
            Stop(run, "the trade form's button is missing");
            return;
        }
        run.DisableRaycast(form);
        GuideUtil.CheckBtnNext(button, null);
        GuideUtil.HighlightTarget(rect, form.EnableRaycast);
    }

    public const float PartnersDelay = 0.1f;

    /// <summary>
    /// 1005: a moment later the guide ends, and only then are the heroes unlocked, so that the hero guide their
    /// unlock starts finds no guide running.
    /// </summary>
    public static void BuildPartnersGuide(GuideGroup run)
    {
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormDrawCard, 2, 2);
            run.Track(UIScheduler.Delay(PartnersDelay, () =>
            {
                if (!run.Advance()) return;
                Data.GameProgressDataMgr.Instance.RaiseFeatureUnlocked(Data.FeatureSwitch.EnableMemberMgrEntry);
            }));
        });
    }

    /// <summary>The forms a camp or draw guide closes first, in this order.</summary>
    public static readonly string[] CoveringForms = { "FormRoleInfo", "FormWorldMap", "FormBag", "FormSetting" };

    /// <summary>
    /// 1003: a line, the first blue step and its bubble's upgrade, a line, then a red step and its bubble's upgrade;
    /// below the red step's level the guide ends with the blue one.
    /// </summary>
    public static void BuildTrainingGuide(GuideGroup run)
    {
        var camp = Form<FormTrainingCamp>();
        if (camp is not null) camp.IsInGuide = true;
        foreach (var name in CoveringForms) UI?.GetForm<UIBase>(name)?.Close();
        run.AddStep(() => GuideUtil.ShowGuideText(22016, TrainingSpeaker));
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            GuideUtil.Report(GuideId.FormTrainingGuide, 1, 5);
            CampStep(run, camp, "BlueCell", static cell => (cell.GetGuideTarget("BlueItem1") as FormTrainingCampBlueItem)?.GetGuideTarget("ClickBtn"), blue: true);
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormTrainingGuide, 2, 5);
            PopStep();
        });
        // The camp can open before the player has the red track's first level: its step would only be refused.
        if (TrainingCampManager.Current?.CheckRed() == TrainingCampManager.LackLevel) return;
        run.AddStep(() => GuideUtil.ShowGuideText(22017, TrainingSpeaker));
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormTrainingGuide, 3, 5);
            CampStep(run, camp, "RedCell", static cell => (cell.GetGuideTarget("RedItem") as FormTrainingCampRedItem)?.GetGuideTarget("ClickBtn"), blue: false);
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormTrainingGuide, 4, 5);
            PopStep();
        });
    }

    /// <summary>Waits for the ladder to stop moving, then points at the track's next step (the cost made affordable); no row skips the step.</summary>
    private static void CampStep(GuideGroup run, FormTrainingCamp? camp, string row, Func<FormTrainingCampCellView, UIAnimButton?> pick, bool blue)
    {
        run.WaitUntil(() => camp?.IsAnimating.Value != true, () =>
        {
            if (camp?.GetGuideTarget(row) is not FormTrainingCampCellView cell)
            {
                run.Advance();
                return;
            }
            if (pick(cell) is not { } button || button.Transform is not RectTransform rect) return;
            TrainingCampManager.Current?.EnsureGuideUpgradeCost(blue);
            GuideUtil.HighlightTarget(rect);
            GuideUtil.WaitAnimButtonClick(button, GuideUtil.ClearTarget);
        });
    }

    /// <summary>The bubble's upgrade button, when the bubble is there.</summary>
    private static void PopStep()
    {
        if (Form<FormTrainingCamp_pop>()?.GetGuideTarget("ClickBtn") is not { } button || button.Transform is not RectTransform rect) return;
        GuideUtil.HighlightTarget(rect);
        GuideUtil.WaitAnimButtonClick(button, GuideUtil.ClearTarget);
    }

    private static void PointAtAnim(GuideGroup run, UIAnimButton? button)
    {
        if (button is null || !EngineObject.IsAlive(button) || button.Transform is not RectTransform rect)
        {
            Stop(run, "the button to press is missing");
            return;
        }
        GuideUtil.HighlightTarget(rect);
        GuideUtil.WaitAnimButtonClick(button, GuideUtil.ClearTarget);
    }

    /// <summary>1020: a line, then the training camp's top-bar button.</summary>
    public static void BuildTrainingEnterGuide(GuideGroup run)
    {
        run.AddStep(() => GuideUtil.ShowGuideText(22097, Speaker));
        run.AddStep(() =>
        {
            GuideUtil.HideGuideText();
            TopBarButtonStep(run, static bar => bar.btnCamp, () =>
            {
                if (Form<FormTopBar>()?.btnCamp is { } camp) camp.SceneObject.SetActive(true);
            });
        });
    }
}
