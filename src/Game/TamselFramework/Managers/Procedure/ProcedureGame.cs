using Engine.Logging;
using Main;
using R3;

namespace TamselFramework;

/// <summary>
/// Last procedure: brings up the first screens and the game services, loads the scene group of the player's
/// current map, and opens the HUD once that group is in. Never left.
/// </summary>
public sealed class ProcedureGame : ProcedureBase
{
    /// <summary>Forms opened before the map loads.</summary>
    public static readonly string[] FirstForms = ["FormJoystickTouch", "FormLoading"];

    /// <summary>
    /// The HUD forms, opened in this order once the map's scene group is in. HP bars and rising numbers are no forms:
    /// the world's combat HUD draws them over the map, following their creatures.
    /// </summary>
    public static readonly string[] HudForms =
        ["FormLeadRoleBar", "FormHookUI", "FormDrops", "FormScreenReward", "FormTopStatePanel", "FormTopBar"];

    /// <summary>Opens a form by its class name (the form system's, wired by the framework root).</summary>
    public static Action<string>? OpenForm { get; set; }

    /// <summary>The scene group of the player's current map; the synced map store sets it at login.</summary>
    public static Func<SceneId>? CurrentSceneGroup { get; set; }

    public override void OnEnter()
    {
        base.OnEnter();
        PlatformSdks.Track("procedure_game");
        StartGameServices();
        LoadCurrentMap();
        TamselScript.Data.UserMgr.Instance.RefreshHeroLevels();
    }

    private static void StartGameServices()
    {
        // The boot splash covers the game until it goes: the screens and the HUD open under it unseen.
        if (MainEntry.Instance?.SplashScreen is { ActiveInHierarchy: true }) GameEntry.SetScreensShown(false);
        foreach (var form in FirstForms) Open(form);
        MainEntry.SysDataMgr.DispatchNoParam(CheckVersionEvent.HideFormCheckVersion);
        GameEntry.Const?.LoadAssets();
        GameEntry.Time?.CreateDelayAction(1f, MainEntry.HideSplash);
        GameEntry.Event?.Broadcast.StartBroadcast();
        // The missions from the login's task store, then the deliveries. The world loads its unit assets with its
        // maps, and the tile map loads its pending patches on its first map entry, after the missions are up.
        GameEntry.Mission?.Reset();
        GameEntry.Deliver?.Init();
        // The level and statue stage come from the loaded counts, then the bag watches its select boxes.
        GameEntry.Item?.RefreshDerivedState();
        GameEntry.Bag?.RegisterGiftRedDot();
        if (TamselScript.Store.StoreMgr.Current is { } store)
        {
            store.Init(TamselScript.UI.RedDotCheckMgr.Instance);
            TamselScript.Store.PushPackFlow.Start(store);
            TamselScript.CheckIn.CheckInMgr.Current?.RegisterRedDots(TamselScript.UI.RedDotCheckMgr.Instance, store.PurchaseSucceeded,
                id => store.Row(id)?.Category == 4);
        }
        GameEntry.Mail?.Init();
        GameEntry.Analytics?.StartReporting();
        if (GameEntry.NetData is not null)
            TamselScript.Data.UserMgr.Instance.ForgetRepeatableDialogs(static id => GameEntry.DataTable?.Sys_SceneDialogPoint?.Get(id, log: false)?.Repeatable == true);
    }

    private static void LoadCurrentMap()
    {
        var group = CurrentSceneGroup?.Invoke() ?? SceneId.Main;
        var count = GameEntry.DataTable?.Sys_Scene?.GetSceneCount(group) ?? 1;
        // The frames run unpaced from the full bar until the first map stands.
        if (GameEntry.World is { } world)
            world.MapEntered.Where(static entered => entered).Take(1).Subscribe(static _ => LoadingFrames.Done());
        else LoadingFrames.Done();
        GameEntry.World?.StartFirstMap(Array.Empty<TamselScript.WorldModule.IFirstMapEnter>());
        GameEntry.Scene?.LoadScene(group, count, OnSceneGroupLoaded);
        PlatformSdks.Track("game_scene_load");
    }

    private static void OnSceneGroupLoaded()
    {
        foreach (var form in HudForms) Open(form);
        // The equipment store follows its orders from here on (the training camp is up since the login).
        _ = TamselScript.Equip.EquipStore.Instance;
        // The seven-day gift opens by itself while one of its days waits, once a day; a player who has the card
        // draw but not the gift yet (an older save) gets the gift's unlock now.
        var progress = TamselScript.Data.GameProgressDataMgr.Instance;
        if (progress.IsFeatureUnlocked(TamselScript.Data.FeatureSwitch.EnableSevenDayPick))
        {
            if (TamselScript.CheckIn.CheckInMgr.Current is { } checkIn && GameEntry.Data?.Settings is { } settings
                && TamselScript.CheckIn.SevenDayGiftAtStart.Take(settings, checkIn.HasRedDot(TamselScript.CheckIn.CheckInMgr.CheckSevenDayGift), checkIn.Today))
                Open("FormSevenDayGift");
        }
        else if (progress.IsFeatureUnlocked(TamselScript.Data.FeatureSwitch.EnableDrawCard))
            progress.RaiseFeatureUnlocked(TamselScript.Data.FeatureSwitch.EnableSevenDayPick);
        GameEntry.World?.Camera.Clear();
    }

    private static void Open(string form)
    {
        if (OpenForm is { } open) open(form);
        else EngineLog.Info($"Procedure Game: form {form} opens once the UI framework is built.");
    }
}
