using Engine.Objects;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The step builders of the equipment, enchantment, smithing and gem guides. As with the hub guides, a step whose
/// form or widget is gone stops the guide; the run's end releases every lock and raycast the steps set.
/// </summary>
public static class EquipGuideScripts
{
    public const int Speaker = 2021;
    public const int SmithSpeaker = 2019;
    public const int GuideGemItem = 512010501;
    public const float RemakeMaskAlpha = 0.25f;
    public const string EquippedDetailForm = "FormEquipment_Equipped";

    public static void Install(GuideManager manager)
    {
        manager.SetBuilder(GuideId.FormEquipGuide, BuildEquipGuide);
        manager.SetBuilder(GuideId.FormEquipEnchantGuide, BuildEnchantGuide);
        manager.SetBuilder(GuideId.FormEquipStoreFirstOpen, BuildEquipStoreGuide);
        manager.SetBuilder(GuideId.FormEquipSplit, BuildEquipSplitGuide);
        manager.SetBuilder(GuideId.FormGemGuide, BuildGemGuide);
    }

    private static UIManager? UI => GameEntry.UI;

    private static T? Form<T>() where T : UIBase => UI?.GetForm<T>(typeof(T).Name);

    /// <summary>The equipment detail: the plain one when open, else the worn piece's.</summary>
    private static FormEquipment? Detail()
    {
        var plain = Form<FormEquipment>();
        if (plain is not null && plain.IsActive()) return plain;
        return UI?.GetForm<FormEquipment>(EquippedDetailForm);
    }

    internal static void Stop(GuideGroup run, string why)
    {
        if (!run.IsRunning) return;
        GameEntry.LogInfo(LogCategory.Guide, "guide {0}: {1}; it stops", run.Id, why);
        run.Manager.StopGuide();
    }

    /// <summary>Runs <paramref name="action"/> on the next frame while the run lasts.</summary>
    internal static void NextFrame(GuideGroup run, Action action) =>
        run.Track(UIScheduler.NextFrame(() =>
        {
            if (run.IsRunning) action();
        }));

    /// <summary>
    /// Runs <paramref name="action"/> on the form once it is open, now or on one of the next frames, while the run
    /// lasts: a press that opens a form opens it after its button's bounce, a few frames after the guide saw the press.
    /// </summary>
    internal static void WhenOpen<T>(GuideGroup run, Action<T> action, int frames = 120) where T : UIBase
    {
        if (Form<T>() is { } form && form.IsActive())
        {
            action(form);
            return;
        }
        if (frames > 0) NextFrame(run, () => WhenOpen(run, action, frames - 1));
    }

    private static RectTransform? RectOf(Component? widget) =>
        widget is not null && EngineObject.IsAlive(widget) && widget.SceneObject.ActiveInHierarchy ? widget.Transform as RectTransform : null;

    /// <summary>Points at an animated button and ends on its click; <paramref name="guard"/> takes no touches until the hole settles.</summary>
    internal static void PointAtAnim(GuideGroup run, UIAnimButton? button, UIBase? guard = null, Action? afterClick = null)
    {
        if (RectOf(button) is not { } rect)
        {
            Stop(run, "the button to press is missing");
            return;
        }
        if (guard is not null && EngineObject.IsAlive(guard)) run.DisableRaycast(guard);
        GuideUtil.HighlightTarget(rect, guard is not null ? guard.EnableRaycast : null);
        GuideUtil.WaitAnimButtonClick(button, () =>
        {
            afterClick?.Invoke();
            GuideUtil.ClearTarget();
        });
    }

    /// <summary>Points at a list slot and ends on the first index the list reports.</summary>
    internal static void PointAtCell(GuideGroup run, Component? slot, Observable<int> clicks, UIBase? guard = null)
    {
        if (RectOf(slot) is not { } rect)
        {
            Stop(run, "the slot to press is missing");
            return;
        }
        if (guard is not null && EngineObject.IsAlive(guard)) run.DisableRaycast(guard);
        GuideUtil.HighlightTarget(rect, guard is not null ? guard.EnableRaycast : null);
        run.AdvanceWhen(clicks, static index => index != -1, GuideUtil.ClearTarget);
    }

    private static void Line(GuideGroup run, int textId, int speaker = Speaker) => run.AddStep(() => GuideUtil.ShowGuideText(textId, speaker));

