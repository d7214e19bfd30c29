namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>The roguelike run last: entered from the hub, its rooms fought with a buff chosen after each, the result, and back.</summary>
    private readonly List<string> _buffsTaken = new();
    private int _choiceFrame = -1;
    private bool _rogueTapped;

    /// <summary>The open buff choice is answered through its own cards: the first card, after the player has seen it for a moment.</summary>
    private bool ChooseBuff()
    {
        if (OpenForm<FormDunPlayThreeBuffChoice>() is not { ViewModel: { Closing: false, PickedIndex: < 0 } vm } choice) { _choiceFrame = -1; return false; }
        if (_choiceFrame < 0)
        {
            _choiceFrame = _frame;
            EngineLog.Info($"autoplay: frame {_frame}: buff choice {_rogue!.ChoicesOpened} offers {string.Join(", ", vm.Cards.Select(c => $"{c.Name} ({c.Description}) for hero {c.RoleId}"))}; trees {string.Join(", ", _rogue.SkillPicker.Trees.Select(t => $"{t.RoleId}:{t.Available.Count}"))}");
        }
        // Shot once the form has had its first frames (texts localized, the atlas of the icons loaded).
        if (_frame - _choiceFrame == 15) Shoot("rogue-choice-" + (_buffsTaken.Count + 1));
        if (_frame - _choiceFrame < 20) return true;
        if (vm.Cards.Count == 0)
        {
            // One tap, then a wait for the form to go: a second tap would land on the room's Leave button under it.
            if ((_frame - _choiceFrame) % PopupPressFrames == 0 && Tap(choice.noBuffCloseBtn)) _buffsTaken.Add("none");
            return true;
        }
        // The first card is tapped, a press at a time until the choice takes it.
        if ((_frame - _choiceFrame) % PopupPressFrames == 0 && Tap(choice.dungeonBuffCards.FirstOrDefault()?.cardBtns)) _buffsTaken.Add(vm.Cards[0].Name);
        return true;
    }

    /// <summary>Frames into a run after which a move hint hidden under a window, with no monster standing, is walked off all the same.</summary>
    public const int HiddenHintFrames = 600;
    private int _hiddenHintLogged = -1;

    /// <summary>
    /// Whether the run's move hint waits for the team to move: shown, or hidden under a window (it steps aside for
    /// one) while nothing stands in the room a while into the run. The waves come only once the team has moved, and
    /// a player in an empty room walks about, seen hint or not.
    /// </summary>
    private bool MoveHintWaits(EnemySystem? enemies)
    {
        if (OpenForm<FormGuideInput>() is not { Armed: true, Closing: false } hint) return false;
        if (hint.guideMove is { Alpha: > 0f }) return true;
        if (!Waited(HiddenHintFrames) || enemies?.CountEnemies() > 0) return false;
        if (_hiddenHintLogged != _step) EngineLog.Info($"autoplay: frame {_frame}: the run's move hint waits hidden and nothing stands; the team walks all the same ({CoverText()})");
        _hiddenHintLogged = _step;
        return true;
    }

    /// <summary>
    /// Wall time of the run's fighting frames by the number of monsters alive (a frame is timed from the previous
    /// fighting frame), for the bench's "rogue-wave" figure: the densest frames, from the most monsters down until
    /// at least <see cref="DensestFrames"/> frames are in.
    /// </summary>
    private readonly SortedDictionary<int, (long Ticks, int Frames)> _framesByAlive = new();
    private long _lastFightTick;
    private int _lastFightFrame = -2;
    public const int DensestFrames = 60;

    private void TimeDensestWave(int alive)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var last = _lastFightTick;
        var followsOn = _lastFightFrame == _frame - 1;
        (_lastFightTick, _lastFightFrame) = (now, _frame);
        if (!followsOn || alive == 0) return;
        var (ticks, frames) = _framesByAlive.GetValueOrDefault(alive);
        _framesByAlive[alive] = (ticks + now - last, frames + 1);
    }

    private string? DensestWave()
    {
        long ticks = 0;
        int frames = 0, least = 0, most = 0;
        foreach (var (alive, t) in _framesByAlive.Reverse())
        {
            if (most == 0) most = alive;
            least = alive;
            ticks += t.Ticks;
            frames += t.Frames;
            if (frames >= DensestFrames) break;
        }
        if (frames == 0) return null;
        return FormattableString.Invariant($"autoplay: roguelike densest wave: {least}-{most} monsters, {ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames:F3} ms/frame over {frames} frames");
    }

    private void AdvanceRogueRun(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case 25 when Waited(60):
                if (service!.CurrentRun is not DunPlayMain2Factory rogue)
                {
                    // Tapped once; the run's start takes a moment.
                    if (!_rogueTapped && OpenForm<TamselScript.UI.FormTopBar>() is { } topBar) _rogueTapped = TapInMore(topBar, topBar.btnRoguelike);
                    else if (Waited(TapWaitFrames)) End(Result.Failed, "the roguelike entry's tap entered no run");
                    return;
                }
                _rogue = rogue;
                _dungeonMap = rogue.CurrentMapId();
                Reached($"entered the roguelike run {rogue.Config!.Id}: {rogue.RoomCount} rooms, room 1 on map {_dungeonMap}");
                break;
            case 26:
                if (OpenForm<FormDungeonExit>() is { } rogueExit)
                {
                    Steer(Vector2.Zero);
                    if (_buffsTaken.Count != _rogue!.ChoicesOpened) { End(Result.Failed, $"{_rogue.ChoicesOpened} buff choices opened but {_buffsTaken.Count} were answered"); return; }
                    if (DensestWave() is { } wave) EngineLog.Info(wave);
                    Reached($"the roguelike run is over after {_rogue!.ChoicesOpened} buff choices (taken: {string.Join(", ", _buffsTaken)}, {_rogue.SkillPicker.PickedNodes.Count} learned); the result screen shows: {rogueExit.LootText.Replace('\n', ',')}");
                    return;
                }
                // A fallen leader does not end the run while the others fight on; a closed run does.
                if (service!.CurrentRun is null) { End(Result.Failed, $"the run was closed in room {_rogue!.RoomIndex + 1}, turn {_rogue.TurnIndex}"); return; }
                if (!OnMap(world, _dungeonMap)) return;
                TapGuideLine();
                // The run's move hint holds its waves until the player moves the team.
                if (MoveHintWaits(enemies)) { Steer(new Vector2(0.5f, 0f)); return; }
                if (ChooseBuff()) return;
                if (_rogue!.RoomIndex != _rogueRoom || _rogue.TurnIndex != _rogueTurn)
                {
                    (_rogueRoom, _rogueTurn) = (_rogue.RoomIndex, _rogue.TurnIndex);
                    EngineLog.Info($"autoplay: frame {_frame}: roguelike room {_rogueRoom + 1} of {_rogue.RoomCount}, turn {_rogueTurn}, hp x{_rogue.HpScale}, {_rogue.ChoicesOpened} buff choices so far");
                    if (_rogueRoom == 1 && _rogueTurn >= 1) _rogueShot = true;
                }
                FightOn(world!, enemies);
                TimeDensestWave(enemies?.CountEnemies() ?? 0);
                if (_rogueShot && enemies is { } e && e.CountEnemies() >= 1) { _rogueShot = false; Shoot("rogue"); }
                break;
            case 27 when Waited(60):
                ShootOnce("rogue-result");
                if (!LeaveResult()) return;
                Reached("the roguelike result screen was closed");
                break;
            case 28 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                var passed = service!.GetPassedLevel(DungeonType.Type5_Roguelike);
                if (passed < TamselScript.DungeonService.DungeonService.RoguelikeConfigId) { End(Result.Failed, $"the roguelike progress is {passed}"); return; }
                Reached($"back on the hub map {HubMap} after the roguelike run; its progress {passed}");
                var after = new Dictionary<int, int>();
                Snapshot(after);
                var changed = after.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary(p => p.Key, p => p.Value);
                Expectation = new AutoPlayExpectation(Expectation?.PassedLevel ?? 0, changed, _left);
                GoTo(LaterSegments[0]);
                break;
        }
    }
}
