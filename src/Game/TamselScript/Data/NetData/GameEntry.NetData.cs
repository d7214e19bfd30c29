using TamselScript.Data;
using TamselScript.ServerModule;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>The root's synced data: the modules' login slots, the network's own ticks and the last requests at quit.</summary>
public sealed partial class GameEntry
{
    /// <summary>The synced modules built so far take their slots for the login data; the features reach the hub.</summary>
    private static void InitNetData(NetDataManager hub)
    {
        hub.RegisterRecovery(NetDataSlot.BagMgr, Bag!);
        LocalStorageMgr.Instance.Register(BagMgr.Head, Bag!);
        LocalStorageMgr.Instance.Register(NetDataDailyTask.Head, hub.DailyTask);
        hub.RegisterRecovery(NetDataSlot.PrivilegeMgr, PrivilegeMgr.Instance);
        TamselScript.Equip.EquipSetup.Install(hub);
        HeroSetup.Install(hub);
        WorldStores.Instance.Register();
        // The draw opens with its feature switch and its guide, as the player's progress says.
        TamselScript.DrawCard.DrawCardSetup.Install(hub, new TamselScript.DrawCard.DrawCardEnvironment
        {
            IsFeatureUnlocked = static id => TamselScript.Data.GameProgressDataMgr.Instance.IsFeatureUnlocked((TamselScript.Data.FeatureSwitch)id),
            IsGuideFinished = static id => Guide?.IsGuideFinished((GuideId)id) ?? true,
        });
        NetServicesBridge.Install(hub);
        // The client-side server logic's waits show the waiting overlay (a hook set before the root starts is kept).
        hub.UI.waitingHook ??= new WaitNetworkScreen().SetWaiting;
        TamselScript.UI.FormSetting.Account = new TamselScript.UI.GameSettingsAccount(hub);
        // A stand-in login set before the root starts (a tool or a test) is kept.
        ProcedurePreload.LoginTask ??= PreloadLoginTask.Run;
        ProcedurePreload.WorldTask ??= World!.Preload;
        ProcedurePreload.WorldWarmup ??= World!.PrebuildFirstMap;
        ProcedureGame.OpenForm ??= World!.Screens.OpenForm;
    }

    /// <summary>
    /// After the last frame: lets the requests still out (the saves sent when quitting) reach the server and
    /// be answered, for at most <paramref name="limit"/>.
    /// </summary>
    public static void FinishPendingRequests(TimeSpan limit)
    {
        var http = HttpNetworkSystem.Instance;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (http.InFlightCount > 0 && watch.Elapsed < limit)
        {
            http.Update();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The network module's own per-frame ticks, paused or not: results of the worker and socket threads reach
    /// the main thread here.
    /// </summary>
    private static void TickNetwork()
    {
        // Answers wait while the login data is still being handed over.
        if (NetData is { HoldsNetwork: true }) return;
        HttpNetworkSystem.Instance.Update();
        WebsocketNetworkSystem.Instance?.Tick();
        HttpTransferClient.Shared.Update();
    }
}
