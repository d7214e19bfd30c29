namespace Engine.Tweening;

/// <summary>
/// Easing curves. The numbers are stable (content stores them): <see cref="InOutQuart"/> is 13.
/// <see cref="Unset"/> means the default curve (<see cref="Easing.Default"/>).
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear = 1,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Overshoots and settles like a spring.</summary>
    Spring,
    /// <summary>Jumps to the end at once.</summary>
    Immediate,
}
