namespace Engine.Tweening;

/// <summary>How a tween with more than one loop starts each loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops go there and back: odd loops run from the end value to the start value.</summary>
    Yoyo,
}
