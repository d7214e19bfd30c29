using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A screen area that turns finger drags into the virtual mouse axes, so camera look and aiming read the mouse
/// axes on a touch screen too. The axes keep the last movement while the finger rests and return to 0 at the end of
/// the drag or when the pad is switched off.
/// </summary>
public sealed class TamselTouchPad : Behaviour, IDragHandler, IEndDragHandler
{
    private CrossPlatformInputManager? _input;

    /// <summary>The input manager the pad writes to: the framework's unless another is set.</summary>
    public CrossPlatformInputManager? Input
    {
        get => _input ?? GameEntry.Input;
        set => _input = value;
    }

    /// <summary>The movement of the last drag event, in pixels.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Switching the pad off zeroes the axes first; a disabled pad gets no drag events.</summary>
    public void SetPadEnabled(bool enabled)
    {
        if (!enabled) SetDelta(Vector2.Zero);
        Enabled = enabled;
    }

    public void OnDrag(PointerEventData eventData) => SetDelta(eventData.Delta);

    public void OnEndDrag(PointerEventData eventData) => SetDelta(Vector2.Zero);

    private void SetDelta(Vector2 delta)
    {
        Delta = delta;
        Input?.SetAxis(InputAxisName.MouseX, delta.X);
        Input?.SetAxis(InputAxisName.MouseY, delta.Y);
    }
}
