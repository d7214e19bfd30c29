using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// An on-screen button of a virtual button: pressing it presses the button of <see cref="Name"/> and raises
/// "ButtonDown" + the name on the common event bus; letting go releases it. The UI calls the two pointer methods.
/// </summary>
public sealed class ButtonHandler : Behaviour
{
    public new InputAxisName Name;

    public void OnPointerDown()
    {
        GameEntry.Input?.CurrentInput?.PressButton(Name);
        GameEntry.Event?.CommonEvent.DispatchNoParam("ButtonDown" + Name);
    }

    public void OnPointerUp() => GameEntry.Input?.CurrentInput?.ReleaseButton(Name);
}
