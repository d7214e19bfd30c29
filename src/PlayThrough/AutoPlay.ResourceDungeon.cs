namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>
    /// The resource dungeon after the normal one: from the dungeon entrance to the resource list, the first row
    /// entered, its timed floor fought (or run out), the result read with the enter cost paid once, and back.
    /// </summary>
    private void AdvanceResourceRun(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case 10 when Waited(30):
                // The dungeon list's resource button takes over from its levels.
                if (!ThroughEntrance<FormDunResEnter>(static list => list.btnResources) || OpenForm<FormDunResEnter>() is not { } list) return;
                Reached($"the resource dungeons are open with {list.Rows.Count} dungeons");
                break;
            case 11 when Waited(60):
            {
                if (service?.CurrentRun is null)
                {
                    if (_frame - _stepFrame == 60) { Shoot("res-entrance"); return; }
                    if (OpenForm<FormDunResEnter>() is not { Rows.Count: > 0 } form) { End(Result.Failed, "the resource entrance lists no dungeon"); return; }
                    var first = form.Rows[0];
                    _resCost = DungeonEntranceResVM.EnterCost(first);
                    _resCostHeldBefore = GameEntry.Item?.GetItemCount(_resCost.ItemId) ?? 0;
                    // The first row's enter button, as drawn; the list closes itself once the run is entered.
                    TapEnter(CellOf(form.scroller?.ActiveCellViews.OfType<FormDungeonEntranceType1CellView>() ?? [], first), $"resource dungeon {first.Id}");
                    return;
                }
                if (service.CurrentRun is not DungeonResourcesFactory { Row: { } row } run) { End(Result.Failed, $"the resource list entered a {service.CurrentRun.GetType().Name}"); return; }
                // Only a fall is the cost: a hub kill landing between the tap and the entry may add the same item (step 12 counts it).
                if ((GameEntry.Item?.GetItemCount(_resCost.ItemId) ?? 0) < _resCostHeldBefore) { End(Result.Failed, "the resource dungeon's cost was spent at entry"); return; }
                _dungeonMap = run.CurrentMapId();
                Reached($"entered resource dungeon {row.Id} (map {_dungeonMap}, {row.TimeLimit} s, cost {_resCost.ItemId} x{_resCost.Count})");
                break;
            }
            case 12 when OnMap(world, _dungeonMap):
                // A hub kill in the last frames before the switch (a blow already on its way) is granted on the hub: the
                // count the run is judged from is read on its floor. Drops only add there, so a cost paid early still shows.
                var startHeld = GameEntry.Item?.GetItemCount(_resCost.ItemId) ?? 0;
                if (startHeld < _resCostHeldBefore) { End(Result.Failed, $"item {_resCost.ItemId} fell from {_resCostHeldBefore} to {startHeld} on the way into the resource dungeon (cost paid early)"); return; }
                var hubGain = startHeld - _resCostHeldBefore;
                _resCostHeldBefore = startHeld;
                Reached($"on the resource dungeon map {_dungeonMap}" + (hubGain > 0 ? $" (item {_resCost.ItemId} +{hubGain} from a hub kill after the entry)" : ""));
                break;
            case 13:
                var ctrl = Engine.EngineRuntime.Current.Scenes.FindFirst<SceneCtrlDungeon>();
                if (ctrl?.Waves is not { Enemies.IsDone: true } || enemies is null || enemies.CountEnemies() == 0)
                {
                    if (Waited(600)) End(Result.Failed, "the resource floor's monsters did not appear");
                    return;
                }
                _floorMonsters = enemies.CountEnemies();
                _fightShot = false;
                _lowestHp = int.MaxValue;
                Reached($"{_floorMonsters} monsters stand on the resource floor");
                break;
            case 14:
                if (OpenForm<FormDungeonExit>() is { } exit)
                {
                    Steer(Vector2.Zero);
                    _loot = exit.LootText.Replace('\n', ',');
                    _resCollected = GameEntry.Item?.RunCollectedItems.GetValueOrDefault(_resCost.ItemId) ?? 0;
                    var run = service?.CurrentRun as DungeonResourcesFactory;
                    if (!_fightShot) EngineLog.Warning($"autoplay: frame {_frame}: the resource floor was cleared before a frame showed the team and a monster together; no res-fight picture");
                    Reached($"the resource run ended ({(run?.TimeLeft <= 0f ? "time ran out" : "floor cleared")}, {enemies?.CountEnemies() ?? 0} monsters left, {LowestHpText(world!)}); the result screen shows: {_loot}");
                    return;
                }
                if (!world!.Captain!.Creature.IsAlive) { End(Result.Failed, $"the leader fell on the resource floor with {enemies?.CountEnemies() ?? 0} monsters left"); return; }
                NoteLeaderHp(world);
                FightOn(world, enemies);
                LookInLootBag();
                // Shot while monsters stand: a quick team can clear the floor within seconds.
                if (!_fightShot && Waited(60) && enemies?.CountEnemies() > 0) _fightShot = ShootFight("res-fight");
                if ((_frame - _stepFrame) % 1200 == 1199) LogFight(world, enemies);
                break;
            case 15 when Waited(60):
                ShootOnce("res-result");
                // The collected items were granted and the cost paid when the run finished: once, at the end (read off the result while it shows).
                var held = GameEntry.Item?.GetItemCount(_resCost.ItemId) ?? 0;
                var expected = _resCostHeldBefore + _resCollected - _resCost.Count;
                if (OpenForm<FormDungeonExit>() is not null && held != expected) { End(Result.Failed, $"item {_resCost.ItemId} is {held} after the resource run, not {expected} (cost paid once)"); return; }
                if (!LeaveResult()) return;
                Reached($"the resource result was closed; item {_resCost.ItemId}: {_resCostHeldBefore} + {_resCollected} gathered - {_resCost.Count} cost = {held}");
                break;
            case 16 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                Shoot("res-back");
                if (world!.PauseAI) { End(Result.Failed, "the team's AI is still paused after the resource run: " + string.Join(",", world.PauseReasons)); return; }
                var after = new Dictionary<int, int>();
                Snapshot(after);
                var changed = after.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary(p => p.Key, p => p.Value);
                Expectation = new AutoPlayExpectation(Expectation?.PassedLevel ?? 0, changed, _left);
                Reached($"back on the hub map {HubMap} after the resource run");
                break;
            default:
                AdvanceTowerRun(world, service, enemies);
                break;
        }
    }

    private bool _bagLooked;
    private int _bagFrame = -1;

    /// <summary>
    /// Once the run has loot, its "loot so far" counter is tapped: the bag opens over the minimap, is looked at, and is
    /// closed by its cross while the team fights on. Once a run.
    /// </summary>
    private void LookInLootBag()
    {
        if (_bagLooked || OpenForm<FormDungeonType1States>() is not { } states || states.Counter(FormDungeonType1States.KindTreasures) <= 0) return;
        if (_bagFrame < 0) _bagFrame = _frame;
        var since = _frame - _bagFrame;
        if (since > 2 * TapWaitFrames) { _bagLooked = true; EngineLog.Warning($"autoplay: frame {_frame}: the run's loot bag did not open and close ({_hand.Refused})"); return; }
        if (!states.TreasureBagShown)
        {
            if (_bagShot) { _bagLooked = true; EngineLog.Info($"autoplay: frame {_frame}: the run's loot bag was opened from its counter ({states.Counter(FormDungeonType1States.KindTreasures)}), looked at and closed"); return; }
            if (since % PopupPressFrames == 0) Tap(states.btnClickShowTreasures);
            return;
        }
        if (!_bagShot)
        {
            if (++_bagShownFrames < 30) return;
            _bagShot = true;
            ShootOnce("res-bag");
            return;
        }
        if (since % PopupPressFrames == 0) Tap(states.btnTreasureHide);
    }

    private bool _bagShot;
    private int _bagShownFrames;
}
