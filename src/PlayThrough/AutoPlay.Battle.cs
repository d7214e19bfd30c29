using TamselScript.Battle;
using TamselScript.WorldModule.Collect;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>A tile of the hub's west meadow, where the goblin war band waits behind the fog.</summary>
    public const string MeadowTile = "-5_0";
    /// <summary>
    /// The war band and the other meadow monsters (their spawner uids on the hub map), in the order the leader takes
    /// them on: the raider and the shaman last, so their charges, hexes and rage come while the team fights the rest.
    /// </summary>
    public static readonly int[] MeadowMonsters = [3310104, 3310105, 3310106, 3310107, 3310103, 3310102, 3310101];
    /// <summary>The meadow's tool stalls (their rent rows) and the trees and stones beside each, felled once the war band is gone.</summary>
    private bool _rogueTapped3;

    public static readonly (int RentId, Vector2 Stall, int[] Collects)[] MeadowTools =
    [
        (1005, new Vector2(-9.6f, -2.6f), [3310400, 3310401]),
        (1002, new Vector2(-9.6f, 2.6f), [3310402, 3310403]),
    ];
    /// <summary>Within this of a tool stall's middle the leader stands at it; at rest within the reach (its trigger's radius is 1.2) near enough; from the near distance on the thumb stops it there.</summary>
    public const float StallStop = 0.3f, StallReach = 0.9f, StallNear = 1.6f;
    /// <summary>A spot in the hub's east, far enough from the meadow that its areas go quiet.</summary>
    public static readonly Vector2 EastPoint = new(7.5f, 1.0f);
    /// <summary>Within this of the east spot the team is away from the meadow (the leader comes to rest about 0.5 off it, held there; a slow frame lands it just outside 0.5).</summary>
    public const float EastReach = 1.0f;
    /// <summary>The meadow's monsters of the healing kinds (the hunter, the shaman, the circling goblin, the raider) the team draws back from once each.</summary>
    public static readonly int[] MeadowHealers = [3310104, 3310102, 3310106, 3310101];
    /// <summary>The safe place of the hub, where the team rests and the monsters give up the chase.</summary>
    public static readonly Vector2 SafePlace = new(-3f, 2.5f);

    // The battle kinds the play meets, from its first frame on.
    private readonly BattleKindRecorder _kinds = StartRecording();
    private int _meadowKills;
    private int _meadowFrames;
    private bool _meadowRested;
    private readonly HashSet<int> _meadowHealed = new();
    private bool _meadowShot;
    private bool _slashShot;
    private int _toolAt;
    // A stall opens once per approach: one passed (and turned down) in the fight is walked off from, then come to again.
    private int _stallAwayUntil, _stallTries, _stallStood, _stallOfferFrame = -1;
    private bool _stallTapped;
    private int _leaseTurnedDownFrame = int.MinValue / 2;
    private const int LeaseClosingFrames = 90;
    private float _stallClosest = float.MaxValue;
    private int _stallClosestFrame;
    private bool _stallRounding;
    private Vector2 _meadowStart;
    /// <summary>The meadow's shaman and circling goblin (their spawner uids).</summary>
    public const int Shaman = 3310102, Circler = 3310106;
    /// <summary>How many more times the team draws back from a meadow monster whose rarer kind has not run.</summary>
    public const int MaxMeadowRetries = 4;
    /// <summary>How many times the team fights the meadow's monsters again, and how long it waits for them to come back.</summary>
    public const int MaxMeadowRounds = 2, MeadowRebornFrames = 6000, MeadowRoundFrames = MeadowRebornFrames + 4000;
    private int _meadowRounds;
    private readonly Dictionary<int, int> _meadowRetries = new();
    private bool _shamanFirst;

    /// <summary>The kind a meadow monster is waited on for (none once it has run, or for the others).</summary>
    private string? WaitedKind(int uid) => uid switch
    {
        Circler when !_kinds.RanLeaf(nameof(AIDefine.MonsterInCircleScript), "Monster.RecoveryHp") || !_kinds.RanLeaf(nameof(AIDefine.MonsterInCircleScript), "AICondition.IsHeroDistanceBigger") => "its rest at home",
        Shaman when !_kinds.Ran(BattleKindGroup.Passive, (int)PassiveTriggerType.OnCureCalc) => "a hex shaken off",
        Shaman when !_kinds.RanLeaf(nameof(AIDefine.MonsterCanRetreatScript), "Monster.RecoveryHp") || !_kinds.RanLeaf(nameof(AIDefine.MonsterCanRetreatScript), "AICondition.IsHeroDistanceBigger") => "its rest at home",
        _ => null,
    };

    /// <summary>How far short of the band the leader stops first.</summary>
    public const float HoldShort = 4.5f;
    public const string MemberScript = "TeamMemberScript", RogueMemberScript = "TeamMemberRoguelikeScript", ApproachLeaf = "Team.MoveClosedTarget", CutLeaf = "Team.CutTree";
    /// <summary>How long the buff cards are looked at while the team still swings at the hollow's wood and stone.</summary>
    public const int CardsLookFrames = 900;
    /// <summary>How long the leader waits in the hollow's middle for a monster before it goes to meet it.</summary>
    public const int HoldFrames = 600;
    private DunPlayMain2Factory? _grove;
    private int _groveChoiceAt = -1, _groveKillFrame, _groveKills, _groveCutFrame = -1;
    private bool _groveShot, _meadowHeld;

    /// <summary>A swing has landed on the hollow's wood or stone.</summary>
    private static bool ResourceStruck(WorldManager world) =>
        world.Comps.Find<CollectSystem>()?.Collects.Any(static c => !c.IsAlive || c.Creature.CurHp < c.Creature.GetMaxHp()) == true;

    private static string ResourcesText(WorldManager world) =>
        string.Join(", ", world.Comps.Find<CollectSystem>()?.Collects.Select(static c => FormattableString.Invariant($"{c.Uid} hp {c.Creature.CurHp}{(c.IsAlive ? "" : " felled")}")) ?? []);

    private int _leaderHitFrame;
    private BattleWorld? _watchedBattle;

    private void WatchLeaderHits(WorldManager world)
    {
        if (_watchedBattle is not null || world.Comps.Find<TamselScript.Role.TeamEntry>()?.Battle is not { } battle) return;
        _watchedBattle = battle;
        battle.CreatureHit += (_, _, from) =>
        {
            if (!_meadowShot && from == GameEntry.World?.Captain?.Uid) _leaderHitFrame = _frame;
        };
    }

    private readonly List<EnemyLogic> _meadowSeen = new();
    private bool _meadowLooking;
    private int _meadowLookouts;

    /// <summary>
    /// From the meadow's west side, the points the leader looks round from in turn: its homes' south and north, its
    /// middle and its east way in by the stall. A narrow screen shows ~3 units across, so one point leaves a monster
    /// resting at a far home, or one walking back from the east, off it for good.
    /// </summary>
    public static readonly Vector2[] MeadowLookouts = [new(0f, 0f), new(4f, -3f), new(4f, 3f), new(8f, 0f), new(12f, -1f)];

    /// <summary>Looks round the meadow from one lookout, three widening squares at a time, then from the next.</summary>
    private void LookRoundMeadow(WorldManager world, Vector2 meadow)
    {
        if (!_meadowLooking || _frame - _lookFrame >= 12 * LookLegFrames)
        {
            var from = meadow + MeadowLookouts[_meadowLookouts++ % MeadowLookouts.Length];
            (_lookFrom, _lookFrame, _lookLastFrame) = (from, _frame, _frame - 1);
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: no meadow monster in sight; the leader looks round the meadow from ({from.X:0.0},{from.Y:0.0})"));
        }
        _meadowLooking = true;
        LookAround(world);
    }

    /// <summary>Where the meadow's monsters left stand, and whether the screen shows them, for a failed fight's line.</summary>
    private string MeadowLeftText(WorldManager world, List<EnemyLogic> left)
    {
        var leader = world.Captain!.Position;
        return FormattableString.Invariant($"leader at ({leader.X:0.0},{leader.Y:0.0}); ") + string.Join("; ", left.Select(e => FormattableString.Invariant(
            $"{e.Uid} ({e.Pid}) at ({e.Position.X:0.0},{e.Position.Y:0.0}) hp {e.Creature.CurHp}/{e.Creature.GetMaxHp()} {e.Creature.State}, {(e.Creature.Object is null ? "no body" : InSight(e) ? "drawn" : "not drawn")}, started {e.Start.IsDone}")));
    }
    /// <summary>
    /// Where the leader stands by the dog's stall beside the meadow's pay point: on its open south side, within the
    /// stall's reach (1.2 round (-5.5,0.3)); and how long the walk there may take.
    /// </summary>
    public static readonly Vector2 DogStall = new(-5.5f, -0.5f);
    public const int DogStallFrames = 1200;
    private bool _dogStallVisited, _dogWayStarted;
    private int _dogRentalsBefore, _dogStoodFrom = -1;
    /// <summary>From the meadow's pay tile, a step into the meadow (west).</summary>
    public static readonly Vector2 MeadowInside = new(-4f, 0f);

    /// <summary>How many times a fallen team gets up at home and goes back to the meadow before a fall fails the run.</summary>
    public const int MaxMeadowFalls = 1;
    /// <summary>Frames a fallen team may take to stand again at home before the run fails.</summary>
    public const int StandAgainFrames = 3600;
    private int _meadowFalls, _fallFrame;
    private bool _meadowDown;

    /// <summary>Team falls the play got up from (the defeat screen answered, back to the fight).</summary>
    public int Falls => _meadowFalls + _denFalls + _roadFalls;

    /// <summary>
    /// The team fell in the meadow's fights: as a player would, the defeat screen is answered by its button, the team
    /// stands again at home and goes back to the fight, once; a second fall fails the run. True while it is down.
    /// </summary>
    private bool MeadowFallen(WorldManager? world)
    {
        if (_step is < BattleFirstStep + 2 or > BattleFirstStep + 15 || world is null) return false;
        if (world.Captain is not { } leader)
        {
            // Between the maps of the revive's way home the team is not there yet.
            if (!_meadowDown) return false;
            Steer(Vector2.Zero);
            return true;
        }
        if (leader.Creature.IsAlive)
        {
            if (!_meadowDown) return false;
            if (OpenForm<TamselScript.UI.FormTeamDead>() is { } still) { TurnDown(still, "is answered"); return true; }
            // The revive of a team that fell away from home takes it to the home map: it walks back through the gate.
            if (world.IsSwitchingMap) { Steer(Vector2.Zero); return true; }
            if (world.Data.CurrentMapId != HubMap) { GoHome(world, EnemySystem.Current); return true; }
            _meadowDown = false;
            Reached($"the team stands again at ({leader.Position.X:0.0},{leader.Position.Y:0.0}) after its fall; back to the meadow's fight");
            GoTo(BattleFirstStep + 3);
            return true;
        }
        Steer(Vector2.Zero);
        if (!_meadowDown)
        {
            if (_meadowFalls >= MaxMeadowFalls) { End(Result.Failed, $"the leader fell in the west meadow after {_meadowKills} kills (step {_step}), {_meadowFalls} fall before"); return true; }
            _meadowFalls++;
            (_meadowDown, _fallFrame) = (true, _frame);
            // The way home, the defeat screen and the walk back come on top of the play's frame budget.
            FrameBudget += StandAgainFrames + MeadowRoundFrames;
            EngineLog.Warning($"autoplay: frame {_frame}: the leader fell in the west meadow after {_meadowKills} kills at step {_step} (fall {_meadowFalls} of {MaxMeadowFalls} the play gets up from); answering the defeat screen");
        }
        TurnDown(OpenForm<TamselScript.UI.FormTeamDead>(), "is answered");
        if (_frame - _fallFrame > StandAgainFrames) End(Result.Failed, $"the team fell in the west meadow and did not stand again in {StandAgainFrames} frames");
        return true;
    }

    /// <summary>Whether the top bar's rent board draws a running slot with the icon of a rental's thing.</summary>
    private static bool RentBoardShows(int rentId)
    {
        if (OpenForm<TamselScript.UI.FormTopBar>() is not { } bar || TamselScript.Data.RentLease.FromTables(rentId) is not { IconId: > 0 } rent) return false;
        foreach (var slot in bar.SceneObject.GetComponentsInChildren<TamselScript.UI.RentItem>())
            if (slot.SceneObject.ActiveInHierarchy && !slot.Expired && slot.Lease is not null && slot.IconId == rent.IconId) return true;
        return false;
    }

    /// <summary>Whether the leader stands in the west meadow: west of its pay point's tile, where the hub's huts are out of sight.</summary>
    private static bool InMeadow(WorldManager world, TileMapMgr? tiles) =>
        tiles is not null && world.Captain is { } leader && leader.Position.X < tiles.CellToPoint(TileMapMgr.ParseTileKey(MeadowTile)).X;

    private static BattleKindRecorder StartRecording() => BattleKindRecorder.Current = new BattleKindRecorder();

    /// <summary>
    /// The west meadow: the tile group is paid for at its button, the war band comes out of the fog, the team fights it,
    /// draws the first wounded raider after it to the safe place (the band gives up the chase and goes home to heal),
    /// then goes back and clears the meadow.
    /// </summary>
    private void AdvanceBattle(WorldManager? world, DungeonService? service, EnemySystem? enemies)
    {
        var tiles = world?.Comps.Find<TileMapWorld>()?.Manager;
        // The way west passes the rental spot: the lease offer is turned down, as a player on the way would; the meadow's
        // tool stalls are used when the team comes for their tools.
        if (OpenForm<TamselScript.UI.FormLease>() is { } lease && !(_step is BattleFirstStep + 10 && lease.panelLease?.RentId == MeadowTools[_toolAt].RentId))
            if (TurnDown(lease, "on the way was turned down")) _leaseTurnedDownFrame = _frame;
        // A box dug up on the way or the gold offers loot for an ad, and a pack is offered after a fight: not now, as a player
        // on the way would say (the stalls stay shut while either is open, and they would cover the fight).
        if (((UIBase?)OpenForm<TamselScript.UI.FormADIncreaseResOnce>() ?? OpenForm<TamselScript.UI.FormADIncreaseResources>()) is { } offer)
            TurnDown(offer, "on the way was turned down");
        if (((UIBase?)OpenForm<TamselScript.UI.FormHeroGift>() ?? OpenForm<TamselScript.UI.FormCommonGift>()) is { } gift)
            TurnDown(gift, "on the way was closed");
        if (MeadowFallen(world)) return;
        switch (_step)
        {
            case BattleFirstStep when OnMap(world, HubMap) && Waited(30):
                if (tiles?.FindUnitViewByTileKey(MeadowTile) is not { } view)
                {
                    if (world!.IsTileUnlocked(HubMap, MeadowTile)) { Reached("the west meadow is open already"); GoTo(BattleFirstStep + 2); return; }
                    End(Result.Failed, "the west meadow has no pay point");
                    return;
                }
                Reached($"walking to the west meadow's pay point at ({view.Position.X:0.0},{view.Position.Y:0.0}), cost {string.Join(",", view.Costs.Select(c => $"{c.itemID} x{c.num}"))}");
                break;
            case BattleFirstStep + 1:
            {
                if (world!.IsTileUnlocked(HubMap, MeadowTile)) { Steer(Vector2.Zero); Reached("the west meadow was paid for and opens"); break; }
                if (tiles?.FindUnitViewByTileKey(MeadowTile) is not { } pay) { End(Result.Failed, "the west meadow's pay point went away"); return; }
                // The thumb holds the leader into the meadow's clouds, whose edge stops it: standing there fills the
                // bar and a full bar takes the cost. A team that cannot pay leaves the meadow for another day (the
                // coverage line then lists what it holds).
                if (DeclineOffer()) break;
                if (Vector2.Distance(world.Captain!.Position, pay.Position) > 2.5f) WalkTo(world, pay.Position);
                else HoldIntoClouds(world, tiles, pay, MeadowTile, "the west meadow");
                if (Waited(TilePayFrames))
                {
                    Steer(Vector2.Zero);
                    EngineLog.Warning($"autoplay: frame {_frame}: the west meadow could not be paid for (gold {GameEntry.Item?.GetItemCount(1) ?? 0}); it stays fogged");
                    GoTo(BattleFirstStep + 6);
                }
                break;
            }
            case BattleFirstStep + 2:
            {
                var standing = Standing(MeadowMonsters, enemies);
                if (standing < MeadowMonsters.Length)
                {
                    if (Waited(900)) End(Result.Failed, $"{standing} of the meadow's {MeadowMonsters.Length} monsters came out of the fog");
                    return;
                }
                _meadowKills = 0;
                _meadowFrames = 0;
                _meadowStart = world!.Captain!.Position;
                Reached($"the meadow's {standing} monsters stand on the open tiles");
                GoTo(BattleFirstStep + 12);
                break;
            }
            case BattleFirstStep + 3:
            {
                if (world?.Captain is null) return;
                _meadowFrames++;
                var left = LivingOf(MeadowMonsters, enemies);
                _meadowKills = MeadowMonsters.Length - left.Count;
                if (left.Count == 0)
                {
                    Steer(Vector2.Zero);
                    // A kind the meadow's monsters show only now and then has not come: the team waits for them to come
                    // back and fights them again (a few rounds at most).
                    var waited = MeadowMonsters.Where(uid => WaitedKind(uid) is not null).ToList();
                    if (waited.Count > 0 && _meadowRounds < MaxMeadowRounds)
                    {
                        _meadowRounds++;
                        // The round's wait and fight come on top of the play's frame budget.
                        FrameBudget += MeadowRoundFrames;
                        EngineLog.Info($"autoplay: frame {_frame}: the meadow is cleared in {_meadowFrames} frames, but {string.Join(", ", waited.Select(uid => $"{uid} ({WaitedKind(uid)})"))} has not run; the team waits for them to come back (round {_meadowRounds} of {MaxMeadowRounds})");
                        GoTo(BattleFirstStep + 15);
                        break;
                    }
                    Reached($"the team cleared the west meadow in {_meadowFrames} frames ({LowestHpText(world)}{(_meadowFalls > 0 ? $"; after {_meadowFalls} fall" : "")})");
                    _toolAt = 0;
                    (_stallClosest, _stallClosestFrame, _stallRounding) = (float.MaxValue, _frame, false);
                    GoTo(BattleFirstStep + 10);
                    break;
                }
                NoteLeaderHp(world);
                // What the leader goes by is what the player sees: the band's bodies drawn on the screen (their bars
                // show who is wounded), or where they were seen a moment ago.
                _meadowSeen.Clear();
                foreach (var one in left) if (Known(one) is not null) _meadowSeen.Add(one);
                // Once a monster is wounded, the team draws back to the safe place and rests there a while.
                if (!_meadowRested && _meadowSeen.Any(e => e.Creature.CurHp < e.Creature.GetMaxHp()))
                {
                    _meadowRested = true;
                    Reached("a meadow monster is wounded; the team draws back to the safe place");
                    return;
                }
                // Later each monster of the healing kinds is drawn back from once, when it is wounded: left at home
                // while the team is away, it heals.
                if (_meadowSeen.FirstOrDefault(_isHealerToDrawBackFrom ??= IsHealerToDrawBackFrom) is { } healer)
                {
                    _meadowHealed.Add(healer.Uid);
                    Reached($"meadow monster {healer.Uid} is wounded; the team draws back to the safe place again");
                    return;
                }
                // The circling goblin heals only at home with nobody near, and the shaman's hex must fall on a hero that
                // shakes it off: while either has not happened, the team draws back again from that monster whenever it
                // is wounded (a few times each at most).
                if (_meadowSeen.FirstOrDefault(_isWaitedToDrawBackFrom ??= IsWaitedToDrawBackFrom) is { } again)
                {
                    var n = _meadowRetries[again.Uid] = _meadowRetries.GetValueOrDefault(again.Uid) + 1;
                    Reached($"meadow monster {again.Uid} is wounded and {WaitedKind(again.Uid)} has not run yet; the team draws back from it once more ({n} of {MaxMeadowRetries})");
                    return;
                }
                // None in sight: the leader walks into the meadow the map shows, where the band stands, and looks round
                // it there: a narrow screen shows little of the meadow, and one resting at its home in a corner stays off it.
                if (_meadowSeen.Count == 0)
                {
                    var meadow = tiles is null ? _meadowStart : tiles.CellToPoint(TileMapMgr.ParseTileKey(MeadowTile)) + MeadowInside;
                    if (_meadowLooking || Vector2.Distance(world.Captain.Position, meadow) <= EngageDistance + 0.5f) LookRoundMeadow(world, meadow);
                    else WalkTo(world, meadow);
                    if (_meadowFrames > 12000) End(Result.Failed, $"the meadow fight went on for {_meadowFrames} frames with {left.Count} monsters left, none in sight: {MeadowLeftText(world, left)}");
                    break;
                }
                _meadowLooking = false;
                var prey = _meadowSeen[0];
                // The shaman hexes the leader as it comes: once the shaman has had its rest at home, the leader goes for it
                // first until a hex has been shaken off.
                if (WaitedKind(Shaman) is not null && _meadowHealed.Contains(Shaman) && _meadowSeen.FirstOrDefault(static e => e.Uid == Shaman) is { } shaman)
                {
                    if (!_shamanFirst) EngineLog.Info($"autoplay: frame {_frame}: no hex has been shaken off yet; the leader goes for the shaman {Shaman} first");
                    _shamanFirst = true;
                    prey = shaman;
                }
                // The leader first stops short of the band a while, so its team steps up to a monster out of its reach.
                if (!_kinds.RanLeaf(MemberScript, ApproachLeaf) && _meadowFrames < 900 && Vector2.Distance(world.Captain.Position, Known(prey)!.Value) < HoldShort)
                {
                    if (!_meadowHeld) EngineLog.Info($"autoplay: frame {_frame}: the leader stops short of meadow monster {prey.Uid}");
                    _meadowHeld = true;
                    Steer(Vector2.Zero);
                }
                else WalkTo(world, Known(prey)!.Value);
                WatchLeaderHits(world);
                // A few frames after a blow of the leader in the meadow its slash is on screen (a blow struck on the
                // way back from the safe place is not the meadow's fight).
                if (!_meadowShot && _leaderHitFrame > 0 && _frame - _leaderHitFrame is >= 2 and <= 8 && InMeadow(world, tiles)) _meadowShot = ShootFight("meadow-fight");
                // A little later the slash's motes have spread into their crescent.
                if (_meadowShot && !_slashShot && _frame - _leaderHitFrame == 6) { _slashShot = true; Shoot("meadow-slash"); }
                if (_meadowFrames % 1200 == 1199) LogFight(world, enemies);
                if (_meadowFrames > 12000) End(Result.Failed, $"the meadow fight went on for {_meadowFrames} frames with {left.Count} monsters left: {MeadowLeftText(world, left)}");
                break;
            }
            case BattleFirstStep + 4:
                // The way back, then a rest inside.
                if (Vector2.Distance(world!.Captain!.Position, SafePlace) > 0.8f && !Waited(600))
                {
                    Steer(WayTo(world, SafePlace));
                    return;
                }
                Steer(Vector2.Zero);
                if (!Waited(360)) return;
                Reached("the team rested in the safe place; back to the meadow");
                GoTo(BattleFirstStep + 3);
                break;
            case BattleFirstStep + 6:
                SegmentDone();
                break;
            case BattleFirstStep + 10 or BattleFirstStep + 11 when OpenForm<TamselScript.UI.FormDialogFullScreen>() is { } story:
                // A scene of the meadow: the player taps through it.
                Steer(Vector2.Zero);
                if (_frame % 10 == 0) TapStory(story);
                break;
            case BattleFirstStep + 10:
            {
                // At the stall the lease offer opens; its tool is taken.
                var (rent, stall, resources) = MeadowTools[_toolAt];
                // An offer turned down on the way a moment ago is still closing: its free button rents nothing.
                var offered = _frame - _leaseTurnedDownFrame > LeaseClosingFrames && OpenForm<TamselScript.UI.FormLease>() is { panelLease: { } panel } && panel.RentId == rent ? panel : null;
                // The offer closed after its free button was tapped: the tool is the team's.
                if (offered is null && _stallTapped)
                {
                    _stallTapped = false;
                    _stallTries = _stallStood = 0;
                    (_stallClosest, _stallClosestFrame, _stallRounding) = (float.MaxValue, _frame, false);
                    Reached($"rented tool {rent} at the meadow's stall");
                    break;
                }
                // A tool still rented shows in its slot on the top bar's rent board, and its stall offers nothing while
                // it runs (the team fell and cleared the meadow again, say): the player goes on to its trees and stones.
                if (offered is null && !_stallTapped && RentBoardShows(rent))
                {
                    Steer(Vector2.Zero);
                    Reached($"tool {rent} is still rented (its slot shows on the rent board); its stall is passed by");
                    break;
                }
                if (offered is not null)
                {
                    Steer(Vector2.Zero);
                    if (_stallOfferFrame < _stepFrame) _stallOfferFrame = _frame;
                    var collects = world!.Comps.Find<CollectSystem>();
                    if (resources.Any(uid => collects?.Get(uid) is not { IsAlive: true })) { End(Result.Failed, $"the meadow's resources of tool {rent} do not stand"); return; }
                    // The stall's tools are free: its free button is tapped, a press at a time until the offer closes;
                    // one never taken fails the run.
                    if ((_frame - _stallOfferFrame) % PopupPressFrames == 0 && Tap(offered._freeButton?.Button, $"the free button of tool {rent}")) _stallTapped = true;
                    if (_frame - _stallOfferFrame > TapWaitFrames) End(Result.Failed, $"the meadow's stall of tool {rent} stays open: {(_stallTapped ? "its free button was tapped" : _hand.Refused)}");
                    break;
                }
                var d = stall - world!.Captain!.Position;
                if (_frame < _stallAwayUntil) { Steer(new Vector2(1f, 0f)); break; }
                if (d.Length() <= StallReach && ++_stallStood >= 120 && _stallTries < 2)
                {
                    _stallTries++;
                    _stallStood = 0;
                    _stallAwayUntil = _frame + 120;
                    _stepFrame = _frame;
                    EngineLog.Info($"autoplay: frame {_frame}: the stall of tool {rent} stays shut for an approach that began in the fight; the leader walks off and comes again");
                    break;
                }
                // Held against the clouds on the straight line, a player steers round them along the open way.
                if (d.Length() < _stallClosest - 0.1f) (_stallClosest, _stallClosestFrame) = (d.Length(), _frame);
                else if (_frame - _stallClosestFrame > 240 && !_stallRounding) _stallRounding = true;
                // Near it the thumb lets go ahead of the stall, so the leader comes to rest on it at any frame rate: the
                // offer opens only for a leader standing still with the stick let go.
                if (d.Length() < StallNear) ApproachSpot(world, stall, StallStop, StallReach);
                else SteerUnpinned(world.Captain.Position, _stallRounding ? WayTo(world, stall) : Vector2.Normalize(d));
                if ((_frame - _stepFrame) % 300 == 299)
                    EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: walking to the stall of tool {rent}: leader at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0}), {d.Length():0.0} from it (closest {_stallClosest:0.0}, {(_stallRounding ? "along the open way" : "straight")}); thumb {(_hand.Walking ? "down" : "up")}, stick {FormJoystickTouch.Instance?.State.CapturedPointerId}, guide {(GameEntry.Guide?.IsGuideRunning == true ? "running" : "none")}, AI {(world.PauseAI ? "paused" : "on")}, {enemies?.CountEnemies() ?? 0} monsters"));
                // Failed only once the leader comes no nearer for a long while (a fight on the way holds it a time).
                if (Waited(_stallRounding ? 1800 : 900) && _frame - _stallClosestFrame > 900)
                {
                    var open = string.Join(",", GameEntry.UI?.OpenForms.Select(static f => f.GetType().Name) ?? []);
                    End(Result.Failed, $"the meadow's stall of tool {rent} offered nothing to the leader at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0}) (open forms: {open}; base only {GameEntry.UI?.OnlyBaseFormsOpen.Value}; stalls {string.Join(",", world.Comps.Find<TamselScript.WorldModule.RentTrigger.RentTriggerSystem>()?.Triggers.Select(t => $"{t.Uid}:{t.Near.CurrentValue}/{t.Opened}") ?? [])})");
                }
                break;
            }
            case BattleFirstStep + 11:
            {
                // The leader stands by a tree or stone and lets the team swing; the next one when it falls.
                var collects = world!.Comps.Find<CollectSystem>();
                var left = MeadowTools[_toolAt].Collects.Select(uid => collects?.Get(uid)).Where(static c => c is { IsAlive: true }).Select(static c => c!).ToList();
                if (left.Count == 0)
                {
                    Steer(Vector2.Zero);
                    Reached($"the team felled the meadow's {MeadowTools[_toolAt].Collects.Length} resources of tool {MeadowTools[_toolAt].RentId}");
                    _toolAt++;
                    GoTo(_toolAt < MeadowTools.Length ? BattleFirstStep + 10 : BattleFirstStep + 20);
                    break;
                }
                // The trees the leader swings at itself; at the stones it stands back out of its own reach and its
                // team, which looks around it farther, breaks them.
                var d = left[0].CurrentPosition() - world.Captain!.Position;
                var (near, far) = _toolAt == 0 ? (0f, 1.2f) : (2.0f, 2.6f);
                Steer(d.Length() > far ? Vector2.Normalize(d) : d.Length() < near ? -Vector2.Normalize(d) : Vector2.Zero);
                if (Waited(3000)) End(Result.Failed, $"{left.Count} of the meadow's resources of tool {MeadowTools[_toolAt].RentId} still stand");
                break;
            }
            case BattleFirstStep + 12:
            {
                // Before the fight the team walks east across the hub, out of reach of the meadow's areas: the band
                // there walks home and waits until the team comes back.
                var d = EastPoint - world!.Captain!.Position;
                if (d.Length() > EastReach && !Waited(1800)) { Steer(Vector2.Normalize(d)); break; }
                Steer(Vector2.Zero);
                Reached($"the team stands in the hub's east at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0}), away from the meadow");
                break;
            }
            case BattleFirstStep + 13:
                // The band, out of the active areas, walks home and waits there; then the team goes back for it.
                if (!_kinds.RanLeaf("Monster.Deactive") && !Waited(300)) break;
                Reached($"the band waited at home while the team was away ({(_kinds.RanLeaf("Monster.Deactive") ? "seen" : "not seen")}); back to the meadow");
                break;
            case BattleFirstStep + 14:
            {
                // On the way back the team stops at the dog's stall by the meadow's pay point, so the dog comes into
                // the fight (its offer is taken as it opens).
                if (!_dogStallVisited)
                {
                    // The stall is come to from the pay point, by the open way the team came.
                    var toStart = _meadowStart - world!.Captain!.Position;
                    if (!_dogWayStarted) { if (toStart.Length() > 0.5f && !Waited(1800)) { Steer(Vector2.Normalize(toStart)); break; } (_dogWayStarted, _stepFrame, _dogRentalsBefore) = (true, _frame, _dogRentals); }
                    if (Vector2.Distance(world.Captain.Position, DogStall) > 0.4f && !Waited(DogStallFrames)) { SteerUnpinned(world.Captain.Position, WayTo(world, DogStall)); break; }
                    // On the spot the leader stands still until the stall offers the dog (taken above); a dog already rented is offered nothing.
                    Steer(Vector2.Zero);
                    if (_dogStoodFrom < _stepFrame) _dogStoodFrom = _frame;
                    if (_dogRentals == _dogRentalsBefore && _frame - _dogStoodFrom < DogOfferFrames) break;
                    _dogStallVisited = true;
                    _stepFrame = _frame;
                    EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: stood at the dog's stall by the meadow ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0}); the dog's rentals so far: {_dogRentals}"));
                    break;
                }
                // Back where the meadow was opened; from there the team takes the band on.
                var d = _meadowStart - world!.Captain!.Position;
                if (d.Length() > 0.5f && !Waited(1800)) { Steer(Vector2.Normalize(d)); break; }
                Steer(Vector2.Zero);
                Reached("back at the meadow's pay point");
                GoTo(BattleFirstStep + 3);
                break;
            }
            case BattleFirstStep + 15:
            {
                // At the meadow's pay point the team waits until the waited monsters stand again.
                var d = _meadowStart - world!.Captain!.Position;
                Steer(d.Length() > 0.5f ? Vector2.Normalize(d) : Vector2.Zero);
                var back = true;
                foreach (var uid in MeadowMonsters) back &= WaitedKind(uid) is null || IsStanding(enemies, uid);
                if (!back && !Waited(MeadowRebornFrames)) break;
                if (!back) EngineLog.Warning($"autoplay: frame {_frame}: the meadow's monsters did not come back in {MeadowRebornFrames} frames");
                foreach (var uid in MeadowMonsters) { _meadowHealed.Remove(uid); _meadowRetries.Remove(uid); }
                _meadowFrames = 0;
                _shamanFirst = false;
                if (!back) _meadowRounds = MaxMeadowRounds;
                Reached($"the meadow's monsters {(back ? "stand again" : "are not all back")} ({Standing(MeadowMonsters, enemies)} of {MeadowMonsters.Length}); the team takes them on once more");
                GoTo(BattleFirstStep + 3);
                break;
            }
            case BattleFirstStep + 20 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(60):
                // With both tools still rented the team goes back to the first roguelike level, whose hollow has wood and stone.
                if (OpenForm<TamselScript.UI.FormDunPlayEnter>() is null)
                {
                    if (!_rogueTapped3 && OpenForm<TamselScript.UI.FormTopBar>() is { } topBar) _rogueTapped3 = TapInMore(topBar, topBar.btnRoguelike);
                    else if (Waited(60 + TapWaitFrames)) End(Result.Failed, "the roguelike button did not open the play entrance");
                    return;
                }
                _rogueTapped3 = false;
                Reached($"the play entrance is open, tools worn: axe {TamselScript.ItemModule.ItemTools.CollectToolLevel((int)TamselScript.ItemModule.ItemDefine.ItemType.Axe, 0)}, pickaxe {TamselScript.ItemModule.ItemTools.CollectToolLevel((int)TamselScript.ItemModule.ItemDefine.ItemType.PickAxe, 0)}");
                break;
            case BattleFirstStep + 21 when Waited(45):
            {
                const int level = DungeonService.RoguelikeConfigId;
                if (EnterRogueRow(OpenForm<TamselScript.UI.FormDunPlayEnter>(), service, level) is not { } run) return;
                _rogue = _grove = run;
                _dungeonMap = run.CurrentMapId();
                _groveKillFrame = _frame;
                Reached($"entered roguelike level {level} again with the tools: room 1 on map {_dungeonMap}, {world!.Comps.Find<CollectSystem>()?.CountCollects() ?? 0} resources standing");
                break;
            }
            case BattleFirstStep + 22:
                AdvanceGrove(world!, service!, enemies);
                break;
            case BattleFirstStep + 23 when Waited(60):
                if (!LeaveResult()) return;
                Reached("the second result of the first roguelike level was closed");
                break;
            case BattleFirstStep + 24 when OnMap(world, HubMap) && service?.CurrentRun is null && Waited(150):
                Reached("back on the hub map after the hollow");
                // No member stepped up to a monster in that run: the team goes into the hollow once more (its frames
                // come on top of the play's budget).
                if (!_kinds.RanLeaf(RogueMemberScript, ApproachLeaf) && _groveRounds < MaxGroveRounds)
                {
                    _groveRounds++;
                    FrameBudget += GroveRoundFrames;
                    (_stepUpOver, _stepUpLogged, _stepUpStanding, _stepUpFrames, _stepUpStands, _groveChoiceAt) = (false, false, false, 0, 0, -1);
                    EngineLog.Info($"autoplay: frame {_frame}: no member stepped up to a monster in the hollow; the team goes in once more (round {_groveRounds} of {MaxGroveRounds})");
                    GoTo(BattleFirstStep + 20);
                    break;
                }
                GoTo(BattleFirstStep + 5);
                break;
            case BattleFirstStep + 5 when Waited(30):
                // The meadow cost gold and dropped loot: the restart finds the bag as it is now.
                var bag = new Dictionary<int, int>();
                Snapshot(bag);
                var changed = bag.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary(p => p.Key, p => p.Value);
                if (Expectation is { } e) Expectation = e with { Items = changed };
                Leave(BattleKey, "meadow=" + MeadowTile);
                SegmentDone();
                break;
        }
    }

    /// <summary>
    /// The hollow's fights: the leader holds the middle and lets the monsters come, so its team steps up to those out
    /// of its reach; while the buff cards are looked at, the team fells and breaks the wood and stone around it.
    /// </summary>
    private void AdvanceGrove(WorldManager world, DungeonService service, EnemySystem? enemies)
    {
        // A long run through the hollow says now and then where it stands and what it waits on.
        if (_frame > _stepFrame && (_frame - _stepFrame) % GroveLogFrames == 0 && _grove is not null)
            EngineLog.Info($"autoplay: frame {_frame}: {_frame - _stepFrame} frames in the hollow, {_doing ?? "starting"}: {GroveText(world, enemies)}");
        if (OpenForm<FormDungeonExit>() is { } exit)
        {
            Steer(Vector2.Zero);
            Reached($"the hollow's run is over after {_grove!.ChoicesOpened} buff choices ({ResourcesText(world)}); the team {(_kinds.RanLeaf(RogueMemberScript, CutLeaf) ? "swung" : "did not swing")} at its resources and {(_kinds.RanLeaf(RogueMemberScript, ApproachLeaf) ? "stepped" : "did not step")} up to a monster; the result shows: {exit.LootText.Replace('\n', ',')}");
            return;
        }
        if (service.CurrentRun is null) { End(Result.Failed, $"the hollow's run was closed in room {_grove!.RoomIndex + 1}"); return; }
        if (!OnMap(world, _dungeonMap)) { _doing = "the team on the hollow's map (entered, the leader there)"; return; }
        TapGuideLine();
        if (MoveHintWaits(enemies)) { _doing = "the move hint (the thumb walks the team)"; Steer(new Vector2(0.5f, 0f)); return; }
        if (_groveCutFrame < 0 && _kinds.RanLeaf(RogueMemberScript, CutLeaf)) _groveCutFrame = _frame;
        if (_groveCutFrame >= 0 && _frame - _groveCutFrame == 20) Shoot("hollow-swing");
        if (OpenForm<FormDunPlayThreeBuffChoice>() is { ViewModel: { Closing: false, PickedIndex: < 0 } })
        {
            Steer(Vector2.Zero);
            if (_groveChoiceAt < 0)
            {
                _groveChoiceAt = _frame;
                EngineLog.Info($"autoplay: frame {_frame}: buff choice {_grove!.ChoicesOpened} in the hollow; resources: {ResourcesText(world)}");
            }
            _doing = "the buff cards looked at while the team swings at the wood and stone";
            if (!ResourceStruck(world) && _frame - _groveChoiceAt < CardsLookFrames) return;
        }
        else _groveChoiceAt = -1;
        if (ChooseBuff()) { _doing = "a buff card taken"; return; }
        if (Waited(240) && !_groveShot) { _groveShot = true; Shoot("hollow"); }
        if (_grove!.KillCount != _groveKills) (_groveKills, _groveKillFrame) = (_grove.KillCount, _frame);
        if (!world.Captain!.Creature.IsAlive) { _doing = "the fallen leader"; return; }
        if (StandOffForStepUp(world, enemies)) { _doing = "a stand-off for a member to step up"; return; }
        // Held in the middle, unless nothing has come to it for a while.
        if (_frame - _groveKillFrame > HoldFrames) { FightOnInHollow(world, enemies); return; }
        _doing = "the hollow's middle held for the monsters to come";
        var home = -world.Captain.Position;
        Steer(home.Length() > 1f ? Vector2.Normalize(home) : Vector2.Zero);
    }

    /// <summary>How often a run through the hollow logs where it stands.</summary>
    public const int GroveLogFrames = 3000;
    /// <summary>Frames without a kill after which the leader walks right up to the monster it stands by: the team has not taken it on from there.</summary>
    public const int GroveStallFrames = 2400;
    /// <summary>How near the leader walks up to a monster the team has not taken on.</summary>
    public const float WalkUpDistance = 0.8f;
    private int _groveLookFrame = -1;

    /// <summary>
    /// Nothing has come to the middle for a while: the leader walks to the nearest monster in sight, and right up to
    /// it when the team has not taken it on for long; with none in sight, or none standing, it looks round the hollow
    /// from its middle (the hollow is a round clearing, so a look round from where the leader stands would walk it
    /// into the woods).
    /// </summary>
    private void FightOnInHollow(WorldManager world, EnemySystem? enemies)
    {
        var leader = world.Captain!;
        if (NearestMonster(world, enemies, out var at) is not null)
        {
            if (_frame - _groveKillFrame <= GroveStallFrames) { _doing = "the nearest monster in sight, walked to"; WalkTo(world, at); return; }
            if (_doing != WalkingUp) EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: no kill in the hollow for {_frame - _groveKillFrame} frames; the leader walks right up to the monster at ({at.X:0.0},{at.Y:0.0})"));
            _doing = WalkingUp;
            var d = at - leader.Position;
            if (d.Length() > WalkUpDistance) SteerUnpinned(leader.Position, WayTo(world, at));
            else Steer(Vector2.Zero);
            return;
        }
        // None stands and none has fallen for a while, with no choice or result up: the player walks about the
        // clearing rather than stand still in it (a move hint hidden under a window waits for the team to move, and
        // the waves wait for the hint).
        var standing = enemies?.CountEnemies() ?? 0;
        if (_groveLookFrame != _frame - 1 || _frame - _lookFrame >= 12 * LookLegFrames)
        {
            (_lookFrom, _lookFrame, _lookLastFrame) = (Vector2.Zero, _frame, _frame - 1);
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: {(standing > 0 ? "no hollow monster in sight" : $"no monster stands in the hollow {_frame - _groveKillFrame} frames after its last kill")}; the leader looks round the hollow from its middle (leader at ({leader.Position.X:0.0},{leader.Position.Y:0.0}), {standing} monsters stand; {CoverText()})"));
        }
        _groveLookFrame = _frame;
        _doing = standing > 0 ? "a monster in sight (none is; looking round)" : "the next monsters (none stands; walking about)";
        LookAround(world);
    }

    private const string WalkingUp = "the team taking on the monster the leader walked right up to";

    /// <summary>How many frames of the hollow's runs the leader may spend standing off a monster for a member to step up to it.</summary>
    public const int StepUpFrames = 2400;
    /// <summary>
    /// How far inside the member's reach-to-sight ring the leader stops, and how far past either edge it keeps
    /// standing once it stands.
    /// </summary>
    public const float StepUpEdge = 0.1f, StepUpKeep = 0.3f;
    private int _stepUpFrames, _stepUpStands, _stepUpLooker, _groveRounds;
    /// <summary>How many more runs through the hollow the team makes when no member stepped up in one, and the frames each may add.</summary>
    public const int MaxGroveRounds = 1, GroveRoundFrames = 8000;
    private bool _stepUpLogged, _stepUpOver, _stepUpStanding;

    /// <summary>
    /// Until a member has stepped up to a monster out of its reach, the leader stands still where the member with the
    /// shortest reach sees the hollow's nearest monster beyond that reach (a slime that far does not see the team and
    /// stays). It walks up to a monster farther off and backs away from one that has come too near; the members follow
    /// while it moves and step up only while it stands. Bounded in frames, which come on top of the play's budget; the
    /// start, each stand and the end are logged. Answers whether it steered the leader this frame.
    /// </summary>
    private bool StandOffForStepUp(WorldManager world, EnemySystem? enemies)
    {
        if (_stepUpOver) return false;
        if (_kinds.RanLeaf(RogueMemberScript, ApproachLeaf))
        {
            _stepUpOver = true;
            if (_stepUpLogged) EngineLog.Info($"autoplay: frame {_frame}: a member stepped up to a monster in the hollow after {_stepUpFrames} frames of standing off ({_stepUpStands} stands)");
            return false;
        }
        if (_stepUpFrames >= StepUpFrames)
        {
            _stepUpOver = true;
            EngineLog.Warning($"autoplay: frame {_frame}: no member stepped up to a monster in {StepUpFrames} frames of standing off in the hollow ({_stepUpStands} stands); the leader holds the middle again");
            return false;
        }
        if (world.Comps.Find<TamselScript.Role.TeamEntry>() is not { Battle: { } battle } team || NearestMonster(world, enemies) is not { } prey) return false;
        var captain = world.Captain!;
        // The member with the shortest reach (its skill's and the monster's body) is the one that can see a monster
        // beyond it; once picked it stays the one while it lives (a member holding a tool's swing reaches less a while).
        var reachOf = (TamselScript.Role.HeroEntity m) => battle.Casting.GetAttackRange(m.Creature) + prey.Creature.Radius;
        var alive = team.Members.Where(m => !ReferenceEquals(m, captain) && m.Creature.IsAlive).ToList();
        var looker = alive.Find(m => m.Creature.ConfigId == _stepUpLooker) ?? alive.MinBy(reachOf);
        // A member without a chosen skill yet has no reach to look past.
        if (looker is null || battle.Casting.GetAttackRange(looker.Creature) >= float.MaxValue) return false;
        _stepUpLooker = looker.Creature.ConfigId;
        var reach = reachOf(looker);
        var sight = looker.Actor.SightRadius;
        if (sight - reach < 0.2f)
        {
            _stepUpOver = true;
            EngineLog.Warning(FormattableString.Invariant($"autoplay: frame {_frame}: every member's reach ({reach:0.0}) is about its sight ({sight:0.0}); no stand-off can show one a monster beyond it"));
            return false;
        }
        _stepUpFrames++;
        // These frames come on top of the play's frame budget.
        FrameBudget++;
        if (!_stepUpLogged)
        {
            _stepUpLogged = true;
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: no member has stepped up to a monster yet; the leader stands where member {looker.Creature.ConfigId} (reach {reach:0.0}, sight {sight:0.0}) has the hollow's nearest monster between the two (at most {StepUpFrames} frames)"));
        }
        // The member trails the leader as it walks up and stays where it is once within a step of it: the leader stops
        // when that member is in sight of the monster, backs off when the member is within its reach, and once
        // standing keeps standing a little past either edge, so the member has time to look.
        var seen = Vector2.Distance(looker.Position, prey.Position);
        var d = Vector2.Distance(captain.Position, prey.Position);
        var keep = _stepUpStanding ? StepUpKeep : -StepUpEdge;
        var standing = false;
        if (seen > sight + keep) WalkTo(world, prey.Position);
        else if (seen < reach - keep && d > 1e-3f) Steer(Vector2.Normalize(captain.Position - prey.Position));
        else
        {
            standing = true;
            Steer(Vector2.Zero);
            if (!_stepUpStanding)
            {
                _stepUpStands++;
                EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: the leader stands {d:0.0} from monster {prey.Pid}, its member {seen:0.0} (stand {_stepUpStands}, frame {_stepUpFrames} of {StepUpFrames})"));
            }
        }
        _stepUpStanding = standing;
        return true;
    }

    /// <summary>After the restart the west meadow is still open.</summary>
    private string? CheckBattle(AutoPlayExpectation expected)
    {
        if (expected.Segments?.GetValueOrDefault(BattleKey) is not { } left || !left.StartsWith("meadow=", StringComparison.Ordinal)) return null;
        var key = left["meadow=".Length..];
        return GameEntry.World?.IsTileUnlocked(HubMap, key) == true ? null : $"the west meadow (tile {key}) is fogged again";
    }

    /// <summary>The battle kinds that never ran, logged when the play ends, whatever its outcome.</summary>
    private void ReportBattleKinds()
    {
        var tables = DataTableManager.Instance;
        var sounds = BattleKindRecorder.TableSoundIds(tables?.Sys_Skill?.GetList() ?? [], tables?.Sys_Bullet?.GetList() ?? [], tables?.Proto_RoleConfig?.GetList() ?? []);
        var missing = _kinds.NeverRan(AIDefine.ScriptNames.Select(static n => (n, AIDefine.Get(n))), sounds);
        if (ReferenceEquals(BattleKindRecorder.Current, _kinds)) BattleKindRecorder.Current = null;
        EngineLog.Info("autoplay: " + BattleKindRecorder.NeverRanLine(missing));
    }

    // The meadow fight's tests run every frame: kept as delegates made once, not lambdas over this made anew each time.
    private Func<EnemyLogic, bool>? _isHealerToDrawBackFrom, _isWaitedToDrawBackFrom;

    private bool IsHealerToDrawBackFrom(EnemyLogic e) =>
        MeadowHealers.Contains(e.Uid) && !_meadowHealed.Contains(e.Uid) && e.Creature.CurHp < e.Creature.GetMaxHp() * 0.8f;

    private bool IsWaitedToDrawBackFrom(EnemyLogic e) =>
        _meadowHealed.Contains(e.Uid) && e.Creature.CurHp < e.Creature.GetMaxHp() && WaitedKind(e.Uid) is not null && _meadowRetries.GetValueOrDefault(e.Uid) < MaxMeadowRetries;
}
