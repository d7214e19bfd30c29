namespace PlayThrough;

public sealed partial class AutoPlay
{
    public const int Battle2FirstStep = 6000;
    /// <summary>Where the play goes on after the resource portal's run it took up at the outpost's end.</summary>
    private const int PortalLateReturnStep = Battle2FirstStep + 9;

    /// <summary>
    /// The outpost's monsters that keep to their home (their spawner uids on the hub map) and the script each runs: the team
    /// draws each one off farther than it may stray, and it turns for home while its skills recover.
    /// </summary>
    public static readonly (int Uid, string Script)[] Homebodies =
    [
        (3310021, "CleverMonsterScript"),
        (3310020, "CleverMonsterScript"),
        (3310022, "CleverMonsterScript"),
        (3310122, "MonsterCanRetreatScript"),
        (3310121, "MonsterInCircleScript"),
        (3310120, "MonsterAroundScript"),
    ];
    /// <summary>The farthest north the leader draws a monster: the open meadow ends there.</summary>
    public const float LureNorthEdge = 3.5f;
    /// <summary>The outpost's running slime (its spawner uid).</summary>
    public const int OutpostSlime = 3310123;
    /// <summary>How close the leader keeps to the fat slime.</summary>
    public const float SlimeReach = 1.2f;
    /// <summary>What a running monster does when it is stunned, when it is hit and while it runs.</summary>
    public static readonly string[] RunnerLeaves = ["Monster.Born", "Monster.UpdateRunAwayRetreatPoint", "Monster.RunAwayToRetreatPoint"];
    /// <summary>What the outpost's patch brings out of the fog: its three sentries and the slime.</summary>
    public static readonly int[] OutpostNewcomers = [3310120, 3310121, 3310122, OutpostSlime];
    /// <summary>A tile of the hub's south-west patch, where the goblin outpost stands behind the fog.</summary>
    public const string OutpostTile = "-5_-4";
    /// <summary>How far north of where it stood the leader draws a monster: farther than any of the outpost's strays from home, and past the reach of its throw.</summary>
    public const float LureDraw = 16f;
    /// <summary>A monster seen closer than this to where it stood has not moved off after the team.</summary>
    public const float LureStirred = 2f;
    /// <summary>How close the leader comes to a monster before drawing it off: well inside its sight, out of the team's reach.</summary>
    public const float LureSight = 4.5f;
    /// <summary>A monster farther than this from the leader is walked back to, so that it never loses sight of the team.</summary>
    public const float LureSlack = 5f;

    /// <summary>How long a monster may keep to its leash before the leader steps up to it, and how long the step lasts.</summary>
    public const int LureRetryFrames = 420, LureStepInFrames = 120;
    /// <summary>How close the leader steps up to a monster that would not follow.</summary>
    public const float LureCloseIn = 2.5f;
    /// <summary>Frames without getting nearer after which the leader slides round what holds it, and for how long each way.</summary>
    public const int StuckFrames = 60, SidestepFrames = 40;

    private int _homebody;
    private Vector2 _lureHome;

    /// <summary>The outpost's monsters not in sight: the leader goes to the outpost it opened and looks round there.</summary>
    private void SeekAtOutpost(WorldManager world)
    {
        if (world.Comps.Find<TileMapWorld>()?.Manager is not { } tiles) { LookAround(world); return; }
        var outpost = tiles.CellToPoint(TileMapMgr.ParseTileKey(OutpostTile));
        var to = outpost - world.Captain!.Position;
        if (to.Length() > LureSight) Steer(SidestepWhenStuck(to, "the outpost"));
        else LookAround(world);
    }
    private Vector2 _stuckFrom;
    private float _stuckBest = float.MaxValue;
    private int _stuckSince = -1, _stuckLast = -1;
    private int _homewardShotUid, _homewardShotFrom = -1, _summonsSeenAt = -1;
    private bool _homewardShot, _summonsShot;

    /// <summary>The archer's hunting wolf and the mage's ember wisp (their summon roles).</summary>
    public static readonly int[] HeroSummons = [4003101, 4004101];

