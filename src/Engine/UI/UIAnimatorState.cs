namespace Engine.UI;

/// <summary>A state of a <see cref="UIAnimator"/>: a clip and how fast it plays.</summary>
public sealed class UIAnimatorState
{
    public string Name = "";
    /// <summary>Name of the clip it plays ("" plays nothing).</summary>
    public string Clip = "";
    public float Speed = 1f;
    /// <summary>Name of a float parameter that multiplies the speed ("" for none); -1 plays backwards.</summary>
    public string SpeedParameter = "";
}
