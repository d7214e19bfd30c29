/*
 * Subscribes to a button's click at start, using the assigned button or else the one on its own
 * object.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>Its button's click vibrates the device, unless the amplitude is 0.</summary>
public class UIVibrationButton : Behaviour
{
    [Serialized] public float ContinuousAmplitude = 0.4f;
    [Serialized] public float ContinuousFrequency = 0.5f;
    [Serialized] public float ContinuousDuration = 0.01f;
    [Serialized] public Button? m_Button;

    protected override void OnStart()
    {
        // Checked once, at start: raising the amplitude from 0 later adds no listener, whereas the
        // values passed are read at each click.
        if (ContinuousAmplitude <= 0f) return;
        (m_Button ?? GetComponent<Button>())?.OnClick.AddListener(() =>
            UIServices.Vibrate?.Invoke(ContinuousAmplitude, ContinuousFrequency, ContinuousDuration));
    }
}
