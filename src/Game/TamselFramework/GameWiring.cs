using R3;
using Main;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>
/// The second half of the composition root: once <see cref="GameEntry"/> has created and set up its managers,
/// this gives every service slot and hook of the game its real service, group by group. The start-up test
/// checks that none is left as its stand-in.
/// </summary>
public static class GameWiring
{
    /// <summary>
    /// Seams the game runs without their real service, with the reason; the start-up test lets them pass and fails
    /// once one is wired. Empty: a slot that may stay empty says so where it is declared, with [OptionalSeam].
    /// </summary>
    public static IReadOnlyDictionary<string, string> Pending { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
    };

    /// <summary>Connects the form system, audio, input, analytics and the other services to the root's managers.</summary>
    public static void Connect()
    {
        // The desktop stands in for the outside true-random service.
        TrueRandomPool.Source = new DesktopTrueRandom().RequestInts;
        ConnectForms();
        ConnectInput();
        ConnectResources();
        ConnectWorldStores(WorldStores.Instance);
        ConnectAds();
        ConnectTeam(GameEntry.World!);
        EquipWorld.Current = new TamselScript.Role.TeamEquipWorld();
        GameEntry.World!.Comps.GetOrCreate(static () => new TamselScript.WorldModule.TileMapWorld());
        ConnectTrainingCamp(GameEntry.NetData!);
        ConnectDrops();
        ConnectStore(GameEntry.NetData!);
        ConnectGuide(GameEntry.Guide!, GameEntry.World!);
        ConnectLeases();
    }

    /// <summary>Granted drops pop out as world pieces and fly to the captain; the piece show lives with the root.</summary>
    private static void ConnectDrops()
    {
        var host = new Engine.Objects.SceneObject("AnimDrops");
        if (GameEntry.Instance is { } root) host.Transform.SetParent(root.Transform, false);
        var drops = host.AddComponent<TamselScript.UI.UIAnimDrops>();
        GameEntry.Event?.CommonEvent.AddListener(Main.CommonEventDefine.ShowAnimDrops, p => drops.Play(p as TamselScript.ItemModule.DropChangeItemData));
    }

    /// <summary>The rentals (by the device clock, in memory) back the permanent perks and the hub's rental board.</summary>
    private static void ConnectLeases()
    {
        var leases = new LeaseMgr(new GameLeaseEffects(), static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0,
            static (seconds, action) => MainThread.After((float)seconds, action));
        LeaseMgr.Current = leases;
        PrivilegeMgr.Instance.Leases = leases;
        RentBoard.Leases = leases;
        ItemServices.Leases = (kind, itemId) => leases.EndLease((LeaseKind)kind, itemId);
    }

    /// <summary>
    /// Lets go of the run's rentals (a new run in the same process: tests): a later hub's board would show this run's
    /// leases and announce them again over its own notices.
    /// </summary>
    internal static void DisconnectLeases()
    {
        LeaseMgr.Current = null;
        RentBoard.Leases = new NoLeases();
        ItemServices.ForgetLeases();
    }

    /// <summary>
    /// The store sells through the desktop's test purchases (the local server signs their receipts); the check-in
    /// groups start at registration and at a newcomer pack's purchase. Both load from the login data.
    /// </summary>
    private static void ConnectStore(TamselScript.Data.NetDataManager hub)
    {
        static Mall_ShopResourcesDBModel? Shop() => GameEntry.DataTable?.Mall_ShopResources;
        var purchases = new TamselScript.Store.SandboxPurchaseService(hub, new TestPurchaseDialog(), Shop,
            BuiltinResources.Load<TamselScript.Store.SandboxCatalogue>(TamselScript.Store.SandboxCatalogue.ResourceName), Engine.Platform.Application.PersistentDataPath);
        var draws = new TamselScript.EnchatDrawCard.EnchatDrawCardMgr(hub, static () => GameEntry.DataTable, static () => GameEntry.Item)
        {
            ShowTip = static id => UIExtension.ShowFormattedTips(id, ""),
        };
        TamselScript.EnchatDrawCard.EnchatDrawCardMgr.Current = draws;
        var store = new TamselScript.Store.StoreMgr(hub, new TamselScript.Store.GameStoreHost(hub), Shop, purchases, draws.HasFreeDraw);
        var checkIn = new TamselScript.CheckIn.CheckInMgr(hub, static () => GameEntry.DataTable?.CheckIn_Base, ItemTools.GrantServerReward);
        TamselScript.Store.StoreMgr.Current = store;
        TamselScript.CheckIn.CheckInMgr.Current = checkIn;
        hub.RegisterRecovery(NetDataSlot.StoreMgr, store);
        hub.RegisterRecovery(NetDataSlot.CheckInMgr, checkIn);
        var fund = new NetDataFund(hub, new GameFundHost(hub));
        NetDataFund.Current = fund;
        hub.RegisterRecovery(NetDataSlot.NetDataFund, fund);
        hub.RegisterStep(LoginDataStep.StoreVipRewards, data =>
        {
            store.FetchVipRewards();
            draws.LoadDrawData(data);
        });
        hub.AddStartCheckInTime = checkIn.AddStartCheckInTime;
    }

