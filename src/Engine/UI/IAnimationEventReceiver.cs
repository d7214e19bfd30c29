namespace Engine.UI;

/// <summary>Receives a clip's events on the animator's node.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(UIAnimator animator, string function, string parameter);
}
