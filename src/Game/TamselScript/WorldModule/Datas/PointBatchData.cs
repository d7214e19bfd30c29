using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>A named batch of marker points.</summary>
public sealed class PointBatchData
{
    public string Name = "";
    public int PointID;
    public List<Vector2> Points = new();
}
