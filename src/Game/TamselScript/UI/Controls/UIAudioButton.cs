using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>Its button's click plays a UI sound.</summary>
public class UIAudioButton : Behaviour
{
    [Serialized] public UIAudioId audioName = UIAudioId.UIBtnCommon;

    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(() => UIServices.PlaySound(audioName));
}
