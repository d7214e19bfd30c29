using Engine.UI;

namespace TamselScript.UI;

/// <summary>An engine toggle that pulses its scale when it goes on (and when it goes off, with <see cref="ToggleScalePulse.IsOffPlay"/>).</summary>
public class UIAnimToggle : ToggleScalePulse
{
    protected override UIEvent<bool>? FindValueChanged() => GetComponent<Toggle>()?.OnValueChanged;
}
