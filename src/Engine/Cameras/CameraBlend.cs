using Engine.Tweening;

namespace Engine.Cameras;

/// <summary>How the brain goes from one live camera to the next: a cut, or an eased move over a duration.</summary>
public readonly record struct CameraBlend(Ease Ease, float Duration)
{
    public static CameraBlend Cut => new(Ease.Immediate, 0f);

    public static CameraBlend EaseInOut(float seconds) => new(Ease.InOutSine, seconds);

    public static CameraBlend Linear(float seconds) => new(Ease.Linear, seconds);

    public bool IsCut => Duration <= 0f || Ease == Ease.Immediate;
}
