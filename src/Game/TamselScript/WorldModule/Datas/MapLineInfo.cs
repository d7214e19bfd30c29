/*
 * Stores a line as two end points and derives its midpoint on demand.
 */
using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>A marker line.</summary>
public sealed class MapLineInfo
{
    public int ID;
    public Vector2 Point_1;
    public Vector2 Point_2;

    /// <summary>
    /// Ends (0, 0) and (4, 2) give (2, 1).
    /// </summary>
    public Vector2 Center() => 0.5f * (Point_1 + Point_2);
}