    /// <summary>The guide manager over the guide save data, the guide overlay form and the player's movement.</summary>
    public static GuideManager CreateGuide(TamselScript.Data.NetDataManager hub)
    {
        var overlay = new FormHollowOverlay(static () => GameEntry.UI,
            static () => GameEntry.Event?.DispatchNoParam(GameEventId.Guide_FinishCurrentGuide));
        var guide = new GuideManager(GameEntry.Task!, GameEntry.Event!.CommonEvent, hub.Guide, overlay,
            static () => MainEntry.ParamsSettings.GetGeneralParamData(GuideManager.ActiveGuideParam) != 0,
            static canMove => { if (GameEntry.InputEvent is { } input) input.PlayerCanMove.Value = canMove; },
            static pause => GameEntry.World?.SetPauseAI(pause, "guide"),
            static feature => TamselScript.Data.GameProgressDataMgr.Instance.RaiseFeatureUnlocked(feature),
            new SceneDialogs(static id => TamselScript.Battle.CommonFactory.CreateSceneDialog(id, true), TamselScript.Battle.CommonFactory.PlayingMovie));
        GuideScripts.Install(guide);
        guide.FirstGet = new FirstGetQueue(guide.IsFirstGetShowing, hub.Guide.IsTaskIdFinished, hub.Guide.AddFinishedTask,
            () => guide.IsGuideRunning || GameEntry.World?.MoviePlaying == true,
            static () => GameEntry.UI?.OpenFormOfType<FormFirstGet>());
        GuideManager.Instance = guide;
        return guide;
    }

