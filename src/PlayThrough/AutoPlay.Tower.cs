namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>One tower floor: the entrance from the dungeon list, this week's ranking list asked for, the floor fought, week and floor recorded.</summary>
    private void AdvanceTowerRun(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case 17 when Waited(30):
                // The dungeon list's tower button takes over from its levels.
                if (!ThroughEntrance<FormDungeonTowerEntrance>(static list => list.btnTower)) return;
                if (OpenForm<FormDungeonTowerEntrance>() is not { Model.Row: not null } tower) { End(Result.Failed, "the tower entrance did not open on a floor"); return; }
                _towerFloor = tower.Model.Floor;
                Reached($"the tower entrance is open on floor {_towerFloor} of week {tower.Model.Week}");
                break;
            case 18 when Waited(60):
                ShootOnce("tower-entrance");
                // Its enter button asks for this week's ranking list, then enters.
                if ((_frame - _stepFrame) % PopupPressFrames != 0 || !Tap(OpenForm<FormDungeonTowerEntrance>()?.btnEnter))
                {
                    if (Waited(60 + TapWaitFrames)) End(Result.Failed, $"the tower entrance's enter button takes no tap: {_hand.Refused}");
                    return;
                }
                Reached("the tower asked for this week's ranking list");
                break;
            case 19:
                if (service?.CurrentRun is DungeonType4TowerFactory floorRun)
                {
                    _dungeonMap = floorRun.CurrentMapId();
                    Reached($"entered tower floor {_towerFloor} (map {_dungeonMap}, ranking list {floorRun.RankingTypeId})");
                }
                else if (Waited(1200)) End(Result.Failed, "the tower floor was not entered");
                break;
            case 20 when OnMap(world, _dungeonMap):
                Reached($"on the tower map {_dungeonMap}");
                break;
            case 21:
                if (OpenForm<FormDungeonExit>() is { } exit)
                {
                    Steer(Vector2.Zero);
                    _loot = exit.LootText.Replace('\n', ',');
                    Reached($"the tower floor was cleared; the result screen shows: {_loot}");
                    return;
                }
                if (!world!.Captain!.Creature.IsAlive) { End(Result.Failed, "the leader fell in the tower"); return; }
                FightOn(world, enemies);
                if (Waited(240) && !_towerShot) _towerShot = ShootFight("tower-fight");
                if ((_frame - _stepFrame) % 1200 == 1199) LogFight(world, enemies);
                break;
            // A second for the result's first frames, by the game's clock: its next floor's countdown runs 5 s of it,
            // which at 10 frames a second a wait of 60 frames outlasts.
            case 22 when WaitedSeconds(1f):
                Shoot("tower-result");
                service!.GetTowerFloorConfig(out var week, out var next, out _);
                var (storedWeek, storedFloor) = DungeonMgr.UnpackKey(service.Progress.GetProgress(DungeonMgr.Type4NewestKey));
                if (storedWeek != week || storedFloor != _towerFloor || next != _towerFloor + 1) { End(Result.Failed, $"the tower recorded week {storedWeek} floor {storedFloor}, next {next}"); return; }
                if (OpenForm<FormDungeonExit>()?.NextFloor is not { HasNextFloor: true }) { End(Result.Failed, "the tower result offers no next floor"); return; }
                Reached($"the tower recorded week {week} floor {storedFloor}; the result counts down to floor {next}");
                break;
            case 23:
                // The countdown climbs by itself: the next floor is entered once, and left from its panel.
                if (service?.CurrentRun is DungeonType4TowerFactory { UserData: Vector2 weekFloor } up && (long)weekFloor.Y == _towerFloor + 1 && OnMap(world, up.CurrentMapId()))
                {
                    // A second on the floor: the loading screen is gone and the floor's caption shows.
                    if (++_upFrames < 60) return;
                    Shoot("tower-next");
                    Reached($"the countdown entered tower floor {weekFloor.Y} on map {up.CurrentMapId()}; leaving it by its panel's leave button");
                }
                else if (Waited(1800)) End(Result.Failed, "the tower's next floor was not entered");
                break;
            case 24 when service?.CurrentRun is not null:
                // The leave button asks first; its yes takes the team back to the hub.
                if (Waited(60 + TapWaitFrames)) { End(Result.Failed, $"the tower floor was not left by its leave button: {_hand.Refused}"); return; }
                if ((_frame - _stepFrame) % PopupPressFrames != 0) return;
                if (OpenForm<FormChoosenTips>() is { LeftButton: { } yes }) Tap(yes, "the leave question's yes");
                else Tap(OpenForm<FormDungeonType1States>()?.btnExit);
                break;
            case 24 when OnMap(world, HubMap) && Waited(150):
                Reached($"back on the hub map {HubMap} after the tower floor");
                // The overview, the boss and the node-map runs come between the tower and the roguelike run.
                _step = OverviewStep;
                break;
            default:
                AdvanceRogueRun(world, service, enemies);
                break;
        }
    }
}
