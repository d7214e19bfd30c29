using System.Globalization;
using Engine.UI;
using TamselScript.Equip;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>The hub's hand-ins the screens' features come with: the draw (1), the armoury (3), the second villager (5).</summary>
    private bool _splitSeen;
    private static readonly int[] ScreenMissions = [1, 3, 5];
    /// <summary>The waystone the team travels to: a landing runs the scene movies of the missions just handed in.</summary>
    private const int ScreensWaystone = 5;
    /// <summary>The waystone of the home map.</summary>
    private const int ScreensHomeStone = 2005, HomeMap = 101;
    /// <summary>
    /// How long a screen may take to open, or a step to come: in a window the forms load in real time, which on a busy
    /// machine takes longer than the fixed clock's few frames.
    /// </summary>
    private const int ScreensWaitFrames = 600;
    private bool _boxShot, _homePressed;
    /// <summary>The way into the hub's safe place from the waystone: past the smith's house on its east side.</summary>
    private static readonly System.Numerics.Vector2[] ScreensSafeWay = [new(-1.8f, 0.6f), new(-2.2f, 2.6f)];
    private int _screensLeg;
    /// <summary>Frames the leader has stood still inside the safe place; the tap waits for a few.</summary>
    private int _screensSettled;
    private const int ScreensSettleFrames = 20;
    /// <summary>Walks back into the safe place after the leader was pushed out before the team screen opened.</summary>
    private int _screensReentries;
    private const int ScreensReentries = 3;

    private readonly HashSet<GuideId> _guidesSeen = new();
    private int _screensWaitFrom;
    /// <summary>The form a step waits to close was seen open.</summary>
    private bool _screensFormSeen;
    private readonly HashSet<int> _screenMissionsSkipped = new();

    /// <summary>
    /// The screens and features a player reaches after the runs: three hand-ins and a trip to a waystone unlock the
    /// daily tasks, the enchantment and the split; a trip home brings the heroes (the draw is open), whose chain opens
    /// the team; the daily tasks, the enchantment list and the rankings open from the hub; the hero list, then the
    /// team screen in the safe place; an item's split from the equipment screen; the store's daily and weekly packs and its storage expansions.
    /// </summary>
    private void AdvanceScreens(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        var progress = GameProgressDataMgr.Instance;
        var bar = GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar));
        // A feature's first guide that starts on the way (the equipment's, the split's, the waystone list's) is
        // played through before the next step.
        if (FollowGuide()) return;
        switch (_step)
        {
            case ScreensFirstStep when OnMap(world, HubMap) && service?.CurrentRun is null && bar is not null && Waited(30):
                Reached($"screens: on the hub with features {FeatureList(progress)}");
                break;
            case ScreensFirstStep + 1:
            {
                // The hand-ins, where the guide's line leads, one after the other; a main-line step done is claimed on the top bar.
                if (GameEntry.Mission is not { } missions || world?.Captain is null) break;
                var open = ScreenMissions.Where(id => !missions.IsFinished(id) && !_screenMissionsSkipped.Contains(id)).ToList();
                if (open.Count == 0)
                {
                    Steer(System.Numerics.Vector2.Zero);
                    Reached($"handed in missions {string.Join(",", ScreenMissions.Except(_screenMissionsSkipped))} where the map showed them{(_screenMissionsSkipped.Count > 0 ? $", {string.Join(",", _screenMissionsSkipped)} left open" : "")} (main line at {missions.CurrentMainlineId})");
                    _screensWaitFrom = _frame;
                    break;
                }
                if (Waited(9000)) { End(Result.Failed, $"missions {string.Join(",", open)} were not handed in where the guide led (main line {missions.CurrentMainlineId} {missions.CurrentMainline.State}; {CoverText()}; {PlateText(open[0])})"); return; }
                if (missions.CurrentMainline is { State: TamselScript.Mission.MissionState.Delivered })
                {
                    Steer(System.Numerics.Vector2.Zero);
                    if (Engine.EngineRuntime.Current.Scenes.FindFirst<UITopBarMission>() is { btnMissionDeliveredTarget: { } claim } && claim.SceneObject.ActiveInHierarchy && world.DirectorModeOn != true && _frame % 30 == 0) Tap(claim);
                    break;
                }
                if (DeclineOffer()) break;
                // A plate takes nothing while a form covers the world: one that opened over the standing leader (the
                // box's ad offer by the plate) is turned down first, as a player would.
                if (_hand.CoveringForm() is { } cover && PlayerHand.CloseButtonOf(cover) is not null) { Steer(System.Numerics.Vector2.Zero); TurnDown(cover, "over the plate was turned down"); break; }
                // The first open hand-in's plate stands on the map; without one in sight, the guide's line leads.
                if (missions.World.TryFindHandIn(open[0], out var plate)) { StandOnPlate(world, plate, $"mission {open[0]}'s plate"); break; }
                // A villager who asks for it stands with its mark over the head: the team walks up to it.
                if (TamselScript.WorldModule.Npc.NpcSystem.Current?.Npcs.FirstOrDefault(n => n.MissionId == open[0]) is { } asker)
                {
                    var spot = asker.Board?.BoardPosition ?? asker.Position;
                    if (ApproachPlate(world, spot)) break;
                    if ((_frame - _stepFrame) % 600 == 599)
                        EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: standing at mission {open[0]}'s villager ({spot.X:0.0},{spot.Y:0.0}): board {(asker.Board is { } b ? $"enabled {b.Enabled.Value}, hidden {b.IsHidden}" : "none")}"));
                    break;
                }
                // No plate, no villager and no guide's line for it: a player cannot find where it is handed in yet.
                if (_frame - _stepFrame > (_screenMissionsSkipped.Count + 1) * 1200)
                {
                    // A player finds nowhere to hand it in: it stays open, and what it unlocks is left out below.
                    _screenMissionsSkipped.Add(open[0]);
                    EngineLog.Warning($"autoplay: frame {_frame}: mission {open[0]} shows no plate or villager on the map and the guide leads to main line {missions.CurrentMainlineId} ({missions.CurrentMainline.State}): left open");
                    break;
                }
                if (!missions.TryGetTracePosition(false, out var trace)) { Steer(System.Numerics.Vector2.Zero); break; }
                Approach(world, new System.Numerics.Vector2(trace.X, trace.Y), StandDistance);
                break;
            }
            case ScreensFirstStep + 2:
                if (!AllUnlocked(progress, FeatureSwitch.EnableDrawCard, FeatureSwitch.EnableEquipEntry, FeatureSwitch.EnableDailyTask))
                {
                    if (_frame - _screensWaitFrom <= ScreensWaitFrames) break;
                    // What the skipped hand-ins would unlock is left out below.
                    if (_screenMissionsSkipped.Count == 0) { End(Result.Failed, $"the hand-ins raised no draw, equipment or daily tasks (features {FeatureList(progress)})"); return; }
                    Reached($"the hand-ins unlocked features {FeatureList(progress)}; missions {string.Join(",", _screenMissionsSkipped)} were not handed in");
                    break;
                }
                Reached($"the hand-ins unlocked the draw, the equipment and the daily tasks: features {FeatureList(progress)}");
                break;
            case ScreensFirstStep + 3 when Waited(30):
                // The hub's waystone: standing on its plate opens its list of places.
                if (OpenForm<FormTeleport>() is not null) { Reached($"standing at waystone {ScreensWaystone}, its list of places is open"); break; }
                if (!WalkToBoard(world, ScreensWaystone, $"waystone {ScreensWaystone}")) return;
                break;
            case ScreensFirstStep + 4:
                // Its home button takes the team home.
                if (OpenForm<FormTeleport>() is { } places)
                {
                    if ((_frame - _stepFrame) % PopupPressFrames == PopupPressFrames - 1 && TapOrWait(places.HomeButton)) _homePressed = true;
                    return;
                }
                if (!_homePressed)
                {
                    // The list's first opening has its guide send the team to its first row's place: from there the
                    // player walks back to the waystone and opens the list again.
                    EngineLog.Info($"autoplay: frame {_frame}: the waystone list closed on its guide's trip (map {world?.Data.CurrentMapId}); walking back to waystone {ScreensWaystone}");
                    GoTo(ScreensFirstStep + 3);
                    break;
                }
                Reached("pressed the waystone list's home button");
                _screensWaitFrom = _frame;
                break;
            case ScreensFirstStep + 5:
                if (!OnMap(world, HomeMap))
                {
                    if (_frame - _screensWaitFrom > 2 * ScreensWaitFrames) End(Result.Failed, $"the way home did not arrive (map {world?.Data.CurrentMapId})");
                    break;
                }
                if (!Waited(60)) break;
                Shoot("home");
                Reached($"on the home map {HomeMap}: features {FeatureList(progress)}");
                break;
            case ScreensFirstStep + 6:
            {
                // The home waystone's list, on the hub's page: its first waystone takes the team back.
                if (OpenForm<FormTeleport>() is not { } homeList)
                {
                    if (_screensFormSeen)
                    {
                        _screensFormSeen = false;
                        Reached($"picked waystone {ScreensWaystone} on the home waystone's list; travelling back to the hub");
                        _screensWaitFrom = _frame;
                        break;
                    }
                    WalkToBoard(world, ScreensHomeStone, $"the home waystone {ScreensHomeStone}");
                    return;
                }
                _screensFormSeen = true;
                Steer(System.Numerics.Vector2.Zero);
                var row = homeList.Model.CurrentPoints().FindIndex(static p => p.PointId == ScreensWaystone);
                if (row < 0) { End(Result.Failed, $"the home waystone's list shows no waystone {ScreensWaystone}"); return; }
                if ((_frame - _stepFrame) % PopupPressFrames == PopupPressFrames - 1) TapOrWait(homeList.RowButton(row));
                return;
            }
            case ScreensFirstStep + 7:
                if (!OnMap(world, HubMap))
                {
                    if (_frame - _screensWaitFrom > 2 * ScreensWaitFrames) End(Result.Failed, "the way back to the hub did not arrive");
                    break;
                }
                if (!Waited(60) || bar is null) break;
                // The landing runs the scene movies of the missions handed in: they unlock the enchantment and the split.
                if (!AllUnlocked(progress, FeatureSwitch.EnableEnchant, FeatureSwitch.EnableEquipSplit))
                {
                    if (_frame - _screensWaitFrom > 3 * ScreensWaitFrames) End(Result.Failed, $"the landing raised no enchantment or split (features {FeatureList(progress)})");
                    break;
                }
                if (!HubButton(bar.btnDailyTask, "the daily tasks", ScreensFirstStep + 9)) return;
                Reached($"back on the hub, the landing's scene movies unlocked the enchantment and the split (features {FeatureList(progress)}); tapped its daily-task button");
                break;
            case ScreensFirstStep + 8 when Waited(30):
                if (OpenForm<FormDailyTask>() is not { } tasks) { if (Waited(ScreensWaitFrames)) End(Result.Failed, "the daily tasks did not open"); return; }
                Reached($"the daily tasks show {tasks.CellCount(tasks._scroller!)} tasks: {tasks._textTime?.Text}");
                Shoot("daily-tasks");
                break;
            case ScreensFirstStep + 9 when Waited(30):
                if (!CloseByHand(OpenForm<FormDailyTask>())) return;
                if (bar?.btnEnchant is not { } enchant || !enchant.SceneObject.ActiveInHierarchy) { End(Result.Failed, "the hub shows no enchantment button"); return; }
                if (!TapOrWait(enchant)) return;
                Reached("the daily tasks were closed; tapped the hub's enchantment button");
                break;
            case ScreensFirstStep + 10 when Waited(30):
                if (OpenForm<FormEnchantmentList>() is { } list) { _screensFormSeen = true; CloseByHand(list); return; }
                if (!_screensFormSeen) { if (Waited(ScreensWaitFrames)) End(Result.Failed, "the enchantment list did not open"); return; }
                _screensFormSeen = false;
                Reached("the enchantment list opened and was closed");
                break;
            case ScreensFirstStep + 11 when Waited(10):
                if (!TapInMore(bar, bar?.btnRankinglist)) return;
                Reached("tapped the more panel's ranking button");
                break;
            case ScreensFirstStep + 12 when Waited(30):
                if (!_screensFormSeen)
                {
                    if (!ReadAndClose<FormRankingList>("the rankings", _ => Shoot("rankings"), ScreensWaitFrames)) return;
                    _screensFormSeen = true;
                }
                if (bar?.btnDrawCard is not { } draw) { End(Result.Failed, "the hub has no draw button"); return; }
                if (!TapOrWait(draw)) return;
                _screensFormSeen = false;
                Reached($"the rankings opened and were closed; tapped the hub's draw button ({(draw.SceneObject.ActiveInHierarchy ? "shown" : "still flying in")})");
                _screensWaitFrom = _frame;
                break;
            case ScreensFirstStep + 13:
                if (OpenForm<FormDrawCard>() is not { } drawForm)
                {
                    if (_frame - _screensWaitFrom > ScreensWaitFrames) End(Result.Failed, "the draw screen did not open");
                    // A tap on the button while it was still flying in (or under a passing cover) opens nothing: tap again, as a player would.
                    else if ((_frame - _screensWaitFrom) % 120 == 119 && bar?.btnDrawCard is { } again && again.SceneObject.ActiveInHierarchy)
                    {
                        EngineLog.Warning($"autoplay: frame {_frame}: the draw screen is not open yet; tapping the draw button again");
                        Tap(again);
                    }
                    break;
                }
                // The draw button takes a press once the screen's opening has played; the roulette can be skipped.
                if (!progress.IsFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry))
                {
                    if ((_frame - _screensWaitFrom) % 30 == 29)
                    {
                        if (!drawForm.IsDrawStarted.Value && drawForm._drawBtn?._button is { } drawButton) Tap(drawButton);
                        else if (drawForm._skipBtn is { } skip && skip.SceneObject.ActiveInHierarchy) Tap(skip);
                    }
                    if (_frame - _screensWaitFrom > 2 * ScreensWaitFrames) End(Result.Failed, $"the first draw brought no heroes (features {FeatureList(progress)}, diamonds {GameEntry.Item?.GetItemCount(2)})");
                    break;
                }
                Reached($"the first draw brought the heroes (features {FeatureList(progress)})");
                _screensWaitFrom = _frame;
                break;
            case ScreensFirstStep + 14:
                // A new hero's popup is closed as a player would, a tap at a time (each press plays out before it
                // closes, and a press during it starts it again); the draw screen is left, then the heroes' entry flies in.
                if (GameEntry.UI?.GetForm<FormNewHero>(nameof(FormNewHero)) is { _CloseBtn: { } heroClose } newHero && newHero.IsActive()
                    && (_frame - _screensWaitFrom) % 30 == 29) Tap(heroClose);
                if (bar?.btnHero is not { } heroes || !heroes.SceneObject.ActiveInHierarchy || !progress.IsFeatureUnlocked(FeatureSwitch.EnableTeamEntry))
                {
                    // The card flies over the hub once the recruitment is closed: with the hero's popup gone, a
                    // player leaves the draw screen.
                    if (GameEntry.UI?.GetForm<FormNewHero>(nameof(FormNewHero))?.IsActive() != true
                        && OpenForm<FormDrawCard>() is { _closeBtn: { } leave } && (_frame - _screensWaitFrom) % 30 == 29) Tap(leave);
                    if (_frame - _screensWaitFrom > 2 * ScreensWaitFrames) End(Result.Failed, $"the heroes' entry did not fly in (features {FeatureList(progress)}, new-hero popup {GameEntry.UI?.GetForm<FormNewHero>(nameof(FormNewHero))?.IsActive()})");
                    break;
                }
                Reached($"the heroes' entry flew in and raised the team (features {FeatureList(progress)}); closing the draw screen");
                _screensWaitFrom = _frame;
                break;
            case ScreensFirstStep + 15:
                // Leaving the draw screen opens the seven-day pick; its close takes presses once its draw has played.
                if (OpenForm<FormDrawCard>() is { _closeBtn: { } drawClose })
                {
                    if ((_frame - _screensWaitFrom) % 30 == 29) Tap(drawClose);
                    if (_frame - _screensWaitFrom > ScreensWaitFrames) End(Result.Failed, "the draw screen did not close");
                    break;
                }
                Reached($"the draw screen was closed (features {FeatureList(progress)})");
                break;
            case ScreensFirstStep + 16 when Waited(30):
                if (!CloseByHand(OpenForm<FormSevenDayGift>())) return;
                if (bar?.btnHero is not { } heroList || !heroList.SceneObject.ActiveInHierarchy) { End(Result.Failed, "the hub shows no heroes' button"); return; }
                if (!TapOrWait(heroList)) return;
                Reached("tapped the hub's heroes button");
                break;
            case ScreensFirstStep + 17 when Waited(30):
                if (!ReadAndClose<FormHeroList>("the hero list", _ => Shoot("heroes"), ScreensWaitFrames)) return;
                Reached($"the hero list opened and was closed; the team's entry comes next; walking to the safe place");
                _screensWaitFrom = _frame;
                break;
            case ScreensFirstStep + 18:
            {
                // The team changes only in a safe place.
                if (world?.Comps.Find<TamselScript.Role.TeamEntry>() is not { } teamEntry || world.Captain is null) break;
                var inside = teamEntry.IsInSafePlace;
                // Right into it (the walk to a monster stops short of its target), round the armoury's east side, and on
                // to the way's end well inside: the way crosses the place's edge, and a leader stopped there is carried
                // out again by the team behind it before the button's press plays out (in a window, one frame of walking
                // is a long step).
                var leg = ScreensSafeWay[Math.Min(_screensLeg, ScreensSafeWay.Length - 1)];
                var way = leg - world.Captain.Position;
                if (way.Length() < 0.3f && _screensLeg < ScreensSafeWay.Length - 1) _screensLeg++;
                var atEnd = _screensLeg == ScreensSafeWay.Length - 1 && way.Length() < 0.3f;
                if (!inside || (!atEnd && _frame - _screensWaitFrom <= ScreensWaitFrames))
                {
                    _screensSettled = 0;
                    if (!inside && _frame - _screensWaitFrom > ScreensWaitFrames) { End(Result.Failed, $"the team found no safe place on the hub (leader at {world.Captain.Position}, can move {GameEntry.InputEvent?.PlayerCanMove.Value}, forms {string.Join(",", GameEntry.UI?.OpenForms.Select(static f => f.GetType().Name) ?? [])})"); return; }
                    if (!CloseByHand(OpenForm<FormSevenDayGift>())) { Steer(System.Numerics.Vector2.Zero); break; }
                    // A box on the way opens its popup and holds the team: it is closed as a player would.
                    if (OpenForm<FormNewTreasureBox>() is { BtnClose: { } boxClose } && _frame % 20 == 0)
                    {
                        if (!_boxShot) { _boxShot = true; Shoot("box-rewards"); }
                        Tap(boxClose);
                    }
                    Steer(way.LengthSquared() > 0.01f ? System.Numerics.Vector2.Normalize(way) : System.Numerics.Vector2.Zero);
                    break;
                }
                Steer(System.Numerics.Vector2.Zero);
                // Standing still inside for some frames on end: the team has caught up and pushes no more.
                if (++_screensSettled < ScreensSettleFrames) break;
                if (bar?.btnTeam is not { } team || !team.SceneObject.ActiveInHierarchy)
                {
                    // The button slides in once the safe place has been noticed.
                    if (_frame - _screensWaitFrom > 2 * ScreensWaitFrames) End(Result.Failed, $"the hub shows no team button in the safe place (button {bar?.btnTeam?.SceneObject.ActiveSelf}, in hierarchy {bar?.btnTeam?.SceneObject.ActiveInHierarchy}, parent {bar?.btnTeam?.Transform.Parent?.SceneObject.Name} {bar?.btnTeam?.Transform.Parent?.SceneObject.ActiveInHierarchy}, shown {bar?.btnTeam?.SceneObject.GetComponent<AutoShowEntry>()?.Shown})");
                    break;
                }
                if (!TapOrWait(team)) return;
                Reached($"in the safe place at {world.Captain.Position}; tapped the team button");
                _screensWaitFrom = _frame;
                break;
            }
            case ScreensFirstStep + 19 when Waited(30):
                if (OpenForm<FormTeam>() is not { } teamForm)
                {
                    // Pushed out before the press played out: back in, and tap again there.
                    if (world?.Comps.Find<TamselScript.Role.TeamEntry>() is { IsInSafePlace: false } && _screensReentries < ScreensReentries)
                    {
                        _screensReentries++;
                        EngineLog.Info($"autoplay: frame {_frame}: the leader left the safe place before the team screen opened; walking back in");
                        _screensWaitFrom = _frame;
                        GoTo(ScreensFirstStep + 18);
                        break;
                    }
                    // A guide that started as the team came in may have taken the first tap: tap again, as a player would.
                    if (_frame - _screensWaitFrom > ScreensWaitFrames)
                    {
                        End(Result.Failed, $"the team screen did not open (in the safe place {world?.Comps.Find<TamselScript.Role.TeamEntry>()?.IsInSafePlace}, leader at {world?.Captain?.Position}, guide {GameEntry.Guide?.CurrentGuideId}, forms {string.Join(",", GameEntry.UI?.OpenForms.Where(static f => f.IsActive()).Select(static f => f.GetType().Name) ?? [])})");
                        return;
                    }
                    if ((_frame - _screensWaitFrom) % 60 == 0 && bar?.btnTeam is { } again && again.SceneObject.ActiveInHierarchy) Tap(again);
                    break;
                }
                Reached($"the team screen opened with {TamselScript.Data.UserMgr.Current?.InTeamCount()} of {TamselScript.Data.UserMgr.Current?.TeamMax()} heroes");
                Shoot("team");
                break;
            case ScreensFirstStep + 20 when Waited(30):
                // The team screen is read, then closed by its button.
                if (!CloseByHand(OpenForm<FormTeam>())) return;
                if (bar?.btnRoleInfo is not { } roleInfo || !roleInfo.SceneObject.ActiveInHierarchy) { End(Result.Failed, "the hub shows no equipment button"); return; }
                if (!TapOrWait(roleInfo)) return;
                Reached("tapped the hub's equipment button");
                break;
            case ScreensFirstStep + 21 when Waited(30):
            {
                if (OpenForm<FormRoleInfo>() is not { ViewModel: { } roleVm } roleScreen) { End(Result.Failed, "the equipment screen did not open"); return; }
                if (roleVm.items.Count == 0) { End(Result.Failed, "the equipment screen lists no item to split"); return; }
                // The list's first piece is tapped where its slot is drawn, which opens its detail.
                var first = roleVm.items[0].Uid;
                var slot = roleScreen._equopmentScroller?.ActiveCellViews.OfType<FormBagCellView>().SelectMany(static row => row.rowCellViews).FirstOrDefault(s => s.Item?.Uid == first);
                if (!Tap(slot?._button, "the first piece's slot"))
                {
                    if (Waited(30 + TapWaitFrames)) End(Result.Failed, $"the equipment screen's first piece takes no tap: {_hand.Refused}");
                    return;
                }
                Reached($"the equipment screen lists {roleVm.items.Count} items; tapped the first one's slot");
                break;
            }
            case ScreensFirstStep + 22 when Waited(30):
                if (OpenForm<FormEquipment>() is not { } detail || detail._btnSplit is not { } split || !split.SceneObject.ActiveInHierarchy)
                { End(Result.Failed, "the item's detail shows no split button"); return; }
                if (!TapOrWait(split)) return;
                Reached("tapped the item's split button");
                break;
            case ScreensFirstStep + 23 when Waited(30):
                if (!_splitSeen)
                {
                    if (OpenForm<FormSplitEquip>() is null) { if (Waited(ScreensWaitFrames)) End(Result.Failed, "the split popup did not open"); return; }
                    Shoot("split");
                    _splitSeen = true;
                }
                // The popup, the item's detail and the equipment screen are closed by their buttons, top first.
                if (!CloseByHand(OpenForm<FormSplitEquip>()) || !CloseByHand(OpenForm<FormEquipment>()) || !CloseByHand(OpenForm<FormRoleInfo>())) return;
                _splitSeen = false;
                Reached($"the split popup opened and was closed; guides started on the way: {string.Join(",", _guidesSeen.Select(static g => (int)g))}");
                break;
            case ScreensFirstStep + 24 when Waited(30):
                CloseAdOffer();
                Reached("on to the store");
                break;
            case ScreensFirstStep + 25 when Waited(10):
                if (!TapInMore(bar, bar?.btnStore)) return;
                Reached("tapped the more panel's store button");
                break;
            case ScreensFirstStep + 26 when Waited(30):
                if (OpenForm<FormStore>() is not { } store) { End(Result.Failed, "the store did not open"); return; }
                CloseAdOffer();
                var packTab = Array.IndexOf(FormStore.TabOrder, StoreTab.Package);
                if (packTab < 0 || packTab >= store.tabButtons.Count) { End(Result.Failed, "the store has no packs tab"); return; }
                if (!TapOrWait(store.tabButtons[packTab])) return;
                Reached("the store opened; tapped its packs tab");
                break;
            case ScreensFirstStep + 27 when Waited(30):
                if (OpenForm<FormStore>() is not { CurrentTab: StoreTab.Package } packs) { End(Result.Failed, "the store's packs tab did not open"); return; }
                if (!packs.Package.IsDaily || packs.btnBuyAll?.SceneObject.ActiveInHierarchy != true)
                { End(Result.Failed, $"the packs tab opened without the daily packs' buy-all button (daily {packs.Package.IsDaily})"); return; }
                ShootOnce("store-daily");
                CloseAdOffer();
                // The weekly toggle is tapped.
                if ((_frame - _stepFrame) % PopupPressFrames != 0 || !Tap(packs.toggleWeekly, "the weekly toggle"))
                {
                    if (Waited(30 + TapWaitFrames)) End(Result.Failed, $"the packs tab's weekly toggle takes no tap: {_hand.Refused}");
                    return;
                }
                Reached($"the packs tab shows {packs.Cells.Count} daily packs, all for {packs.txtBuyAllPrice?.Text} instead of {packs.txtBuyAllPriceOrigin?.Text}, {packs.txtRefreshTime?.Text}; tapped its weekly toggle");
                break;
            case ScreensFirstStep + 28 when Waited(30):
                if (OpenForm<FormStore>() is not { } weekly || weekly.Package.IsDaily || weekly.btnBuyAllWeek?.SceneObject.ActiveInHierarchy != true || weekly.btnBuyAll?.SceneObject.ActiveSelf == true)
                { End(Result.Failed, "the weekly toggle did not switch the packs tab to the weekly packs and their buy-all button"); return; }
                Shoot("store-weekly");
                Reached($"the weekly toggle shows {weekly.Cells.Count} weekly packs, all for {weekly.txtBuyAllPriceWeek?.Text} instead of {weekly.txtBuyAllPriceWeekOrigin?.Text}, {weekly.txtRefreshTime?.Text}");
                if (!TapOrWait(weekly.tabButtons[Array.IndexOf(FormStore.TabOrder, StoreTab.Vip)])) return;
                CloseAdOffer();
                break;
            case ScreensFirstStep + 29 when Waited(30):
                if (!_screensFormSeen)
                {
                    if (OpenForm<FormStore>() is not { CurrentTab: StoreTab.Vip, CapacityRow: { Items.Count: > 0 } capacity })
                    { End(Result.Failed, "the store's tools tab shows no storage expansions"); return; }
                    Shoot("store-capacity");
                    EngineLog.Info($"autoplay: frame {_frame}: the tools tab sells {capacity.Items.Count} storage expansions: {string.Join(", ", capacity.Items.Select(static i => $"{i.TargetId} {i.txtCapacityNow?.Text} {i.txtCapacityAdd?.Text}"))}");
                    _screensFormSeen = true;
                }
                if (!CloseByHand(OpenForm<FormStore>())) return;
                _screensFormSeen = false;
                Reached("the store's tools tab was read and the store closed");
                break;
            case ScreensFirstStep + 30 when Waited(30):
            {
                // The hand-ins spent what the runs brought: the restart finds what is left.
                if (Expectation is { } spent && GameEntry.Item is { } bag)
                    Expectation = spent with { Items = spent.Items.ToDictionary(p => p.Key, p => Math.Min(p.Value, bag.GetItemCount(p.Key))) };
                Leave(ScreensKey, string.Join("-", progress.UnlockedFeatures.Where(static f => f > 0).Order().Select(static f => f.ToString(CultureInfo.InvariantCulture))));
                SegmentDone();
                break;
            }
        }
    }

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckScreens(AutoPlayExpectation expected)
    {
        if (expected.Segment(ScreensKey) is not { Length: > 0 } kept) return null;
        var progress = GameProgressDataMgr.Instance;
        var lost = kept.Split('-').Where(f => !progress.UnlockedFeatures.Contains(int.Parse(f, CultureInfo.InvariantCulture))).ToList();
        return lost.Count == 0 ? null : $"the features {string.Join(",", lost)} are locked again";
    }

    /// <summary>An ad offer that came up on the way (a cost the player was short of) is closed as a player would.</summary>
    private void CloseAdOffer()
    {
        TurnDown(OpenForm<FormADIncreaseResources>(), "came up on the way; turned down");
    }

    /// <summary>A tap on a button, the way its press goes through.</summary>

    private static bool AllUnlocked(GameProgressDataMgr progress, params FeatureSwitch[] features) => features.All(progress.IsFeatureUnlocked);

    private static string FeatureList(GameProgressDataMgr progress) =>
        string.Join(",", progress.UnlockedFeatures.Where(static f => f > 0).Order());

    /// <summary>Frames on a plate with nothing opened before the leader steps off and back on.</summary>
    public const int BoardRetryFrames = 600;
    /// <summary>Frames the leader walks off a plate that did not serve it.</summary>
    public const int StepOffFrames = 45;
    private int _boardStoodFrom = -1, _plateLitFrom = -1;
    /// <summary>Frames the leader walks on toward a plate's middle once it stands within the plate's reach.</summary>
    public const int PlateLitFrames = 30;

    /// <summary>Within this of a plate's middle the leader stands on it, short of its rim.</summary>
    public const float PlateReach = TamselScript.WorldModule.SceneMission.InteractBehaviour.EnterDistance * 0.8f;
    private readonly ThumbLetGo _letGo = new();

    /// <summary>
    /// Steers the leader onto a plate; false (the stick let go) once it stands on it. The stick is let go ahead of the
    /// plate by as far as the leader went on the last time, which at a slow frame rate is more than the plate's reach.
    /// </summary>
    private bool ApproachPlate(WorldManager world, Vector2 plate) => ApproachSpot(world, plate, StandDistance, PlateReach);

    /// <summary>As <see cref="ApproachPlate"/>, onto a spot of its own size: within <paramref name="stop"/> it is there, at rest within <paramref name="reach"/> near enough.</summary>
    private bool ApproachSpot(WorldManager world, Vector2 plate, float stop, float reach)
    {
        var at = world.Captain!.Position;
        var move = _letGo.Next(at, plate, stop, reach, _frame);
        if (_letGo.WalkingOn && !_walkingOn)
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: the leader could not back off for a run at ({plate.X:0.0},{plate.Y:0.0}) from ({at.X:0.0},{at.Y:0.0}) (carry-on seen {_letGo.CarryOn:0.00}); it walks on at it"));
        _walkingOn = _letGo.WalkingOn;
        switch (move)
        {
            case ThumbLetGo.Move.Stop:
                Steer(Vector2.Zero);
                return false;
            case ThumbLetGo.Move.Coast:
                Steer(Vector2.Zero);
                return true;
            case ThumbLetGo.Move.Away:
                SteerUnpinned(at, Vector2.Normalize(at - plate));
                return true;
            default:
                var delta = plate - at;
                SteerUnpinned(at, Vector2.Normalize(delta) * MathF.Min(1f, delta.Length() / SlowDownDistance));
                return true;
        }
    }

    private bool _walkingOn;

    private bool StandStill()
    {
        Steer(Vector2.Zero);
        return false;
    }
    private int _stepOffUntil;
    /// <summary>Frames the team may fight by a plate before the run fails.</summary>
    public const int PlateFightFrames = 3600;
    /// <summary>Frames between the log lines of a long fight by a plate.</summary>
    public const int PlateFightLogFrames = 600;

    /// <summary>For the log: the nearest known monster, where it really stands, its state and whether it is in sight now.</summary>
    private string FoeText(WorldManager world)
    {
        if (NearestMonster(world, EnemySystem.Current, out var known) is not { } e) return "no monster known";
        return FormattableString.Invariant($"monster {e.Pid} known at ({known.X:0.0},{known.Y:0.0}) stands at ({e.Position.X:0.0},{e.Position.Y:0.0}), {e.Creature.State}, {(InSight(e) ? "in sight" : "remembered")}, hp {e.Creature.CurHp}");
    }
    private int _plateFightFrames;

    /// <summary>
    /// Walks onto the plate of a building on the current map, drawn where its function is served; false (the run
    /// failed) when the map shows no such plate, else true while under way.
    /// </summary>
    private bool WalkToBoard(WorldManager? world, int buildingId, string what)
    {
        if (world?.Captain is not { } leader) return true;
        // A fall: the defeat screen is answered and nothing steps until the team stands again; the wait for the
        // plate starts again then (at home, after the walk back below).
        if (!leader.Creature.IsAlive || world.IsSwitchingMap)
        {
            TurnDown(OpenForm<TamselScript.UI.FormTeamDead>(), "is answered");
            Steer(Vector2.Zero);
            _stepFrame = _frame;
            return true;
        }
        if (TamselScript.WorldModule.Building.BuildingSystem.Current?.Buildings.FirstOrDefault(b => b.ConfigId == buildingId) is not { Board: { IsHidden: false } board } || !board.Enabled.Value)
        {
            // On the home map without the plate (a fall took the team home): back through the gate first.
            if (world.Data.CurrentMapId == HomeMap && buildingId != ScreensHomeStone) { GoHome(world, EnemySystem.Current); _stepFrame = _frame; return true; }
            if (Waited(ScreensWaitFrames)) { End(Result.Failed, $"the map shows no plate at {what}"); return false; }
            return true;
        }
        if (DeclineOffer()) return true;
        // Monsters by the plate are fought off first: a player does not wait on a plate while they hit the team.
        if (PlateGuard(world, EnemySystem.Current, board.BoardPosition, out var foe) is { IsAlive: true })
        {
            if (_plateFightFrames++ % PlateFightLogFrames == 0)
                EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: a monster stands by {what} ({foe.X:0.0},{foe.Y:0.0}); the team fights it off first (leader at ({leader.Position.X:0.0},{leader.Position.Y:0.0}), the plate at ({board.BoardPosition.X:0.0},{board.BoardPosition.Y:0.0}), {FoeText(world)})"));
            if (_plateFightFrames > PlateFightFrames) { End(Result.Failed, $"the monsters by {what} were not fought off in {PlateFightFrames} frames"); return false; }
            WalkTo(world, foe);
            // The wait for the plate starts once the way is clear.
            _stepFrame = _frame;
            return true;
        }
        _plateFightFrames = 0;
        StandOnPlate(world, board.BoardPosition, what);
        if (Waited(VillagerFrames)) { End(Result.Failed, $"standing at {what}, its list did not open (leader at {world.Captain.Position}; {CoverText()})"); return false; }
        return true;
    }

    /// <summary>
    /// Walks onto a plate and stands there. A plate serves once a stay: when nothing came while the leader stood on
    /// it (a tile's pay bar or a form took that moment), a player steps off and back on.
    /// </summary>
    private void StandOnPlate(WorldManager world, Vector2 plate, string what)
    {
        if (_frame < _stepOffUntil)
        {
            var away = world.Captain!.Position - plate;
            Steer(away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Vector2.UnitX);
            return;
        }
        // The plate lights under a leader within its reach: a player lets the stick go there, even short of its
        // middle (the team crowding the spot can hold the leader off it for good).
        if (Vector2.Distance(world.Captain!.Position, plate) <= PlateReach)
        {
            if (_plateLitFrom < 0) _plateLitFrom = _frame;
        }
        else _plateLitFrom = -1;
        var walking = _plateLitFrom < 0 || _frame - _plateLitFrom < PlateLitFrames ? ApproachPlate(world, plate) : StandStill();
        if (walking) _boardStoodFrom = -1;
        else if (_boardStoodFrom < 0) _boardStoodFrom = _frame;
        else if (_frame - _boardStoodFrom > BoardRetryFrames)
        {
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: standing at {what} ({plate.X:0.00},{plate.Y:0.00}), leader at ({world.Captain.Position.X:0.00},{world.Captain.Position.Y:0.00}), nothing came ({CoverText()}); stepping off the plate and back on"));
            _stepOffUntil = _frame + StepOffFrames;
            _boardStoodFrom = -1;
        }
    }
}
