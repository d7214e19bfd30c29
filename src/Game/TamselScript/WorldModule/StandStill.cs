using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>
/// The one rule for what acts when the player stops on it (a tile panel's pay bar, a rental spot's offer): the leader
/// has stood still for <see cref="SettleSeconds"/> with no form over the map. A step or a form starts the count again, and
/// so does a push of the stick or the keys where the caller counts it as walking (held against a wall the leader stands, but the
/// player is walking on).
/// </summary>
public sealed class StandStill
{
    public const float SettleSeconds = 0.6f;
    /// <summary>Moving less than this between two frames counts as standing still.</summary>
    public const float StillSlack = 0.02f;

    private float _stillFor;
    private Vector2? _last;

    /// <summary>Seconds stood still so far.</summary>
    public float StillFor => _stillFor;

    public bool Settled => _stillFor + 1e-4f >= SettleSeconds;

    /// <summary>Starts the count again from a point (none: the next frame's point is the first).</summary>
    public void Reset(Vector2? at = null)
    {
        _stillFor = 0f;
        _last = at;
    }

    /// <summary>One frame at the leader's point (none without a leader); true once the leader has settled.</summary>
    public bool Step(Vector2? leader, bool steering, bool covered, float dt)
    {
        var moved = leader is { } now && (_last is not { } before || Vector2.Distance(now, before) > StillSlack);
        _last = leader;
        if (moved || steering || covered) _stillFor = 0f;
        else _stillFor += dt;
        return Settled;
    }

    /// <summary>Whether the player holds the on-screen joystick (the game's; none in a world without the HUD).</summary>
    public static bool JoystickHeld() => UI.FormJoystickTouch.Instance is { } stick && stick.State.CapturedPointerId != UI.JoystickState.NoPointer;

    /// <summary>Whether the player is walking the team: the stick held, or the walking keys down.</summary>
    public static bool PlayerSteering() => JoystickHeld() || Role.TeamAIWorld.Keyboard() != Vector2.Zero;
}
