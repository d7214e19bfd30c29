/*
 * Logs two diagnostics for an autoplay run: what holds a leader that is steered but stays put, and
 * who dealt the damage when its health runs low. NoteHeld is the way in: it lets NoteLeaderHits do
 * its bookkeeping, then counts calls in which the leader stays by one anchor point, and at the
 * limit logs the snapshot HeldText builds. The tallies live in fields between calls, so the frame
 * counts hold only if NoteHeld runs once a frame.
 */
using System.Globalization;
using System.Text;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>Frames the thumb may push without the leader moving before the log tells what holds it.</summary>
    public const int HeldReportFrames = 180;

    private Vector2 _heldAt;
    private int _heldFrames;
    private int _heldReports;
    private int _heldHp, _heldForced;
    private Vector2 _heldMin, _heldMax;

    /// <summary>
    /// Watches the pushed thumb: a leader that does not move for <see cref="HeldReportFrames"/> gets one line saying
    /// where it stands, the ground round it, its forced move and its steering, so a hold can be traced to its cause.
    /// </summary>
    private void NoteHeld(Vector2 steering)
    {
        // Runs before the early return below, so hits are followed while the stick rests too.
        NoteLeaderHits();
        if (steering == Vector2.Zero || WorldManager.Current?.Captain is not { } captain) { _heldFrames = 0; return; }
        var at = captain.Position;
        // The limit is 0.05 squared, measured from the anchor and not from the last frame, so slow
        // creeping adds up: two steps of 0.03 the same way give 0.0036 and start a new hold.
        if (Vector2.DistanceSquared(at, _heldAt) > 0.0025f)
        {
            (_heldAt, _heldFrames, _heldHp, _heldForced, _heldMin, _heldMax) = (at, 0, captain.Creature.CurHp, 0, at, at);
            return;
        }
        // Read against the frame count: a tally near 180 points to a forced move, 0 rules it out.
        if (captain.Creature.CantHandle.IsMoving) _heldForced++;
        (_heldMin, _heldMax) = (Vector2.Min(_heldMin, at), Vector2.Max(_heldMax, at));
        // Testing for equality gives one line per hold, as frame 181 and later no longer match; 40
        // reports cap the whole run.
        if (++_heldFrames != HeldReportFrames || _heldReports >= 40) return;
        _heldReports++;
        var near = NearestMonster(WorldManager.Current!, EnemySystem.Current);
        EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: held leader: {HeldText(captain, steering)}; over the hold: hp {_heldHp} -> {captain.Creature.CurHp}, forced {_heldForced} frames, x {_heldMin.X:0.000}..{_heldMax.X:0.000}, y {_heldMin.Y:0.000}..{_heldMax.Y:0.000}; nearest monster {(near is null ? "none" : $"{near.Pid} at ({near.Position.X:0.00},{near.Position.Y:0.00}) {near.Creature.State}")}; step {_step}"));
    }

    // The leader's hits by who dealt them, kept from its last full health: where its HP went when it runs low.
    private TamselScript.Battle.BattleWorld? _hitsOf;
    /// <summary>
    /// Keyed by the dealer's role id, so monsters of one kind share an entry; a dealer the battle
    /// can't find goes under its uid.
    /// </summary>
    private readonly Dictionary<string, (int Count, int Damage)> _leaderHits = new();
    private int _lowestReported = int.MaxValue;

    private void NoteLeaderHits()
    {
        if (WorldManager.Current?.Comps.Find<TeamEntry>() is not { Battle: { } battle, Captain: { } captain }) return;
        // Subscribes once per battle; without this check each call would add a handler and hits
        // would count several times over.
        if (!ReferenceEquals(battle, _hitsOf))
        {
            _hitsOf = battle;
            battle.CreatureHit += (c, damage, from) =>
            {
                if (WorldManager.Current?.Captain?.Creature != c) return;
                var who = battle.TryGet(from, out var source) ? $"{source.Data.ProtoRoleId}" : $"uid {from}";
                var (n, d) = _leaderHits.GetValueOrDefault(who);
                _leaderHits[who] = (n + 1, d + damage);
            };
        }
        var hp = captain.Creature.CurHp;
        var max = captain.Creature.GetMaxHp();
        if (hp >= max) { _leaderHits.Clear(); _lowestReported = int.MaxValue; return; }
        // Reports below half health, then only after a further tenth of the maximum is lost: with
        // 1000, a report at 480 is followed by the next at 380 or less.
        if (hp * 2 >= max || hp > _lowestReported - max / 10) return;
        _lowestReported = hp;
        EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: the leader is down to {hp} of {max} at ({captain.Position.X:0.0},{captain.Position.Y:0.0}), step {_step}; hits since full: {string.Join(", ", _leaderHits.OrderByDescending(static p => p.Value.Damage).Select(static p => $"{p.Key} x{p.Value.Count} = {p.Value.Damage}"))}"));
    }

    private static string HeldText(HeroEntity captain, Vector2 steering)
    {
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        var at = captain.Position;
        var creature = captain.Creature;
        var agent = captain.Actor.Agent.Agent;
        s.Append(c, $"at ({at.X:0.000},{at.Y:0.000}) steering ({steering.X:0.00},{steering.Y:0.00}); state {creature.State}, hp {creature.CurHp}");
        s.Append(c, $"; forced {creature.CantHandle.IsMoving} dir ({creature.CantHandle.Direction.X:0.00},{creature.CantHandle.Direction.Y:0.00}) speed {creature.CantHandle.Speed:0.00}");
        s.Append(c, $"; agent enabled {agent.Enabled} on-surface {agent.IsOnNavMesh} stopped {agent.IsStopped} path {agent.HasPath} ({agent.PathStatus}) corners {agent.Corners.Length}");
        foreach (var p in agent.Corners) s.Append(c, $" ({p.X:0.00},{p.Y:0.00})");
        s.Append(c, $" velocity ({agent.Velocity.X:0.00},{agent.Velocity.Y:0.00}) radius {agent.Radius:0.00} stop {agent.StoppingDistance:0.00}");
        s.Append(c, $"; locked here {!WorldTeamOpen(at)}; obstacle {WorldManager.Current?.Obstacles.IsInObstacle(at)}");
        // The ray reaches one unit ahead however light the push; the length check keeps a
        // near-zero vector from being normalised.
        if (captain.Actor.Raycast(at + (steering.LengthSquared() > 1e-6f ? Vector2.Normalize(steering) : Vector2.Zero), out var hit, out var normal))
            s.Append(c, $"; ray ahead hits at ({hit.X:0.000},{hit.Y:0.000}) normal ({normal.X:0},{normal.Y:0})");
        else s.Append("; ray ahead clear");
        if (agent.Surface?.Grid is { } g)
        {
            var (cx, cy) = g.CellOf(at);
            s.Append(c, $"; cell ({cx},{cy}) of {g.CellSize:0.00}; ground round it (row +y first, # blocked, c carved, . open, @ leader):");
            for (var dy = 3; dy >= -3; dy--)
            {
                s.Append(" |");
                for (var dx = -3; dx <= 3; dx++)
                {
                    var (x, y) = (cx + dx, cy + dy);
                    // Carved is tested before walkable, so it wins for a cell that is both. A '!'
                    // marks the leader's own cell when it is not walkable.
                    s.Append(dx == 0 && dy == 0 ? (g.IsWalkable(x, y, agent.AreaMask) ? '@' : '!') : g.IsCarved(x, y) ? 'c' : g.IsWalkable(x, y, agent.AreaMask) ? '.' : '#');
                }
            }
        }
        else s.Append("; no surface grid");
        return s.ToString();
    }

    /// <summary>
    /// Also true when there is no tile map or it is not loaded, so "locked here False" may only
    /// mean that there was nothing to ask.
    /// </summary>
    private static bool WorldTeamOpen(Vector2 p) => WorldManager.Current?.Comps.Find<TileMapWorld>()?.Manager is not { Loaded: true } tiles || !tiles.IsInLockedLand(p);
}