    /// <summary>Forms start their guides; every map entry runs its scene-movie rows.</summary>
    private static void ConnectGuide(GuideManager guide, TamselScript.WorldModule.WorldManager world)
    {
        FormTrade.TryStartGuide = id => guide.TryStartGuide((GuideId)id);
        FeatureUnlockActions.Register(TamselScript.Data.GameProgressDataMgr.Instance, guide, static () => GameEntry.UI);
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Guide.GuideTriggerSystem());
        static bool MissionFinished(int id) => GameEntry.Mission?.IsFinished(id) == true;
        world.MapEntered.Subscribe(entered =>
        {
            if (entered) guide.OnMapEntered(GameEntry.DataTable?.Sys_SceneMovie?.GetList(), world.Data.CurrentMapId, MissionFinished);
        });
        // A landing on the same map runs the rows too: a mission finished since the map was entered has its movie.
        world.TeleportFinished.Subscribe(landed =>
        {
            if (landed && world.MapEntered.CurrentValue)
                guide.OnTeleportArrived(GameEntry.DataTable?.Sys_SceneMovie?.GetList(), world.Data.CurrentMapId, MissionFinished);
        });
    }

    /// <summary>The training camp follows the login data and spends through the item facade.</summary>
    private static void ConnectTrainingCamp(TamselScript.Data.NetDataManager hub)
    {
        var camp = new TamselScript.TrainingCamp.TrainingCampManager(new TamselScript.TrainingCamp.GameCampHost(hub));
        TamselScript.TrainingCamp.TrainingCampManager.Current = camp;
        camp.RegisterRedDot(TamselScript.ItemModule.ItemServices.RedDots);
        camp.Follow(hub);
    }

    /// <summary>Entering a map builds its walkable surface, then places the team on it, then its monsters.</summary>
    private static void ConnectTeam(TamselScript.WorldModule.WorldManager world)
    {
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.MapNavigation());
        var team = world.Comps.GetOrCreate(static () => new TamselScript.Role.TeamEntry());
        ItemServices.RedDots.RegisterChecker((int)RedDotCheckKind.CheckTeamCanJoin, team);
        var enemies = world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Enemy.EnemySystem());
        // A dungeon floor's waves enter the map through the same monsters' spawn path and fight the same team.
        TamselScript.WorldModule.SceneCtrlDungeon.Monsters = () => enemies;
        // Trees and stones stand in the same battle; the team's collect skills wear them down.
        var collects = world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Collect.CollectSystem());
        // A resource dungeon's floor places its trees and stones through the same collectibles.
        TamselScript.WorldModule.SceneCtrlDungeon.Collects = () => collects;
        // Summon buffs call their creatures into the same battle, on their owner's side.
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Summon.SummonSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.TreasureBox.TreasureBoxSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Teleport.TeleportSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Field.RestoreFieldSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Field.FieldModel());
        ItemServices.World = new TamselScript.WorldModule.TreasureBox.WorldItemServices();
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.CombatHud.CombatHud());
        ConnectMissions(world);
        TamselScript.UI.FormBloom.BloomCamera = world.Camera;
        TamselScript.Battle.NumbersWorld.Current = new TamselScript.WorldModule.MapNumbersWorld(static () => TamselScript.WorldModule.WorldManager.Current);
        TamselScript.UI.UIDieList.World = new TamselScript.WorldModule.MapHeroWorld(static () => TamselScript.WorldModule.WorldManager.Current);
        // Renders of pooled actor templates play their effects through the root's effect pool, at their anchors.
        TamselScript.Battle.ActorRender.EffectPlayer = static (render, effectId, fromId, done) =>
        {
            if (GameEntry.ActorEffect is { } pool) pool.PlayEffectAt(effectId, render.EffectAnchorPosition(effectId), done, fromId, render.OwnerUid);
            else done?.Invoke();
        };
        ConnectCutScenes(world);
    }

    /// <summary>The mission NPCs and buildings of each map, the cells' questions about buildings, and the tile keys the missions count.</summary>
    private static void ConnectMissions(TamselScript.WorldModule.WorldManager world)
    {
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Npc.NpcSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Building.BuildingSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.TaskKillEnemy.TaskKillEnemySystem());
        // Rental spots open the lease form on its lease tab when the team walks up.
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.RentTrigger.RentTriggerSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.SceneText.SceneTxtSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.SceneObjSystem());
        FeatureCells.Services = new TamselScript.WorldModule.Building.BuildingFeatureCells();
        if (GameEntry.Mission is { } missions)
            missions.TileMapMgrKey = cell => world.Comps.Find<TamselScript.WorldModule.TileMapWorld>()?.Manager.TryGetTileAt(cell)?.ID;
    }

    /// <summary>Cut-scenes: the scene missions' dialog requests, the figures they spawn, the map's dialogue areas.</summary>
    private static void ConnectCutScenes(TamselScript.WorldModule.WorldManager world)
    {
        TamselScript.Battle.CommonFactory.Init(GameEntry.Event?.CommonEvent);
        // A scene mission with a dialog and a guide starts the guide once its dialog has ended.
        TamselScript.Mission.GameMissionWorld.PlayingDialog = static () => TamselScript.Battle.CommonFactory.PlayingMovieId;
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Movie.MovieActorSystem());
        world.Comps.GetOrCreate(static () => new TamselScript.WorldModule.Movie.DialogueTriggerSystem());
    }

    /// <summary>The dungeon service over the world's map switch, the bag and the dungeon forms; once, with the battle services.</summary>
    public static TamselScript.DungeonService.DungeonService CreateDungeonService()
    {
        var teleport = new TamselScript.DungeonService.WorldDungeonTeleport(GameEntry.World!);
        // Back from a run the team lands where it stood when it entered.
        GameEntry.World!.Comps.GetOrCreate<TamselScript.Role.TeamEntry>().ArrivalPoint = teleport.TakeArrivalPoint;
        var service = new TamselScript.DungeonService.DungeonService(teleport,
            new TamselScript.DungeonService.BagDungeonItems(GameEntry.Item!), new TamselScript.DungeonService.FormDungeonScreens(GameEntry.UI!),
            GameEntry.Event!, WorldStores.Instance.DungeonMgr, GameEntry.NetData,
            Engine.Platform.Application.RandomSeed is { } seed ? new Random(unchecked((int)seed)) : new Random(),
            fight: new TamselScript.DungeonService.WorldBossFight(GameEntry.World!),
            enchants: new TamselScript.DungeonService.WorldRunEnchants(GameEntry.World!),
            roguelikeTeam: new TamselScript.DungeonService.GameRoguelikeTeam(static () => GameEntry.World?.Comps.Find<TamselScript.Role.TeamEntry>(),
                UserMgr.Instance, TamselScript.Equip.RoleEquipService.Instance));
        // The boss fights are counted against the home or the wild counter of the run being played.
        WorldStores.Instance.DungeonMgr.CurrentBossRunWild = () =>
            service.CurrentRun is TamselScript.DungeonService.DungeonType3BossFactory boss ? boss.IsWild : null;
        service.SceneEntry = new TamselScript.DungeonService.GameRoguelikeSceneEntry();
        service.Init();
        return service;
    }

    /// <summary>The ad buttons and offers read the server's watch records and the Ad_GetItem rows.</summary>
    private static void ConnectAds()
    {
        var hub = GameEntry.NetData!;
        var exchange = new AdEntry(hub, TamselScript.FakeServerLogic.FakeServer.Instance.AD,
            static id => Math.Max(1, GameEntry.DataTable?.Ad_GetItem?.Get(id, log: false)?.CumulativeMax ?? 1));
        AdServices.Exchange = exchange;
        hub.RegisterStep(TamselScript.Data.LoginDataStep.AdExchange, exchange.OnNetDataRecovery);
        AdServices.FindOffer = static id => GameEntry.DataTable?.Ad_GetItem?.Get(id, log: false) is { } row
            ? new AdOfferRow(row.Id, (AdReason)row.AdReason, row.LimitTimes)
            : null;
    }

    /// <summary>Forms play their sounds and music, report their analytics events, open each other by name and vibrate.</summary>
    private static void ConnectForms()
    {
        var audio = GameEntry.Audio!;
        var ui = GameEntry.UI!;
        UIServices.PlayUIAudio = audio.PlayUIAudio;
        UIServices.PlayOverrideBGM = audio.PlayOverrideBGM;
        UIServices.EndOverrideBGM = audio.EndOverrideBGM;
        UIServices.Analytics = GameEntry.Analytics;
        UIServices.Vibrate = GameEntry.Vibration!.Vibrate;
        GameServices.OpenFormByName = name => ui.OpenFormByName(name);
        // A tool or test that follows the forms itself sets its own before the root starts.
        ProcedureGame.OpenForm ??= name => ui.OpenFormByName(name);
        AdButton.DispatchNoParam = key => GameEntry.Event?.CommonEvent.DispatchNoParam(key);
        // The network layers ask the player with the server-error dialog (a tool or test that answers itself sets
        // its own before the root starts). Before the tables and forms exist there is no dialog: the request goes
        // again after the waiting time.
        GameEntry.NetData!.UI.retryHook ??= static (code, _, _, answer) =>
        {
            if (UIExtension.ShowServerErrorTips(code, () => answer(true)) is null)
                MainThread.After(NetworkErrorPrompts.RetryWaitSeconds, () => answer(true));
        };
    }

    private static void ConnectInput()
    {
        var input = GameEntry.Input!;
        ToggleHandler.VirtualButton = (name, on) =>
        {
            if (!Enum.TryParse<InputAxisName>(name, ignoreCase: false, out var axis))
            {
                GameEntry.LogError(LogCategory.Framework, "ToggleHandler: no virtual button \"{0}\"", name);
                return;
            }
            if (on) input.PressButton(axis);
            else input.ReleaseButton(axis);
        };
    }

    /// <summary>The loader fetches a missing bundle, and a missing asset list, from the content server.</summary>
    private static void ConnectResources()
    {
        var loader = GameEntry.Resource!;
        loader.Downloader = MainEntry.DownloadManager;
        loader.RemoteAssetInfo = ContentServerFile.Fetcher(ConstDefine.AssetInfoFileName, static () => MainEntry.DownloadManager.SourceUrl);
    }

    /// <summary>The synced world stores grant and show their rewards through the item code and follow the root's world.</summary>
    private static void ConnectWorldStores(WorldStores stores)
    {
        var users = UserMgr.Instance;
        stores.MapDataMgr.HasHero = uid => users.TryGetHero(uid, out _);
        stores.MapDataMgr.ChangeLeaderByMapId = users.ChangeLeaderByMapId;
        GameEntry.World?.RebornPoints.FollowLogins(stores.MapDataMgr);
        stores.TaskMgr.CheckSceneMissionDrops = ItemTools.CheckSceneMissionDrops;
        ItemTools.KeepRewardTableReady();
        stores.TaskMgr.Missions = GameEntry.Mission;
        stores.TaskMgr.Analytics = GameEntry.Analytics;
        stores.DungeonMgr.GrantServerReward = ItemTools.GrantServerReward;
        stores.DungeonMgr.ShowRewardPopup = items => ItemServices.Screens.ShowRewards(items, System.Numerics.Vector2.Zero);
        var privileges = PrivilegeMgr.Instance;
        privileges.IsMapReady = static () => GameEntry.WorldMap.MapReady.CurrentValue;
        privileges.EquipmentLoaded = RoleEquipService.Instance.Loaded;
        // The trade orders listen to the common bus from the start, and check the gold box while a map is up.
        TamselScript.Trade.OrderMgr.Instance.IsWorldReady = static () => GameEntry.WorldMap.MapReady.CurrentValue;
        TamselScript.Trade.OrderMgr.Instance.IsMainlineReached = static id => GameEntry.Mission?.IsMainlineReached(id) ?? false;
    }
}
