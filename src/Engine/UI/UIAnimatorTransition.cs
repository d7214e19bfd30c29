namespace Engine.UI;

/// <summary>
/// A change of state: from <see cref="From"/> ("" from any state) when its trigger is set (consumed), when an int
/// parameter has a value, or once the state has played to <see cref="ExitTime"/> (normalized).
/// </summary>
public sealed class UIAnimatorTransition
{
    public string From = "";
    public string To = "";
    public string Trigger = "";
    public string IntParameter = "";
    public int IntValue;
    public bool HasExitTime;
    public float ExitTime = 1f;
}
