using TamselScript.WorldModule.Collect;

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
                    if (service?.CurrentRun is not DungeonResourcesFactory run) { End(Result.Failed, "the resource result shows with no resource run"); return; }
                    if (!ResourceEndText(run, exit, out var how)) return;
                    if (!_fightShot) EngineLog.Warning($"autoplay: frame {_frame}: the resource floor was cleared before a frame showed the team and a monster together; no res-fight picture");
                    Reached($"the resource run ended ({how}, {enemies?.CountEnemies() ?? 0} monsters left, {LowestHpText(world!)}); the result screen shows: {_loot}");
                    return;
                }
                if (!world!.Captain!.Creature.IsAlive) { End(Result.Failed, $"the leader fell on the resource floor with {enemies?.CountEnemies() ?? 0} monsters left"); return; }
                NoteLeaderHp(world);
                PlayDungeonFloor(world, enemies);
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

    /// <summary>How near the leader walks to a tree or stone: inside its own cutting reach, with the members close by.</summary>
    public const float GatherStand = 1.2f;

    /// <summary>Seconds of the run's clock a floor may still show after nothing is left on its counters: its clearing takes a moment.</summary>
    public const float ClearingSeconds = 4f;

    private int _resFloorFrame = -1;
    private float _resAllGoneAt = -1f;
    private int _resCollectsAtStart = -1;
    private readonly List<Engine.Rendering.Renderer> _collectParts = new();

    /// <summary>A floor inside a run as a player plays it: a resource floor's trees and stones are gathered too, the others are fought.</summary>
    private void PlayDungeonFloor(WorldManager world, EnemySystem? enemies)
    {
        if (GameEntry.Dungeon?.CurrentRun is DungeonResourcesFactory run) PlayResourceFloor(world, enemies, run);
        else FightOn(world, enemies);
    }

    /// <summary>
    /// The monsters the player knows of first (the team's collect focus waits while one is to be fought), then the
    /// nearest tree or stone drawn on the screen that the team's tools can take, walked up to and stood beside while the
    /// team gathers it. While the counters still show some and none is in sight, the player looks round.
    /// </summary>
    private void PlayResourceFloor(WorldManager world, EnemySystem? enemies, DungeonResourcesFactory run)
    {
        var hud = OpenForm<FormDungeonType1States>();
        if (_resFloorFrame != _frame - 1)
        {
            (_resAllGoneAt, _resCollectsAtStart, _exploreTarget) = (-1f, -1, null);
            _floorSeen.Clear();
        }
        _resFloorFrame = _frame;
        if (hud is not null)
        {
            if (_resCollectsAtStart < 0) _resCollectsAtStart = hud.Counter(FormDungeonType1States.KindCollects);
            if (_resAllGoneAt < 0f && ShownLeft(hud) == 0) _resAllGoneAt = run.TimeLeft;
        }
        if (NearestMonster(world, enemies, out var at) is not null) { WalkTo(world, at); return; }
        var leader = world.Captain!;
        if (NearestGatherable(world) is { } collect)
        {
            if (Vector2.Distance(collect.Position, leader.Position) > GatherStand) SteerUnpinned(leader.Position, WayTo(world, collect.Position));
            else { _pinnedFrames = 0; Steer(Vector2.Zero); }
            return;
        }
        if ((_frame - _stepFrame) % 1200 == 600) LogCollects(world);
        var monstersUnseen = enemies?.CountEnemies() > 0 && OpenForm<FormDungeonMinimap>() is null;
        if (monstersUnseen || hud?.Counter(FormDungeonType1States.KindCollects) > 0) ExploreFloor(world);
        else Steer(Vector2.Zero);
    }

    /// <summary>The side of the squares a floor is explored by.</summary>
    public const float ExploreCell = 2f;
    /// <summary>Frames the leader tries for one square before it takes it as out of reach.</summary>
    public const int ExploreTryFrames = 600;
    private readonly HashSet<(int X, int Y)> _floorSeen = new();
    private (int X, int Y)? _exploreTarget;
    private int _exploreSince;

    /// <summary>
    /// The counters still show some, and none is on the screen: the player walks the floor's open ground to the
    /// nearest part of it not yet seen on the screen (a square whose middle was in the picture counts as seen).
    /// </summary>
    private void ExploreFloor(WorldManager world)
    {
        if (world.Comps.Find<MapNavigation>()?.Surface is not { } nav) { LookAround(world); return; }
        var bounds = nav.Bounds;
        var (columns, rows) = ((int)MathF.Ceiling(bounds.Width / ExploreCell), (int)MathF.Ceiling(bounds.Height / ExploreCell));
        var from = world.Captain!.Position;
        (int X, int Y)? best = null;
        var bestDistance = float.MaxValue;
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < columns; x++)
            {
                if (_floorSeen.Contains((x, y))) continue;
                var middle = new Vector2(bounds.X + (x + 0.5f) * ExploreCell, bounds.Y + (y + 0.5f) * ExploreCell);
                if (OnScreen(middle)) { _floorSeen.Add((x, y)); continue; }
                if (!nav.IsWalkable(middle)) continue;
                var distance = Vector2.DistanceSquared(middle, from);
                if (distance < bestDistance) (best, bestDistance) = ((x, y), distance);
            }
        if (best is not { } cell) { LookAround(world); return; }
        if (_exploreTarget != cell) (_exploreTarget, _exploreSince) = (cell, _frame);
        else if (_frame - _exploreSince > ExploreTryFrames) { _floorSeen.Add(cell); return; }
        var target = new Vector2(bounds.X + (cell.X + 0.5f) * ExploreCell, bounds.Y + (cell.Y + 0.5f) * ExploreCell);
        SteerUnpinned(from, WayTo(world, target));
    }

    /// <summary>Where the floor's trees and stones stand while none is walked to: a floor that runs out of time says why.</summary>
    private void LogCollects(WorldManager world)
    {
        var leader = world.Captain!.Position;
        var all = world.Comps.Find<CollectSystem>()?.Collects ?? [];
        var text = string.Join("; ", all.Where(static c => c.IsAlive).Select(c => FormattableString.Invariant(
            $"{c.Pid} at ({c.Position.X:0.0},{c.Position.Y:0.0}){(Drawn(c) ? " drawn" : " off the screen")}{(TamselScript.Battle.AICondition.IsHaveCollectTools.IsHaveTool(c.Creature, out _) ? "" : ", its tool lacking")}")));
        EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: no tree or stone to walk to; leader at ({leader.X:0.0},{leader.Y:0.0}); standing: {(text.Length == 0 ? "none" : text)}"));
    }

    /// <summary>What the resource floor's counters still show: monsters, bosses and trees or stones.</summary>
    private static int ShownLeft(FormDungeonType1States hud) =>
        hud.Counter(FormDungeonType1States.KindMonsters) + hud.Counter(FormDungeonType1States.KindBosses) + hud.Counter(FormDungeonType1States.KindCollects);

    /// <summary>The nearest live tree or stone drawn on the screen now whose tool the team has.</summary>
    private CollectLogic? NearestGatherable(WorldManager world)
    {
        if (world.Comps.Find<CollectSystem>() is not { } system) return null;
        var from = world.Captain!.Position;
        CollectLogic? best = null;
        var bestDistance = float.MaxValue;
        var collects = system.Collects;
        for (var i = 0; i < collects.Count; i++)
        {
            var c = collects[i];
            if (!c.IsAlive || !Drawn(c) || !TamselScript.Battle.AICondition.IsHaveCollectTools.IsHaveTool(c.Creature, out _)) continue;
            var distance = Vector2.DistanceSquared(c.Position, from);
            if (distance < bestDistance) (best, bestDistance) = (c, distance);
        }
        return best;
    }

    /// <summary>Whether the resource's picture was drawn inside the screen in the last frame.</summary>
    private bool Drawn(CollectLogic c)
    {
        if (c.Art?.Object is not { } art) return OnScreen(c.Position);
        var rendering = Engine.EngineRuntime.Current.Rendering;
        art.GetComponentsInChildren(_collectParts);
        foreach (var r in _collectParts)
            if (rendering.DrewInView(r)) return true;
        return false;
    }

    /// <summary>
    /// How a resource run ended, as its result and counters show it; a failure when that is not what the run should
    /// do: a floor with everything fought and gathered ends before its time, one ended early has nothing left.
    /// </summary>
    private bool ResourceEndText(DungeonResourcesFactory run, FormDungeonExit exit, out string text)
    {
        var hud = OpenForm<FormDungeonType1States>();
        var left = hud is null ? -1 : ShownLeft(hud);
        var timedOut = run.TimeLeft <= 0f;
        var gathered = hud is null || _resCollectsAtStart < 0 ? "" : $", {_resCollectsAtStart - hud.Counter(FormDungeonType1States.KindCollects)} of {_resCollectsAtStart} trees and stones gathered";
        var resources = string.Join(",", run.ResourceIds.Select(id => $"{id} x{exit.ShownDrops.Where(d => d.ItemId == id).Sum(d => d.Count)}"));
        text = FormattableString.Invariant($"{(timedOut ? "time ran out" : $"floor cleared with {run.TimeLeft:0} s left")}{(left >= 0 ? $", {left} left on its counters" : "")}{gathered}; its resources in the result: {resources}");
        if (timedOut && _resAllGoneAt > ClearingSeconds) { End(Result.Failed, FormattableString.Invariant($"the resource floor ran out of time though its counters showed nothing left with {_resAllGoneAt:0.0} s to go ({text})")); return false; }
        if (!timedOut && left > 0) { End(Result.Failed, $"the resource floor ended before its time with some left ({text})"); return false; }
        return true;
    }
}
