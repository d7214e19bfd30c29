namespace PlayThrough;

/// <summary>
/// How a thumb stops the leader on a small spot. The leader goes on for a moment after the stick is let go (the
/// team sees the stick at rest a frame later, then brakes), and the slower the frames the longer that way is: at
/// 15 frames a second it is twice a plate's reach. So the thumb lets go ahead of the spot by as much as the leader
/// went on the last time; standing too near the spot to stop on it from a walk, it steps back for a run first; and
/// at rest within the spot's reach it stays.
/// </summary>
public sealed class ThumbLetGo
{
    public enum Move
    {
        /// <summary>Push toward the spot.</summary>
        Toward,
        /// <summary>Push away from the spot, for a run at it.</summary>
        Away,
        /// <summary>The stick is let go; the leader still goes on.</summary>
        Coast,
        /// <summary>At the spot (or at rest within its reach): the stick is let go.</summary>
        Stop,
    }

    /// <summary>Less than this a frame the leader stands.</summary>
    public const float StillStep = 0.01f;
    /// <summary>How far past the let-go point the run starts, beyond twice the carry-on.</summary>
    public const float RunUp = 0.2f;
    /// <summary>Frames the thumb pushes back for a run before it gives that up (a wall behind) and walks on.</summary>
    public const int BackOffFrames = 90;

    private Vector2 _last, _letGoAt, _course;
    private int _lastFrame = int.MinValue;
    private bool _coasting;
    private int _backOffFrom = -1;
    // A back-off that a wall behind held: the thumb walks on at the spot from where it stands, letting go as it goes.
    private bool _walkOn;

    /// <summary>A run back was given up (a wall behind): the thumb walks on at the spot from where the leader stands.</summary>
    public bool WalkingOn => _walkOn;

    /// <summary>How far the leader went on after the stick was let go, as last seen (0 until it was).</summary>
    public float CarryOn { get; private set; }

    /// <summary>This frame's move for a leader at <paramref name="at"/> walking to <paramref name="point"/>: within <paramref name="stop"/> it is there; at rest within <paramref name="reach"/> it is near enough.</summary>
    public Move Next(Vector2 at, Vector2 point, float stop, float reach, int frame)
    {
        var seen = _lastFrame == frame - 1;
        var stepped = seen ? at - _last : Vector2.Zero;
        (_last, _lastFrame) = (at, frame);
        var step = stepped.Length();
        var toSpot = point - at;
        var distance = toSpot.Length();
        // Frames the thumb was not asked about (a popup answered, a fight walked to) tell nothing of the carry-on.
        if (_coasting && !seen) _coasting = false;
        if (_coasting)
        {
            // A step off the course it was let go on is no braking: the leader's own chase or a blow took it.
            var turned = step > StillStep && Vector2.Dot(stepped, _course) < TurnedCos * step;
            if (!turned && step > StillStep) return distance <= stop ? Move.Stop : Move.Coast;
            _coasting = false;
            var went = Vector2.Distance(_letGoAt, turned ? at - stepped : at);
            // The frames' lengths vary in a window: the carry-on is the mean of what it was and what it is.
            CarryOn = CarryOn <= 0f ? went : (CarryOn + went) / 2f;
        }
        var atRest = seen && step <= StillStep;
        if (distance <= stop || (atRest && distance <= reach))
        {
            (_backOffFrom, _walkOn) = (-1, false);
            return LetGo(at, stepped, seen && !atRest, Move.Stop);
        }
        if (_backOffFrom >= 0)
        {
            if (distance < stop + 2f * CarryOn + RunUp && frame - _backOffFrom < BackOffFrames) return Move.Away;
            // Not far enough back in time: a wall behind holds it, and a run is given up.
            _walkOn = distance < stop + 2f * CarryOn + RunUp;
            _backOffFrom = -1;
        }
        if (distance <= stop + CarryOn && seen)
        {
            // Walking at it, the leader goes on to it by itself; standing this near, a walk would take it past.
            if (!atRest && Vector2.Dot(stepped, toSpot) > 0f) return LetGo(at, stepped, true, Move.Coast);
            if (_walkOn) return Move.Toward;
            _backOffFrom = frame;
            return Move.Away;
        }
        _walkOn = false;
        return Move.Toward;
    }

    /// <summary>A coasting step farther than this off the course (the cosine of 45°) ends the carry-on.</summary>
    private const float TurnedCos = 0.7071f;

    private Move LetGo(Vector2 at, Vector2 stepped, bool moving, Move move)
    {
        if (moving && !_coasting) (_coasting, _letGoAt, _course) = (true, at, stepped.LengthSquared() > 0f ? Vector2.Normalize(stepped) : Vector2.Zero);
        return move;
    }
}
