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
    /// <summary>Frames the long road adds to the play's budget: the main line's later steps take about 12,000.</summary>
    public const int LongRoadFrames = 24000;
    /// <summary>The red crystals the camp's red track is paid with.</summary>
    public const int RedCrystalItem = 18;

    // The steps of the long road, from its first.
    private const int RoadStart = LongRoadFirstStep, RoadMainline = LongRoadFirstStep + 1, RoadCampOpen = LongRoadFirstStep + 10,
        RoadCampShown = LongRoadFirstStep + 11, RoadCampTaken = LongRoadFirstStep + 12, RoadCampClose = LongRoadFirstStep + 13,
        RoadScreens = LongRoadFirstStep + 20, RoadScreenShown = LongRoadFirstStep + 21, RoadScreenClose = LongRoadFirstStep + 22,
        RoadEnd = LongRoadFirstStep + 30;

    private int _roadMainline = -1, _roadMainlineFrom, _roadClaimFrame = -PopupPressFrames;
    private int _roadReturn = RoadMainline;
    private (int Blue, int Red) _campBefore;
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
        if (world?.Data.CurrentMapId == HubMap) _homeFrom = -1;
        // Away from the hub (the gate's far side) the team goes home first, through this map's one-way gate.
        if (_step is RoadCampOpen or RoadScreens or RoadEnd && world is { MapEntered.CurrentValue: true, Captain: not null } && world.Data.CurrentMapId != HubMap)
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
                    if (Waited(ScreensWaitFrames)) End(Result.Failed, $"the camp did not open from its entry: {_hand.Refused}");
                    break;
                }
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
                    EngineLog.Info($"autoplay: frame {_frame}: {byItself.GetType().Name} opened by itself with its unlock; reading it, then closing it");
                    CloseByHand(byItself);
                    break;
                }
                var next = RoadFeatures.FirstOrDefault(f => progress.IsFeatureUnlocked(f) && !_roadScreensSeen.Contains(f));
                if (next == FeatureSwitch.Invalid)
                {
                    var locked = RoadFeatures.Where(f => !progress.IsFeatureUnlocked(f)).Select(f => $"{(int)f} ({LockedWhy(f)})");
                    Reached($"the unlocked screens were opened from their entries: {string.Join(",", _roadScreensSeen.Select(static f => (int)f))}; still locked: {string.Join("; ", locked)}");
                    GoTo(RoadEnd);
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
                Reached($"the main line has no step after {id} ({main.State}): its last was claimed");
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
        if (!missions.TryGetTracePosition(false, out var trace))
        {
            Steer(Vector2.Zero);
            if ((_frame - _roadMainlineFrom) % 600 == 0) EngineLog.Info($"autoplay: frame {_frame}: the bar's trace points nowhere for step {id} ({main.State})");
            return;
        }
        var point = new Vector2(trace.X, trace.Y);
        // A gate is walked into; a plate or a panel is stood on.
        WalkOn(world, point, kind == MissionTargetType.TeleportOneWay ? 0f : StandDistance, enemies);
    }

    /// <summary>
    /// Walks to a point along the open way and stands there; a monster by it is seen off first, as the plate takes
    /// nothing while one stands by.
    /// </summary>
    private void WalkOn(WorldManager world, Vector2 point, float stop, EnemySystem? enemies)
    {
        if (NearestMonster(world, enemies) is { } near && Vector2.Distance(near.Position, point) < PlateGuardRadius && Vector2.Distance(world.Captain!.Position, point) < PlateGuardRadius * 1.5f)
        {
            WalkTo(world, near.Position);
            return;
        }
        var distance = Vector2.Distance(world.Captain!.Position, point);
        if (distance > 2f)
        {
            _arrivedAt = new Vector2(float.NaN);
            Steer(SidestepWhenStuck(WayTo(world, point) * 2f, FormattableString.Invariant($"({point.X:0.0},{point.Y:0.0})")));
            return;
        }
        Approach(world, point, MathF.Max(stop, 0.05f));
    }

    private int _homeFrom = -1;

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
        FeatureSwitch.EnableWelcomerGift => bar?.btnWelcomeGift,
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
}
