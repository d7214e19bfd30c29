using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>A blocking shape of a map: a box (<see cref="Size"/>) or, with a radius above 0, a circle.</summary>
public sealed class MapObstacleShape
{
    public Vector2 Position;
    public Vector2 Size;
    public float Radius;
    public bool IsCircle => Radius > 0f;
}