    /// <summary>
    /// A monster on its way home once it is on screen by the leader (or a while after it turned), and the heroes' summons
    /// once both have been out together for a moment (their puffs gone).
    /// </summary>
    private void ShootOutpost(WorldManager? world, EnemySystem? enemies)
    {
        if (!_homewardShot && _homewardShotFrom >= 0 && world?.Captain is { } captain
            && (enemies?.Get(_homewardShotUid) is { IsAlive: true } walker && Known(walker) is { } walkerAt && Vector2.Distance(walkerAt, captain.Position) < 2.5f || _frame - _homewardShotFrom > 300))
        {
            _homewardShot = true;
            Shoot("outpost-homeward");
        }
        if (_summonsShot || world?.Comps.Find<TamselScript.WorldModule.Summon.SummonSystem>() is not { } summons) return;
        if (!HeroSummons.All(role => summons.Summons.Any(s => s.ConfigId == role && s.IsStarted))) { _summonsSeenAt = -1; return; }
        if (_summonsSeenAt < 0) _summonsSeenAt = _frame;
        if (_frame - _summonsSeenAt < 40) return;
        _summonsShot = true;
        Shoot("outpost-summons");
    }

    /// <summary>
    /// The goblin outpost of the south-west patch: the patch is paid for, and each of its monsters is drawn north, past
    /// its leash, until it turns for home; one that does not is named in the log.
    /// </summary>
    private bool _teamDown;

