using System.Numerics;

namespace TamselScript.UI;

/// <summary>
/// The joystick's logic apart from its form: which pointer drives it, pauses and director mode, and the handle
/// offset from the press point within the travel radius. The axes are the handle offset over the radius.
/// </summary>
public sealed class JoystickState
{
    public const int NoPointer = int.MinValue;

    public int HandleDistance { get; set; } = 100;
    public JoystickAxis ActivatedAxis { get; set; } = JoystickAxis.All;
    public int CapturedPointerId { get; private set; } = NoPointer;
    public Vector2 PressPosition { get; private set; }
    public Vector2 Handle { get; private set; }
    public float PausedUntil { get; private set; }
    public bool IsDirectorMode { get; private set; }
    public bool NeedsReposition { get; set; }
    public Vector2 Axes => HandleDistance <= 0 ? Vector2.Zero : Handle / HandleDistance;

    private bool Blocked(float now) => IsDirectorMode || now < PausedUntil;

    /// <summary>A press: captured unless it is another mouse button, a second pointer, in director mode or paused.</summary>
    public bool Press(int pointerId, Vector2 position, float now)
    {
        if (pointerId < -1 || CapturedPointerId != NoPointer || Blocked(now)) return false;
        CapturedPointerId = pointerId;
        PressPosition = position;
        NeedsReposition = true;
        return true;
    }

    /// <summary>A drag of the captured pointer moves the handle; answers whether the axes changed.</summary>
    public bool Drag(int pointerId, Vector2 position, float now)
    {
        if (pointerId != CapturedPointerId || Blocked(now)) return false;
        var offset = position - PressPosition;
        var length = offset.Length();
        var reach = MathF.Min(length, HandleDistance);
        var dir = length <= 0.00001f ? Vector2.Zero : offset / length;
        Handle = new Vector2((ActivatedAxis & JoystickAxis.Horizontal) != 0 ? reach * dir.X : 0f,
            (ActivatedAxis & JoystickAxis.Vertical) != 0 ? reach * dir.Y : 0f);
        return true;
    }

    /// <summary>The captured pointer's release resets; answers whether it did.</summary>
    public bool Release(int pointerId, float now)
    {
        if (pointerId != CapturedPointerId || Blocked(now)) return false;
        Reset();
        return true;
    }

    public void Reset()
    {
        Handle = Vector2.Zero;
        PressPosition = Vector2.Zero;
        CapturedPointerId = NoPointer;
    }

    public void SetDirectorMode(bool on)
    {
        IsDirectorMode = on;
        if (on) Reset();
    }

    /// <summary>A pause for some seconds, unless one is still running.</summary>
    public bool Pause(float seconds, float now)
    {
        if (now < PausedUntil) return false;
        PausedUntil = now + seconds;
        Reset();
        return true;
    }
}
