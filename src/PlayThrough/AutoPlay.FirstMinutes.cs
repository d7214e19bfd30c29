using System.Globalization;
using TamselScript.Mission;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    public const int GoldItem = 1;
    /// <summary>Closer than this to a hand-in or a tile's centre the leader stops walking.</summary>
    public const float StandDistance = 0.15f;
    /// <summary>
    /// A monster this close to a hand-in plate keeps it shut, the plate's own reach (its tip names the monster when
    /// the bar fills); the team goes at it first. Wider, a leader walking at one it never reaches steps off the
    /// plate and back on for good, and the bar never fills.
    /// </summary>
    public static float PlateGuardRadius => TamselScript.WorldModule.SceneMission.StandBoard.DetectRadius;

    /// <summary>The monster the player sees keeping a plate shut: known, its bar not empty, within the plate's reach.</summary>
    private EnemyLogic? PlateGuard(WorldManager world, EnemySystem? enemies, Vector2 plate, out Vector2 seenAt) =>
        NearestMonster(world, enemies, out seenAt) is { Creature.CurHp: > 0 } near && Vector2.Distance(seenAt, plate) < PlateGuardRadius ? near : null;

    private int _claimedMainline;
    private int _handInMission;
    private int _goldBeforeTile;
    private TileUnitView? _tileView;
    private string _tileKey = "";
    private bool _handInShot, _tileShot;
    private int _numberFrames;
    private int _storyTaps;
    // Where the leader walked, from where it stood on arrival: the way back, in reverse.
    private readonly List<Vector2> _wayBack = new();

    /// <summary>
    /// The first minutes of a new player, between the hub map and the first fight: the first main-line mission is
    /// claimed on the top bar, the next one's hand-in is walked to where the guide points and delivered, and a tile
    /// under the clouds is paid for by standing at its edge, then walked onto.
    /// </summary>
    private void AdvanceFirstMinutes(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        var missions = GameEntry.Mission;
        // A few frames into the first rising number (a hit or the experience) on the open map.
        if (_numberFrames < 6 && world?.Comps.GetOrCreate<TamselScript.WorldModule.CombatHud.CombatHud>().Texts?.InUse > 0 && ++_numberFrames == 6) Shoot("first-number");
        switch (_step)
        {
            case FirstMinutesFirstStep:
                if (_wayBack.Count == 0 && world?.Captain is { } arrived) _wayBack.Add(arrived.Position);
                ClaimMainline(world, enemies, fight: true);
                break;
            case FirstMinutesFirstStep + 1:
                if (Claimed() is not { } got) return;
                // The next main-line step asks for a building or an NPC's mission to be done: its hand-in.
                if (MissionModel.MainlineRow(missions!.CurrentMainlineId) is not { } next || next.Targets.Count == 0 || !int.TryParse(next.Targets[0].Key, NumberStyles.None, CultureInfo.InvariantCulture, out _handInMission))
                { End(Result.Failed, $"main-line mission {missions.CurrentMainlineId} names no mission to hand in"); return; }
                Reached($"the claim granted {got}; main-line mission {missions.CurrentMainlineId} asks for mission {_handInMission}");
                break;
            case FirstMinutesFirstStep + 2:
            {
                // The guide's line leads to the villager; the plate drawn by it, "Hand in here", is where the hand-in counts.
                if (missions!.IsFinished(_handInMission)) { _wayBack.Add(world!.Captain!.Position); Reached($"handed in mission {_handInMission}"); return; }
                if (DeclineOffer()) return;
                if (!missions.TryGetTracePosition(false, out var trace)) { if (Waited(600)) End(Result.Failed, $"the guide points nowhere for main-line mission {missions.CurrentMainlineId} ({missions.CurrentMainline.State})"); return; }
                var spot = missions.World.TryFindHandIn(_handInMission, out var plate) ? plate : new Vector2(trace.X, trace.Y);
                var leader = world!.Captain!;
                if (!_handInShot && Vector2.Distance(leader.Position, spot) < 1.2f) { _handInShot = true; Shoot("first-handin"); }
                // The plate takes nothing while a monster stands by it: the team sees it off first, as a player would.
                if (Vector2.Distance(leader.Position, spot) <= StandDistance
                    && PlateGuard(world, enemies, spot, out var guard) is not null) { WalkTo(world, guard); return; }
                // Nor while a form covers the world: one that opened over the standing leader is turned down first.
                if (_hand.CoveringForm() is { } cover && PlayerHand.CloseButtonOf(cover) is not null) { Steer(Vector2.Zero); TurnDown(cover, "over the plate was turned down"); return; }
                StandOnPlate(world, spot, $"mission {_handInMission}'s plate");
                if (Waited(3 * BoardRetryFrames + 600)) End(Result.Failed, $"standing on the plate by the guide's end, mission {_handInMission} was not handed in (leader at {leader.Position}; {CoverText()}; {PlateText(_handInMission)})");
                break;
            }
            case FirstMinutesFirstStep + 3:
                if (!missions!.IsFinished(_handInMission)) { if (Waited(900)) End(Result.Failed, $"mission {_handInMission} was delivered but never confirmed"); return; }
                Steer(Vector2.Zero);
                var gold = GameEntry.Item?.GetItemCount(GoldItem) ?? 0;
                Reached($"the hand-in of mission {_handInMission} is confirmed: gold {gold}, main-line mission {missions.CurrentMainlineId} {missions.CurrentMainline.State}");
                break;
            case FirstMinutesFirstStep + 4:
                ClaimMainline(world, enemies, fight: false);
                break;
            case FirstMinutesFirstStep + 5:
                if (Claimed() is not { } reward) return;
                Reached($"the claim granted {reward}; gold {GameEntry.Item?.GetItemCount(GoldItem) ?? 0}");
                break;
            // The finish flow pans the camera away and back first.
            case FirstMinutesFirstStep + 6 when Waited(120):
            {
                if (world?.Comps.Find<TileMapWorld>()?.Manager is not { } map || world.Captain is not { } captain) { End(Result.Failed, "the hub map has no tiles"); return; }
                _goldBeforeTile = GameEntry.Item?.GetItemCount(GoldItem) ?? 0;
                _tileView = map.UnitViews
                    .Where(v => v.Costs.Count > 0 && map.CheckCosts(v.Costs, new List<(int, int)>(), out _, out _) && map.Stores.PlayerLevel >= TileMapMgr.RequiredLevel(v.Costs))
                    .MinBy(v => v.TileKeys.Min(k => Vector2.Distance(map.CellToPoint(TileMapMgr.ParseTileKey(k)), captain.Position)));
                if (_tileView is null) { End(Result.Failed, $"no tile under the clouds is affordable with {_goldBeforeTile} gold: " + string.Join("; ", map.UnitViews.Select(v => $"{v.TileKeys.First()} ({v.TileKeys.Count}) {string.Join(",", v.Costs.Select(c => $"{c.itemID}x{c.num} lv{c.LevelUnlock}"))}"))); return; }
                _tileKey = _tileView.TileKeys.MinBy(k => Vector2.Distance(map.CellToPoint(TileMapMgr.ParseTileKey(k)), captain.Position))!;
                Reached($"walking to the clouds of tile {_tileKey} (costs {string.Join(",", _tileView.Costs.Select(c => $"{c.itemID}x{c.num}"))}, {_tileView.TileKeys.Count} tiles)");
                break;
            }
            case FirstMinutesFirstStep + 7:
            {
                var tiles = world!.Comps.Find<TileMapWorld>()!.Manager;
                if (tiles.IsTileUnlocked(_tileKey))
                {
                    var spent = _goldBeforeTile - (GameEntry.Item?.GetItemCount(GoldItem) ?? 0);
                    Reached($"bought tile {_tileKey} with its {_tileView!.TileKeys.Count - 1} neighbours for {spent} gold");
                    return;
                }
                // A guide the claims started (the heroes') holds the leader and the payment: the player plays it
                // through, then closes the screens it left open.
                if (FollowGuide() || CloseGuideLeftovers()) return;
                if (DeclineOffer()) return;
                // The cloud stops the leader at its edge; standing there fills the pay bar.
                Approach(world, tiles.CellToPoint(TileMapMgr.ParseTileKey(_tileKey)), StandDistance);
                if (!_tileShot && _tileView!.Progress > 0.4f) { _tileShot = true; Shoot("first-tile"); }
                if (Waited(1800)) End(Result.Failed, $"standing at the clouds of tile {_tileKey}, it was not bought (paying {tiles.IsPaying}, progress {_tileView!.Progress:0.00})");
                break;
            }
            case FirstMinutesFirstStep + 8:
            {
                var tiles = world!.Comps.Find<TileMapWorld>()!.Manager;
                var cell = TileMapMgr.ParseTileKey(_tileKey);
                if (Approach(world, tiles.CellToPoint(cell), StandDistance * 3)) { if (Waited(1200)) End(Result.Failed, $"the leader could not walk onto tile {_tileKey} (at {world.Captain!.Position})"); return; }
                if (tiles.PointToCell(world.Captain!.Position) != cell) { End(Result.Failed, $"the leader stands beside tile {_tileKey}, not on it"); return; }
                _wayBack.Add(world.Captain.Position);
                Reached($"the leader stands on tile {_tileKey}");
                Leave(FirstMinutesKey, $"mission:{_handInMission},mainline:{missions!.CurrentMainlineId},tile:{_tileKey}");
                EngineLog.Info($"autoplay: the first minutes left {_left[FirstMinutesKey]}");
                break;
            }
            // The new land may start a scene: the player taps through it before going on.
            case FirstMinutesFirstStep + 9:
                if (OpenForm<FormDialogFullScreen>() is { } story)
                {
                    Steer(Vector2.Zero);
                    if (_frame % 10 == 0 && ++_storyTaps > 200) { End(Result.Failed, "the scene on the new land never ended"); return; }
                    if (_frame % 10 == 0) TapStory(story);
                    _stepFrame = _frame;
                    return;
                }
                if (!Waited(180)) return;
                // Back where the team arrived, the way it came: the fights after this segment start from there.
                while (_wayBack.Count > 0 && Vector2.Distance(world!.Captain!.Position, _wayBack[^1]) <= ReturnTolerance / 3) _wayBack.RemoveAt(_wayBack.Count - 1);
                if (_wayBack.Count > 0)
                {
                    Approach(world!, _wayBack[^1], ReturnTolerance / 4);
                    if (Waited(180 + 1800)) End(Result.Failed, $"the leader did not walk back to {_wayBack[^1]} (at {world!.Captain!.Position})");
                    return;
                }
                Steer(Vector2.Zero);
                // The claims unlock the heroes, whose guide takes the leader's input: it is played through before the
                // fights, so they find the team as a new player's first fight does.
                if (FollowGuide() || CloseGuideLeftovers()) return;
                if (GameEntry.Guide?.IsGuideFinished(GuideId.FormHeroList) == false)
                {
                    if (++_heroGuideWait < HeroGuideWaitFrames) return;
                    EngineLog.Info($"autoplay: frame {_frame}: the heroes' guide did not start in {HeroGuideWaitFrames} frames; going on");
                }
                SegmentDone();
                break;
        }
    }

    /// <summary>
    /// The rental stall on the way offers its lease once per approach, over the map: the player says no thanks and
    /// walks on. True while the offer is up.
    /// </summary>
    private bool DeclineOffer()
    {
        if (OpenForm<FormLease>() is not { } lease) return false;
        Steer(Vector2.Zero);
        if (_frame % 30 == 0 && lease.btnNoNeed is { } no)
        {
            EngineLog.Info($"autoplay: frame {_frame}: the rental stall's offer is declined");
            Tap(no);
        }
        return true;
    }

    /// <summary>Frames the end of the first minutes waits for the heroes' guide the claims start.</summary>
    public const int HeroGuideWaitFrames = 900;

    private int _heroGuideWait, _leftoverFrames;

    /// <summary>
    /// The hero screens the heroes' guide leaves open are closed at their close buttons, the top one first, as a
    /// player would before walking on; true while one is open. One that does not close fails the run.
    /// </summary>
    private bool CloseGuideLeftovers()
    {
        UIBase? open = OpenForm<FormHeroInfo>();
        open ??= OpenForm<FormHeroList>();
        if (open is null) { _leftoverFrames = 0; return false; }
        Steer(Vector2.Zero);
        if (++_leftoverFrames > TapWaitFrames) { End(Result.Failed, $"{open.GetType().Name} the heroes' guide left open did not close: {_hand.Refused}"); return true; }
        TurnDown(open, "was left open by the heroes' guide; closed");
        return true;
    }

    /// <summary>Taps the top bar's claim once the current main-line step is done; the first step's monsters the leader goes at.</summary>
    private void ClaimMainline(WorldManager? world, EnemySystem? enemies, bool fight)
    {
        var missions = GameEntry.Mission;
        // Back to tap a claim again, and the first tap's claim came through meanwhile: it is read as claimed.
        if (_claimRetapping && missions?.CurrentMainlineId != _claimedMainline)
        {
            _claimRetapping = false;
            GoTo(_step + 1);
            return;
        }
        // The guide that took the tap is played through first, as after any claim, then the bar is tapped again.
        if (_claimRetapping && (FollowGuide() || CloseGuideLeftovers()))
        {
            if (Waited(TapWaitFrames)) End(Result.Failed, $"main-line mission {_claimedMainline}'s claim stayed under a guide for {TapWaitFrames} frames ({CoverText()})");
            return;
        }
        if (missions?.CurrentMainline is not { State: MissionState.Delivered } main)
        {
            if (fight && world?.Captain is not null) FightForMainline(world, enemies, missions);
            if (Waited(3000)) End(Result.Failed, $"main-line mission {missions?.CurrentMainlineId} ({missions?.CurrentMainline.State}) was not ready to claim ({HoldText(world)})");
            return;
        }
        if (Engine.EngineRuntime.Current.Scenes.FindFirst<UITopBarMission>() is not { btnMissionDeliveredTarget: { } claim } bar) { if (Waited(600)) End(Result.Failed, "the top bar shows no mission to claim"); return; }
        // The claim button shows once its bar has filled.
        if (!claim.SceneObject.ActiveInHierarchy) { if (Waited(3000)) End(Result.Failed, $"the top bar's claim button never showed (state {bar.State})"); return; }
        // A camera pan of the game's own (a finish shown) takes no taps.
        if (world?.DirectorModeOn == true) { if (Waited(3000)) End(Result.Failed, "the camera's pan never ended"); return; }
        Steer(Vector2.Zero);
        Snapshot(_bagBefore);
        if ((_frame - _stepFrame) % PopupPressFrames != 0 || !Tap(claim)) return;
        _claimRetapping = false;
        _claimedMainline = main.Id;
        Reached($"claimed main-line mission {_claimedMainline} on the top bar");
    }

    /// <summary>
    /// The fight the mission bar asks for: it reads "Defeat slimes", so the leader goes at the slimes in sight and, with
    /// none in sight, follows the guide's line to one; another kind the wider view shows is left alone. A bar that
    /// names no monster leaves the nearest one to fight.
    /// </summary>
    private void FightForMainline(WorldManager world, EnemySystem? enemies, MissionService? missions)
    {
        if (missions?.CurrentMainline.Targets is not [{ Kind: (int)MissionTargetType.Monster } target, ..]
            || !int.TryParse(target.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var kind))
        {
            FightOn(world, enemies);
            return;
        }
        if (NearestMonster(world, enemies, kind, out var at) is { } prey) WalkIntoReach(world, prey, at);
        else if (missions.TryGetTracePosition(false, out var line)) WalkTo(world, new Vector2(line.X, line.Y));
        else FightOn(world, enemies);
    }

    /// <summary>
    /// Walks the leader at a monster until it stands inside the leader's reach, the circle drawn round it: a leader
    /// alone swings only at what is inside it, so a stop at the team's engage distance could leave it standing by a
    /// slime that never comes near enough, as long as the slime wandered.
    /// </summary>
    private void WalkIntoReach(WorldManager world, EnemyLogic prey, Vector2 at)
    {
        var leader = world.Captain!;
        var reach = world.Comps.Find<TeamEntry>()?.Battle?.Casting.GetAttackRange(leader.Creature) ?? float.MaxValue;
        if (Vector2.Distance(leader.Position, at) <= ReachStop(reach, prey.Creature.Radius, TamselScript.Battle.Team.FocusEnemy.Reach(leader.Actor))) { _pinnedFrames = 0; Steer(Vector2.Zero); return; }
        SteerUnpinned(leader.Position, WayTo(world, at));
    }

    /// <summary>How far inside the leader's reach it stops: a monster stepping back a little stays in it.</summary>
    public const float ReachMargin = 0.2f;

    /// <summary>
    /// Where a leader walking at a monster stops, from the monster's middle: inside the leader's reach (its skill's
    /// range and the monster's body) and inside its focus (<paramref name="focusReach"/>: the monster framed, the
    /// leader walks in by itself), never farther than the team's engage distance; a leader with no skill chosen yet
    /// (no circle drawn) stops at the engage distance.
    /// </summary>
    public static float ReachStop(float reach, float monsterRadius, float focusReach) =>
        reach >= float.MaxValue ? EngageDistance : MathF.Max(0f, MathF.Min(MathF.Min(EngageDistance, focusReach - ReachMargin), reach + monsterRadius - ReachMargin));

    /// <summary>Frames after a claim's tap before a claim still offered is tapped again, and how many times.</summary>
    public const int ClaimRetapFrames = 240, MaxClaimRetaps = 3;
    private int _claimRetaps;
    private bool _claimRetapping;

    /// <summary>What the claim put in the bag, once the main line moved on; null while it has not.</summary>
    private string? Claimed()
    {
        if (GameEntry.Mission!.CurrentMainlineId == _claimedMainline)
        {
            // A guide that came up under the finger as it tapped (at a slow frame rate, between press and release)
            // took the tap: the bar still offers its claim under the guide, so a player reads the guide and taps
            // again. With nothing over the bar the claim is on its way, and is waited for.
            if (Waited(ClaimRetapFrames) && _claimRetaps < MaxClaimRetaps && GameEntry.Mission.CurrentMainline is { State: MissionState.Delivered }
                && (GameEntry.Guide is { IsGuideRunning: true } || GameEntry.MapCovered()))
            {
                (_claimRetaps, _claimRetapping) = (_claimRetaps + 1, true);
                EngineLog.Info($"autoplay: frame {_frame}: main-line mission {_claimedMainline} is still to claim after its tap ({CoverText()}); tapping it again");
                GoTo(_step - 1);
                return null;
            }
            if (Waited(600)) End(Result.Failed, $"main-line mission {_claimedMainline} stayed after its claim");
            return null;
        }
        var after = new Dictionary<int, int>();
        Snapshot(after);
        var got = string.Join(",", after.Where(p => p.Value > _bagBefore.GetValueOrDefault(p.Key)).Select(p => $"{p.Key} +{p.Value - _bagBefore.GetValueOrDefault(p.Key)}"));
        if (got.Length == 0) { if (Waited(600)) End(Result.Failed, $"the claim of main-line mission {_claimedMainline} granted nothing"); return null; }
        return got;
    }

    /// <summary>Steers the leader at a point; false (and stopped) once it stands within <paramref name="stop"/> of it.</summary>
    private bool Approach(WorldManager world, Vector2 point, float stop)
    {
        var delta = point - world.Captain!.Position;
        var distance = delta.Length();
        // Once there, the leader stays put until pushed well off the spot: a thumb does not chase every nudge, and
        // in a slow window one step past the spot and one back never ends.
        // Every few seconds of standing the thumb nudges the leader back onto the spot if the team pushed it aside.
        if (Vector2.DistanceSquared(_arrivedAt, point) < 1e-4f && distance <= stop * 2f && _frame - _arrivedFrame < ReSettleFrames) { Steer(Vector2.Zero); return false; }
        if (distance <= stop)
        {
            if (Vector2.DistanceSquared(_arrivedAt, point) >= 1e-4f || _frame - _arrivedFrame >= ReSettleFrames) _arrivedFrame = _frame;
            _arrivedAt = point;
            Steer(Vector2.Zero);
            return false;
        }
        _arrivedAt = new Vector2(float.NaN);
        // The thumb eases off in the last steps, so the leader comes to the spot instead of running past it; held
        // short of it (the team standing on the spot), a player steps round.
        SteerUnpinned(world.Captain.Position, Vector2.Normalize(delta) * MathF.Min(1f, distance / SlowDownDistance));
        return true;
    }

    /// <summary>Closer than this to where it walks the leader slows down.</summary>
    public const float SlowDownDistance = 0.8f;
    private Vector2 _arrivedAt = new(float.NaN);
    private int _arrivedFrame;
    /// <summary>Frames the leader stands at a spot before the thumb checks it is still on it.</summary>
    public const int ReSettleFrames = 240;

    /// <summary>What the restarted game must still show of this segment; null when it does.</summary>
    private string? CheckFirstMinutes(AutoPlayExpectation expected)
    {
        if (expected.Segment(FirstMinutesKey) is not { } left) return "the first minutes left nothing to check";
        var parts = left.Split(',').Select(static p => p.Split(':')).Where(static p => p.Length == 2).ToDictionary(static p => p[0], static p => p[1]);
        if (!parts.TryGetValue("mission", out var mission) || !parts.TryGetValue("mainline", out var mainline) || !parts.TryGetValue("tile", out var tile))
            return $"the first minutes left an unreadable text: {left}";
        var missions = GameEntry.Mission;
        if (missions is null || !missions.IsFinished(int.Parse(mission, CultureInfo.InvariantCulture))) return $"mission {mission} is no longer handed in";
        if (missions.CurrentMainlineId < int.Parse(mainline, CultureInfo.InvariantCulture)) return $"the main line is back at {missions.CurrentMainlineId}, not {mainline}";
        if (GameEntry.World?.Comps.Find<TileMapWorld>()?.Manager is not { } tiles || !tiles.IsTileUnlocked(tile)) return $"tile {tile} is under the clouds again";
        return null;
    }
}
