using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>A named marker point.</summary>
public sealed class MapPointData
{
    public string Name = "";
    public int PointID;
    public Vector2 Point;
}
