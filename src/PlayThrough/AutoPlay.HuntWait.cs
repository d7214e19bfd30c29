namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>
    /// How far off a hunted kind's spawn point the leader waits for the next one: in the open beside it, not on it,
    /// where whatever else keeps to that ground stands over a leader that never moves.
    /// </summary>
    public const float HuntWaitOffset = 3f;
    /// <summary>
    /// Below the first share of its health the leader steps away from what hits it and rests out of its reach (health
    /// comes back out of a fight); from the second it goes back to wait.
    /// </summary>
    public const float HuntLowHealth = 0.5f, HuntHealed = 0.8f;
    /// <summary>A foe this near a resting leader is one it keeps stepping away from.</summary>
    public const float HuntFoeNear = 5f;

    private int _huntStep = -1;
    private Vector2 _huntFrom;
    private bool _huntAway;

    /// <summary>
    /// Where a leader waiting for a hunted kind to come back goes: a little off the spawn point on the side it came
    /// from; or, low on health, away from the nearest foe until none is near, then it rests where it stands until it
    /// has healed. At the spot the stick rests and the leader's own focus fights whatever attacks the team.
    /// </summary>
    public static (Vector2 To, bool Away) HuntWaitSpot(Vector2 spawn, Vector2 cameFrom, Vector2 leader, float healthShare, bool wasAway, Vector2? foe)
    {
        if (wasAway ? healthShare < HuntHealed : healthShare < HuntLowHealth)
        {
            if (foe is not { } f || Vector2.Distance(f, leader) >= HuntFoeNear) return (leader, true);
            var off = leader - f;
            var way = off.Length() > 0.01f ? off / off.Length() : Vector2.Normalize(cameFrom - spawn + new Vector2(0.001f, 0f));
            return (leader + way * HuntWaitOffset, true);
        }
        var back = cameFrom - spawn;
        var length = back.Length();
        if (length < 0.01f) return (spawn + new Vector2(HuntWaitOffset, 0f), false);
        return (spawn + back / length * MathF.Min(HuntWaitOffset, length), false);
    }

    /// <summary>
    /// Every hunted monster of a step is down: the leader waits near where one comes back, as a player does, and
    /// takes the next when the bar's trace shows it.
    /// </summary>
    private void HuntWait(WorldManager world, EnemySystem? enemies, int step, Vector2 spawn)
    {
        var captain = world.Captain!;
        if (_huntStep != step || Vector2.Distance(_huntFrom, spawn) < HuntWaitOffset)
        {
            // The way in is the way back; from nearer than the wait's own distance it is taken off the team's side.
            _huntStep = step;
            _huntAway = false;
            _huntFrom = Vector2.Distance(captain.Position, spawn) >= HuntWaitOffset ? captain.Position : spawn + new Vector2(HuntWaitOffset * 2f, 0f);
        }
        var max = captain.Creature.GetMaxHp();
        var share = max > 0 ? (float)captain.Creature.CurHp / max : 1f;
        Vector2? foe = NearestMonster(world, enemies, out var at) is { Creature.CurHp: > 0 } ? at : null;
        var (to, away) = HuntWaitSpot(spawn, _huntFrom, captain.Position, share, _huntAway, foe);
        if (away != _huntAway)
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: step {step}'s wait: {(away ? "low on health, the leader steps away to rest" : "healed, the leader goes back to wait")} at ({captain.Position.X:0.0},{captain.Position.Y:0.0}), hp {captain.Creature.CurHp}/{max}"));
        _huntAway = away;
        if ((_frame - _roadMainlineFrom) % 600 == 0)
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: step {step}'s monsters are down; {(away ? "the leader rests away from it" : "the leader waits by the spawn point")} at ({to.X:0.0},{to.Y:0.0}), the spawn at ({spawn.X:0.0},{spawn.Y:0.0}), hp {captain.Creature.CurHp}/{max}"));
        var distance = Vector2.Distance(captain.Position, to);
        if (distance > 0.5f) { Steer(AlongTheWay(world, to, distance)); return; }
        _roadBest = float.MaxValue;
        Steer(Vector2.Zero);
    }
}
