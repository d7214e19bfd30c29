using Engine.UI;

namespace TamselScript.UI;

/// <summary>A <see cref="UIToggle"/> that pulses its scale when it goes on (and when it goes off, with <see cref="ToggleScalePulse.IsOffPlay"/>).</summary>
public class UIAnimUIToggle : ToggleScalePulse
{
    protected override UIEvent<bool>? FindValueChanged() => GetComponent<UIToggle>()?.onValueChanged;
}
