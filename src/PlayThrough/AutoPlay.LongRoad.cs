using System.Globalization;
using TamselScript.Mission;
using TamselScript.TrainingCamp;
using TamselScript.WorldModule.Teleport;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    public const int LongRoadFirstStep = 7000;
    public const string LongRoadKey = "longroad";
    /// <summary>Frames one main-line step may take, from the bar naming it to its claim, before the run fails naming it.</summary>
    public const int MainlineStepFrames = 5400;
    /// <summary>Frames the camp may take to open, take its steps and close.</summary>
    public const int CampFrames = 1800;
    /// <summary>Frames the long road adds to the play's budget: the main line's later steps take about 24,000 (a level it enters brings its own).</summary>
    public const int LongRoadFrames = 24000;
    /// <summary>The red crystals the camp's red track is paid with.</summary>
    public const int RedCrystalItem = 18;

    // The steps of the long road, from its first.
    private const int RoadStart = LongRoadFirstStep, RoadMainline = LongRoadFirstStep + 1, RoadCampOpen = LongRoadFirstStep + 10,
        RoadCampShown = LongRoadFirstStep + 11, RoadCampTaken = LongRoadFirstStep + 12, RoadCampClose = LongRoadFirstStep + 13,
        RoadScreens = LongRoadFirstStep + 20, RoadScreenShown = LongRoadFirstStep + 21, RoadScreenClose = LongRoadFirstStep + 22,
        RoadGrind = LongRoadFirstStep + 40, RoadGrindWalk = LongRoadFirstStep + 41, RoadGrindPanel = LongRoadFirstStep + 42,
        RoadGrindMap = LongRoadFirstStep + 43, RoadGrindFight = LongRoadFirstStep + 44, RoadGrindResult = LongRoadFirstStep + 45,
        RoadGrindBack = LongRoadFirstStep + 46, RoadLevelList = LongRoadFirstStep + 50, RoadLevelEnter = LongRoadFirstStep + 51,
        RoadLevelFallen = LongRoadFirstStep + 52, RoadEnd = LongRoadFirstStep + 30;
    /// <summary>How many times the road enters a main-line level again after the team fell in it.</summary>
    public const int MaxRoadLevelFalls = 2;
    private int _roadLevelFalls;
    /// <summary>Normal-dungeon runs the long climb may take for the camp's red steps before it stops.</summary>
    public const int MaxGrindRuns = 90;
    /// <summary>Frames one run of the climb may take, from the walk to the portal to the way back.</summary>
    public const int GrindRunFrames = 9000;
    /// <summary>Frames the climb adds to the budget per run.</summary>
    public const int GrindBudgetFrames = 6000;

    /// <summary>
    /// The long climb (the window run's and one test's): after the main line, the team goes through the hub's
    /// dungeon portal again and again for the red crystals and the experience the camp's red steps cost, taking each
    /// step once it can, until every feature they unlock is opened or <see cref="MaxGrindRuns"/> runs are made (about 75 runs and
    /// 130,000 frames past the main line reach the rating at player level 9).
    /// </summary>
    public bool LongRoad { get; set; }

    private int _grindRuns;
    /// <summary>
    /// The run a main-line step sent the team into from the dungeon overview, as the step names it ("1_2" a normal
    /// level, "5_4102" a tower floor, "3_3101" a mine; empty: none), and the steps tried so, each at the count it
    /// stood at (a step that asks for a run more than once is entered again once the last run has counted).
    /// </summary>
    private string _roadRun = "";
    private readonly HashSet<(int Step, int Progress)> _roadLevelsTried = new();
    /// <summary>The resource row the road stepped the difficulty from towards the step's mine (0: none).</summary>
    private int _roadMineStepFrom;
    private bool _mainlineRetried;
    private Vector2 _grindPortal, _grindPad;
    /// <summary>How far the team steps off the portal's pad after a run, so that its panel does not open again.</summary>
    private const float GrindStepOff = 2.5f;
    private (int Crystals, int Exp, int Level) _grindBefore;

    private int _roadMainline = -1, _roadMainlineFrom, _roadClaimFrame = -PopupPressFrames;
    private int _roadReturn = RoadMainline;
    private (int Blue, int Red) _campBefore;
    /// <summary>Times the camp's entry is tapped again after something closed the camp before it showed.</summary>
    private const int CampReopens = 3;
    private int _campReopens;
    private bool _campVisited;
    private readonly List<string> _roadClaims = new();
    private readonly HashSet<FeatureSwitch> _roadScreensSeen = new();
    private FeatureSwitch _roadScreen;

    /// <summary>
    /// The long road: the main line from where the earlier segments left it, one step at a time as its bar names it
    /// (walk where the bar's trace points and stand on the plate or the tile's panel, walk into the gate, take a camp
    /// step), each step claimed on the top bar; the camp is opened from its top-bar entry and the steps it can pay for
    /// are taken; each feature unlocked on the way is opened from its own entry and closed.
    /// </summary>
    private void AdvanceLongRoad(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        var missions = GameEntry.Mission;
        var progress = GameProgressDataMgr.Instance;
        var bar = GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar));
        // The rating opens by itself a moment after its camp step, over whatever is open: it is met there, read, then closed.
        if (!_roadScreensSeen.Contains(FeatureSwitch.EnableEvaluation) && OpenForm<FormEvaluation>() is { } rating)
        {
            _roadScreensSeen.Add(FeatureSwitch.EnableEvaluation);
            Shoot("feature-15");
            EngineLog.Info($"autoplay: frame {_frame}: feature 15's screen {rating.GetType().Name} opened by itself with its unlock (step {_step}); it is read, then closed");
        }
        // A feature's guide that starts on the way (the camp's, the smithy's, the gems') is played through before the
        // road goes on.
        if (FollowGemGuide() || FollowGuide()) return;
        if (world?.Data.CurrentMapId == HubMap) _homeFrom = -1;
        // A map switch and its loading screen play out before a screen is opened or a run begins.
        var settled = world is { MapEntered.CurrentValue: true } && OpenForm<FormLoading>() is null && TeleportSystem.Current?.CurrentState is null or TeleportState.None;
        _roadSettled = settled ? _roadSettled + 1 : 0;
        if (_step is RoadCampOpen or RoadScreens or RoadGrind && _roadSettled < RoadSettleFrames)
        {
            _stepFrame = _frame;
            return;
        }
        // Away from the hub (the gate's far side) the team goes home first, through this map's one-way gate.
        if (_step is RoadCampOpen or RoadScreens or RoadEnd or RoadGrind && world is { MapEntered.CurrentValue: true, Captain: not null } && world.Data.CurrentMapId != HubMap)
        {
            GoHome(world, enemies);
            return;
        }
        switch (_step)
        {
            case RoadStart when world is { MapEntered.CurrentValue: true, Captain: not null } && service?.CurrentRun is null && bar is not null && missions is not null && Waited(30):
                // The road has its own share of frames on top of the play's.
                FrameBudget += LongRoadFrames;
                Reached($"the long road: main line at {missions.CurrentMainlineId} ({missions.CurrentMainline.State}); {CampText()}; gold {Held(GoldItem)}, red crystals {Held(RedCrystalItem)}; features {FeatureList(progress)}");
                _roadMainline = -1;
                GoTo(RoadMainline);
                break;
            case RoadMainline:
                FollowMainline(world, enemies, missions, bar);
                break;
            case RoadCampOpen:
                if (AnswerPopups() || DeclineOffer()) break;
                Steer(Vector2.Zero);
                if (bar?.btnCamp is not { } campButton || !campButton.SceneObject.ActiveInHierarchy)
                {
                    // A camp just unlocked flies its entry in first.
                    if (!Waited(ScreensWaitFrames)) break;
                    EngineLog.Info($"autoplay: frame {_frame}: the camp's entry is not on the top bar (features {FeatureList(progress)})");
                    GoTo(_roadReturn);
                    break;
                }
                if (!Waited(30) || !TapOrWait(campButton)) break;
                _campBefore = CampLevels();
                Reached($"tapped the top bar's camp button: {CampText()}");
                break;
            case RoadCampShown:
            {
                if (OpenForm<FormTrainingCamp>() is not { } camp)
                {
                    if (!Waited(ScreensWaitFrames)) break;
                    // An offer that came up on the way closed it: the player answers that and taps the entry again.
                    if (++_campReopens <= CampReopens)
                    {
                        EngineLog.Info($"autoplay: frame {_frame}: the camp is not open ({_hand.Refused}); tapping its entry again");
                        GoTo(RoadCampOpen);
                        break;
                    }
                    End(Result.Failed, $"the camp did not open from its entry: {_hand.Refused}");
                    break;
                }
                _campReopens = 0;
                // Its ladder scrolls to the next step first.
                if (camp.IsAnimating.Value || !Waited(60)) break;
                if (!_campVisited) { _campVisited = true; Shoot("camp"); }
                var ready = TrainingCampManager.Current is { } manager && (manager.CheckBlue() == TrainingCampManager.Ready || manager.CheckRed() == TrainingCampManager.Ready);
                if (!ready)
                {
                    Reached($"the camp shows no step to take now: {CampText()}");
                    GoTo(RoadCampClose);
                    break;
                }
                if (Tap(camp.upgradeAll)) Reached($"the camp has steps to take ({CampText()}); tapped its upgrade-all button");
                else if (Waited(CampFrames)) End(Result.Failed, $"the camp's upgrade-all took no tap: {_hand.Refused}");
                break;
            }
            case RoadCampTaken:
            {
                var now = CampLevels();
                if (now == _campBefore)
                {
                    // A guide over the camp points at what to press; a form over it is read and closed.
                    if (OpenForm<FormTrainingCamp>() is { } camp && (_frame - _stepFrame) % PopupPressFrames == 0 && Waited(PopupPressFrames)) Tap(camp.upgradeAll);
                    if (Waited(CampFrames)) End(Result.Failed, $"the camp's upgrade-all took no step ({CampText()}; {_hand.Refused})");
                    break;
                }
                if (!Waited(60)) break;
                Reached($"the camp took steps: blue {_campBefore.Blue} -> {now.Blue}, red {_campBefore.Red} -> {now.Red}; gold {Held(GoldItem)}, red crystals {Held(RedCrystalItem)}; features {FeatureList(progress)}");
                break;
            }
            case RoadCampClose:
            {
                var camp = OpenForm<FormTrainingCamp>();
                if (camp is not null) { CloseByHand(camp); break; }
                Reached($"the camp was closed: {CampText()}");
                GoTo(_roadReturn);
                break;
            }
            case RoadScreens:
            {
                if (AnswerPopups() || DeclineOffer()) break;
                Steer(Vector2.Zero);
                // A screen that opened by itself with an unlock is read and closed first.
                if (UnlockedScreenOpen() is { } byItself)
                {
                    if ((_frame - _stepFrame) % 600 == 0) EngineLog.Info($"autoplay: frame {_frame}: {byItself.GetType().Name} opened by itself with its unlock; reading it, then closing it");
                    CloseByHand(byItself);
                    break;
                }
                // The rating opens a moment after its step: it is waited for, not looked for on the bar.
                if (progress.IsFeatureUnlocked(FeatureSwitch.EnableEvaluation) && !_roadScreensSeen.Contains(FeatureSwitch.EnableEvaluation) && !Waited(ScreensWaitFrames)) break;
                var next = RoadFeatures.FirstOrDefault(f => progress.IsFeatureUnlocked(f) && !_roadScreensSeen.Contains(f));
                if (next == FeatureSwitch.Invalid)
                {
                    var locked = RoadFeatures.Where(f => !progress.IsFeatureUnlocked(f)).Select(f => $"{(int)f} ({LockedWhy(f)})");
                    Reached($"the unlocked screens were opened from their entries: {string.Join(",", _roadScreensSeen.Select(static f => (int)f))}; still locked: {string.Join("; ", locked)}");
                    GoTo(LongRoad && locked.Any() ? RoadGrind : RoadEnd);
                    break;
                }
                if (!Waited(30)) break;
                if (EntryOf(bar, next) is not { } entry || !entry.SceneObject.ActiveInHierarchy)
                {
                    if (!Waited(ScreensWaitFrames)) break;
                    EngineLog.Warning($"autoplay: frame {_frame}: feature {(int)next} is unlocked but its entry is not on the top bar");
                    _roadScreensSeen.Add(next);
                    _stepFrame = _frame;
                    break;
                }
                if (!TapOrWait(entry)) break;
                _roadScreen = next;
                Reached($"feature {(int)next} ({next}) is unlocked; tapped its entry {entry.SceneObject.Name}");
                break;
            }
            case RoadScreenShown when _roadScreen == FeatureSwitch.EnableTeleportEntry:
                // The portal button places the team's own door where the leader stands: the way home and back.
                if (TeleportSystem.Current?.OwnDoor is not { } door)
                {
                    if (Waited(ScreensWaitFrames)) { End(Result.Failed, $"the portal button placed no door ({_hand.Refused})"); break; }
                    // A tap while the newly unlocked button still flew in (or under a passing cover) places nothing: tap again, as a player would.
                    if ((_frame - _stepFrame) % 120 == 119 && bar?.btnPortal is { } again && again.SceneObject.ActiveInHierarchy)
                    {
                        EngineLog.Warning($"autoplay: frame {_frame}: the portal button placed no door yet; tapping it again");
                        Tap(again);
                    }
                    break;
                }
                if (!Waited(60)) break;
                Shoot("feature-2");
                _portalDoor = door.CurrentPosition();
                _portalLeg = 0;
                Reached(FormattableString.Invariant($"feature 2's portal button placed the team's own door at ({_portalDoor.X:0.0},{_portalDoor.Y:0.0}); the team steps out and walks in"));
                break;
            case RoadScreenClose when _roadScreen == FeatureSwitch.EnableTeleportEntry:
                PortalHomeAndBack(world, enemies, bar);
                break;
            case RoadScreenShown:
                if (ScreenOf(_roadScreen) is not { } shown)
                {
                    if (Waited(ScreensWaitFrames)) End(Result.Failed, $"feature {(int)_roadScreen}'s entry opened no screen ({_hand.Refused})");
                    break;
                }
                if (!Waited(60)) break;
                Shoot("feature-" + ((int)_roadScreen).ToString(CultureInfo.InvariantCulture));
                Reached($"feature {(int)_roadScreen}'s screen {shown.GetType().Name} is open; closing it");
                break;
            case RoadScreenClose:
                if (ScreenOf(_roadScreen) is { } open) { CloseByHand(open); break; }
                _roadScreensSeen.Add(_roadScreen);
                Reached($"feature {(int)_roadScreen}'s screen was closed");
                GoTo(RoadScreens);
                break;
            case RoadLevelList:
            case RoadLevelEnter:
                EnterRoadLevel(world, service);
                break;
            case RoadLevelFallen:
                AfterRoadLevelFall(world, service);
                break;
            case RoadGrind:
            case RoadGrindWalk:
            case RoadGrindPanel:
            case RoadGrindMap:
            case RoadGrindFight:
            case RoadGrindResult:
            case RoadGrindBack:
                Grind(world, service, enemies);
                break;
            case RoadEnd when LongRoad && !_mainlineRetried && MissionModel.MainlineRow(missions?.CurrentMainlineId ?? 0) is not null:
                // The climb raised the player's level: the main line's steps it held back are taken up again.
                _mainlineRetried = true;
                _roadMainline = -1;
                Reached($"after the climb the main line is taken up again at step {missions?.CurrentMainlineId} ({CampText()}, gold {Held(GoldItem)})");
                GoTo(RoadMainline);
                break;
            case RoadEnd:
            {
                Steer(Vector2.Zero);
                // The road spent gold and crystals and took camp steps: the restart finds the bag as it is now.
                var bag = new Dictionary<int, int>();
                Snapshot(bag);
                if (Expectation is { } e) Expectation = e with { Items = bag.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary() };
                Reached($"the long road ends: main line at {missions?.CurrentMainlineId} ({missions?.CurrentMainline.State}), claimed {string.Join(",", _roadClaims)}; {CampText()}; features {FeatureList(progress)}");
                SegmentDone();
                break;
            }
        }
    }

    /// <summary>
    /// The current main-line step, as its bar names it: claimed on the top bar once done; otherwise the leader goes
    /// where the bar's trace points (a plate, a tile's panel, a gate), or the camp is opened for a camp step.
    /// </summary>
    private void FollowMainline(WorldManager? world, EnemySystem? enemies, MissionService? missions, FormTopBar? bar)
    {
        // A map switch (the gate, a teleport) plays out before the next step is read.
        if (world is not { MapEntered.CurrentValue: true, Captain: not null } || missions is null) return;
        if (RoadFallen(world)) return;
        if (AnswerPopups() || DeclineOffer()) return;
        var id = missions.CurrentMainlineId;
        var main = missions.CurrentMainline;
        var row = MissionModel.MainlineRow(id);
        if (id != _roadMainline)
        {
            // One claim rolls on through the steps met already; each passed step is noted.
            if (_roadMainline >= 0) _roadClaims.Add(_roadMainline.ToString(CultureInfo.InvariantCulture) + (_roadClaimFrame >= 0 ? "" : " (rolled on)"));
            _roadMainline = id;
            _roadMainlineFrom = _frame;
            _roadClaimFrame = -PopupPressFrames;
            if (row is null || main.State == MissionState.Finish)
            {
                Steer(Vector2.Zero);
                Reached($"the main line's last step was claimed: it stands at {id} ({main.State}), which has no row");
                GoTo(RoadCampOpen);
                _roadReturn = RoadScreens;
                return;
            }
            var target = main.Targets.Count > 0 ? main.Targets[0] : null;
            Reached($"main-line step {id} ({main.State}): {(MissionTargetType)(target?.Kind ?? 0)} {target?.Key} x{target?.Count}, the bar's trace at {TraceText(missions)}");
            GoTo(RoadMainline);
            return;
        }
        if (_frame - _roadMainlineFrom > MainlineStepFrames)
        {
            End(Result.Failed, $"main-line step {id} ({main.State}) was not done in {MainlineStepFrames} frames: leader at {world.Captain.Position} on map {world.Data.CurrentMapId}, the bar's trace at {TraceText(missions)}");
            return;
        }
        if (main.State == MissionState.Delivered)
        {
            Steer(Vector2.Zero);
            // The claim shows on the top bar once its bar has filled; a camera pan of the game's own takes no taps.
            if (Engine.EngineRuntime.Current.Scenes.FindFirst<UITopBarMission>() is not { btnMissionDeliveredTarget: { } claim } || !claim.SceneObject.ActiveInHierarchy || world.DirectorModeOn) return;
            if (_frame - _roadClaimFrame < PopupPressFrames * 2) return;
            if (_roadClaimFrame < 0) Snapshot(_bagBefore);
            _roadClaimFrame = _frame;
            if (Tap(claim)) EngineLog.Info($"autoplay: frame {_frame}: main-line step {id} is done; tapped its claim on the top bar");
            return;
        }
        var kind = main.Targets.Count > 0 ? (MissionTargetType)main.Targets[0].Kind : MissionTargetType.None;
        switch (kind)
        {
            case MissionTargetType.UpgradeTraining:
                _roadReturn = RoadMainline;
                GoTo(RoadCampOpen);
                return;
            case MissionTargetType.PassThroughDungeon when RoadRunText(main.Targets[0].Key) is { } what && _roadLevelsTried.Add((id, main.Targets[0].Progress)):
                // A later normal level, a tower floor or a mine is picked from the dungeon overview, as the step's tap
                // on the bar opens it (the first mine's tap shows the hub's mine portal; the overview's list enters it
                // too); its run is fought like a climb run's.
                Steer(Vector2.Zero);
                _roadRun = main.Targets[0].Key.Trim();
                _roadMainlineFrom = _frame;
                FrameBudget += GrindBudgetFrames;
                Reached($"main-line step {id} asks for {what}{(main.Targets[0].Count > 1 ? $" ({main.Targets[0].Progress} of {main.Targets[0].Count} runs counted)" : "")}; to it through the dungeon overview");
                GoTo(RoadLevelList);
                return;
            case MissionTargetType.PassThroughDungeon:
                // The runs before this segment entered every mode's first level; one not entered is the road's end.
                Steer(Vector2.Zero);
                Reached($"main-line step {id} asks for dungeon {main.Targets[0].Key}, which the run has not entered; the road goes on at the camp");
                _roadReturn = RoadScreens;
                GoTo(RoadCampOpen);
                return;
        }
        if (world.Data.CurrentMapId != (row?.MapId ?? world.Data.CurrentMapId))
        {
            // Away from the step's map (the gate's far side): back through the way home.
            GoHome(world, enemies);
            return;
        }
        Vector2 point;
        if (missions.TryGetTracePosition(false, out var trace)) point = new Vector2(trace.X, trace.Y);
        else if (kind == MissionTargetType.Monster && TamselScript.UI.UITopBarMission.SpawnPlaceOf(id, world.Captain.Position) is { } spawn)
        {
            // Every hunted monster is down (the team felled it on the way before its step began): the bar's tap shows
            // where one comes back, and the player waits by it for it.
            HuntWait(world, enemies, id, spawn);
            return;
        }
        else
        {
            Steer(Vector2.Zero);
            if ((_frame - _roadMainlineFrom) % 600 == 0) EngineLog.Info($"autoplay: frame {_frame}: the bar's trace points nowhere for step {id} ({main.State})");
            return;
        }
        // A tile's panel shows its price and the level it needs: one the player cannot pay yet ends the road's main line here.
        if (kind == MissionTargetType.UnlockFogTile && world.Comps.Find<TileMapWorld>()?.Manager is { } tiles && tiles.FindUnitViewByTileKey(main.Targets[0].Key) is { } panel
            && (!tiles.CheckCosts(panel.Costs, new List<(int, int)>(), out _, out _) || tiles.Stores.PlayerLevel < TileMapMgr.RequiredLevel(panel.Costs)))
        {
            Steer(Vector2.Zero);
            Reached($"main-line step {id}'s tile panel asks for {string.Join(",", panel.Costs.Select(static c => $"{c.num} of item {c.itemID}"))} at player level {TileMapMgr.RequiredLevel(panel.Costs)} (player level {tiles.Stores.PlayerLevel}, gold {Held(GoldItem)}); the road goes on at the camp");
            _roadReturn = RoadScreens;
            GoTo(RoadCampOpen);
            return;
        }
        // A gate is walked into; a plate is stood on; a tile's panel is stood by at the clouds' edge, which holds the
        // leader short of it, with the stick let go so that the pay bar fills.
        // Where the leader stopped at the edge of the cell that pays (the way it came decides how near the clouds
        // let it), a while without the bar filling sends it a little nearer.
        var tileStand = _frame - _roadMainlineFrom > TileNearerFrames ? TilePanelNearer : TilePanelStand;
        if (kind == MissionTargetType.UnlockFogTile && tileStand == TilePanelNearer && _tileNearerStep != id)
        {
            _tileNearerStep = id;
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: the tile's panel took nothing in {TileNearerFrames} frames with the leader {Vector2.Distance(world.Captain.Position, point):0.00} from it; it stands nearer"));
        }
        WalkOn(world, point, kind switch { MissionTargetType.TeleportOneWay => 0f, MissionTargetType.UnlockFogTile => tileStand, _ => StandDistance }, enemies,
            plate: kind is not (MissionTargetType.TeleportOneWay or MissionTargetType.UnlockFogTile));
    }

    /// <summary>How many times the team gets up from a fall on the main line's way (monsters by a step's plate) before one fails the run.</summary>
    public const int MaxRoadFalls = 2;
    private int _roadFalls, _roadFallFrame;
    private bool _roadDown;

    /// <summary>
    /// The leader fell on the way to a step: as a player would, the defeat screen is answered and the step is taken
    /// up again once the team stands (its clock starts again then). True while it is down.
    /// </summary>
    private bool RoadFallen(WorldManager world)
    {
        if (world.Captain!.Creature.IsAlive)
        {
            if (!_roadDown) return false;
            // The revive's way home plays out first.
            if (world.IsSwitchingMap) { Steer(Vector2.Zero); return true; }
            if (TurnDown(OpenForm<TamselScript.UI.FormTeamDead>(), "is answered")) return true;
            _roadDown = false;
            _roadMainlineFrom = _frame;
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: the team stands again at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0}) on map {world.Data.CurrentMapId}; back to main-line step {_roadMainline}"));
            return true;
        }
        Steer(Vector2.Zero);
        if (!_roadDown)
        {
            if (_roadFalls >= MaxRoadFalls) { End(Result.Failed, $"the leader fell on the way to main-line step {_roadMainline} at {world.Captain.Position}, {_roadFalls} falls on the road before"); return true; }
            _roadFalls++;
            (_roadDown, _roadFallFrame) = (true, _frame);
            FrameBudget += StandAgainFrames;
            EngineLog.Warning(FormattableString.Invariant($"autoplay: frame {_frame}: the leader fell on the way to main-line step {_roadMainline} at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0}) (fall {_roadFalls} of {MaxRoadFalls} the road gets up from); answering the defeat screen"));
        }
        TurnDown(OpenForm<TamselScript.UI.FormTeamDead>(), "is answered");
        if (_frame - _roadFallFrame > StandAgainFrames) End(Result.Failed, $"the team fell on the way to main-line step {_roadMainline} and did not stand again in {StandAgainFrames} frames");
        return true;
    }

    /// <summary>
    /// Walks to a point along the open way and stands there (on it, for a <paramref name="plate"/>); a monster by it
    /// is seen off first, as the plate takes nothing while one stands by.
    /// </summary>
    private void WalkOn(WorldManager world, Vector2 point, float stop, EnemySystem? enemies, bool plate = false)
    {
        if (PlateGuard(world, enemies, point, out var guard) is not null && Vector2.Distance(world.Captain!.Position, point) < PlateGuardRadius * 1.5f)
        {
            WalkTo(world, guard);
            return;
        }
        var distance = Vector2.Distance(world.Captain!.Position, point);
        if (distance > 2f)
        {
            _arrivedAt = new Vector2(float.NaN);
            Steer(AlongTheWay(world, point, distance));
            return;
        }
        _roadBest = float.MaxValue;
        if (plate) ApproachPlate(world, point);
        else Approach(world, point, MathF.Max(stop, 0.05f));
    }

    private float _roadBest = float.MaxValue;
    private int _roadBestFrame, _roadSideFrom = -1;
    /// <summary>Frames without coming nearer before the leader steps aside, and how long the step aside lasts.</summary>
    private const int RoadStuckFrames = 120, RoadSideFrames = 45;

    /// <summary>
    /// The way's next turn; a leader that has come no nearer for a while (the team crowding it, a corner) steps
    /// across the way for a moment, the side changing each time, then takes the way again.
    /// </summary>
    private Vector2 AlongTheWay(WorldManager world, Vector2 point, float distance)
    {
        if (distance < _roadBest - 0.2f || _frame - _roadBestFrame > RoadStuckFrames * 4) (_roadBest, _roadBestFrame) = (distance, _frame);
        var way = WayTo(world, point);
        if (_roadSideFrom >= 0 && _frame - _roadSideFrom < RoadSideFrames)
            return ((_roadSideFrom / RoadSideFrames) % 2 == 0 ? new Vector2(-way.Y, way.X) : new Vector2(way.Y, -way.X)) + way * 0.3f;
        _roadSideFrom = -1;
        if (_frame - _roadBestFrame <= RoadStuckFrames) return way;
        EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: the leader came no nearer to ({point.X:0.0},{point.Y:0.0}) for {RoadStuckFrames} frames ({distance:0.0} from it, at ({world.Captain!.Position.X:0.0},{world.Captain.Position.Y:0.0})); it steps aside"));
        _roadSideFrom = _frame;
        _roadBestFrame = _frame;
        return way;
    }

    private int _homeFrom = -1;
    /// <summary>How near a tile's panel the leader stands still: the clouds' edge holds it about half a metre short.</summary>
    private const float TilePanelStand = 0.9f, TilePanelNearer = 0.6f;
    /// <summary>Frames of a tile step before the leader stands nearer its panel (a paid tile takes a few hundred).</summary>
    private const int TileNearerFrames = 1500;
    private int _tileNearerStep = -1;
    /// <summary>Frames the map has stood entered with no loading screen and no teleport under way.</summary>
    private int _roadSettled;
    private const int RoadSettleFrames = 90;
    private Vector2 _portalDoor;
    private int _portalLeg, _portalPressFrame;

    /// <summary>
    /// Through the team's own door home and back: a step out of the doorway, a walk into it, and at home the portal
    /// button's "go" takes the team back to the door.
    /// </summary>
    private void PortalHomeAndBack(WorldManager? world, EnemySystem? enemies, FormTopBar? bar)
    {
        if (world?.Captain is null) return;
        if (Waited(ScreensWaitFrames * 6)) { End(Result.Failed, $"the way home through the own door and back did not end (leg {_portalLeg}, map {world.Data.CurrentMapId})"); return; }
        if (!world.MapEntered.CurrentValue) return;
        if (AnswerPopups() || DeclineOffer()) return;
        switch (_portalLeg)
        {
            case 0:
                if (Vector2.Distance(world.Captain.Position, _portalDoor) > 1.5f) { Steer(Vector2.Zero); _portalLeg = 1; return; }
                Steer(SidestepWhenStuck(new Vector2(0f, -1f), "a step out of the doorway"));
                return;
            case 1:
                if (world.Data.CurrentMapId == TeleportSystem.HomeMapId)
                {
                    Steer(Vector2.Zero);
                    EngineLog.Info($"autoplay: frame {_frame}: the own door took the team home to map {world.Data.CurrentMapId}");
                    _portalLeg = 2;
                    _portalPressFrame = _frame;
                    return;
                }
                WalkOn(world, _portalDoor, 0f, enemies);
                return;
            case 2:
                if (world.Data.CurrentMapId == HubMap)
                {
                    Steer(Vector2.Zero);
                    _roadScreensSeen.Add(_roadScreen);
                    Reached(FormattableString.Invariant($"feature 2: home through the own door and back by the portal button; the leader at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0})"));
                    GoTo(RoadScreens);
                    return;
                }
                Steer(Vector2.Zero);
                if (_frame - _portalPressFrame >= 120 && (_frame - _portalPressFrame) % 120 == 0) Tap(bar?.btnPortal);
                return;
        }
    }

    /// <summary>Walks into this map's one-way gate home; the run fails if none takes the team home in a while.</summary>
    private void GoHome(WorldManager world, EnemySystem? enemies)
    {
        if (_homeFrom < 0 || _frame - _homeFrom > CampFrames * 2) _homeFrom = _frame;
        if (AnswerPopups() || DeclineOffer()) return;
        if (NearestGate(world) is { } gate)
        {
            if (_frame - _homeFrom == 0) EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: on map {world.Data.CurrentMapId}, away from the hub; walking into its gate at ({gate.X:0.0},{gate.Y:0.0})"));
            WalkOn(world, gate, 0f, enemies);
        }
        else Steer(Vector2.Zero);
        if (_frame - _homeFrom == CampFrames * 2) End(Result.Failed, $"on map {world.Data.CurrentMapId} no gate took the team back to the hub");
    }

    private static Vector2? NearestGate(WorldManager world)
    {
        if (TeleportSystem.Current?.OneWays is not { Count: > 0 } gates) return null;
        var at = world.Captain!.Position;
        return gates.MinBy(g => Vector2.DistanceSquared(g.CurrentPosition(), at))?.CurrentPosition();
    }

    private static string TraceText(MissionService missions) =>
        missions.TryGetTracePosition(false, out var t) ? FormattableString.Invariant($"({t.X:0.0},{t.Y:0.0})") : "nowhere";

    private static int Held(int item) => GameEntry.Item?.GetItemCount(item) ?? 0;

    private static (int Blue, int Red) CampLevels() => TrainingCampManager.Current is { } c ? (c.BlueLevel, c.RedLevel) : (0, 0);

    private static string CampText()
    {
        if (TrainingCampManager.Current is not { } camp) return "no camp";
        var red = camp.GetRedRow(camp.RedLevel + 1);
        var next = red is null ? "none" : $"{red.Id} (level {red.RequireLevel}, {red.CostPair.Count} of item {red.CostPair.ItemId})";
        return $"player level {camp.PlayerLevel}, camp blue {camp.BlueLevel} ({CheckText(camp.CheckBlue())}), red {camp.RedLevel} ({CheckText(camp.CheckRed())}, next {next})";
    }

    private static string CheckText(int check) => check switch
    {
        TrainingCampManager.Ready => "ready",
        TrainingCampManager.LackCost => "lacks its cost",
        TrainingCampManager.LackLevel => "lacks the player level",
        TrainingCampManager.AtTop => "at the top",
        _ => "no row",
    };

    /// <summary>The features the red camp steps unlock, in the order a player meets them, each opened from its own entry once unlocked.</summary>
    private static readonly FeatureSwitch[] RoadFeatures = [FeatureSwitch.EnableWelcomerGift, FeatureSwitch.EnableTeleportEntry, FeatureSwitch.EnableGem, FeatureSwitch.EnableEvaluation];

    private static UIAnimButton? EntryOf(FormTopBar? bar, FeatureSwitch feature) => feature switch
    {
        // The welcome gift's entry stands in the hub's side column, not on the bar.
        FeatureSwitch.EnableWelcomerGift => Engine.EngineRuntime.Current.Scenes.FindFirst<SideBar>() is { } side && side.TryGetEventEntry(TamselScript.Store.SideBarEntryKind.WelComeGift, out var gift)
            ? gift?.formEntry?._btn : bar?.btnWelcomeGift,
        FeatureSwitch.EnableTeleportEntry => bar?.btnPortal,
        FeatureSwitch.EnableGem => bar?.btnGem,
        _ => null,
    };

    private static UIBase? ScreenOf(FeatureSwitch feature) => feature switch
    {
        FeatureSwitch.EnableWelcomerGift => OpenForm<FormWelcomeGift>(),
        FeatureSwitch.EnableTeleportEntry => OpenForm<FormTeleport>(),
        FeatureSwitch.EnableGem => OpenForm<TamselScript.Gem.FormGemList>(),
        _ => null,
    };

    /// <summary>A screen an unlock opens by itself (the welcome gift, the rating).</summary>
    private static UIBase? UnlockedScreenOpen() => (UIBase?)OpenForm<FormWelcomeGift>() ?? OpenForm<FormEvaluation>();

    private static string LockedWhy(FeatureSwitch feature)
    {
        if (TrainingCampManager.Current is not { } camp || DataTableManager.Instance?.Sys_TrainingCamp is not { } rows) return "no camp";
        var row = rows.GetList().FirstOrDefault(r => r.Id > TrainingCampManager.RedIdOffset && r.EffectKind == 4 && r.EffectValues is { Count: > 0 } v && v[0] == (int)feature);
        return row is null ? "no camp step" : $"camp step {row.Id} at player level {row.RequireLevel} (now {camp.PlayerLevel}), {row.CostPair.Count} of item {row.CostPair.ItemId} (held {Held(row.CostPair.ItemId)})";
    }

    /// <summary>One normal-dungeon run through the hub's portal, as a player climbing for the camp's steps makes it.</summary>
    private void Grind(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        if (world?.Captain is null || service is null) return;
        if (_step != RoadGrind && _frame - _roadMainlineFrom > GrindRunFrames)
        {
            End(Result.Failed, $"climb run {_grindRuns + 1} took more than {GrindRunFrames} frames (step {_step}: after {LastStep}; map {world.Data.CurrentMapId})");
            return;
        }
        switch (_step)
        {
            case RoadGrind:
            {
                if (AnswerPopups() || DeclineOffer()) return;
                Steer(Vector2.Zero);
                var portal = (DataTableManager.Instance?.Sys_MainlineMission?.GetList() ?? []).FirstOrDefault(static r => (MissionTargetType)r.TargetType == MissionTargetType.PassThroughDungeon && r.Targets.Exists(static t => t.Key.Trim().StartsWith("1_", StringComparison.Ordinal)));
                if (_grindRuns >= MaxGrindRuns || portal is null)
                {
                    Reached($"the climb ends after {_grindRuns} runs{(portal is null ? " (no main-line step names the dungeon portal)" : "")}: {CampText()}, red crystals {Held(RedCrystalItem)}");
                    GoTo(RoadEnd);
                    return;
                }
                FrameBudget += GrindBudgetFrames;
                _grindPortal = portal.TracePoint;
                _grindBefore = (Held(RedCrystalItem), Held((int)TamselScript.ItemModule.ItemDefine.ResourceId.Experience), GameEntry.Item?.PlayerLevel ?? 0);
                _roadMainlineFrom = _frame;
                Reached(FormattableString.Invariant($"climb run {_grindRuns + 1}: walking to the dungeon portal at ({_grindPortal.X:0.0},{_grindPortal.Y:0.0}); {CampText()}, red crystals {_grindBefore.Crystals}, experience {_grindBefore.Exp}"));
                return;
            }
            case RoadGrindWalk:
                if (OpenForm<FormDungeonEntrance_World>() is { } shownPanel)
                {
                    Steer(Vector2.Zero);
                    Reached($"the portal's panel shows dungeon {shownPanel.Model.Entity?.Id}, {(shownPanel.Model.IsLocked.Value ? "locked" : "open")}, cost {shownPanel.Model.EnterCost}");
                    return;
                }
                if (AnswerPopups() || DeclineOffer()) return;
                // The portal's pad lies in front of it, where the map draws it; the team stands still on it.
                var pad = TamselScript.WorldModule.Building.BuildingSystem.Current?.Buildings
                    .FirstOrDefault(b => b.FunctionBoard && Vector2.Distance(b.Position, _grindPortal) < 0.5f)?.Board?.BoardPosition ?? _grindPortal;
                _grindPad = pad;
                WalkOn(world, pad, StandDistance, enemies, plate: true);
                if ((_frame - _stepFrame) % 1200 == 1199) EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: walking to the portal's pad at ({pad.X:0.0},{pad.Y:0.0}), the leader at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0})"));
                return;
            case RoadGrindPanel:
            {
                if (OpenForm<FormDungeonEntrance_World>() is not { } panel)
                {
                    if (service.CurrentRun is not null) { Reached("entered the portal's dungeon"); return; }
                    if (Waited(ScreensWaitFrames)) GoTo(RoadGrindWalk);
                    return;
                }
                if (!Waited(30)) return;
                if (panel.Model.IsLocked.Value) { End(Result.Failed, $"the dungeon portal is locked ({panel.Model.LockState})"); return; }
                if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(panel._enterBtn);
                return;
            }
            case RoadGrindMap:
                if (service.CurrentRun is null || !world.MapEntered.CurrentValue || world.Data.CurrentMapId == HubMap) return;
                _lowestHp = int.MaxValue;
                Reached($"on the dungeon map {world.Data.CurrentMapId}");
                return;
            case RoadGrindFight:
                if (OpenForm<FormDungeonExit>() is { } exit)
                {
                    Steer(Vector2.Zero);
                    var how = "";
                    if (service.CurrentRun is DungeonResourcesFactory resources && !ResourceEndText(resources, exit, out how)) return;
                    Reached($"the floor was cleared ({(how.Length > 0 ? how + "; " : "")}{LowestHpText(world)}); the result shows: {exit.LootText.Replace('\n', ',')}");
                    return;
                }
                if (!world.Captain.Creature.IsAlive && _roadRun.Length > 0 && _roadLevelFalls < MaxRoadLevelFalls)
                {
                    // A main-line level the team lost: as a player would, the defeat is answered and the level tried again.
                    _roadLevelFalls++;
                    FrameBudget += StandAgainFrames;
                    EngineLog.Warning($"autoplay: frame {_frame}: the leader fell in {RoadRunText(_roadRun)} with {enemies?.CountEnemies() ?? 0} monsters left (fall {_roadLevelFalls} of {MaxRoadLevelFalls} the road gets up from); answering the defeat");
                    GoTo(RoadLevelFallen);
                    return;
                }
                if (!world.Captain.Creature.IsAlive) { End(Result.Failed, $"the leader fell in climb run {_grindRuns + 1} with {enemies?.CountEnemies() ?? 0} monsters left"); return; }
                NoteLeaderHp(world);
                PlayDungeonFloor(world, enemies);
                if ((_frame - _stepFrame) % 1200 == 1199) LogFight(world, enemies);
                return;
            case RoadGrindResult:
                if (OpenForm<FormDungeonExit>() is { } result)
                {
                    if (Waited(60) && (_frame - _stepFrame) % PopupPressFrames == 0) Tap(result.btnExit);
                    return;
                }
                Reached("the result screen was closed");
                return;
            case RoadGrindBack:
            {
                if (!OnMap(world, HubMap) || service.CurrentRun is not null || !Waited(150)) return;
                // Landing on the portal's pad opens its panel again: the player closes it and steps off the pad.
                if (OpenForm<FormDungeonEntrance_World>() is { } again) { CloseByHand(again); return; }
                var off = world.Captain.Position - _grindPad;
                if (_roadRun.Length == 0 && off.Length() < GrindStepOff)
                {
                    Steer(off.LengthSquared() > 1e-4f ? Vector2.Normalize(off) : new Vector2(0f, -1f));
                    _stepFrame = _frame - 150;
                    return;
                }
                Steer(Vector2.Zero);
                if (_roadRun.Length > 0)
                {
                    Reached($"back on the hub after {RoadRunText(_roadRun)}; main-line step {GameEntry.Mission?.CurrentMainlineId} is {GameEntry.Mission?.CurrentMainline.State}");
                    _roadRun = "";
                    _roadMainlineFrom = _frame;
                    GoTo(RoadMainline);
                    return;
                }
                _grindRuns++;
                var level = GameEntry.Item?.PlayerLevel ?? 0;
                Reached($"back on the hub after climb run {_grindRuns}: red crystals {_grindBefore.Crystals} -> {Held(RedCrystalItem)}, experience {_grindBefore.Exp} -> {Held((int)TamselScript.ItemModule.ItemDefine.ResourceId.Experience)}, player level {_grindBefore.Level} -> {level}");
                _roadReturn = RoadScreens;
                GoTo(RoadCampOpen);
                return;
            }
        }
    }
    /// <summary>The defeat in a main-line level answered; once the team stands on the hub again the level is entered again.</summary>
    private void AfterRoadLevelFall(WorldManager? world, DungeonService? service)
    {
        Steer(Vector2.Zero);
        if (TurnDown(OpenForm<TamselScript.UI.FormTeamDead>(), "is answered")) return;
        if (OpenForm<FormDungeonExit>() is { } exit)
        {
            if (Waited(60) && (_frame - _stepFrame) % PopupPressFrames == 0) Tap(exit.btnExit);
            return;
        }
        if (world?.Captain is not { Creature.IsAlive: true } || !OnMap(world, HubMap) || service?.CurrentRun is not null || world.IsSwitchingMap || !Waited(150))
        {
            if (_frame - _stepFrame > StandAgainFrames) End(Result.Failed, $"the team fell in {RoadRunText(_roadRun)} and did not stand on the hub again in {StandAgainFrames} frames");
            return;
        }
        EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: the team stands on the hub again at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0}); {RoadRunText(_roadRun)} again"));
        _roadMainlineFrom = _frame;
        GoTo(RoadLevelList);
    }

    private static Dungeon_Type1_EnterEntity? NormalLevel(string key) =>
        RowIdOf(key, "1_") is >= 0 and var id ? DataTableManager.Instance?.Dungeon_Type1_Enter?.Get(id, log: false) : null;

    /// <summary>The row id a step's dungeon key names in a mode ("5_" and 4102), or -1.</summary>
    private static int RowIdOf(string key, string kind) =>
        key.Trim() is var k && k.StartsWith(kind, StringComparison.Ordinal) && int.TryParse(k.AsSpan(kind.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1;

    private static Dungeon_Type4_EnterEntity? TowerFloor(string key) =>
        RowIdOf(key, "5_") is >= 0 and var id ? DataTableManager.Instance?.Dungeon_Type4_Enter?.Get(id, log: false) : null;

    private static Dungeon_TypeResources_EnterEntity? Mine(string key) =>
        RowIdOf(key, "3_") is >= 0 and var id ? DataTableManager.Instance?.Dungeon_TypeResources_Enter?.Get(id, log: false) : null;

    /// <summary>
    /// What a main-line step's run is, when the road enters it through the dungeon overview: a normal level past the
    /// first, a tower floor, a mine; null for the others.
    /// </summary>
    private static string? RoadRunText(string key) => (NormalLevel(key), TowerFloor(key), Mine(key)) switch
    {
        ({ Level: > 1 } level, _, _) => $"level {level.Level} of the normal dungeon",
        (_, { } floor, _) => $"tower floor {floor.Floor}",
        (_, _, { } mine) => $"resource dungeon {mine.Id}",
        _ => null,
    };

    /// <summary>
    /// Through the hub's Dungeon button to the list the run is picked from: a level's or a mine's enter button tapped
    /// where its row is drawn, the tower's enter button once it shows the floor the step asks for; once the run is
    /// entered it is fought as a climb run is, then the road goes back to the main line.
    /// </summary>
    private void EnterRoadLevel(WorldManager? world, DungeonService? service)
    {
        if (world?.Captain is null || service is null) return;
        if (service.CurrentRun is DungeonNormalFactory or DungeonType4TowerFactory or DungeonResourcesFactory)
        {
            if (service.CurrentRun is DungeonResourcesFactory { Row: { } entered } && Mine(_roadRun) is { } asked && entered.Id != asked.Id)
            { End(Result.Failed, $"resource dungeon {entered.Id} was entered; the step asks for {asked.Id}"); return; }
            _grindPad = world.Captain.Position;
            Reached($"entered {RoadRunText(_roadRun)} through the dungeon overview");
            GoTo(RoadGrindMap);
            return;
        }
        if (AnswerPopups() || DeclineOffer()) return;
        Steer(Vector2.Zero);
        if (TowerFloor(_roadRun) is { } floor)
        {
            if (!ThroughEntrance<FormDungeonTowerEntrance>(static list => list.btnTower) || OpenForm<FormDungeonTowerEntrance>() is not { Model.Row: { } shown } tower) return;
            if (_step == RoadLevelList)
            {
                if (!Waited(30)) return;
                // The tower climbs one floor after the other: the entrance shows the next, which must be the step's.
                if (MissionService.WeeklyEquivalent(shown) != _roadRun) { End(Result.Failed, $"the tower entrance shows floor {tower.Model.Floor}, the step asks for floor {floor.Floor}"); return; }
                Reached($"the tower entrance is open on floor {tower.Model.Floor} of week {tower.Model.Week}");
                return;
            }
            if (!Waited(60) || (_frame - _stepFrame) % PopupPressFrames != 0) return;
            if (!Tap(tower.btnEnter) && Waited(60 + TapWaitFrames)) End(Result.Failed, $"the tower entrance's enter button takes no tap: {_hand.Refused}");
            return;
        }
        if (Mine(_roadRun) is { } mine)
        {
            if (!ThroughEntrance<FormDunResEnter>(static list => list.btnResources) || OpenForm<FormDunResEnter>() is not { } mines) return;
            if (_step == RoadLevelList)
            {
                if (!Waited(30)) return;
                Reached($"the resource dungeons are open with {mines.Rows.Count} dungeons");
                return;
            }
            if (!Waited(60)) return;
            // The list shows a mine at its highest open difficulty: for another one the row's difficulty is stepped
            // to it first, a tap at a time, as a player picks the level the step names.
            var cell = mines.scroller?.ActiveCellViews.OfType<FormDunResEnterCellView>().FirstOrDefault(c => c.ResourceRow?.Group == mine.Group);
            if (cell?.ResourceRow is not { } shown) { End(Result.Failed, $"the resource list shows no row of dungeon {mine.Id}'s group {mine.Group}"); return; }
            if (shown.Id != mine.Id)
            {
                var toward = shown.Level < mine.Level ? cell._upLevelBtn : cell._downLevelBtn;
                if (toward?.SceneObject.ActiveSelf != true) { End(Result.Failed, $"the resource row shows dungeon {shown.Id} (difficulty {shown.Level}) and offers no step towards {mine.Id} (difficulty {mine.Level})"); return; }
                if ((_frame - _stepFrame) % PopupPressFrames == 0 && Tap(toward)) _roadMineStepFrom = shown.Id;
                else if (Waited(60 + TapWaitFrames * 4)) End(Result.Failed, $"the resource row stayed on dungeon {shown.Id}; its difficulty step takes no tap: {_hand.Refused}");
                return;
            }
            if (_roadMineStepFrom != 0)
            {
                EngineLog.Info($"autoplay: frame {_frame}: the resource row stepped from dungeon {_roadMineStepFrom} to {mine.Id} (difficulty {mine.Level}), which the step names");
                _roadMineStepFrom = 0;
                _stepFrame = _frame;
            }
            TapEnter(cell, $"resource dungeon {mine.Id}");
            return;
        }
        if (!ThroughEntrance<FormDungeonEntrance>(null) || OpenForm<FormDungeonEntrance>() is not { } list) return;
        if (_step == RoadLevelList)
        {
            if (!Waited(30)) return;
            Reached($"the dungeon list is open with {list.Rows.Count} levels");
            return;
        }
        if (!Waited(60)) return;
        var level = NormalLevel(_roadRun);
        var row = list.Rows.FirstOrDefault(r => r.Id == level?.Id);
        if (row is null) { End(Result.Failed, $"the dungeon list has no {RoadRunText(_roadRun)}"); return; }
        TapEnter(CellOf(list.LevelCells, row), $"level {row.Level} of the normal dungeon");
    }
}
