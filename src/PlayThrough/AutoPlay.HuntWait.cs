namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>
    /// How far off a hunted kind's spawn point the leader waits for the next one: in the open beside it, not on it,
    /// where whatever else keeps to that ground stands over a leader that never moves.
    /// </summary>
    public const float HuntWaitOffset = 3f;
    /// <summary>Below this share of its health the leader steps back the way it came, off whatever holds that ground.</summary>
    public const float HuntLowHealth = 0.5f;

    private int _huntStep = -1;
    private Vector2 _huntFrom;

    /// <summary>
    /// Where a leader waiting for a hunted kind to come back goes: a little off the spawn point on the side it came
    /// from, or, low on health, back to where it came from. At the spot the stick rests and the
    /// leader's own focus fights whatever attacks the team.
    /// </summary>
    public static (Vector2 To, bool Away) HuntWaitSpot(Vector2 spawn, Vector2 cameFrom, float healthShare)
    {
        var back = cameFrom - spawn;
        var length = back.Length();
        if (healthShare < HuntLowHealth && length > 0.01f)
            return (cameFrom, true);
        if (length < 0.01f) return (spawn + new Vector2(HuntWaitOffset, 0f), false);
        return (spawn + back / length * MathF.Min(HuntWaitOffset, length), false);
    }

    /// <summary>
    /// Every hunted monster of a step is down: the leader waits near where one comes back, as a player does, and
    /// takes the next when the bar's trace shows it.
    /// </summary>
    private void HuntWait(WorldManager world, int step, Vector2 spawn)
    {
        var captain = world.Captain!;
        if (_huntStep != step || Vector2.Distance(_huntFrom, spawn) < HuntWaitOffset)
        {
            // The way in is the way back; from nearer than the wait's own distance it is taken off the team's side.
            _huntStep = step;
            _huntFrom = Vector2.Distance(captain.Position, spawn) >= HuntWaitOffset ? captain.Position : spawn + new Vector2(HuntWaitOffset * 2f, 0f);
        }
        var max = captain.Creature.GetMaxHp();
        var share = max > 0 ? (float)captain.Creature.CurHp / max : 1f;
        var (to, away) = HuntWaitSpot(spawn, _huntFrom, share);
        if ((_frame - _roadMainlineFrom) % 600 == 0)
            EngineLog.Info(FormattableString.Invariant($"autoplay: frame {_frame}: step {step}'s monsters are down; {(away ? "low on health, the leader steps back" : "the leader waits by the spawn point")} at ({to.X:0.0},{to.Y:0.0}), the spawn at ({spawn.X:0.0},{spawn.Y:0.0}), hp {captain.Creature.CurHp}/{max}"));
        var distance = Vector2.Distance(captain.Position, to);
        if (distance > 0.5f) { Steer(AlongTheWay(world, to, distance)); return; }
        _roadBest = float.MaxValue;
        Steer(Vector2.Zero);
    }
}
