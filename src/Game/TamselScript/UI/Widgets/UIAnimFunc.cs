using Engine.Objects;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>Target of animation events: the event "HideGo" hides the object at the end of a clip.</summary>
public sealed class UIAnimFunc : Behaviour, IAnimationEventReceiver
{
    public void HideGo() => SceneObject.SetActive(false);

    public void OnAnimationEvent(UIAnimator animator, string function, string parameter)
    {
        if (function == nameof(HideGo)) HideGo();
    }
}
