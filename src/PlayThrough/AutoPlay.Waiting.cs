using TamselScript.DungeonService;

namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>What the step in hand is doing or waiting on, for its progress lines and a run the budget ends; a step sets it, each new step clears it.</summary>
    private string? _doing;

    /// <summary>How many monsters a state line names, nearest first.</summary>
    public const int StateMonsters = 8;

    private readonly List<EnemyLogic> _stateMonsters = new();

    /// <summary>
    /// The play as a player sees it at this frame: the map and the run, the leader, the monsters left (nearest first,
    /// drawn or not, where the player knows them to be) and what covers the map.
    /// </summary>
    private string PlayStateText(WorldManager? world, EnemySystem? enemies)
    {
        var run = GameEntry.Dungeon?.CurrentRun;
        var text = new System.Text.StringBuilder();
        text.Append(FormattableString.Invariant($"map {world?.Data.CurrentMapId ?? 0}"));
        if (world is not null)
        {
            text.Append(FormattableString.Invariant($" (entered {world.MapEntered.CurrentValue}, switching {world.IsSwitchingMap})"));
            // A pause left on holds the team and the monsters alike: nothing fights, nothing falls.
            if (world.PauseAI) text.Append(", AI paused: ").Append(string.Join(",", world.PauseReasons));
            if (world.PauseEnemyAI) text.Append(", the monsters' AI paused");
            if (world.DirectorModeOn) text.Append(", director mode");
            if (world.MoviePlaying) text.Append(", a cut-scene playing");
        }
        text.Append(FormattableString.Invariant($", run {(run is null ? "none" : $"{run.GetType().Name} on map {run.CurrentMapId()}")}"));
        if (world?.Captain is not { } leader) text.Append(", no leader");
        else
        {
            text.Append(FormattableString.Invariant($", leader at ({leader.Position.X:0.0},{leader.Position.Y:0.0}) hp {leader.Creature.CurHp}/{leader.Creature.GetMaxHp()} {leader.Creature.State}"));
            _stateMonsters.Clear();
            foreach (var e in enemies?.Enemies ?? [])
                if (e.IsAlive) _stateMonsters.Add(e);
            _stateMonsters.Sort((a, b) => Vector2.DistanceSquared(a.Position, leader.Position).CompareTo(Vector2.DistanceSquared(b.Position, leader.Position)));
            text.Append(FormattableString.Invariant($"; {_stateMonsters.Count} monsters"));
            for (var i = 0; i < Math.Min(StateMonsters, _stateMonsters.Count); i++)
            {
                var e = _stateMonsters[i];
                var known = Known(e);
                text.Append(i == 0 ? ": " : "; ").Append(FormattableString.Invariant(
                    $"{e.Uid} ({e.Pid}) at ({e.Position.X:0.0},{e.Position.Y:0.0}) hp {e.Creature.CurHp}/{e.Creature.GetMaxHp()} {e.Creature.State}, {(e.Creature.Object is null ? "no body" : InSight(e) ? "drawn" : "not drawn")}{(known is { } k && !InSight(e) ? $", last seen at ({k.X:0.0},{k.Y:0.0})" : "")}{(e.CanBeFought ? "" : ", not to be fought")}"));
            }
        }
        return text.Append("; ").Append(CoverText()).ToString();
    }

    /// <summary>For a run the frame budget ends: what the step waited on and the play as it stood.</summary>
    private string WaitingText()
    {
        var world = GameEntry.World;
        var enemies = EnemySystem.Current;
        var doing = _doing ?? $"the step's own condition ({_frame - _stepFrame} frames at it)";
        if (_step == BattleFirstStep + 22 && world is not null && _grove is not null) return $"waiting on: {doing}; {GroveText(world, enemies)}";
        return $"waiting on: {doing}; {PlayStateText(world, enemies)}";
    }

    /// <summary>The hollow's run as it stands: room, turn, kills, buff choices, then the play's state.</summary>
    private string GroveText(WorldManager world, EnemySystem? enemies)
    {
        var g = _grove!;
        return FormattableString.Invariant($"room {Math.Min(g.RoomIndex, g.RoomCount - 1) + 1} of {g.RoomCount}, turn {g.TurnIndex}, {g.KillCount} of {g.NormalCount + g.BossCount} killed, {g.ChoicesOpened} buff choices (awaiting one {g.AwaitingChoice}), last kill {_frame - _groveKillFrame} frames ago; {PlayStateText(world, enemies)}");
    }
}
