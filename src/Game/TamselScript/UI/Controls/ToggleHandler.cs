using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A UI toggle that drives a virtual input button: on presses it and raises "ToggleIsOn" + the button's name on the
/// common bus; off releases it.
/// </summary>
public class ToggleHandler : Behaviour
{
    public const string ToggleIsOnPrefix = "ToggleIsOn";

    /// <summary>The name of the virtual button (a member name of the input's axis names, e.g. "BuyTower").</summary>
    [Serialized] public string AxisName = "";

    /// <summary>The virtual input: press (true) or release (false) a button by name; set by the input manager.</summary>
    public static Action<string, bool>? VirtualButton { get; set; }

    private Toggle? _toggle;

    protected override void OnStart()
    {
        _toggle = GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool on)
    {
        VirtualButton?.Invoke(AxisName, on);
        if (on) GameEntry.Event?.CommonEvent.DispatchNoParam(ToggleIsOnPrefix + AxisName);
    }

    protected override void OnDestroy() => _toggle?.OnValueChanged.RemoveListener(OnValueChanged);
}
