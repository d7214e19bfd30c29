namespace Engine.Animation;

/// <summary>A component on an <see cref="Animator"/>'s object that receives the events of the clip it plays.</summary>
public interface IAnimationEventTarget
{
    void OnAnimationEvent(string function, string parameter);
}
