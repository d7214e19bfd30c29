using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>Every value change of its <see cref="UIToggle"/>, on and off, plays a UI sound.</summary>
public class UIAudioToggle : Behaviour
{
    [Serialized] public UIAudioId audioName = UIAudioId.UIToggleCommon;

    protected override void OnStart() => GetComponent<UIToggle>()?.onValueChanged.AddListener(_ => UIServices.PlaySound(audioName));
}