    private void AdvanceBattle2(WorldManager? world, EnemySystem? enemies)
    {
        DismissWayOffers();
        // A fallen team is brought back at home first (its screen answered, as a player would); the fights go on from there.
        if (_step > Battle2FirstStep && world?.Captain is not { Creature.IsAlive: true })
        {
            Steer(Vector2.Zero);
            if (!_teamDown) EngineLog.Warning($"autoplay: frame {_frame}: the team fell at step {_step}; answering the defeat screen, then waiting for it to stand again at home");
            _teamDown = true;
            // The defeat screen brings the team back home by its button, as a player taps it.
            TurnDown(OpenForm<TamselScript.UI.FormTeamDead>(), "is answered");
            return;
        }
        _teamDown = false;
        ShootOutpost(world, enemies);
        switch (_step)
        {
            case Battle2FirstStep when OnMap(world, HubMap) && Waited(30):
            {
                var tiles = world!.Comps.Find<TileMapWorld>()?.Manager;
                if (world.IsTileUnlocked(HubMap, OutpostTile)) { Reached("the south-west outpost is open already"); GoTo(Battle2FirstStep + 2); break; }
                if (tiles?.FindUnitViewByTileKey(OutpostTile) is not { } view) { Reached("the south-west outpost has no pay point; nothing to draw off"); GoTo(Battle2FirstStep + 9); break; }
                Reached($"walking to the south-west outpost's pay point at ({view.Position.X:0.0},{view.Position.Y:0.0}), cost {string.Join(",", view.Costs.Select(c => $"{c.itemID} x{c.num} (held {GameEntry.Item?.GetItemCount(c.itemID) ?? 0})"))}");
                break;
            }
            case Battle2FirstStep + 1:
            {
                if (world!.IsTileUnlocked(HubMap, OutpostTile)) { Steer(Vector2.Zero); Reached("the south-west outpost was paid for and opens"); break; }
                if (world.Comps.Find<TileMapWorld>()?.Manager is not { } tiles || tiles.FindUnitViewByTileKey(OutpostTile) is not { } pay) { End(Result.Failed, "the south-west outpost's pay point went away"); return; }
                // The bar fills while the leader stands on the point; a full bar takes the cost. A team that cannot pay
                // leaves the outpost fogged.
                var d = pay.Position - world.Captain!.Position;
                if (DeclineOffer()) break;
                // Once by its panel, the thumb holds the leader into the outpost's clouds, as at the meadow.
                if (d.Length() > 2f) Steer(SidestepWhenStuck(d, "the south-west outpost's pay point"));
                else HoldIntoClouds(world, tiles, pay, OutpostTile, "the south-west outpost");
                if (Waited(TilePayFrames))
                {
                    Steer(Vector2.Zero);
                    EngineLog.Warning($"autoplay: frame {_frame}: the south-west outpost could not be paid for (leader at ({world.Captain.Position.X:0.0},{world.Captain.Position.Y:0.0}), gold {GameEntry.Item?.GetItemCount(1) ?? 0}); it stays fogged");
                    GoTo(Battle2FirstStep + 9);
                }
                break;
            }
            case Battle2FirstStep + 2:
            {
                // The goblins of the patch may have been met before; its sentries and slime come out of the fog now.
                var standing = Standing(OutpostNewcomers, enemies);
                if (standing < OutpostNewcomers.Length && !Waited(900)) { Steer(Vector2.Zero); break; }
                _homebody = 0;
                Reached($"{standing} of the outpost's {OutpostNewcomers.Length} sentries and slime stand on the open tiles");
                break;
            }
            case Battle2FirstStep + 5:
            {
                // The knight's blow now and then stuns what it strikes: a stunned runner stands, and runs once the stun is over.
                var ran = RunnerLeaves.Count(leaf => _kinds.RanLeaf("RunAwayScript", leaf));
                if (ran == RunnerLeaves.Length || enemies?.Get(OutpostSlime) is not { IsAlive: true } slime || Waited(2400))
                {
                    Reached($"the outpost's fat slime {(enemies?.Get(OutpostSlime) is { IsAlive: true } ? "stands" : "fell")}; {ran} of a runner's {RunnerLeaves.Length} moves were seen (stunned, hit, running)");
                    GoTo(Battle2FirstStep + 9);
                    break;
                }
                // The leader keeps close by it where it is seen, so that it is the nearest foe the knight strikes;
                // out of sight, the leader goes to the outpost and looks round there.
                if (Known(slime) is not { } slimeAt) { SeekAtOutpost(world!); break; }
                var toSlime = slimeAt - world!.Captain!.Position;
                Steer(toSlime.Length() > SlimeReach ? Vector2.Normalize(toSlime) : Vector2.Zero);
                break;
            }
            case Battle2FirstStep + 3:
            {
                // The next monster to draw off, or the end of the segment.
                while (_homebody < Homebodies.Length && (_kinds.RanLeaf(Homebodies[_homebody].Script, "Monster.MoveToSpawn") || enemies?.Get(Homebodies[_homebody].Uid) is not { IsAlive: true }))
                    _homebody++;
                if (_homebody >= Homebodies.Length) { Steer(Vector2.Zero); Reached("the outpost's monsters were drawn off; the leader goes for its fat slime"); GoTo(Battle2FirstStep + 5); break; }
                // Only into its sight: it comes to the team, not the team to it. One not seen yet stands at the
                // outpost, where the leader goes and looks round.
                var prey = enemies!.Get(Homebodies[_homebody].Uid)!;
                if (Known(prey) is not { } preyAt)
                {
                    SeekAtOutpost(world!);
                    if (Waited(1800)) { EngineLog.Warning($"autoplay: frame {_frame}: outpost monster {prey.Uid} did not come in sight"); _homebody++; GoTo(Battle2FirstStep + 3); }
                    break;
                }
                var toPrey = preyAt - world!.Captain!.Position;
                Steer(toPrey.Length() > LureSight ? Vector2.Normalize(toPrey) : Vector2.Zero);
                if (toPrey.Length() <= LureSight || Waited(1800))
                {
                    // Where it was first seen standing is its home, as far as the player knows.
                    _lureHome = preyAt;
                    Reached($"outpost monster {prey.Uid} ({Homebodies[_homebody].Script}) sees the leader; it follows the team north");
                }
                break;
            }
            case Battle2FirstStep + 4:
            {
                var (uid, script) = Homebodies[_homebody];
                if (enemies?.Get(uid) is not { IsAlive: true } prey)
                {
                    EngineLog.Info($"autoplay: frame {_frame}: outpost monster {uid} fell before it turned for home");
                    GoTo(Battle2FirstStep + 3);
                    break;
                }
                // Where it is seen (or was, a moment ago); one lost from sight is looked for where it stood.
                var seenAt = Known(prey) ?? _lureHome;
                var away = Vector2.Distance(seenAt, _lureHome);
                if (_kinds.RanLeaf(script, "Monster.MoveToSpawn"))
                {
                    Steer(Vector2.Zero);
                    Reached($"outpost monster {uid}, {away:0.0} from home, turned for home");
                    if (_homewardShotFrom < 0 && uid >= OutpostNewcomers[0]) (_homewardShotUid, _homewardShotFrom) = (uid, _frame);
                    GoTo(Battle2FirstStep + 3);
                    break;
                }
                if (Waited(1500))
                {
                    EngineLog.Warning($"autoplay: frame {_frame}: outpost monster {uid} did not turn for home ({away:0.0} from it)");
                    _homebody++;
                    GoTo(Battle2FirstStep + 3);
                    break;
                }
                // The leader walks north, the team after it, and the monster after the team; one left behind is
                // walked back to until it sees the team again. Far enough from home, between its blows, it turns back.
                var captain = world!.Captain!.Position;
                var lure = _lureHome + new Vector2(0f, LureDraw);
                var ahead = lure with { Y = MathF.Min(lure.Y, LureNorthEdge) } - captain;
                var back = seenAt - captain;
                // One that stays where it stood a long while has not taken the bait: the leader steps up to it and
                // draws it off again.
                if (away < LureStirred && _frame - _stepFrame >= LureRetryFrames && (_frame - _stepFrame) % LureRetryFrames < LureStepInFrames)
                {
                    if ((_frame - _stepFrame) % LureRetryFrames == 0)
                        EngineLog.Info($"autoplay: frame {_frame}: outpost monster {uid} stays {away:0.0} from home, {back.Length():0.0} from the leader; the leader steps up to it");
                    Steer(back.Length() > LureCloseIn ? Vector2.Normalize(back) : Vector2.Zero);
                }
                else if (back.Length() > LureSlack) Steer(SidestepWhenStuck(back, $"outpost monster {uid}"));
                else Steer(ahead.Length() > 0.5f ? SidestepWhenStuck(ahead, "the lure point") : Vector2.Zero);
                break;
            }
            case Battle2FirstStep + 9:
                // The resource portal left for the open meadow is walked to now, before the bag is read.
                if (_portalPending && OnMap(world, HubMap))
                {
                    _portalPending = false;
                    if (world!.IsTileUnlocked(HubMap, MeadowTile)) { _portalLate = true; GoTo(DungeonsFirstStep + 12); break; }
                    EngineLog.Warning($"autoplay: frame {_frame}: the west meadow stayed in the clouds; the resource portal's run is left out");
                }
                // The outpost cost gold and dropped loot: the restart finds the bag as it is now.
                Steer(Vector2.Zero);
                var bag = new Dictionary<int, int>();
                Snapshot(bag);
                if (Expectation is { } e) Expectation = e with { Items = bag.Where(p => p.Value != _bagBefore.GetValueOrDefault(p.Key)).ToDictionary() };
                SegmentDone();
                break;
        }
    }

