namespace Engine.UI;

/// <summary>A named call made when playback passes <see cref="Time"/> (see <see cref="IAnimationEventReceiver"/>).</summary>
public sealed class UIAnimationEvent
{
    public float Time;
    public string Function = "";
    public string Parameter = "";
}
