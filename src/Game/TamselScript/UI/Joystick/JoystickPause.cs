using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// Asks the joystick to ignore input for a moment (a guide starting, a panel opening over the map), so a drag
/// already under way does not walk the team behind it. A request made while a pause runs is ignored by the stick.
/// </summary>
public static class JoystickPause
{
    /// <summary>When a guide starts.</summary>
    public const float GuideSeconds = 1f;
    /// <summary>When the lease panel or the one-time offer opens.</summary>
    public const float PanelSeconds = 2f;

    public static void Request(float seconds) => GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.PauseJoyStickWithMoments, seconds);
}
