using System.Numerics;

namespace Engine.Navigation;

/// <summary>Where a surface query ended: the point, the wall normal (rays), the distance travelled and the area there.</summary>
public struct NavHit
{
    public Vector2 Position;
    public Vector2 Normal;
    public float Distance;
    public int Area;
    public bool Hit;
}
