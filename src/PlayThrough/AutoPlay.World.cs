using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.TaskKillEnemy;
using TamselScript.WorldModule.TreasureBox;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>The elder's welcome: a scene the leader walks into east of the hub's middle, whose map action rests the Shore Waystone's board while she speaks.</summary>
    public const int ElderWelcomeDialogId = 1;
    public const int ShoreWaystoneUid = 3310061;
    /// <summary>The kill-enemy area of the goblin camp in the north-east meadow and the box it holds back.</summary>
    public const int GoblinCampTaskUid = 3310190, GoblinCampRewardUid = 3310191;
    /// <summary>Where the leader waits inside the area while a goblin killed earlier comes back.</summary>
    private static readonly Vector2 GoblinCampWaitPoint = new(6.6f, 3.7f);

    private bool _taskDoneEarlier;

    /// <summary>The world's pieces after the roguelike run: a map action, the goblin camp's kill-enemy area, the map's obstacles.</summary>
    private void AdvanceWorld(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        switch (_step)
        {
            case WorldFirstStep when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(30):
                if (BuildingSystem.Current?.Buildings.FirstOrDefault(b => b.Uid == ShoreWaystoneUid) is not { BoardHidden: false })
                { End(Result.Failed, $"building {ShoreWaystoneUid} is not on the hub map with its board shown"); return; }
                Reached($"building {ShoreWaystoneUid} shows its board before the elder's welcome");
                break;
            case WorldFirstStep + 1:
                // Every building's title plate over the map is the building's own button.
                var titles = OpenForm<TamselScript.UI.FormDrops>()?.ShownViews.Where(static v => v.Kind == DropUIKind.BuildingTitle).ToList() ?? [];
                var focused = titles.Count(static v => v.Root.SceneObject.GetComponent<TamselScript.UI.BtnBuildingFocus>() is { Button: not null });
                if (titles.Count == 0 || focused != titles.Count) { End(Result.Failed, $"{focused} of {titles.Count} building titles carry their focus button"); return; }
                Reached($"{focused} building titles carry their focus button");
                break;
            case WorldFirstStep + 2:
                var store = WorldStores.Instance.NetDataTaskKillEnemy;
                _taskDoneEarlier = store.IsFinished(GoblinCampTaskUid);
                var area = world!.Comps.Find<TaskKillEnemySystem>()?.Areas.FirstOrDefault(a => a.Uid == GoblinCampTaskUid);
                if (!_taskDoneEarlier && area is null) { End(Result.Failed, $"kill-enemy area {GoblinCampTaskUid} is neither finished nor placed"); return; }
                if (area is not null && TaskKillEnemySystem.RewardSpawner(GoblinCampRewardUid)?.Has(SpawnerLock.Mission) != true)
                { End(Result.Failed, $"box {GoblinCampRewardUid} is not held back by the open kill-enemy area"); return; }
                Reached(_taskDoneEarlier
                    ? $"kill-enemy area {GoblinCampTaskUid} was finished earlier in the play"
                    : $"kill-enemy area {GoblinCampTaskUid} waits for {area!.Marks.Count} goblins");
                if (_taskDoneEarlier) GoTo(WorldFirstStep + 4);
                break;
            case WorldFirstStep + 3:
                if (WorldStores.Instance.NetDataTaskKillEnemy.IsFinished(GoblinCampTaskUid))
                {
                    Steer(Vector2.Zero);
                    Reached($"the team killed the camp's goblins; kill-enemy area {GoblinCampTaskUid} is finished");
                    return;
                }
                if (Waited(6000)) { End(Result.Failed, $"kill-enemy area {GoblinCampTaskUid} did not finish"); return; }
                if (world!.Captain is not { } captain || world.Comps.Find<TaskKillEnemySystem>()?.Areas.FirstOrDefault(static a => a.Uid == GoblinCampTaskUid) is not { } open) return;
                // The nearest listed goblin in sight that stands; none in sight, the leader waits inside for the reborn ones.
                Vector2? prey = null;
                foreach (var (uid, killed) in open.Marks)
                    if (!killed && enemies?.Get(uid) is { IsAlive: true } e && Known(e) is { } at
                        && (prey is null || Vector2.DistanceSquared(at, captain.Position) < Vector2.DistanceSquared(prey.Value, captain.Position)))
                        prey = at;
                WalkTo(world, prey ?? GoblinCampWaitPoint);
                if ((_frame - _stepFrame) % 1200 == 1199)
                    Engine.Logging.EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: kill-enemy area {open.Uid}, leader at ({captain.Position.X:0.0},{captain.Position.Y:0.0}), in {open.InArea}; ")
                        + MarksText(open.Marks, enemies));
                break;
            case WorldFirstStep + 4:
                if (TreasureBoxSystem.Current?.Get(GoblinCampRewardUid) is null)
                {
                    if (Waited(600)) End(Result.Failed, $"box {GoblinCampRewardUid} did not appear once the kill-enemy area was finished");
                    return;
                }
                Reached($"box {GoblinCampRewardUid} stands in the goblin camp");
                break;
            case WorldFirstStep + 5:
                // The way east to the camp crosses the elder's welcome; her scene rested the board while it played.
                if (_welcomeBoardFrame < 0)
                {
                    End(Result.Failed, TamselScript.Data.UserMgr.Instance.ShownDialogs.Contains(ElderWelcomeDialogId)
                        ? $"the elder's welcome played but the board of building {ShoreWaystoneUid} stayed shown"
                        : "the elder's welcome never played on the way to the goblin camp");
                    return;
                }
                if (CheckObstacles(world!) is { } wrong) { End(Result.Failed, wrong); return; }
                Leave(WorldKey, $"task {GoblinCampTaskUid} done");
                SegmentDone();
                break;
        }
    }

    /// <summary>
    /// The hub's blocking shapes stand in the world's obstacle set beside one circle per clouded tile; the leader
    /// stands outside them all, and the way to the nearest cloud meets it. Null when all holds.
    /// </summary>
    private string? CheckObstacles(WorldManager world)
    {
        var obstacles = world.Obstacles;
        var placed = world.ConfigData.GetMapFile(HubMap)?.Obstacles.Count ?? 0;
        var clouds = obstacles.Clouds.Count;
        var live = obstacles.Shapes.Count(static s => !s.IsDestroyed);
        if (placed == 0 || clouds == 0 || live != placed + clouds) return $"the obstacle set holds {live} shapes for the map's {placed} and {clouds} clouded tiles";
        var leader = world.LeaderPosition;
        if (obstacles.IsInObstacle(leader)) return $"the leader stands inside an obstacle at ({leader.X:0.0},{leader.Y:0.0})";
        var cloud = obstacles.Shapes.OfType<TamselScript.WorldModule.Obstacle.ObstacleCircle>().Where(static c => !c.IsDestroyed)
            .OrderBy(c => Vector2.DistanceSquared(c.Position, leader)).First();
        var outside = leader;
        if (!obstacles.Linecast(leader, cloud.Position, out var met, ref outside) || obstacles.IsInObstacle(met))
            return $"the way from the leader to the cloud at ({cloud.Position.X:0.0},{cloud.Position.Y:0.0}) meets no obstacle";
        Reached(FormattableString.Invariant($"the hub's obstacle set holds its {placed} shapes and {clouds} clouded tiles; the way to the nearest cloud meets it {Vector2.Distance(leader, met):0.0} m from the leader"));
        return null;
    }

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckWorld(AutoPlayExpectation expected)
    {
        if (expected.Segment(WorldKey) is null) return null;
        if (!WorldStores.Instance.NetDataTaskKillEnemy.IsFinished(GoblinCampTaskUid)) return $"kill-enemy area {GoblinCampTaskUid} is no longer finished";
        if (GameEntry.World?.Comps.Find<TaskKillEnemySystem>()?.Areas.Any(a => a.Uid == GoblinCampTaskUid) == true) return $"the finished kill-enemy area {GoblinCampTaskUid} was placed again";
        if (TaskKillEnemySystem.RewardSpawner(GoblinCampRewardUid)?.Has(SpawnerLock.Mission) == true) return $"box {GoblinCampRewardUid} is still held back";
        // A map action lasts the visit: the rested board is back.
        if (BuildingSystem.Current?.Buildings.FirstOrDefault(b => b.Uid == ShoreWaystoneUid) is { BoardHidden: true }) return $"the board of building {ShoreWaystoneUid} is still hidden";
        return null;
    }

    private static string MarksText(IReadOnlyDictionary<int, bool> marks, EnemySystem? enemies) =>
        string.Join(", ", marks.Select(m => $"{m.Key} {(m.Value ? "killed" : IsStanding(enemies, m.Key) ? "stands" : "waits")} ({enemies?.GetSpawner(m.Key)?.Locks})"));
}