    /// <summary>
    /// The way to a goal, or a slide round what holds the leader when it has come no nearer for a while (a wall, the
    /// fog's edge, the team crowding it): along one axis, then the other, then a step back, before the straight way again.
    /// </summary>
    private Vector2 SidestepWhenStuck(Vector2 toGoal, string goal)
    {
        var length = toGoal.Length();
        if (_stuckLast != _frame - 1 || Vector2.Distance(_stuckFrom, toGoal) > 1f || length < _stuckBest - 0.1f)
            (_stuckSince, _stuckBest) = (_frame, length);
        (_stuckLast, _stuckFrom) = (_frame, toGoal);
        var stuck = _frame - _stuckSince - StuckFrames;
        if (stuck < 0) return Vector2.Normalize(toGoal);
        if (stuck == 0)
            EngineLog.Info($"autoplay: frame {_frame}: the leader comes no nearer to {goal} ({length:0.0} from it); it slides round what holds it");
        var sideways = ((stuck / SidestepFrames) % 4) switch
        {
            0 => new Vector2(MathF.Sign(toGoal.X), 0f),
            1 => new Vector2(0f, MathF.Sign(toGoal.Y)),
            2 => -toGoal,
            _ => toGoal,
        };
        if (stuck % (SidestepFrames * 4) == SidestepFrames * 4 - 1) _stuckSince = _frame;
        return sideways.LengthSquared() > 0f ? Vector2.Normalize(sideways) : Vector2.Normalize(toGoal);
    }

