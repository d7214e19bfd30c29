namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>Frames the play waits for a team to stand on the map before the run fails.</summary>
    public const int NoTeamFrames = 3600;
    private int _noTeamFrames;

    private void Advance()
    {
        var world = GameEntry.World;
        var service = GameEntry.Dungeon;
        var enemies = world?.Comps.Find<EnemySystem>();
        // A cut-scene holds the team and ends with a teleport of its own: as for a player, nothing goes on until it is over.
        if (TamselScript.Battle.CommonFactory.PlayingMovieId > 0) { WatchCutScene(); return; }
        _movieFrames = 0;
        // A popup over the world (a walk past an ad box, a new hero) is read and closed first, whatever the step.
        if (AnswerPopups()) return;
        if (TakeDogRental()) return;
        // No team stands on the map (a map change, a fallen team brought back): there is nothing to steer until it does.
        if (_step > 0 && world is not null && world.Captain is null)
        {
            _hand.Lift();
            if (++_noTeamFrames == 120) EngineLog.Info($"autoplay: frame {_frame}: no team has stood for 120 frames on map {world.Data.CurrentMapId} at step {_step} (open forms: {string.Join(",", GameEntry.UI?.OpenForms.Where(static f => f.IsActive()).Select(static f => f.GetType().Name) ?? [])}); waiting for it");
            if (_noTeamFrames > NoTeamFrames) End(Result.Failed, $"no team stood on map {world.Data.CurrentMapId} for {NoTeamFrames} frames (step {_step}: after {LastStep})");
            return;
        }
        _noTeamFrames = 0;
        if (_step >= SegmentSize) { AdvanceSegment(world, service, enemies); return; }
        if (_step == 9 && _landedAt is null && OnMap(world, HubMap) && service?.CurrentRun is null) _landedAt = world!.Captain!.Position;
        if (_step >= OverviewStep) { AdvanceModeRuns(world, service, enemies); return; }
        switch (_step)
        {
            case 0 when OnMap(world, HubMap) && service is not null && Waited(30):
                Reached($"on the hub map {HubMap}");
                GoTo(FirstMinutesFirstStep);
                break;
            case 1:
                // The nearest monster in sight; none in sight, the player looks round for one.
                if (NearestMonster(world!, enemies) is not { } first)
                {
                    LookAround(world!);
                    if (Waited(2400)) End(Result.Failed, $"no monster came in sight on the hub map ({enemies?.CountEnemies() ?? 0} stand)");
                    return;
                }
                _target = first.Uid;
                Reached($"walking to monster {first.Pid} (uid {first.Uid}), {Vector2.Distance(world!.Captain!.Position, first.Position):0.0} m away");
                break;
            case 2:
                if (DeclineOffer()) return;
                if (enemies?.Get(_target) is { IsAlive: true } prey)
                {
                    // Walked to where it is seen (or was, a moment ago); out of sight and mind, the team stands and looks.
                    if (Known(prey) is { } at) WalkTo(world!, at);
                    else FightOn(world!, enemies);
                    return;
                }
                Steer(Vector2.Zero);
                Reached($"the team killed monster uid {_target}");
                break;
            case 3 when Waited(30):
                if (!ThroughEntrance<FormDungeonEntrance>(null) || OpenForm<FormDungeonEntrance>() is not { } entrance) return;
                Snapshot(_bagBefore);
                Reached($"the dungeon entrance is open with {entrance.Rows.Count} levels");
                break;
            case 4 when Waited(60):
                if (service?.CurrentRun is null)
                {
                    // The list is pictured before its row is tapped.
                    if (_frame - _stepFrame == 60) { Shoot("entrance"); return; }
                    var form = OpenForm<FormDungeonEntrance>();
                    if (form is null || form.Rows.Count == 0) { End(Result.Failed, "the entrance lists no level"); return; }
                    var row = form.Rows[form.NextLevelIndex()];
                    _level = row.Level;
                    // The way back is where the leader stands at entry: the team's AI may have walked on since the kill.
                    _stoodAt = world!.Captain!.Position;
                    // The next level's enter button, as drawn in its row; the list closes itself once the run is entered.
                    TapEnter(CellOf(form.LevelCells, row), $"level {row.Level} of the normal dungeon");
                    return;
                }
                if (service.CurrentRun is not DungeonNormalFactory) { End(Result.Failed, $"the normal entrance entered a {service.CurrentRun.GetType().Name}"); return; }
                _dungeonMap = service.CurrentRun.CurrentMapId();
                Reached($"entered level {_level} of the normal dungeon (map {_dungeonMap})");
                break;
            case 5 when OnMap(world, _dungeonMap):
                // A dungeon map brings services of its own: none may be left as its stand-in.
                // The audit walks every type of the game by reflection: the frame stats count it apart, as no player runs it.
                var audit = Engine.Diagnostics.FrameStats.BeginAside();
                var unwired = SeamAudit.FindUnwired().Where(static f => !GameWiring.Pending.ContainsKey(f.Seam)).ToList();
                Engine.EngineRuntime.Current.FrameStats.EndAside(audit);
                if (unwired.Count > 0) { End(Result.Failed, "unwired seams on the dungeon map: " + string.Join("; ", unwired)); return; }
                Reached($"on the dungeon map {_dungeonMap}");
                break;
            case 6:
                var ctrl = Engine.EngineRuntime.Current.Scenes.FindFirst<SceneCtrlDungeon>();
                if (ctrl?.Waves is not { Enemies.IsDone: true } || enemies is null || enemies.CountEnemies() == 0)
                {
                    if (Waited(600)) End(Result.Failed, "the floor's monsters did not appear in its wave areas");
                    return;
                }
                _floorMonsters = enemies.CountEnemies();
                _lowestHp = int.MaxValue;
                Reached($"{_floorMonsters} monsters stand in the floor's {ctrl.Waves.WaveAreas.Count} wave areas");
                break;
            case 7:
                if (OpenForm<FormDungeonExit>() is { } exit)
                {
                    Steer(Vector2.Zero);
                    _loot = exit.LootText.Replace('\n', ',');
                    _lootItems.Clear();
                    foreach (var item in GameEntry.Item?.RunCollectedItemList() ?? []) _lootItems[item.ItemId] = _lootItems.GetValueOrDefault(item.ItemId) + item.Count;
                    Reached($"the team's AI cleared the floor's {_floorMonsters} monsters ({LowestHpText(world!)}); the result screen shows: {_loot}");
                    return;
                }
                if (!world!.Captain!.Creature.IsAlive) { End(Result.Failed, $"the leader fell with {enemies?.CountEnemies() ?? 0} monsters left on the floor"); return; }
                NoteLeaderHp(world);
                FightOn(world, enemies);
                if ((_frame - _stepFrame) % 1200 == 1199) LogFight(world, enemies);
                // Mid-fight: once the team has cut the floor's monsters to half.
                if (!_fightShot && enemies is not null && enemies.CountEnemies() * 2 <= _floorMonsters) _fightShot = ShootFight("fight");
                break;
            case 8 when Waited(60):
                ShootOnce("result");
                if (!LeaveResult()) return;
                Reached("the result screen was closed");
                break;
            // Long enough for the loading screen to open on the map.
            case 9 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
            {
                Shoot("back");
                var off = Vector2.Distance(_landedAt ?? world!.Captain!.Position, _stoodAt);
                if (off > ReturnTolerance) { End(Result.Failed, $"the team came back {off:0.0} m from where it stood"); return; }
                if (world!.PauseAI) { End(Result.Failed, "the team's AI is still paused on the hub map: " + string.Join(",", world.PauseReasons)); return; }
                var level = service!.GetPassedLevel(DungeonType.Normal);
                if (level < _level) { End(Result.Failed, $"the level progress is {level} after passing level {_level}"); return; }
                var after = new Dictionary<int, int>();
                Snapshot(after);
                var changed = after.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary(p => p.Key, p => p.Value);
                var missing = _lootItems.Where(p => after.GetValueOrDefault(p.Key) - _bagBefore.GetValueOrDefault(p.Key) < p.Value).Select(p => $"{p.Key} x{p.Value}").ToList();
                if (_lootItems.Count == 0 || missing.Count > 0) { End(Result.Failed, "the result screen's loot did not reach the bag: " + string.Join(", ", missing)); return; }
                Expectation = new AutoPlayExpectation(level, changed, _left);
                var gained = string.Join(",", changed.Select(p => $"{p.Key}:+{p.Value - _bagBefore.GetValueOrDefault(p.Key)}"));
                Reached($"back on the hub map {HubMap} where the team stood; level progress {level}; bag gained {gained}; {off:0.00} m from the leader's spot at entry");
                break;
            }
            default:
                AdvanceResourceRun(world, service, enemies);
                break;
        }
    }
}
