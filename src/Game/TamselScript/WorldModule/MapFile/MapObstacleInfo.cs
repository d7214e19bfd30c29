using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>A land decoration: its uid, what it is (tree, rock, flowers, ...), where it stands, its scale and tint ("#RRGGBB" or empty).</summary>
public sealed class MapObstacleInfo
{
    public int Uid;
    public string Kind = "";
    public Vector2 LocalPosition;
    public float LocalScale = 1f;
    public string Color = "";
}