    /// <summary>Frames a pay bar may stand still under a leader held into the clouds before the leader steps back and comes again.</summary>
    public const int TileBarStillFrames = 240;
    private float _payProgress;
    private int _payProgressFrame, _payBackUntil, _payPushUntil, _payPushes;
    private TileUnitView? _payView;

    /// <summary>
    /// A tile's panel is paid at as a player pays: the thumb walks the leader toward the panel in the clouds until its
    /// bar shows, then lets go (a still leader fills the bar). A bar that does not rise (the leader short of the
    /// panel's reach, a monster near) gets a short push toward the clouds; one that stays still past that has the
    /// leader step back out of reach and come again.
    /// </summary>
    private void HoldIntoClouds(WorldManager world, TileMapMgr tiles, TileUnitView pay, string tileKey, string what)
    {
        if (!ReferenceEquals(_payView, pay)) (_payView, _payProgress, _payProgressFrame, _payBackUntil, _payPushUntil) = (pay, pay.Progress, _frame, 0, 0);
        var clouds = tiles.CellToPoint(TileMapMgr.ParseTileKey(tileKey));
        var leader = world.Captain!.Position;
        if (_frame < _payBackUntil) { Steer(leader - clouds); return; }
        if (_frame < _payPushUntil) { Steer(Vector2.Normalize(clouds - leader) * 0.5f); return; }
        if (pay.Progress > _payProgress + 0.005f || pay.Progress < _payProgress) (_payProgress, _payProgressFrame, _payPushes) = (pay.Progress, _frame, 0);
        else if (_frame - _payProgressFrame > TileBarStillFrames)
        {
            _payProgressFrame = _frame;
            if (++_payPushes <= 2)
            {
                // A step toward the clouds, then standing again.
                _payPushUntil = _frame + 15;
                Steer(Vector2.Normalize(clouds - leader) * 0.5f);
                return;
            }
            _payPushes = 0;
            EngineLog.Info($"autoplay: frame {_frame}: the pay bar of {what} stands at {pay.Progress:0.00} with the leader at ({leader.X:0.0},{leader.Y:0.0}) (paying {tiles.IsPaying}); it steps back and comes again");
            _payBackUntil = _frame + SidestepFrames;
            Steer(leader - clouds);
            return;
        }
        // Toward the panel until its bar shows, then the thumb lets go: the bar fills while the leader stands.
        if (pay.Filling) Steer(Vector2.Zero);
        else Approach(world, pay.Position, StandDistance);
    }

    /// <summary>An offer that opens on the way (the rental stalls, an ad, a pack) is turned down, as a player passing by would.</summary>
    private void DismissWayOffers()
    {
        // A scene is tapped through.
        if (OpenForm<TamselScript.UI.FormDialogFullScreen>() is { } story && _frame % 10 == 0) TapStory(story);
        UIBase?[] offers = [OpenForm<TamselScript.UI.FormLease>(), OpenForm<TamselScript.UI.FormADIncreaseResOnce>(), OpenForm<TamselScript.UI.FormADIncreaseResources>(),
            OpenForm<TamselScript.UI.FormHeroGift>(), OpenForm<TamselScript.UI.FormCommonGift>()];
        foreach (var offer in offers)
            if (TurnDown(offer, "on the way was closed")) break;
    }
}
