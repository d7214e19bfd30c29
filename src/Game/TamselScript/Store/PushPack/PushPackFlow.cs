/*
 * Wires one push pack model to the game's events and runs its queue when an event makes a pack
 * ready. Form openings and finished draws gather points and can lead to a push; level-ups,
 * missions and purchases only update the model. Every subscription goes into one shared static
 * collection, so calling Start again replaces the earlier wiring along with the current model.
 */
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Store;

/// <summary>Feeds the pushed packs the game's events (opened forms, level-ups, finished missions and draws, purchases) and shows the restored entries once the map is ready.</summary>
public static class PushPackFlow
{
    /// <summary>Draw triggers of this value count every finished draw; others count draws of that card.</summary>
    public const int AnyDraw = 0;

    private static readonly CompositeDisposable s_subscriptions = new();

    public static void Start(StoreMgr store)
    {
        // Clear disposes the earlier subscriptions but leaves the collection usable, so a second
        // Start does not count events twice.
        s_subscriptions.Clear();
        var host = new GamePushPackHost();
        var model = new PushPackModel(host, static () => GameEntry.DataTable?.PushPack, static () => GameEntry.DataTable?.PushPack_Behaviour);
        PushPackModel.Current = model;
        // Load comes first: tracking skips the packs it read as bought, and restoring walks the
        // active packs it read.
        model.Load();
        model.StartTracking();
        var restored = model.RestoreEntries();
        var ui = GameEntry.UI;
        void Push(bool ready)
        {
            if (!ready) return;
            // Ready packs wait until only base forms are open. Take(1) ends the wait after one
            // run, and a later run on an emptied queue does nothing.
            if (ui is null || ui.OnlyBaseFormsOpen.Value) model.RunQueue();
            else ui.OnlyBaseFormsOpen.Where(static only => only).Take(1).Subscribe(_ => model.RunQueue()).AddTo(s_subscriptions);
        }
        ui?.CurrentFormId.Subscribe(id => Push(model.OnFormOpened(id))).AddTo(s_subscriptions);
        GameEntry.Mission?.FinishedMissionId.Subscribe(model.OnMissionFinished).AddTo(s_subscriptions);
        store.PurchaseSucceeded.Subscribe(model.OnPurchased).AddTo(s_subscriptions);
        if (GameEntry.Event?.CommonEvent is { } bus)
        {
            OnActionHandler level = p => { if (p is int lv) model.OnLevelUp(lv); };
            OnActionHandler draw = p =>
            {
                var ready = model.OnDrawFinished(AnyDraw);
                // A draw of card 7 counts for the any-draw trigger and then for trigger 7; a card
                // id equal to AnyDraw is not counted twice.
                if (p is DrawCard.ResponseDrawResult result && result.ResultCardId != AnyDraw) ready |= model.OnDrawFinished(result.ResultCardId);
                Push(ready);
            };
            bus.AddListener(CommonEventDefine.LvUp, level);
            bus.AddListener(UIEventDefine.FormDrawCard_DrawFinish, draw);
            Disposable.Create(() =>
            {
                bus.RemoveListener(CommonEventDefine.LvUp, level);
                bus.RemoveListener(UIEventDefine.FormDrawCard_DrawFinish, draw);
            }).AddTo(s_subscriptions);
        }
        // Entries restored from the record are shown once, at the first ready signal of the map;
        // without a world they are not shown here.
        if (restored.Count > 0 && GameEntry.World is { } world)
            world.MapReady.Where(static ready => ready).Take(1).Subscribe(_ =>
            {
                foreach (var row in restored) host.ShowEntry(row, true);
            }).AddTo(s_subscriptions);
    }
}
