using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>Its button's click plays a UI sound.</summary>
public class UIAudioButton : Behaviour
{
    [Serialized] public UIAudioId audioName = UIAudioId.UIBtnCommon;

    private bool _listening;

    protected override void OnStart() => KeepReady();

    /// <summary>Its listener on the button's click, made now: the form calls it at its build for a button hidden then.</summary>
    public void KeepReady()
    {
        if (_listening || GetComponent<Button>() is not { } button) return;
        _listening = true;
        button.OnClick.AddListener(PlayClick);
    }

    private void PlayClick() => UIServices.PlaySound(audioName);
}