    /// <summary>1001: the equipment button flies in, then the first piece and its wear button.</summary>
    public static void BuildEquipGuide(GuideGroup run)
    {
        run.AddStep(() =>
        {
            Form<FormTopBar>()?.btnRoleInfo?.SceneObject.SetActive(true);
            run.Advance();
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipGuide, 1, 6);
            // The fly-in waits for the training camp to close, so it does not play over it.
            if (Form<FormTrainingCamp>() is { } camp && camp.IsActive()) run.AdvanceWhen(camp.Active, static active => !active);
            else run.Advance();
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipGuide, 2, 6);
            var button = Form<FormTopBar>()?.btnRoleInfo;
            button?.SceneObject.SetActive(true);
            FeatureUnlockActions.PlayFlyIn(UI, button, () => run.Advance());
        });
        Line(run, 22006);
        run.AddStep(() =>
        {
            if (Form<FormRoleInfo>() is { } open && open.IsActive() && open.Enabled)
            {
                run.Advance();
                return;
            }
            GuideUtil.Report(GuideId.FormEquipGuide, 3, 6);
            GuideScripts.TopBarButtonStep(run, static bar => bar.btnRoleInfo);
        });
        run.AddStep(() => NextFrame(run, () =>
        {
            // Told to tap a piece, the player must find one: an empty list ends the guide before the line.
            if (Form<FormRoleInfo>()?.FindEquipCell(0) is null) { Stop(run, "the equipment screen shows no piece"); return; }
            GuideUtil.ShowGuideText(22007, Speaker);
        }));
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipGuide, 4, 6);
            NextFrame(run, () =>
            {
                if (Form<FormRoleInfo>() is not { } info) { Stop(run, "the equipment screen is not open"); return; }
                // No piece has uid 0: the last filled slot in view.
                PointAtCell(run, info.FindEquipCell(0), info.CellClickable);
            });
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipGuide, 5, 6);
            NextFrame(run, () =>
            {
                var detail = Detail();
                PointAtAnim(run, detail?._btnWear, detail);
            });
        });
    }

    /// <summary>1002: the enchantment button, the first standby card, its add button; the list stays locked in between.</summary>
    public static void BuildEnchantGuide(GuideGroup run)
    {
        Line(run, 22021);
        run.AddStep(() => GuideScripts.TopBarButtonStep(run, static bar => bar.btnEnchant));
        run.AddStep(() => NextFrame(run, () =>
        {
            // Told to pick a card, the player must hold one: with none on standby the guide ends before the line.
            if (Form<FormEnchantmentList>()?.GetEnchantCards(false) is not { Count: > 0 }) { Stop(run, "no standby enchantment card"); return; }
            GuideUtil.ShowGuideText(22022, Speaker);
        }));
        run.AddStep(() => NextFrame(run, () =>
        {
            var cards = Form<FormEnchantmentList>()?.GetEnchantCards(false);
            if (cards is not { Count: > 0 }) { Stop(run, "no standby enchantment card"); return; }
            PointAtAnim(run, cards[0].ActiveButton);
        }));
        run.AddStep(() => NextFrame(run, () =>
        {
            if (Form<FormEnchantmentList>() is not { } list) { Stop(run, "the enchantment list is not open"); return; }
            SetEnchantLocks(list, true);
            run.OnEnd(() => SetEnchantLocks(list, false));
            PointAtAnim(run, list.Selector?.GuideButton(true));
        }));
        run.AddStep(() =>
        {
            GuideUtil.ShowGuideText(22023, Speaker);
            // Unlocked as soon as the line shows, before the next press.
            if (Form<FormEnchantmentList>() is { } list) SetEnchantLocks(list, false);
        });
    }

    private static void SetEnchantLocks(FormEnchantmentList list, bool locked)
    {
        if (!EngineObject.IsAlive(list)) return;
        list.SetGuideLock(locked);
        list.Selector?.SetButtonsLocked(locked);
    }

    /// <summary>1011: the smithy button, a product, making it, the free finish, a remake in guide mode and the collect.</summary>
    public static void BuildEquipStoreGuide(GuideGroup run)
    {
        run.AddStep(() =>
        {
            // The smithy's entry shows before the guide looks for it.
            if (Form<FormTopBar>()?.btnEquipStore is { } smithy)
            {
                if (smithy.SceneObject.GetComponent<AutoShowEntry>() is { } entry) entry.RefreshVisibility(true, true);
                else smithy.SceneObject.SetActive(true);
            }
            GuideScripts.TopBarButtonStep(run, static bar => bar.btnEquipStore);
        });
        Line(run, 22054, SmithSpeaker);
        Line(run, 22055, SmithSpeaker);
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipStoreFirstOpen, 1, 5);
            NextFrame(run, () =>
            {
                var store = Form<FormEquipStore>();
                var row = store?.FirstProductRow();
                var slot = row is { rowCellViews.Length: > 0 } ? row.rowCellViews[0] : null;
                if (row is null || slot is null) { Stop(run, "the smithy shows no product"); return; }
                PointAtCell(run, slot, row.CellClickable, store);
            });
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipStoreFirstOpen, 2, 5);
            // The product's tap opens the preview; it is looked up once it is there.
            NextFrame(run, () =>
            {
                var preview = Form<FormEquipStorePreview>();
                if (preview?.Product is { } product) EquipStore.Instance.EnsureGuideMaterials(product.ProductId, false);
                PointAtAnim(run, preview?._btnNake, preview);
            });
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipStoreFirstOpen, 3, 5);
            NextFrame(run, () =>
            {
                var orders = EquipStore.Instance;
                if (orders.Orders.Count > 0) FinishFirstOrder(run);
                else run.Track(orders.OrdersChanged.Take(1).Subscribe(_ => FinishFirstOrder(run)));
            });
        });
        run.AddStep(() =>
        {
            GuideUtil.SetMaskAlpha(RemakeMaskAlpha);
            GuideUtil.ShowGuideText(22057, SmithSpeaker);
            WhenOpen<FormEquipRemake>(run, static remake => remake.SetGuideMode(true));
        });
        run.AddStep(() =>
        {
            GuideUtil.SetMaskAlpha(RemakeMaskAlpha);
            GuideUtil.ShowGuideText(22058, SmithSpeaker);
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipStoreFirstOpen, 4, 5);
            var remake = Form<FormEquipRemake>();
            if (remake?.Order is { } order) EquipStore.Instance.EnsureGuideMaterials(order.ConfigId, true);
            var button = remake?._btnRemake;
            PointAtAnim(run, button, remake, () => button?.SceneObject.SetActive(false));
        });
        Line(run, 22056, SmithSpeaker);
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipStoreFirstOpen, 5, 5);
            var remake = Form<FormEquipRemake>();
            PointAtAnim(run, remake?._btnGain, remake);
        });
        Line(run, 22059, SmithSpeaker);
    }

    private static void FinishFirstOrder(GuideGroup run)
    {
        if (!run.IsRunning) return;
        var store = Form<FormEquipStore>();
        var slot = store?._makingProducts is { rowCellViews.Length: > 0 } making ? making.rowCellViews[0] : null;
        // The first order finishes at once for free; an empty slot finds none and the guide goes on.
        if (slot is not null) EquipStore.Instance.FinishNow(slot.OrderId, null);
        var button = slot?.button?.Button;
        if (RectOf(button) is not { } rect || button is null)
        {
            Stop(run, "the making slot has no button");
            return;
        }
        if (store is not null) run.DisableRaycast(store);
        GuideUtil.HighlightTarget(rect, store is not null ? store.EnableRaycast : null);
        GuideUtil.CheckBtnNext(button, GuideUtil.ClearTarget);
    }

    /// <summary>1012: a weak weapon split, then a strong weapon's enchantment upgraded and the weapon worn.</summary>
    public static void BuildEquipSplitGuide(GuideGroup run)
    {
        // Its lines ask the player to split a weak weapon to strengthen another: without both in the bag they would
        // lead nowhere, or break the player's only weapon for nothing.
        run.AddStep(() =>
        {
            if (FirstWeapon(static r => r.Quality <= 2) is null) Stop(run, "no weak weapon to split");
            else if (FirstWeapon(static r => r.Quality >= 3 && !RoleEquipService.Instance.IsEquipped(r.Uid)) is null) Stop(run, "no strong weapon to upgrade");
            else run.Advance();
        });
        Line(run, 22041);
        Line(run, 22042);
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipSplit, 1, 8);
            // It starts right after the equipment guide, whose screens are still open over the bar and could not be
            // closed under the mask: they are closed and the button lifted, or its press would never reach it.
            GuideScripts.TopBarButtonStep(run, static bar => bar.btnRoleInfo);
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipSplit, 2, 8);
            NextFrame(run, () => PointAtWeakWeapon(run));
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipSplit, 3, 8);
            NextFrame(run, () =>
            {
                var detail = Detail();
                detail?.ShowSplitButton();
                PointAtAnim(run, detail?._btnSplit, detail);
            });
        });
        Line(run, 22043);
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipSplit, 4, 8);
            var split = Form<FormSplitEquip>();
            PointAtAnim(run, split?.SplitButton, split);
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipSplit, 5, 8);
            NextFrame(run, () =>
            {
                if (Form<FormRoleInfo>() is not { } info) { Stop(run, "the equipment screen is not open"); return; }
                var strong = FirstWeapon(static r => r.Quality >= 3 && !RoleEquipService.Instance.IsEquipped(r.Uid));
                if (strong is null) { Stop(run, "no strong weapon to upgrade"); return; }
                PointAtCell(run, info.FindEquipCell(strong.Uid), info.CellClickable);
            });
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipSplit, 6, 8);
            NextFrame(run, () =>
            {
                var cards = Detail()?._detail?.Enchants;
                PointAtAnim(run, cards is { Count: > 0 } ? cards[0].ActiveButton : null);
            });
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipSplit, 7, 8);
            NextFrame(run, () =>
            {
                var preview = Form<FormEnchantPreview>();
                PointAtAnim(run, preview?._upgradeBtn, null, () => preview?.Close());
            });
        });
        run.AddStep(() =>
        {
            GuideUtil.Report(GuideId.FormEquipSplit, 8, 8);
            NextFrame(run, () =>
            {
                var detail = Detail();
                PointAtAnim(run, detail?._btnWear, detail);
            });
        });
    }

    /// <summary>The first bag weapon that passes <paramref name="accept"/>, in bag order.</summary>
    public static RoleEquipData? FirstWeapon(Func<RoleEquipData, bool> accept)
    {
        foreach (var record in RoleEquipService.Instance.Bag.Records)
        {
            if (!record.IsValid || record.ItemKind != ItemDefine.ItemType.Equip || record.Slot != ItemDefine.EquipSlot.Weapon) continue;
            if (accept(record)) return record;
        }
        return null;
    }

    private static void PointAtWeakWeapon(GuideGroup run)
    {
        if (Form<FormRoleInfo>() is not { } info) { Stop(run, "the equipment screen is not open"); return; }
        var weak = FirstWeapon(static r => r.Quality <= 2);
        if (weak is null) { Stop(run, "no weak weapon to split"); return; }
        if (!RoleEquipService.Instance.IsEquipped(weak.Uid))
        {
            PointAtCell(run, info.FindEquipCell(weak.Uid), info.CellClickable, info);
            return;
        }
        // Worn: the worn-weapon slot takes the press, through a handler of its own until the run ends.
        var slot = info._weapon;
        if (RectOf(slot) is not { } rect || slot is null) { Stop(run, "the worn-weapon slot is missing"); return; }
        run.DisableRaycast(info);
        GuideUtil.HighlightTarget(rect, info.EnableRaycast);
        var own = slot.Clickable;
        slot.Clickable = index =>
        {
            slot.Clickable = own;
            own?.Invoke(index);
            GuideUtil.ClearTarget();
            run.Advance();
        };
        run.OnEnd(() =>
        {
            if (EngineObject.IsAlive(slot)) slot.Clickable = own;
        });
    }

    /// <summary>1023: the gem button, the first other gem, its add button (a gem is granted when none is free).</summary>
    public static void BuildGemGuide(GuideGroup run)
    {
        if (GemService.Instance.UnequippedGems.Count == 0) GameEntry.Item?.AddItem(GuideGemItem, 1, ItemChangeReason.Drops);
        Line(run, 22041);
        run.AddStep(() => GuideScripts.TopBarButtonStep(run, static bar => bar.btnGem));
        Line(run, 22042);
        run.AddStep(() => NextFrame(run, () =>
        {
            var row = Form<FormGemList>()?.FirstOtherGemRow();
            if (row is null) { Stop(run, "no row of other gems"); return; }
            PointAtAnim(run, row.gems.Length > 0 ? row.gems[0].ActiveButton : null);
        }));
        run.AddStep(() => NextFrame(run, () =>
        {
            if (Form<FormGemList>() is not { } list) { Stop(run, "the gem list is not open"); return; }
            SetGemLocks(list, true);
            run.OnEnd(() => SetGemLocks(list, false));
            PointAtAnim(run, list.Selector?.GuideButton(true));
        }));
        run.AddStep(() =>
        {
            GuideUtil.ShowGuideText(22043, Speaker);
            if (Form<FormGemList>() is { } list) SetGemLocks(list, false);
        });
    }

    private static void SetGemLocks(FormGemList list, bool locked)
    {
        if (!EngineObject.IsAlive(list)) return;
        list.SetGuideLock(locked);
        list.Selector?.SetButtonsLocked(locked);
    }
}
