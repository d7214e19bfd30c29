using System.Numerics;

namespace Engine.Cameras;

/// <summary>Where a camera looks from and how much it sees (half the visible height in world units).</summary>
public readonly record struct CameraState(Vector3 Position, float OrthoSize)
{
    public static CameraState Lerp(CameraState a, CameraState b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), a.OrthoSize + (b.OrthoSize - a.OrthoSize) * t);
}
