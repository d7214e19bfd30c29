namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>The second roguelike level: two bosses in its first room and a boss coming twice in its last.</summary>
    public const int TwinBossRogueId = 600001;
    /// <summary>The node-map level without a reward row: its rooms follow one another with no offer between.</summary>
    public const int RestlessNodeId = 2002;

    private DunPlayMain2Factory? _rogue2;
    private int _rogue2Choices, _rogue2MostBosses, _rogue2Room = -1;
    private DungeonType2Factory? _restless;
    private int _restlessFloor = -1;
    private bool _restlessOffered, _dungeonHudShot, _rogueTapped2, _teamFellInRun, _fundSeen;

    /// <summary>
    /// After the guided roguelike run the top bar's roguelike button opens the play entrance; its second level is
    /// entered from its row and played to its result (a room of two bosses, a boss coming twice); then the node-map
    /// level without rewards between its rooms, from the node-map entrance to its result.
    /// </summary>
    private void AdvanceDungeons(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case DungeonsFirstStep when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(60):
                if (OpenForm<FormDunPlayEnter>() is not { } entrance)
                {
                    if (!_rogueTapped2 && OpenForm<FormTopBar>() is { } topBar) _rogueTapped2 = TapInMore(topBar, topBar.btnRoguelike);
                    else if (Waited(60 + TapWaitFrames)) End(Result.Failed, "the roguelike button did not open the play entrance");
                    return;
                }
                if (entrance.Model is not { RowCount: > 1 }) { End(Result.Failed, "the roguelike button did not open the play entrance with every level"); return; }
                Reached($"the play entrance lists {entrance.Model!.RowCount} roguelike levels; {entrance.TxtFightNumsShow?.Text}");
                break;
            case DungeonsFirstStep + 1 when Waited(45):
            {
                if (_frame - _stepFrame == 45)
                {
                    Shoot("play-entrance");
                    if (OpenForm<FormDunPlayEnter>() is not { } play) { Retry(DungeonsFirstStep, "the play entrance closed"); return; }
                    if (play.LevelCells.FirstOrDefault(c => c.Config?.Id == TwinBossRogueId) is not { LockState: 0 })
                    { End(Result.Failed, $"the play entrance shows level {TwinBossRogueId} locked or not at all"); return; }
                    return;
                }
                if (EnterRogueRow(OpenForm<FormDunPlayEnter>(), service, TwinBossRogueId) is not { } rogue) return;
                _rogue = _rogue2 = rogue;
                _rogue2Choices = _buffsTaken.Count;
                _dungeonMap = rogue.CurrentMapId();
                Reached($"entered roguelike level {TwinBossRogueId} from the play entrance: {rogue.RoomCount} rooms, {rogue.BossCount} bosses in room 1; {TeamHpText(world)}");
                break;
            }
            case DungeonsFirstStep + 2:
                if (OpenForm<FormDungeonExit>() is { } rogueExit)
                {
                    Steer(Vector2.Zero);
                    if (_rogue2MostBosses < 2) { End(Result.Failed, $"no room of level {TwinBossRogueId} held two bosses"); return; }
                    Reached($"roguelike level {TwinBossRogueId} is over: rooms with up to {_rogue2MostBosses} bosses, {_buffsTaken.Count - _rogue2Choices} buff choices; the result shows: {rogueExit.LootText.Replace('\n', ',')}");
                    return;
                }
                // The team fell and the run closed: as a player would, it stands again at home and enters the level once more, once.
                if (service!.CurrentRun is null && _teamFellInRun && _denFalls < MaxDenFalls)
                {
                    _denFalls++;
                    (_teamFellInRun, _rogueTapped2) = (false, false);
                    FrameBudget += DenRetryFrames;
                    EngineLog.Warning($"autoplay: frame {_frame}: roguelike level {TwinBossRogueId} closed in room {_rogue2!.RoomIndex + 1} after the team fell (fall {_denFalls} of {MaxDenFalls} the play gets up from); entering it again from the play entrance");
                    GoTo(DungeonsFirstStep);
                    return;
                }
                if (service!.CurrentRun is null) { End(Result.Failed, $"roguelike level {TwinBossRogueId} was closed in room {_rogue2!.RoomIndex + 1} (leader {(world?.Captain is { } c ? $"hp {c.Creature.CurHp}" : "gone")}, team fell {_teamFellInRun}, last cover {_hand.Cover() ?? "none"}, forms {string.Join(",", GameEntry.UI?.OpenForms.Where(static f => f.IsActive()).Select(static f => f.GetType().Name) ?? [])})"); return; }
                // Only on the level's map: while it loads the leader's body is being made anew and reads as fallen.
                if (OnMap(world, _dungeonMap) && world!.Captain is { Creature.IsAlive: false } && !_teamFellInRun) { _teamFellInRun = true; EngineLog.Warning($"autoplay: frame {_frame}: the leader fell in roguelike level {TwinBossRogueId} room {_rogue2!.RoomIndex + 1}"); }
                if (!OnMap(world, _dungeonMap)) return;
                if (ChooseBuff()) return;
                if (_rogue2!.RoomIndex != _rogue2Room)
                {
                    _rogue2Room = _rogue2.RoomIndex;
                    EngineLog.Info($"autoplay: frame {_frame}: roguelike level {TwinBossRogueId} room {_rogue2Room + 1}: {_rogue2.NormalCount} monsters and {_rogue2.BossCount} bosses a turn; {TeamHpText(world)}");
                }
                _rogue2MostBosses = Math.Max(_rogue2MostBosses, _rogue2.BossCount);
                if ((_frame - _stepFrame) % 1200 == 1199)
                    EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: roguelike level {TwinBossRogueId} room {_rogue2.RoomIndex + 1}, turn {_rogue2.TurnIndex}, killed {_rogue2.KillCount} of {_rogue2.NormalCount}+{_rogue2.BossCount}, {enemies?.CountEnemies()} standing, choice open {_rogue2.AwaitingChoice}; leader hp {world!.Captain?.Creature.CurHp}"));
                if (!_dungeonHudShot && enemies is { } e && e.CountEnemies() > 0 && Waited(120))
                {
                    _dungeonHudShot = true;
                    Shoot("rogue2-hud");
                    // The run's own controls only: the hub's bar, ad buttons and mission stand aside.
                    if (HubHudShown()) { End(Result.Failed, "the hub's HUD shows inside the roguelike run"); return; }
                }
                FightOn(world!, enemies);
                break;
            case DungeonsFirstStep + 3 when Waited(60):
                ShootOnce("rogue2-result");
                if (!LeaveResult()) return;
                Reached($"the result of roguelike level {TwinBossRogueId} was closed");
                break;
            case DungeonsFirstStep + 4 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                var rogued = service!.GetPassedLevel(DungeonType.Type5_Roguelike);
                if (rogued < TwinBossRogueId) { End(Result.Failed, $"the roguelike progress is {rogued} after level {TwinBossRogueId}"); return; }
                if (!HubHudShown()) { End(Result.Failed, "the hub's HUD stayed hidden after the roguelike run"); return; }
                Reached($"back on the hub map after roguelike level {TwinBossRogueId}; its progress {rogued}");
                break;
            case DungeonsFirstStep + 5 when Waited(30):
            {
                if (!_fundSeen)
                {
                    // The normal entrance shows the team's power and leads to its fund panel, which is looked at and closed.
                    if (!ThroughEntrance<FormLease>(static list => list.btnFund)) return;
                    _fundSeen = true;
                    GoTo(DungeonsFirstStep + 5);
                    EngineLog.Info($"autoplay: frame {_frame}: the dungeon entrance shows {OpenForm<FormDungeonEntrance>()?.TxtFightNumsShow?.Text} and opened its fund panel");
                    return;
                }
                if (!CloseByHand(OpenForm<FormLease>())) return;
                if (!ThroughEntrance<FormDungeonType2Entrance>(static list => list.btnNodeMap)) return;
                _fundSeen = false;
                if (OpenForm<FormDungeonType2Entrance>() is not { } nodes || nodes.NextRow()?.Id != RestlessNodeId)
                { End(Result.Failed, $"the node-map entrance does not offer level {RestlessNodeId} next"); return; }
                Reached($"the node-map entrance offers level {RestlessNodeId} next");
                break;
            }
            case DungeonsFirstStep + 6 when Waited(45):
                if (service?.CurrentRun is null)
                {
                    if (OpenForm<FormDungeonType2Entrance>() is not { } node) { Retry(DungeonsFirstStep + 5, "the node-map entrance closed"); return; }
                    TapEnter(CellOf(node.LevelCells, node.NextRow()), $"node-map level {RestlessNodeId}");
                    return;
                }
                if (service.CurrentRun is not DungeonType2Factory { Config.Id: RestlessNodeId } restless)
                { End(Result.Failed, $"the node-map entrance entered a {service.CurrentRun.GetType().Name}, not level {RestlessNodeId}"); return; }
                if (restless.RestRow is not null) { End(Result.Failed, $"node-map level {RestlessNodeId} has a reward row"); return; }
                _restless = restless;
                _dungeonMap = restless.CurrentMapId();
                Reached($"entered node-map level {RestlessNodeId}: {restless.FloorCount} floors and no reward row");
                break;
            case DungeonsFirstStep + 7:
                if (OpenForm<FormDungeonExit>() is { } nodeExit)
                {
                    Steer(Vector2.Zero);
                    if (_restlessOffered || _restless!.OffersOpened > 0) { End(Result.Failed, $"node-map level {RestlessNodeId} opened an offer with nothing to offer"); return; }
                    Reached($"node-map level {RestlessNodeId} is over after rooms {string.Join(",", _restless.RoomsPlayed)} with no offer between; the result shows: {nodeExit.LootText.Replace('\n', ',')}");
                    return;
                }
                if (service?.CurrentRun is null) { End(Result.Failed, $"node-map level {RestlessNodeId} was closed on floor {_restless!.Floor}"); return; }
                _restlessOffered |= OpenForm<FormDungeonType2BuffChoice>() is not null;
                if (_restless!.Floor != _restlessFloor)
                {
                    _restlessFloor = _restless.Floor;
                    EngineLog.Info($"autoplay: frame {_frame}: node-map level {RestlessNodeId} floor {_restlessFloor} of {_restless.FloorCount}: {_restless.RoomType}");
                }
                if (world is not null && OnMap(world, _restless.CurrentMapId())) FightOn(world, enemies);
                break;
            case DungeonsFirstStep + 8 when Waited(60):
                ShootOnce("restless-result");
                if (!LeaveResult()) return;
                Reached($"the result of node-map level {RestlessNodeId} was closed");
                break;
            case DungeonsFirstStep + 9 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                var noded = service!.GetPassedLevel(DungeonType.Type2_Fumo);
                if (noded < RestlessNodeId) { End(Result.Failed, $"the node-map progress is {noded} after level {RestlessNodeId}"); return; }
                Reached($"back on the hub map after node-map level {RestlessNodeId}; its progress {noded}");
                break;
            default:
                AdvanceDungeonScreens(world, service, enemies);
                break;
        }
    }

    /// <summary>The dungeon overview's card of the roguelike list.</summary>
    public const int RogueListFunc = 1053;
    /// <summary>The hub's resource portal building: its panel opens on the first ore mine.</summary>
    public const int ResPortalBuilding = 11, ResPortalRow = 3001;
    /// <summary>The resource portal's run waits for the west meadow (pending), then runs from the outpost's end and goes back there (late).</summary>
    private bool _portalPending, _portalLate;

    private (int ItemId, int Count) _portalCost;
    private int _portalHeldBefore, _portalCollected;
    // Each change of the cost item from the run's entry on, as the top bar's count shows it. The run's own change
    // comes on the frame it is finished (what it collected, less the cost); a kill's drop that falls outside the
    // run (a hub monster dying as the team goes in, one of the run's falling after its end) goes straight to the
    // bag at another frame.
    private readonly List<string> _portalChanges = new();
    private int _portalSeen, _portalAtFinish, _portalBeside, _portalFell;
    private bool _portalInRun, _portalFinished, _portalWatching;
    private Main.OnActionHandler? _onDropsFall;

    /// <summary>Counts the cost item in the drops seen falling while the run does not collect them (they go to the bag).</summary>
    private void WatchDropsBesideRun(bool on)
    {
        _portalWatching = on;
        if (_onDropsFall is not null) return;
        // Pieces that fall on the ground, and items without a ground sprite that the overlay shows rising.
        _onDropsFall = shown =>
        {
            if (!_portalWatching || TamselScript.ItemModule.DropHelper.Mode == TamselScript.ItemModule.DropMode.Dungeon) return;
            if (shown is TamselScript.ItemModule.DropChangeItemData { Items: var items }) _portalFell += items.GetValueOrDefault(_portalCost.ItemId);
            else if (shown is TamselScript.ItemModule.DropChangeData { ItemId: var id, Count: var count } && id == _portalCost.ItemId) _portalFell += count;
        };
        GameEntry.Event?.CommonEvent.AddListener(Main.CommonEventDefine.ShowAnimDrops, _onDropsFall);
        GameEntry.Event?.CommonEvent.AddListener(Main.CommonEventDefine.DropChange, _onDropsFall);
    }

    private void NotePortalItem(WorldManager? world)
    {
        var now = GameEntry.Item?.GetItemCount(_portalCost.ItemId) ?? 0;
        var inRun = GameEntry.Dungeon?.InRun == true;
        var finishing = _portalInRun && !inRun && !_portalFinished;
        _portalInRun = inRun;
        if (finishing) (_portalFinished, _portalAtFinish) = (true, now - _portalSeen);
        if (now == _portalSeen) return;
        if (!finishing) _portalBeside += now - _portalSeen;
        _portalChanges.Add(FormattableString.Invariant($"frame {_frame}: {_portalSeen} -> {now} on map {world?.Data.CurrentMapId ?? 0}{(finishing ? ", the run finished" : "")} (drops {TamselScript.ItemModule.DropHelper.Mode}, run collected {GameEntry.Item?.RunCollectedItems.GetValueOrDefault(_portalCost.ItemId) ?? 0})"));
        _portalSeen = now;
    }

    /// <summary>
    /// The roguelike list from the dungeon overview's card; the hub's resource portal entered and its timed run
    /// played to its result, the cost paid once; the resource list's difficulty steps with their tile lock; then the
    /// equipment screens looked at: the hero's picture and numbers, the enchantments, gems, the compare popup and
    /// the smithing preview.
    /// </summary>
    /// <summary>How many times the play enters the twin-fang den again after the team fell in it, and the frames that may take.</summary>
    public const int MaxDenFalls = 1, DenRetryFrames = 6000;

    /// <summary>For the log: each hero's HP as its bar shows it, the leader first.</summary>
    private static string TeamHpText(WorldManager? world)
    {
        if (world?.Comps.Find<TeamEntry>() is not { } team) return "no team";
        return "team hp " + string.Join(", ", team.Members.Select(static m => $"{m.Creature.CurHp}/{m.Creature.GetMaxHp()}"));
    }
    private int _denFalls;
    private int _rogueRowsShown;
    private FormDunResEnterCellView? _upCell;
    private TamselScript.Data.Dungeon_TypeResources_EnterEntity? _upFrom;

    private void AdvanceDungeonScreens(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        // A free-reward offer that pops up on the hub is turned down, as a player looking at these screens would.
        if (OpenForm<FormADIncreaseResOnce>() is { } offer && Waited(10)) TurnDown(offer, "on the hub was turned down");
        // So is a new hero's popup that a reward brought meanwhile.
        if (OpenForm<FormNewHero>() is { } newHero && Waited(10)) TurnDown(newHero, "was read and closed");
        switch (_step)
        {
            case DungeonsFirstStep + 10 when Waited(30):
            {
                if (OpenForm<FormDungeonEntrance_Roguelike>() is not { RogueRows.Count: > 0 } rogueList)
                {
                    if (!OverviewOpen()) return;
                    if (OpenForm<FormDungeonGather>()?.Cards.FirstOrDefault(c => c.DungeonFuncId == RogueListFunc) is not { Unlocked: true } card)
                    { End(Result.Failed, "the dungeon overview has no open card of the roguelike list"); return; }
                    // The card's enter button is tapped; the list it opens is waited for.
                    if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(card._btnEnter);
                    if (Waited(30 + TapWaitFrames)) End(Result.Failed, $"the roguelike card opened no roguelike levels ({_hand.Refused})");
                    return;
                }
                if (rogueList.RogueRows.Any(static r => r.Level == 0)) { End(Result.Failed, "the roguelike list shows the guided level"); return; }
                Reached($"the overview's roguelike card lists {rogueList.RogueRows.Count} levels, the next at row {rogueList.NextLevelIndex()}");
                break;
            }
            case DungeonsFirstStep + 11 when Waited(45):
                if (_rogueRowsShown == 0)
                {
                    Shoot("rogue-list");
                    if (OpenForm<FormDungeonEntrance_Roguelike>() is not { } shown) { Retry(DungeonsFirstStep + 10, "the roguelike list closed"); return; }
                    var cells = shown.LevelCells.Where(static c => c.Config is TamselScript.Data.Dungeon_Type5_EnterEntity).ToList();
                    if (cells.Count == 0) { End(Result.Failed, "the roguelike list shows no level row"); return; }
                    // Every level was cleared above: each row says so.
                    if (cells.Any(static c => c.passLevel?.ActiveSelf == true)) { End(Result.Failed, "a cleared roguelike level shows as not cleared"); return; }
                    _rogueRowsShown = cells.Count;
                }
                // The list, then the overview under it, are closed by their buttons.
                if (!CloseByHand(OpenForm<FormDungeonEntrance_Roguelike>()) || !CloseByHand(OpenForm<FormDungeonGather>())) return;
                Reached($"the roguelike list showed {_rogueRowsShown} cleared rows and was closed");
                _rogueRowsShown = 0;
                break;
            case DungeonsFirstStep + 12 when Waited(30):
                // The hub's resource portal stands in the west meadow: while its clouds are not paid for, its run
                // waits until the team has opened the meadow, as a player's would.
                if (!_portalLate && !world!.IsTileUnlocked(HubMap, MeadowTile))
                {
                    _portalPending = true;
                    Reached("the resource portal stands behind the west meadow's clouds; its run comes once they are paid for");
                    GoTo(DungeonsFirstStep + 17);
                    break;
                }
                // The team walks onto its plate, which opens its panel.
                if (OpenForm<FormDunResEnter_World>() is not { } opened) { WalkToBoard(world, ResPortalBuilding, "the resource portal"); return; }
                Steer(Vector2.Zero);
                if (opened is not { Model: { Row.Id: ResPortalRow, Loaded.Value: true } } portal)
                {
                    if (Waited(ScreensWaitFrames)) End(Result.Failed, $"the resource portal's panel did not open on row {ResPortalRow}");
                    return;
                }
                if (world?.PauseAI != true) { End(Result.Failed, "the resource portal's panel left the world moving"); return; }
                Reached($"the resource portal shows {portal._nameShow?.Text} ({portal._timerShow?.Text}), {portal._materialButtons.Count(b => b.SceneObject.ActiveSelf)} yields");
                break;
            case DungeonsFirstStep + 13 when Waited(45):
                if (service?.CurrentRun is null)
                {
                    if (OpenForm<FormDunResEnter_World>() is not { } panel) { Retry(DungeonsFirstStep + 12, "the resource portal's panel closed"); return; }
                    if (_frame - _stepFrame == 45)
                    {
                        Shoot("res-portal");
                        _portalCost = panel.Model.EnterCost;
                        _portalHeldBefore = GameEntry.Item?.GetItemCount(_portalCost.ItemId) ?? 0;
                        _stoodAt = world!.Captain!.Position;
                        return;
                    }
                    // What the bag holds up to the frame the run is entered: a drop picked up while the panel is
                    // open is no spend.
                    _portalHeldBefore = GameEntry.Item?.GetItemCount(_portalCost.ItemId) ?? 0;
                    // Its enter button, as drawn; the panel closes itself once the run is entered.
                    if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(panel._enterBtn);
                    if (Waited(45 + TapWaitFrames)) End(Result.Failed, $"the resource portal did not enter its run: {_hand.Refused}");
                    return;
                }
                if (service.CurrentRun is not DungeonResourcesFactory { Config.Id: ResPortalRow } run)
                { End(Result.Failed, $"the resource portal entered a {service.CurrentRun.GetType().Name}"); return; }
                if ((GameEntry.Item?.GetItemCount(_portalCost.ItemId) ?? 0) is var atEntry && atEntry < _portalHeldBefore)
                { End(Result.Failed, $"the resource portal spent the cost at entry (item {_portalCost.ItemId}: {_portalHeldBefore} -> {atEntry}, cost {_portalCost.Count})"); return; }
                // A piece picked up in the frame the run began is no spend: the run's sums start from what it left.
                var pickedUp = atEntry - _portalHeldBefore;
                _portalHeldBefore = atEntry;
                _dungeonMap = run.CurrentMapId();
                _lowestHp = int.MaxValue;
                (_portalSeen, _portalAtFinish, _portalBeside, _portalFell, _portalInRun, _portalFinished) = (atEntry, 0, 0, 0, false, false);
                _portalChanges.Clear();
                WatchDropsBesideRun(true);
                Reached($"entered resource dungeon {ResPortalRow} from the portal (map {_dungeonMap}, cost {_portalCost.ItemId} x{_portalCost.Count} still held{(pickedUp > 0 ? $", {pickedUp} picked up as it began" : "")})");
                break;
            case DungeonsFirstStep + 14:
                NotePortalItem(world);
                if (OpenForm<FormDungeonExit>() is { } exit)
                {
                    Steer(Vector2.Zero);
                    _portalCollected = GameEntry.Item?.RunCollectedItems.GetValueOrDefault(_portalCost.ItemId) ?? 0;
                    if (service?.CurrentRun is not DungeonResourcesFactory ended) { End(Result.Failed, "the portal's result shows with no resource run"); return; }
                    if (!ResourceEndText(ended, exit, out var how)) return;
                    Reached($"the portal's resource run ended ({how}; {LowestHpText(world!)}); the result shows: {exit.LootText.Replace('\n', ',')}");
                    return;
                }
                if (service?.CurrentRun is null) { End(Result.Failed, "the portal's resource run was closed early"); return; }
                if (world is null || !OnMap(world, _dungeonMap)) return;
                if (!world.Captain!.Creature.IsAlive) { End(Result.Failed, "the leader fell in the portal's resource run"); return; }
                NoteLeaderHp(world);
                PlayDungeonFloor(world, enemies);
                break;
            case DungeonsFirstStep + 15 when Waited(60):
                NotePortalItem(world);
                ShootOnce("res-portal-result");
                var held = GameEntry.Item?.GetItemCount(_portalCost.ItemId) ?? 0;
                // The run's last pick-ups can land as its result opens: the collection is final only now.
                _portalCollected = Math.Max(_portalCollected, GameEntry.Item?.RunCollectedItems.GetValueOrDefault(_portalCost.ItemId) ?? 0);
                // Read off the result while it shows: the run's finish brought what it collected less the cost, and
                // the bag changed otherwise only by the drops seen falling beside the run (a hub monster's as the team
                // went in, one of the run's monsters falling after its end), which go straight to the bag.
                if (OpenForm<FormDungeonExit>() is not null && (!_portalFinished || _portalAtFinish != _portalCollected - _portalCost.Count || _portalBeside != _portalFell || held != _portalHeldBefore + _portalAtFinish + _portalBeside))
                {
                    End(Result.Failed, $"item {_portalCost.ItemId} is {held} after the portal's run: {_portalHeldBefore} held at the entry, {(_portalFinished ? $"{_portalAtFinish:+0;-0;0} at the run's finish" : "the run never finished")} (wanted {_portalCollected} collected - {_portalCost.Count} cost: the cost paid once, at the end), {_portalBeside:+0;-0;0} beside the run (drops seen falling beside it: {_portalFell}); its changes since the entry: {(_portalChanges.Count == 0 ? "none" : string.Join("; ", _portalChanges))}");
                    return;
                }
                if (!LeaveResult()) return;
                WatchDropsBesideRun(false);
                Reached($"the portal's result was closed; item {_portalCost.ItemId}: {_portalHeldBefore} + {_portalCollected} - {_portalCost.Count}{(_portalBeside != 0 ? $" + {_portalBeside} dropped beside the run" : "")} = {held}");
                break;
            case DungeonsFirstStep + 16 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                var off = Vector2.Distance(world!.Captain!.Position, _stoodAt);
                Reached($"back on the hub map after the portal's resource run, {off:0.00} m from the portal");
                if (_portalLate) { _portalLate = false; GoTo(PortalLateReturnStep); }
                break;
            case DungeonsFirstStep + 17 when Waited(30):
                if (!ThroughEntrance<FormDunResEnter>(static list => list.btnResources)) return;
                Reached("the resource list is open again");
                break;
            case DungeonsFirstStep + 18 when Waited(30):
                if (_upCell is null)
                {
                    if (OpenForm<FormDunResEnter>()?.scroller?.ActiveCellViews.OfType<FormDunResEnterCellView>().FirstOrDefault(c => c._upLevelBtn?.SceneObject.ActiveSelf == true) is not { } offered)
                    { End(Result.Failed, "no resource row offers a harder difficulty"); return; }
                    // Its up step is tapped; the row binds the next difficulty once the tap has gone through.
                    if ((_frame - _stepFrame) % PopupPressFrames == 0 && Tap(offered._upLevelBtn)) (_upCell, _upFrom) = (offered, offered.ResourceRow);
                    else if (Waited(30 + TapWaitFrames)) End(Result.Failed, $"the up step of a resource row takes no tap: {_hand.Refused}");
                    return;
                }
                var (stepCell, from) = (_upCell, _upFrom!);
                if (stepCell.ResourceRow == from && !Waited(30 + TapWaitFrames)) return;
                _upCell = null;
                if (stepCell.ResourceRow is not { } up || up.Group != from.Group || up.Level != from.Level + 1) { End(Result.Failed, $"the up step of resource row {from.Id} did not bind the next difficulty"); return; }
                var tiles = DungeonEntranceResVM.TileKeys(up);
                var open = tiles.All(static t => FormDunResEnter.IsTileUnlocked(t.MapId, t.TileKey));
                if ((stepCell.LockState == 0) != open || (!open && stepCell._lockTransTxt?.Text != UIExtension.GetString(DungeonLevelGate.TextTileLock)))
                { End(Result.Failed, $"resource row {up.Id} shows lock {stepCell.LockState} with its tiles {(open ? "open" : "locked")}"); return; }
                Reached($"the resource row stepped from difficulty {from.Level} to {up.Level}: {(open ? "open" : "locked by its tiles: " + stepCell._lockTransTxt?.Text)}");
                break;
            case DungeonsFirstStep + 19 when Waited(30):
                // The list, then the overview it was found from, are closed by their buttons.
                if (!CloseByHand(OpenForm<FormDunResEnter>()) || !CloseByHand(OpenForm<FormDungeonGather>())) return;
                if (Waited(60)) Shoot("res-steps");
                // The hero's screen, from the hub's equipment entry once it is unlocked.
                if (!HubButton(OpenForm<FormTopBar>()?.btnRoleInfo, "the hero's equipment screen", DungeonsFirstStep + 21)) return;
                Reached("tapped the hub's equipment entry");
                break;
            case DungeonsFirstStep + 20 when Waited(45):
                if (OpenForm<TamselScript.Equip.FormRoleInfo>() is not { } info) { if (Waited(TapWaitFrames)) End(Result.Failed, "the hero's equipment screen did not open from its entry"); return; }
                if (!Waited(90)) return;
                Shoot("role-info");
                if (info.ViewModel is not { fightPower.Value: > 0, maxHp.Value: > 0, attack.Value: > 0 } numbers) { End(Result.Failed, "the hero's screen shows no power, HP or attack"); return; }
                if (info.HeroTexture is null || info._teamTexture is not { SceneObject.ActiveSelf: true }) { End(Result.Failed, "the hero's screen shows no picture of the hero"); return; }
                Reached($"the hero's screen showed power {numbers.fightPower.Value}, HP {numbers.maxHp.Value}, attack {numbers.attack.Value} and a {info.HeroTexture.Width}x{info.HeroTexture.Height} picture");
                break;
            case DungeonsFirstStep + 21 when Waited(30):
                if (!CloseByHand(OpenForm<TamselScript.Equip.FormRoleInfo>())) return;
                // The other equipment screens, each looked at once from its own entry on the hub.
                if (!HubButton(OpenForm<FormTopBar>()?.btnEnchant, "the enchantment list", DungeonsFirstStep + 23)) return;
                Reached("tapped the hub's enchantment entry");
                break;
            case DungeonsFirstStep + 22 when Waited(45):
                if (OpenForm<TamselScript.Equip.FormEnchantmentList>() is null) { if (Waited(TapWaitFrames)) End(Result.Failed, "the enchantment list did not open from its entry"); return; }
                Shoot("enchant-list");
                Reached("the enchantment list is open");
                break;
            case DungeonsFirstStep + 23 when Waited(30):
                if (!CloseByHand(OpenForm<TamselScript.Equip.FormEnchantmentList>())) return;
                if (!HubButton(OpenForm<FormTopBar>()?.btnGem, "the gem screen", DungeonsFirstStep + 25)) return;
                Reached("tapped the hub's gem entry");
                break;
            case DungeonsFirstStep + 24 when Waited(45):
                if (OpenForm<TamselScript.Gem.FormGemList>() is null) { if (Waited(TapWaitFrames)) End(Result.Failed, "the gem screen did not open from its entry"); return; }
                Shoot("gems");
                Reached("the gem screen is open");
                break;
            case DungeonsFirstStep + 25 when Waited(30):
                if (!CloseByHand(OpenForm<TamselScript.Gem.FormGemList>())) return;
                if (!HubButton(OpenForm<FormTopBar>()?.btnEquipStore, "the smithing store", DungeonsFirstStep + 27)) return;
                Reached("tapped the hub's smithing entry");
                break;
            case DungeonsFirstStep + 26 when Waited(45):
                if (OpenForm<TamselScript.Equip.FormEquipStore>() is null) { if (Waited(TapWaitFrames)) End(Result.Failed, "the smithing store did not open from its entry"); return; }
                Shoot("smith");
                Reached("the smithing store is open");
                break;
            case DungeonsFirstStep + 27 when Waited(30):
                if (!CloseByHand(OpenForm<TamselScript.Equip.FormEquipStore>())) return;
                Reached("the equipment screens a player has unlocked were looked at and closed");
                Leave(DungeonsKey, FormattableString.Invariant($"rogue:{TwinBossRogueId},node:{RestlessNodeId}"));
                SegmentDone();
                break;
        }
    }

    private static bool HubHudShown() => OpenForm<FormTopBar>() is { FormCanvasGroup.Alpha: > 0f };

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckDungeons(AutoPlayExpectation expected)
    {
        if (expected.Segment(DungeonsKey) is null || GameEntry.Dungeon is not { } service) return null;
        var rogue = service.GetPassedLevel(DungeonType.Type5_Roguelike);
        var node = service.GetPassedLevel(DungeonType.Type2_Fumo);
        return rogue < TwinBossRogueId || node < RestlessNodeId
            ? $"the roguelike progress is {rogue} and the node-map progress {node}, not {TwinBossRogueId} and {RestlessNodeId}"
            : null;
    }
}
